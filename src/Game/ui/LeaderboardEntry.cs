using System.Globalization;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// One row of a leaderboard table: rank, character icon, name and score, on the background of
/// another player's row or of the player's own. The own row can be drawn in its raised, pinned
/// look (<see cref="Offset"/>).
/// </summary>
public class LeaderboardEntry : Component
{
    public const string offsetInAnimationName = "LeaderboarEntryOffsetIn";
    public const string offsetOutAnimationName = "LeaderboarEntryOffsetOut";
    public const string scoreSuffix = "pts";

    public RectTransform? rectTransform;
    public Image? characterIcon;
    public TextLabel? userNameText;
    public TextLabel? rankText;
    public TextLabel? scoreText;
    public GameObject? remotePlayerBackground;
    public GameObject? localPlayerBackground;
    public Animator? animator;

    /// <summary>Where the row was placed in its table.</summary>
    public Vector2 originalPosition;

    /// <summary>Whether the row is in its raised, pinned look.</summary>
    public bool offset;

    public Vector2 OriginalPosition => originalPosition;

    public RectTransform RectTransform => rectTransform ?? (RectTransform)Transform;

    public void Initialize(LeaderboardEntryData entryData, int rank, bool isPlayer)
    {
        var data = DataManager.Instance;
        var character = data?.GetCharacterDataWithIdentifier(entryData.characterID);
        CharacterDisplay.SetIcon(characterIcon, character, character?.matchStartIcon);

        if (IsAlive(userNameText))
        {
            userNameText!.Text = isPlayer && data is not null ? data.SaveData.userName : entryData.userName;
        }

        if (IsAlive(rankText))
        {
            rankText!.Text = rank.ToString(CultureInfo.InvariantCulture);
        }

        if (IsAlive(scoreText))
        {
            scoreText!.Text = entryData.score.ToString(CultureInfo.InvariantCulture) + scoreSuffix;
        }

        if (IsAlive(remotePlayerBackground))
        {
            remotePlayerBackground!.SetActive(!isPlayer);
        }

        if (IsAlive(localPlayerBackground))
        {
            localPlayerBackground!.SetActive(isPlayer);
        }

        originalPosition = RectTransform.AnchoredPosition;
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
}
