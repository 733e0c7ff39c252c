using System.Globalization;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.UI;

/// <summary>
/// One row of a leaderboard table: rank, character icon, name and score, on the background of
/// another player's row or of the player's own. The own row can be drawn in its raised look
/// (<see cref="Offset"/>): pinned in the main menu's table, sliding to its new rank on the result screen.
/// </summary>
public class LeaderboardEntry : UiComponent
{
    public const string offsetInAnimationName = "LeaderboarEntryOffsetIn";
    public const string offsetOutAnimationName = "LeaderboarEntryOffsetOut";
    public const string scoreSuffix = "pts";

    public RectTransform? rectTransform;
    public Image? characterIcon;
    public TextLabel? userNameText;
    public TextLabel? rankText;
    public TextLabel? scoreText;
    public static readonly Color PlayerRowTextColor = new(0.06f, 0.16f, 0.27f);
    public static readonly Color RemoteRowScoreColor = GUIWindowTemplates.AccentColor;

    public GameObject? remotePlayerBackground;
    public GameObject? localPlayerBackground;
    public Animator? animator;

    /// <summary>Where the row was placed in its table.</summary>
    public Vector2 originalPosition;

    /// <summary>Whether the row is in its raised, pinned look.</summary>
    public bool offset;

    private bool shown;
    private int shownRank;
    private int shownScore;
    private CharacterData? shownCharacter;
    private Sprite? placeholderIcon;
    private bool placeholderKept;

    public Vector2 OriginalPosition => originalPosition;

    public RectTransform RectTransform => rectTransform ?? (RectTransform)Transform;

    /// <summary>
    /// Shows the entry. A row the table reuses keeps what is unchanged: texts are only formatted
    /// and the icon only made when the rank, score or character differ from what it shows.
    /// </summary>
    public void Initialize(LeaderboardEntryData entryData, int rank, bool isPlayer) =>
        Show(entryData.userName, entryData.score, entryData.characterID, rank, isPlayer);

    /// <summary>Shows an entry of the online table, as the result screen gets it.</summary>
    public void Initialize(ILeaderboardEntry entryData, int rank, bool isPlayer) =>
        Show(entryData.UserName, entryData.Score, entryData.CharacterID, rank, isPlayer);

    private void Show(string userName, int score, string characterID, int rank, bool isPlayer)
    {
        ShowCharacter(Services.Content?.GetCharacterDataWithIdentifier(characterID));
        var progress = Services.Progress;

        if (IsAlive(userNameText))
        {
            // The player's own row shows the name as it is now, even if the table has an older one.
            userNameText!.Text = isPlayer && progress is not null ? progress.SaveData.userName : userName;
        }

        if (IsAlive(rankText) && (!shown || rank != shownRank))
        {
            rankText!.Text = rank.ToString(CultureInfo.InvariantCulture);
        }

        if (IsAlive(scoreText) && (!shown || score != shownScore))
        {
            scoreText!.Text = score.ToString(CultureInfo.InvariantCulture) + scoreSuffix;
        }

        shown = true;
        shownRank = rank;
        shownScore = score;

        if (IsAlive(remotePlayerBackground))
        {
            remotePlayerBackground!.SetActive(!isPlayer);
        }

        if (IsAlive(localPlayerBackground))
        {
            localPlayerBackground!.SetActive(isPlayer);
        }

        // Light text and the accent-coloured score would vanish on the player's own accent-coloured row.
        if (IsAlive(scoreText))
        {
            scoreText!.Color = isPlayer ? PlayerRowTextColor : RemoteRowScoreColor;
        }

        if (IsAlive(rankText))
        {
            rankText!.Color = isPlayer ? PlayerRowTextColor : Color.White;
        }

        if (IsAlive(userNameText))
        {
            userNameText!.Color = isPlayer ? PlayerRowTextColor : Color.White;
        }

        originalPosition = RectTransform.AnchoredPosition;
    }

    /// <summary>Back to the normal look at once, without the lowering animation (for a row taken for another entry).</summary>
    public void ResetOffset()
    {
        if (!offset)
        {
            return;
        }

        offset = false;
        if (IsAlive(animator))
        {
            animator!.Play(offsetOutAnimationName, 0, 1f);
        }
    }

    /// <summary>Switches between the normal and the raised look; asking for the current look does nothing.</summary>
    public void Offset(bool value)
    {
        if (value == offset)
        {
            return;
        }

        offset = value;
        if (IsAlive(animator))
        {
            animator!.Play(value ? offsetInAnimationName : offsetOutAnimationName, 0, 0f);
        }
    }

    /// <summary>The character's icon; a character the game does not know brings back the template's own picture.</summary>
    private void ShowCharacter(CharacterData? character)
    {
        if (!IsAlive(characterIcon))
        {
            return;
        }

        if (!placeholderKept)
        {
            placeholderIcon = characterIcon!.Sprite;
            placeholderKept = true;
        }

        if (shown && character == shownCharacter)
        {
            return;
        }

        shownCharacter = character;
        if (character is null || string.IsNullOrEmpty(character.matchStartIcon))
        {
            characterIcon!.Sprite = placeholderIcon;
        }
        else
        {
            CharacterDisplay.SetIcon(characterIcon, character, character.matchStartIcon);
        }
    }
}
