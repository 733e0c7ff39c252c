namespace OstrelVolley.Game.Framework;

/// <summary>
/// Every message name that travels on the bus. Matching is by value, exactly and case-sensitively;
/// a few constants differ from their value in letter case, so always use the constant.
/// </summary>
public static class MSMessages
{
    /// <summary>No payload.</summary>
    public const string matchIntroStarted = "matchIntroStarted";

    /// <summary>Payload: (AbstractPlayer player, int new score of that player).</summary>
    public const string playerScored = "playerScored";

    /// <summary>Payload: (Ball ball, AbstractPlayer server).</summary>
    public const string playerServedBall = "playerServedBall";

    /// <summary>Payload: (Ball ball, AbstractPlayer hitter).</summary>
    public const string playerHitBall = "playerHitBall";

    /// <summary>Payload: (Ball ball).</summary>
    public const string ballFloorCollision = "ballFloorCollision";

    /// <summary>Payload: (Ball ball, BallCollidable collidable, physics hit record).</summary>
    public const string ballCollidableCollision = "ballCollidableCollision";

    /// <summary>No payload.</summary>
    public const string ballSlowDownStarted = "ballSlowdownStarted";

    /// <summary>No payload.</summary>
    public const string ballSlowDownEnded = "ballSlowdownEnded";

    /// <summary>No payload.</summary>
    public const string ballSlowDownCanceled = "ballSlowdownCanceled";

    /// <summary>No payload.</summary>
    public const string menuShowDataCollectionDialog = "menuShowDataCollectionDialog";

    /// <summary>No payload.</summary>
    public const string menuShowUsernameDialog = "menuShowUsernameDialog";

    /// <summary>No payload.</summary>
    public const string menuShowPushNotifDialog = "menuShowPushNotifDialog";

    /// <summary>No payload.</summary>
    public const string menuDataCollectionAccepted = "menuDataCollectionAccepted";

    /// <summary>No payload.</summary>
    public const string menuUsernameConfirmed = "menuUsernameConfirmed";

    /// <summary>No payload.</summary>
    public const string menuPushNotifAuthorized = "menuPushNotifAuthorized";

    /// <summary>No payload.</summary>
    public const string menuPushNotifDenied = "menuPushNotifDenied";

    /// <summary>Payload: (string title, string text) of a reminder that came due while the game was closed.</summary>
    public const string menuShowMissedReminder = "menuShowMissedReminder";

    /// <summary>Payload: (int total score).</summary>
    public const string menuUpdateTotalScore = "menuUpdateTotalScore";

    /// <summary>Payload: (float amount of coins).</summary>
    public const string menuUpdateCoins = "menuUpdateCoins";

    /// <summary>Payload: (ProductData product).</summary>
    public const string menuShowPurchaseQuestionDialog = "menuShowPurchaseQuestionDialog";

    /// <summary>No payload.</summary>
    public const string menuUpdateCharacterNotifications = "menuUpdateCharacterNotifications";

    /// <summary>Payload: (string character ID).</summary>
    public const string menuCharacterPurchased = "menuCharacterPurchased";

    /// <summary>Payload: (bool visible).</summary>
    public const string hudShowMatchStatusPanel = "hudShowMatchStatusPanel";

    /// <summary>Payload: (string text).</summary>
    public const string hudShowAnnouncement = "hudShowAnnouncement";

    /// <summary>Payload: (string text, float duration in seconds).</summary>
    public const string hudShowAnnouncementDuration = "hudShowAnnouncementDuration";

    /// <summary>Payload: (string why the rally's last shot failed: "Out", "Too long", "Short" or "Net"; Vector3 where it came down).</summary>
    public const string hudShowShotFault = "hudShowShotFault";

    /// <summary>Payload: (TeamSide.SideCodes side, int amount).</summary>
    public const string hudShowScoringpanel = "hudShowScoringPanel";

    /// <summary>Payload: (TeamSide.SideCodes side, int amount).</summary>
    public const string hudUpdateScore = "hudUpdateScore";

    /// <summary>Payload: (TeamSide.SideCodes side, int side-1 score, int side-2 score).</summary>
    public const string hudShowResultPanel = "hudShowResultPanel";

    /// <summary>Payload: (int countdown time).</summary>
    public const string ShowCountdownPanel = "ShowCountdownPanel";

    /// <summary>No payload.</summary>
    public const string HideCountdownPanel = "HideCountdownPanel";

    /// <summary>Payload: (string status).</summary>
    public const string matchPointPanel = "MatchPointPanel";

    /// <summary>No payload.</summary>
    public const string tutorialPlayerEnteredTargetArea = "tutorialPlayerEnteredTargetArea";

    /// <summary>Payload: (vector world position).</summary>
    public const string tutorialSetHandTapPosition = "tutorialSetHandTapPosition";

    /// <summary>Payload: (vector world start position, vector world end position).</summary>
    public const string tutorialSetHandSwipe = "tutorialSetHandSwipe";

    /// <summary>No payload.</summary>
    public const string tutorialHideHand = "tutorialHideHand";

    /// <summary>No payload.</summary>
    public const string tutorialShowEndPanel = "tutorialShowEndPanel";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsUserPressedPlay = "analyticsUserPressedPlay";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsTutorialStateCompleted = "analyticsTutorialStateCompleted";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsTutorialCompleted = "analyticsTutorialCompleted";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsLoadLevel = "analyticsLoadLevel";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsLevelCompleted = "analyticsLevelCompleted";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsLevelFailed = "analyticsLevelFailed";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsUnlockedLevelCount = "analyticsUnlockedLevelCount";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsUserMoved = "analyticsUserMoved";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsUserMissedBall = "analyticsUserMissedBall";

    /// <summary>Reserved; analytics runs on direct calls.</summary>
    public const string analyticsUserMissedField = "analyticsUserMissedField";

    /// <summary>Payload: (string id, bool active).</summary>
    public const string enviromentActivate = "enviromentActivate";
}
