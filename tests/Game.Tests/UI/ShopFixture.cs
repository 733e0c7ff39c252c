using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The whole game booted for a returning player, with the shop built into a panel under the
/// window manager (as the main menu does) and the purchase dialog above it, opened the way the
/// menu opens the shop. Records the shop's messages.
/// </summary>
public sealed class ShopFixture : IDisposable
{
    public ShopFixture(Action<SaveData>? progress = null, Action? beforeLoader = null)
    {
        Host = new GameHost(GameHost.ReturningPlayer(progress: progress), beforeLoader: () =>
        {
            // The character models the preview copies (registering again is harmless).
            PlayerTemplates.Register();
            beforeLoader?.Invoke();
        });
        Host.Frame();

        var panels = UiBuilder.Stretched(Host.Gui.Transform, "Panels");
        PanelRoot = UiBuilder.Stretched(panels, "StatsPanel");
        Panel = ShopPanelBuilder.Build(PanelRoot);
        Dialog = ShopPanelBuilder.BuildPurchaseDialog(Host.Gui);

        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, coins => CoinUpdates.Add(coins));
        MessageSystem.AddListener<string>(MSMessages.menuCharacterPurchased, id => Purchased.Add(id));
        MessageSystem.AddListener(MSMessages.menuUpdateCharacterNotifications, () => NotificationUpdates++);

        Host.Frame();
        OpenShop();
    }

    public GameHost Host { get; }

    public RectTransform PanelRoot { get; }

    public CharacterStatsPanel Panel { get; }

    public PurchaseDialog Dialog { get; }

    public List<float> CoinUpdates { get; } = new();

    public List<string> Purchased { get; } = new();

    public int NotificationUpdates { get; set; }

    public DataManager Data => Host.Data;

    public CharacterPreview Preview => CharacterPreview.Instance!;

    public GameObject BuyButton => Panel.buyButton!.GameObject;

    public GameObject SelectButton => Panel.selectButton!;

    public GameObject Note => Panel.unlockRequirementNote!.GameObject;

    /// <summary>What the main menu does when it opens the shop panel.</summary>
    public void OpenShop()
    {
        PanelRoot.GameObject.SetActive(true);
        Preview.Show();
        Preview.CameraPosition(false);
        Panel.ChangeToUsedCharacter();
        Host.Frame();
    }

    /// <summary>What the main menu does when it leaves for the home panel.</summary>
    public void CloseShop()
    {
        PanelRoot.GameObject.SetActive(false);
        Host.Frame();
    }

    public CharacterButton Button(string id) => Panel.FindButton(id) ?? throw new InvalidOperationException("No button for " + id);

    public void Tap(GameObject target) => Host.Host.Tap(((RectTransform)target.Transform).GetScreenRect().Center);

    public void Tap(Component target) => Tap(target.GameObject);

    /// <summary>The save data as stored, read back from the preferences.</summary>
    public SaveData StoredSave()
    {
        Assert.True(XMLManager.LoadFromPlayerPrefs<SaveData>(new PreferencesKeyValueStore(Host.Preferences), DataManager.saveDataKey, out var saved));
        return saved;
    }

    public void Dispose() => Host.Dispose();
}
