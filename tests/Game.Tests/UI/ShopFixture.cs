using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The whole game booted for a returning player up to its main menu, with the shop in the
/// menu's stats panel and the purchase dialog above every window. Where the menu and the
/// interface root do not build them yet, they are built here the way they would be. The shop
/// is opened and left through the menu's own tabs. Records the shop's messages.
/// </summary>
public sealed class ShopFixture : IDisposable
{
    public ShopFixture(Action<SaveData>? progress = null, Action? beforeLoader = null, int screenWidth = 720, int screenHeight = 1280)
    {
        Host = new GameHost(GameHost.ReturningPlayer(progress: progress), beforeLoader: beforeLoader, screenWidth: screenWidth, screenHeight: screenHeight);
        Assert.True(Host.RunUntil(() => Host.Gui.GetActiveWindow<GUIWindowMainMenu>() is { currentPanel: not GUIWindowMainMenu.Panels.NONE }, 3f));
        Menu = Host.Gui.GetActiveWindow<GUIWindowMainMenu>()!;

        PanelRoot = (RectTransform)Menu.bottomBarStatsPanel!.Transform;
        Panel = PanelRoot.GameObject.GetComponent<CharacterStatsPanel>() ?? ShopPanelBuilder.Build(PanelRoot, Menu.characterPreviewSlot);
        Menu.statsPanel ??= Panel;
        Menu.characterPreview ??= CharacterPreview.Instance;
        Dialog = Host.Gui.purchaseCollectionDialog as PurchaseDialog ?? ShopPanelBuilder.BuildPurchaseDialog(Host.Gui);

        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, coins => CoinUpdates.Add(coins));
        MessageSystem.AddListener<string>(MSMessages.menuCharacterPurchased, id => Purchased.Add(id));
        MessageSystem.AddListener(MSMessages.menuUpdateCharacterNotifications, () => NotificationUpdates++);

        Host.Frame();
        OpenShop();
    }

    public GUIWindowMainMenu Menu { get; }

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

    /// <summary>The characters tab: the shop with the character in use.</summary>
    public void OpenShop()
    {
        Menu.CharacterSelectToggle(true);
        Host.Seconds(0.5f);
    }

    /// <summary>The home tab: the home panel with the preview in its home framing.</summary>
    public void GoHome()
    {
        Menu.HomeButtonToggle(true);
        Host.Seconds(0.5f);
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
