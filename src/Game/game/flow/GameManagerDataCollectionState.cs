using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The start-up dialogs, each only while still needed: data-collection consent, the
/// notification choice and the user name; then the main menu.
/// </summary>
public class GameManagerDataCollectionState : IState<GameManager>
{
    /// <summary>Preferences key of the stored notification choice; absent until the player has answered.</summary>
    public const string notificationsEnabledKey = "notificationsEnabled";

    private GameManager? owner;
    private Callback? onDataCollectionAccepted;
    private Callback? onUsernameConfirmed;
    private Callback? onPushNotifAnswered;

    public void StateEnter(GameManager context)
    {
        owner = context;
        onDataCollectionAccepted = PermissionStep;
        onUsernameConfirmed = OpenMainMenu;
        onPushNotifAnswered = NameStep;
        MessageSystem.AddListener(MSMessages.menuDataCollectionAccepted, onDataCollectionAccepted);
        MessageSystem.AddListener(MSMessages.menuUsernameConfirmed, onUsernameConfirmed);
        MessageSystem.AddListener(MSMessages.menuPushNotifAuthorized, onPushNotifAnswered);
        MessageSystem.AddListener(MSMessages.menuPushNotifDenied, onPushNotifAnswered);

        var save = DataManager.Instance?.SaveData;
        if (save is not null && save.acceptedDataCollection)
        {
            Log.Info("DataCollection dialog Start: dialog shown previously");
            GameServices.StartInstallAttribution();
            PermissionStep();
            return;
        }

        // There is no way past the dialog without accepting; it answers with the accepted message.
        Log.Info("DataCollection dialog Start: dialog not shown. Display dialog");
        MessageSystem.Broadcast(MSMessages.menuShowDataCollectionDialog);
    }

    public void StateUpdate(GameManager context)
    {
    }

    public void StateExit(GameManager context)
    {
        if (onDataCollectionAccepted is not null)
        {
            MessageSystem.RemoveListener(MSMessages.menuDataCollectionAccepted, onDataCollectionAccepted);
            MessageSystem.RemoveListener(MSMessages.menuUsernameConfirmed, onUsernameConfirmed!);
            MessageSystem.RemoveListener(MSMessages.menuPushNotifAuthorized, onPushNotifAnswered!);
            MessageSystem.RemoveListener(MSMessages.menuPushNotifDenied, onPushNotifAnswered!);
            onDataCollectionAccepted = null;
        }

        owner = null;
    }

    /// <summary>Whether the player has answered the notification question on this device.</summary>
    public static bool NotificationChoiceStored() =>
        DataManager.Store is { } store ? store.HasKey(notificationsEnabledKey) : Preferences.HasKey(notificationsEnabledKey);

    private void PermissionStep()
    {
        if (!NotificationChoiceStored())
        {
            MessageSystem.Broadcast(MSMessages.menuShowPushNotifDialog);
            return;
        }

        NameStep();
    }

    private void NameStep()
    {
        var save = DataManager.Instance?.SaveData;
        if (save is null || string.IsNullOrEmpty(save.userName))
        {
            MessageSystem.Broadcast(MSMessages.menuShowUsernameDialog);
            return;
        }

        OpenMainMenu();
    }

    private void OpenMainMenu() => owner?.OpenMainMenu(null);
}
