using System.Globalization;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// One row of the result screen's leaderboard: rank, character icon, name and score, on the
/// background of another player's row or of the player's own. The player's row is raised
/// (<see cref="Offset"/>) while it slides to its new rank.
/// </summary>
public class MatchResultLeaderboardEntry : Component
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

    /// <summary>Where the table placed the row.</summary>
    public Vector2 originalPosition;

    /// <summary>Whether the row shows its raised look.</summary>
    public bool offset;

    public Vector2 OriginalPosition => originalPosition;

    public RectTransform RectTransform => rectTransform ?? (RectTransform)Transform;

    public void Initialize(ILeaderboardEntry entryData, int rank, bool isPlayer)
    {
        var data = DataManager.Instance;
        var character = data?.GetCharacterDataWithIdentifier(entryData.CharacterID);
        CharacterDisplay.SetIcon(characterIcon, character, character?.matchStartIcon);

        if (IsAlive(userNameText))
        {
            // The player's own row shows the name as it is now, even if the table has an older one.
            userNameText!.Text = isPlayer && data is not null ? data.SaveData.userName : entryData.UserName;
        }

        if (IsAlive(rankText))
        {
            rankText!.Text = rank.ToString(CultureInfo.InvariantCulture);
        }

        if (IsAlive(scoreText))
        {
            scoreText!.Text = entryData.Score.ToString(CultureInfo.InvariantCulture) + scoreSuffix;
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
            animator!.Play(value ? offsetInAnimationName : offsetOutAnimationName, -1, 0f);
        }
    }
}
