using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Game;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// A data manager with the player "Me" (score 500, character c1) on the device "device-me", and
/// a leaderboards manager over a fake client; characters c1 and c2 have match-start icons.
/// Nothing runs until <see cref="Start"/>.
/// </summary>
public sealed class LeaderboardFixture : IDisposable
{
    public const string DeviceId = "device-me";

    public LeaderboardFixture()
    {
        MessageSystem.Reset();
        PackagedResources.Clear();
        GameServices.Reset();
        Host = new HeadlessHost();
        Log.SetSinks(LogSink);
        DataManager.Store = Store;
        DataManager.LeaderboardSource = null;
        foreach (var id in new[] { "c1", "c2" })
        {
            PackagedResources.Register("Data/Characters/" + id, new CharacterDataScriptable
            {
                characterData = new CharacterData { identifier = id, displayName = id, matchStartIcon = "icon_" + id },
            });
        }

        Store.SetString(DataManager.deviceUniqueIdKey, DeviceId);
        Store.SetString(DataManager.saveDataKey, XMLManager.ToXmlText(new SaveData { userName = "Me", score = 500, selectedCharacterIdentifier = "c1" }));
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public MemoryKeyValueStore Store { get; } = new();

    public FakeLeaderboardClient Client { get; } = new();

    public DataManager Data { get; private set; } = null!;

    public LeaderboardsManager Manager { get; private set; } = null!;

    public static LeaderboardScore Score(string player, int score, string shortText) => new(player, score, 0, shortText, string.Empty);

    /// <summary>Creates both services and runs the first frame (the manager asks for the table there).</summary>
    public LeaderboardsManager Start(Action<LeaderboardsManager>? configure = null)
    {
        using (World.Current.BeginConstruction())
        {
            var services = new GameObject("Services");
            Data = services.AddComponent<DataManager>();
            Manager = new GameObject("LeaderboardsManager").AddComponent<LeaderboardsManager>();
            Manager.leaderboard = Client;
            configure?.Invoke(Manager);
        }

        Host.Frame();
        return Manager;
    }

    /// <summary>Runs frames until every call to the client has been taken up (the calls finish on worker threads).</summary>
    public void Settle()
    {
        // Each round waits for the workers however long a busy machine takes, then a frame takes
        // the answers in (which may make further calls).
        for (var i = 0; i < 100 && Manager.IsBusy; i++)
        {
            if (!SpinWait.SpinUntil(() => Manager.AllCallsAnswered, TimeSpan.FromSeconds(30)))
            {
                break;
            }

            Host.Frame();
        }

        Assert.False(Manager.IsBusy, "the leaderboard calls did not finish");
    }

    /// <summary>A canvas with the menu's leaderboard panel built into it, inactive until the test shows it.</summary>
    public LeaderboardPanel BuildPanel(Action<LeaderboardPanel>? configure = null)
    {
        LeaderboardPanel panel;
        using (World.Current.BeginConstruction())
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", GUIWindowTemplates.ReferenceResolution);
            panel = LeaderboardTemplates.BuildLeaderboardPanel(canvas.RectTransform, 200f, 200f);
            panel.GameObject.SetActive(false);
            configure?.Invoke(panel);
        }

        return panel;
    }

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        GameServices.Reset();
        DataManager.Store = null;
        DataManager.LeaderboardSource = null;
        Log.SetSinks(new ConsoleLogSink());
    }
}
