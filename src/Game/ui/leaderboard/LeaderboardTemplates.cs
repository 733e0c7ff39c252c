using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The leaderboard's pieces: two row templates (other players' rows alternate between them; the
/// player's own row has its own background in both) and the main menu's leaderboard panel,
/// built into whatever rect the menu gives it.
/// </summary>
public static class LeaderboardTemplates
{
    public const string EntryTemplateName = "LeaderboardEntry";
    public const string AlternateEntryTemplateName = "LeaderboardEntryAlt";
    public const string IdleAnimationName = "LeaderboardEntryIdle";
    public const string ConnectingMessage = "Connecting...";
    public const string Title = "Leaderboard";

    public const float RowHeight = 150f;
    public const float OffsetClipLength = 0.15f;

    /// <summary>How much the raised row grows.</summary>
    public const float OffsetScale = 1.04f;

    public static readonly Color RowColor = new(0.06f, 0.2f, 0.32f, 0.92f);
    public static readonly Color AlternateRowColor = new(0.09f, 0.26f, 0.39f, 0.92f);
    public static readonly Color PlayerRowColor = new(1f, 0.72f, 0.18f, 1f);

    public static ObjectTemplate Entry { get; } = EntryTemplate(EntryTemplateName, RowColor);

    public static ObjectTemplate AlternateEntry { get; } = EntryTemplate(AlternateEntryTemplateName, AlternateRowColor);

    /// <summary>The row templates a table uses in turn.</summary>
    public static ObjectTemplate[] EntryTemplates => new[] { Entry, AlternateEntry };

    /// <summary>Registers the row templates under "Templates/".</summary>
    /// <summary>Said under the table when the scores are kept in a file on this computer.</summary>
    public const string LocalOnlyMessage =
        "This table is kept on this computer only. To share one with other players, start the game with OSTRELVOLLEY_LEADERBOARD_URL set to a leaderboard service's address.";

    private const float TableWidth = 1000f;

    public static void Register()
    {
        PackagedResources.Register("Templates/" + Entry.Name, Entry);
        PackagedResources.Register("Templates/" + AlternateEntry.Name, AlternateEntry);
    }

    /// <summary>
    /// The menu's leaderboard panel as a new child filling <paramref name="parent"/> less the
    /// insets (room for the menu's bars).
    /// </summary>
    public static LeaderboardPanel BuildLeaderboardPanel(RectTransform parent, float topInset = 0f, float bottomInset = 0f) =>
        BuildInto(UiBuilder.Stretched(parent, "LeaderboardPanel", 0f, bottomInset, 0f, topInset));

    /// <summary>
    /// Makes <paramref name="root"/> the leaderboard panel: a title, the connecting text and the
    /// scrolling table in it, and the <see cref="LeaderboardPanel"/> on it, so that showing and
    /// hiding the root starts and stops the downloads. The menu's leaderboard sub-panel is such a root.
    /// </summary>
    public static LeaderboardPanel BuildInto(RectTransform root)
    {
        var titleRect = UiBuilder.Create(root, "Title", UiBuilder.TopLeft, UiBuilder.TopRight, new Vector2(0f, -20f), new Vector2(0f, 140f), UiBuilder.Top);
        var title = UiBuilder.AddLabel(titleRect, Title, 84f);
        title.Bold = true;

        // As wide as the portrait design at most: on a wide window a table across the whole
        // width puts the names far from their scores.
        var frame = UiBuilder.Create(root, "TableFrame", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 5f), new Vector2(TableWidth, -370f));
        UiBuilder.AddImage(frame, RoundedSprite("leaderboard_frame", new Color(0.02f, 0.08f, 0.14f, 0.6f), 0.05f), Color.White).RaycastTarget = false;

        var scrollRect = UiBuilder.Stretched(frame, "ScrollView", 16f, 16f, 16f, 16f);
        var scroll = UiBuilder.AddScrollView(scrollRect, horizontal: false, vertical: true);
        var table = scrollRect.GameObject.AddComponent<LeaderboardEntryTable>();
        table.scrollRect = scroll;
        table.contentTransform = scroll.Content;
        table.entryPrefab = Entry;
        table.entryPrefabs = EntryTemplates;

        var connectingRect = UiBuilder.Create(root, "ConnectingText", UiBuilder.Center, Vector2.Zero, new Vector2(900f, 160f));
        UiBuilder.AddLabel(connectingRect, ConnectingMessage, 64f);

        var noteRect = UiBuilder.Create(root, "LocalOnlyNote", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(TableWidth, 150f));
        var note = UiBuilder.AddLabel(noteRect, LocalOnlyMessage, 30f, new Color(0.85f, 0.9f, 0.95f));
        note.RichText = false;

