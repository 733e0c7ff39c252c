using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// What the interface needs from the game, as narrow views over the owners: the player's
/// progress, the shop, the content, the character notices, the sounds, the way into the game
/// flow, the match being played, the leaderboard, the reminder choice and the kept replays.
/// The loader scene builds one per world from the managers it creates; the window stack hands
/// it to every window and its parts as it builds them (<see cref="IUsesUiServices"/>). A part
/// built on its own (tests, tools) gets the world's, which, when no loader registered one,
/// reads the world's managers as they are at each use: the one fallback.
/// </summary>
public sealed class UiServices
{
    private IPlayerProgress? progress;
    private IShop? shop;
    private IGameContent? content;
    private ICharacterNotifications? characterNotifications;
    private IPlayerIdentity? identity;
    private IUiSounds? sounds;
    private IGameNavigation? navigation;
    private ICurrentMatch? match;
    private ILeaderboardView? leaderboard;
    private IReminderSettings? reminders;
    private IKeptReplays? replays;

    /// <summary>The world's services: the registered ones, or the ones that follow the world's managers.</summary>
    public static UiServices OfWorld => World.Current.Service<UiServices>();

    public IPlayerProgress? Progress => Living(progress) ?? DataManager.Instance?.Progress;

    public IShop? Shop => Living(shop) ?? DataManager.Instance?.Shop;

    public IGameContent? Content => Living(content) ?? DataManager.Instance;

    public ICharacterNotifications? CharacterNotifications => Living(characterNotifications) ?? DataManager.Instance;

    public IPlayerIdentity? Identity => Living(identity) ?? DataManager.Instance;

    public IUiSounds? Sounds => Living(sounds) ?? SoundEffectManager.Instance;

    public IGameNavigation? Navigation => Living(navigation) ?? GameManager.Instance;

    public ICurrentMatch? Match => Living(match) ?? MatchManager.Instance;

    public ILeaderboardView? Leaderboard => Living(leaderboard) ?? LeaderboardsManager.Instance;

    public IReminderSettings? Reminders => Living(reminders) ?? LocalPushNotificationManager.Instance;

    public IKeptReplays? Replays => Living(replays) ?? ReplayRecorder.Instance;

    /// <summary>The services over the given managers; registered as the world's, so parts built outside a window see the same.</summary>
    public static UiServices Register(
        DataManager data,
        GameManager game,
        MatchManager match,
        SoundEffectManager sounds,
        LeaderboardsManager leaderboard,
        LocalPushNotificationManager reminders,
        ReplayRecorder replays)
    {
        var services = new UiServices
        {
            progress = data.Progress,
            shop = data.Shop,
            content = data,
            characterNotifications = data,
            identity = data,
            sounds = sounds,
            navigation = game,
            match = match,
            leaderboard = leaderboard,
            reminders = reminders,
            replays = replays,
        };
        World.Current.SetService(services);
        return services;
    }

    /// <summary>Hands these services to every part under <paramref name="root"/>, the root included, awake or not.</summary>
    public void HandTo(GameObject root)
    {
        foreach (var part in root.GetComponentsInChildren<IUsesUiServices>(includeInactive: true))
        {
            part.Receive(this);
        }
    }

    /// <summary>Builds a copy of a template under <paramref name="parent"/> whose parts have these services before any of them wakes.</summary>
    public GameObject Instantiate(ObjectTemplate template, Transform? parent)
    {
        using (World.Current.BeginConstruction())
        {
            var copy = template.Instantiate(parent);
            HandTo(copy);
            return copy;
        }
    }

    // A pinned manager that was destroyed (a test tearing its objects down) gives way to the world's.
    private static T? Living<T>(T? service)
        where T : class => service is EngineObject engineObject && !EngineObject.IsAlive(engineObject) ? null : service;
}
