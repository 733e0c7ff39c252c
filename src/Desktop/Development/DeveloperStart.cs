using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Desktop;

/// <summary>
/// The developer start of <c>--level N</c>: as soon as the game manager has begun, the level
/// is loaded directly, past the main menu. Start-up dialogs still waiting for an answer are put
/// away unanswered, so nothing is consented to or stored on the player's behalf; a normal start
/// asks them again.
/// </summary>
public sealed class DeveloperStart : Component
{
    public int Level { get; set; }

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game is null || game.CurrentState is null || MatchManager.Instance is null)
        {
            return;
        }

        PutAwayDialogs();
        Log.Info("Developer start: level " + Level);
        game.LoadLevel(Level);
        Destroy(GameObject);
    }

    private static void PutAwayDialogs()
    {
        foreach (var dialog in SceneManager.FindComponents<DataCollectionDialog>())
        {
            Hide(dialog.dialogRoot);
        }

        foreach (var dialog in SceneManager.FindComponents<PushNotifAuthDialog>())
        {
            Hide(dialog.dialogRoot);
        }

        foreach (var dialog in SceneManager.FindComponents<UsernameDialog>())
        {
            Hide(dialog.dialogRoot);
        }
    }

    private static void Hide(GameObject? root)
    {
        if (IsAlive(root) && root!.ActiveSelf)
        {
            root.SetActive(false);
        }
    }
}