        var panel = root.GameObject.AddComponent<LeaderboardPanel>();
        panel.localOnlyNote = noteRect.GameObject;
        panel.entryTable = table;
        panel.ConnectingText = connectingRect.GameObject;
        return panel;
    }

    private static ObjectTemplate EntryTemplate(string name, Color rowColor) =>
        new(name, root => BuildEntry(root, rowColor), static () => new RectTransform());

    private static void BuildEntry(GameObject root, Color rowColor)
    {
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = UiBuilder.TopLeft;
        rect.AnchorMax = UiBuilder.TopRight;
        rect.Pivot = UiBuilder.Top;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0f, RowHeight);

        // The raised look scales this body about its centre; the row's own rect keeps the layout.
        var body = UiBuilder.Stretched(rect, "Body");
        var remote = UiBuilder.Stretched(body, "RemotePlayerBackground");
        Decoration(UiBuilder.AddImage(remote, RoundedSprite("leaderboard_row", rowColor), Color.White));
        var local = UiBuilder.Stretched(body, "LocalPlayerBackground");
        Decoration(UiBuilder.AddImage(local, RoundedSprite("leaderboard_row_player", PlayerRowColor), Color.White));
        local.GameObject.SetActive(false);

        // Anchored at one point (pivot there too): rank and icon at the left edge, score at the right.
        var rankRect = UiBuilder.Create(body, "Rank", UiBuilder.Left, new Vector2(24f, 0f), new Vector2(140f, 120f));
        var rank = UiBuilder.AddLabel(rankRect, "0", 56f);
        rank.Bold = true;
        rank.WordWrap = false;

        var iconRect = UiBuilder.Create(body, "CharacterIcon", UiBuilder.Left, new Vector2(176f, 0f), new Vector2(112f, 112f));
        var icon = Decoration(UiBuilder.AddImage(iconRect, PlaceholderIcon(), Color.White));

        var nameRect = UiBuilder.Stretched(body, "UserName", 312f, 0f, 320f, 0f);
        var userName = UiBuilder.AddLabel(nameRect, string.Empty, 52f, null, TextAlignment.Left);
        userName.WordWrap = false;

        // Other players choose their names: never read them as markup.
        userName.RichText = false;

        var scoreRect = UiBuilder.Create(body, "Score", UiBuilder.Right, new Vector2(-28f, 0f), new Vector2(290f, 120f));
        var score = UiBuilder.AddLabel(scoreRect, "0" + LeaderboardEntry.scoreSuffix, 52f, GUIWindowTemplates.AccentColor, TextAlignment.Right);
        score.WordWrap = false;

        var entry = root.AddComponent<LeaderboardEntry>();
        entry.rectTransform = rect;
        entry.characterIcon = icon;
        entry.userNameText = userName;
        entry.rankText = rank;
        entry.scoreText = score;
        entry.remotePlayerBackground = remote.GameObject;
        entry.localPlayerBackground = local.GameObject;

        var controller = new AnimatorController("LeaderboardEntry");
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState(IdleAnimationName, new AnimationClip(IdleAnimationName, 0f).WithSampler(_ => Raise(body, 0f))));
        layer.AddState(new AnimatorState(LeaderboardEntry.offsetInAnimationName,
            new AnimationClip(LeaderboardEntry.offsetInAnimationName, OffsetClipLength).WithSampler(t => Raise(body, Mathf.Clamp01(t / OffsetClipLength)))));
        layer.AddState(new AnimatorState(LeaderboardEntry.offsetOutAnimationName,
            new AnimationClip(LeaderboardEntry.offsetOutAnimationName, OffsetClipLength).WithSampler(t => Raise(body, 1f - Mathf.Clamp01(t / OffsetClipLength)))));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        entry.animator = animator;
    }

    private static void Raise(RectTransform body, float amount)
    {
        var scale = 1f + (OffsetScale - 1f) * amount;
        body.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static T Decoration<T>(T graphic)
        where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }

    private static Sprite PlaceholderIcon() => new("leaderboard_icon_placeholder")
    {
        Shape = SpriteShape.Circle,
        FillColor = new Color(0.35f, 0.4f, 0.45f),
        OutlineColor = Color.White,
        OutlineWidth = 0.06f,
        Icon = SpriteIcon.Person,
        IconColor = Color.White,
    };

    private static Sprite RoundedSprite(string name, Color fill, float cornerRadius = 0.3f) => new(name)
    {
        Shape = SpriteShape.RoundedRect,
        FillColor = fill,
        CornerRadius = cornerRadius,
    };
}
