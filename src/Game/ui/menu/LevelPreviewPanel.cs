using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// One card of the level select: the level's picture, the first opponent's picture, whether the
/// level is locked or cleared, and what winning it pays. A card whose level has just been
/// unlocked plays its unlocking clip, which ends by unlocking the card.
/// </summary>
public class LevelPreviewPanel : UiComponent, IAnimationEventReceiver
{
    public const string lockAnimationStateName = "LevelPreviewPanelLocked";
    public const string unlockAnimationStateName = "LevelPreviewPanelUnlocking";

    /// <summary>The event at the end of the unlocking clip.</summary>
    public const string UnlockCompleteEvent = nameof(OnUnlockAnimationComplete);

    public const string UnlockSound = "unlockLevel";

    public Image? levelPreviewImage;
    public Image? opponentPreviewImage;
    public Image? levelClearedImage;
    public GameObject? lockedContent;
    public Animator? animator;
    public TextLabel? rewardedScore;
    public TextLabel? rewardedCoins;
    public LevelSelectPanelBehaviour? levelSelectPanel;

    public int LevelIndex { get; private set; } = -1;

    public LevelData? Level { get; private set; }

    public bool IsLocked => IsAlive(lockedContent) && lockedContent!.ActiveSelf;

    public void Initialize(LevelData levelData, int levelIndex, LevelSelectPanelBehaviour owner)
    {
        Level = levelData;
        LevelIndex = levelIndex;
        if (levelPreviewImage is not null)
        {
            PreviewSprites.ShowLevelPreview(levelPreviewImage, levelData);
        }

        var match = levelData.matches is { Length: > 0 } matches ? matches[0] : null;
        if (match is null)
        {
            return;
        }

        if (opponentPreviewImage is not null)
        {
            var sprite = PreviewSprites.OpponentPreview(match.GetOpponentCharacterData(Services.Progress?.SaveData.selectedCharacterIdentifier));
            opponentPreviewImage.Sprite = sprite;
            opponentPreviewImage.Enabled = sprite is not null;
        }

        var content = Services.Content;
        var save = Services.Progress?.SaveData;
        var limit = save?.unlockedLevelLimit ?? 0;
        if (content is not null && levelIndex <= limit)
        {
            var multipliers = content.WinRewardMultipliers(newestLevel: levelIndex == limit);
            var points = multipliers.Points * match.rewardPoints;
            var coins = multipliers.Coins * match.rewardCoins;
            SetText(rewardedScore, ((int)points).ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetText(rewardedCoins, ((int)coins).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (levelIndex > limit || (levelIndex == limit && save is { showUnlockLevel: true }))
        {
            SetLocked();
        }
        else
        {
            SetUnlocked();
        }

        if (IsAlive(levelClearedImage))
        {
            levelClearedImage!.GameObject.SetActive(levelIndex < limit);
        }

        levelSelectPanel = owner;
    }

    public void SetLocked()
    {
        if (IsAlive(lockedContent))
        {
            lockedContent!.SetActive(true);
        }

        animator?.Play(lockAnimationStateName);
    }

    public void SetUnlocked()
    {
        if (IsAlive(lockedContent))
        {
            lockedContent!.SetActive(false);
        }
    }

    /// <summary>Starts the unlocking clip and its sound; the clip's end unlocks the card.</summary>
    public void PlayUnlockAnimation()
    {
        Services.Sounds?.PlaySoundEffect(UnlockSound);
        if (animator is not null && animator.HasState(0, unlockAnimationStateName))
        {
            animator.Play(unlockAnimationStateName);
            return;
        }

        // Without the clip there is nothing to wait for.
        OnUnlockAnimationComplete();
    }

    public void OnUnlockAnimationComplete()
    {
        SetUnlocked();
        levelSelectPanel?.OnLevelPanelUnlocked();
    }

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == UnlockCompleteEvent)
        {
            OnUnlockAnimationComplete();
        }
    }

    protected override void Awake()
    {
        if (animator is not null)
        {
            // The locked pose survives the panel being hidden and shown again.
            animator.KeepStateOnDisable = true;
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
