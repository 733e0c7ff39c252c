using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The consent to data collection asked at the first start. There is no way past it but
/// accepting; the answer is stored and announced with "menuDataCollectionAccepted".
/// </summary>
public class DataCollectionDialog : StartupDialog, IKeyDialog
{
    protected override string ShowMessage => MSMessages.menuShowDataCollectionDialog;

    public void OnEnterKey() => OnAcceptButton();

    /// <summary>The game cannot go on without an answer; back leaves the question open.</summary>
    public void OnBackKey()
    {
    }

    public void OnAcceptButton()
    {
        Log.Info("DataCollectionDialog. User pressed Accept");
        SetRoot(false);
        Services.Progress?.AcceptDataCollection();

        GameServices.StartInstallAttribution();
        MessageSystem.Broadcast(MSMessages.menuDataCollectionAccepted);
    }

    public void OnTOSButton() => Services.Navigation?.OpenTOSURL();

    public void OnPrivacyPolicyButton() => Services.Navigation?.OpenPrivacyPolicyURL();
}
