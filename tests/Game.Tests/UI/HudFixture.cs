/*
 * Sets up a match with two players and, unless told not to, a HUD that shows it, all without
 * running the match phases. The constructor clears the static state, creates the host, then the
 * services, the match and the canvas, and creates the HUD last because it takes its names, icons
 * and goal from the current match. Tests drive the HUD by broadcasting messages and advancing
 * Host, and read played sounds back from the captured log. Dispose clears the static state again.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Match;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// A match in the match manager (first to 5, "Hero" against "Rival" unless told otherwise), a
/// sound manager that logs every effect it is asked for, and the HUD window copied from its
/// template onto a portrait canvas. Frames are 1/60 s.
/// </summary>
public sealed class HudFixture : IDisposable
{
    public HudFixture(CharacterData? side1 = null, CharacterData? side2 = null, int scoreToWin = 5, bool createHud = true)
    {
        MessageSystem.Reset();
        PackagedResources.Clear();
        GUIWindowBase.ResetRegisters();
        GUIManager.ResetStaticEvents();
        Host = new HeadlessHost();
        Log.SetSinks(LogSink);

        var services = new GameObject("Services");
        Manager = services.AddComponent<MatchManager>();
        // Debug logging must be on for SoundsPlayed to work, since it reads the effects from the
        // log lines.
        SoundEffectManager.Initialize(services.Transform, m => m.enableDebugLogging = true);

        Controller = new GameObject("VolleyBallMatchController").AddComponent<VolleyBallMatchController>();
        Controller.scoreToWin = scoreToWin;
        Controller.side1Player = Player(TeamSide.SideCodes.SIDE1, side1 ?? Character("c1", "Hero"));
        Controller.side2Player = Player(TeamSide.SideCodes.SIDE2, side2 ?? Character("c2", "Rival"));
        Manager.CurrentMatch = Controller;

        Canvas = UiBuilder.CreateCanvas("UIRoot", GUIWindowTemplates.ReferenceResolution);
        if (createHud)
        {
            Hud = GUIWindowTemplates.HUD.Instantiate(Canvas.Transform).GetComponent<GUIWindowHUD>()!;
            // One frame runs before a test sees the HUD, so its start-up work is done by then.
            Host.Frame();
        }
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public MatchManager Manager { get; }

    public VolleyBallMatchController Controller { get; }

    public Canvas Canvas { get; }

    /// <summary>
    /// Stays null when the fixture is built with createHud false, although the type says otherwise.
    /// </summary>
    public GUIWindowHUD Hud { get; } = null!;

    /// <summary>
    /// Icon names are built from the id, so "c1" gives "start_c1", "status_c1" and "scoring_c1",
    /// and a test can tell which character and which panel a sprite belongs to. With withIcons
    /// false all three are null.
    /// </summary>
    public static CharacterData Character(string id, string displayName, bool withIcons = true) => new()
    {
        identifier = id,
        displayName = displayName,
        color = new Color(0.2f, 0.7f, 0.3f),
        matchStartIcon = withIcons ? "start_" + id : null,
        matchStatusIcon = withIcons ? "status_" + id : null,
        scoringPanelIcon = withIcons ? "scoring_" + id : null,
    };

    /// <summary>The effects asked of the sound manager, in order.</summary>
    public List<string> SoundsPlayed() => LogSink.Texts(LogLevel.Info)
        .Where(t => t.StartsWith(SoundPrefix, StringComparison.Ordinal))
        .Select(t => t[SoundPrefix.Length..])
        .ToList();

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        GUIWindowBase.ResetRegisters();
        GUIManager.ResetStaticEvents();
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// Must match the start of the sound manager's log line exactly; if the wording differed,
    /// SoundsPlayed would return an empty list and not fail.
    /// </summary>
    private const string SoundPrefix = "Trying to play normal sound: ";

    private static AbstractPlayer Player(TeamSide.SideCodes side, CharacterData character)
    {
        // The side's name goes into the object names, for example "SIDE1Player" and "SIDE1Court".
        var player = new GameObject(side + "Player").AddComponent<RecordingPlayer>();
        player.side = side;
        player.Initialize(new GameObject(side + "Court").AddComponent<CourtSideDataContainer>(), character);
        return player;
    }
}
