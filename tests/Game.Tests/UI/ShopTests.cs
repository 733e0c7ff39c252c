/*
 * Runs the character shop in a booted game and checks what a player sees and what the save holds
 * afterwards. The tests that need a game build a ShopFixture, whose constructor takes the changes
 * to the save and, where needed, to the packaged resources, then boots to the main menu and opens
 * the shop. From there taps at screen positions drive the panel, which sends messages to the
 * purchase dialog, and the results are read back from the widgets, the messages the fixture
 * recorded, the live save and the stored save. In the texts and borders, highlighted means the
 * character being looked at and selected the one in use; a tap on a character moves only the
 * first.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The test framework makes a new instance for each case, so the fixture in the field is never
/// shared between cases.
/// </summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// The tag that the shop's texts put straight after a price, as in "for 180&lt;sprite=0&gt;?".
    /// </summary>
    private const string Sprite0 = "<sprite=0>";

    /// <summary>
    /// Stays null until a test builds it, since each test needs its own starting save.
    /// BarValuesFollowTheAttributeRange calls a static method and leaves it null.
    /// </summary>
    private ShopFixture? shop;

    /// <summary>
    /// Shuts the booted game down after the case; the null check covers a case that built no
    /// fixture or whose fixture threw while being built.
    /// </summary>
    public void Dispose() => shop?.Dispose();

    /// <summary>
    /// What the panel offers for the highlighted character. The select button, the buy button and
    /// the note exclude one another, and Nothing means that all three are hidden.
    /// </summary>
    public enum ShopState
    {
        /// <summary>
        /// The highlighted character is already the one in use.
        /// </summary>
        Nothing,
        /// <summary>
        /// Owned but not in use, which includes the default c1 although it is not in the inventory.
        /// </summary>
        Select,
        /// <summary>
        /// On sale at a price of at most the coins held, such as c3 at 180 with 180 coins.
        /// </summary>
        BuyAffordable,
        /// <summary>
        /// On sale above the coins held, such as c4 at 250 with 180 coins: the button shows but
        /// cannot be pressed.
        /// </summary>
        BuyUnaffordable,
        /// <summary>
        /// Not owned and not for sale. The note names the trophy score if one grants the character,
        /// as for c6, and otherwise says that it is not available yet, as for c5.
        /// </summary>
        NotAvailable,
    }

    // Prices: c2 120, c3 180, c4 250. The player holds 180 coins and owns c2; c1 is the default.
    // The score trophies grant c2 at 300, c4 at 900 and c6 at 1750: the shop says so.
    [Theory]
    [InlineData("c1", "c1", ShopState.Nothing, null)]
    [InlineData("c2", "c1", ShopState.Select, null)]
    [InlineData("c1", "c2", ShopState.Select, null)]
    [InlineData("c3", "c1", ShopState.BuyAffordable, "BUY 180<sprite=0>")]
    [InlineData("c4", "c1", ShopState.BuyUnaffordable, "BUY 250<sprite=0>\n<size=55%>or free at score 900</size>")]
    [InlineData("c5", "c1", ShopState.NotAvailable, "Not available yet!")]
    [InlineData("c6", "c1", ShopState.NotAvailable, "Free at score 1750")]
    public void EachCharacterShowsWhatItsStateAllows(string highlighted, string selected, ShopState expected, string? text)
    {
        // OffSaleProducts is passed as beforeLoader, because the product list has to be changed
        // before the booting game reads it.
        shop = new ShopFixture(
            s =>
            {
                s.Coins = 180f;
                s.selectedCharacterIdentifier = selected;
                s.InventoryItems.Add(new InventoryItem("c2", InventoryType.Character));
            },
            OffSaleProducts);

        // The highlight moves while the selection stays as the save set it, which is how one save
        // can lead to Nothing, Select or a buying state.
        shop.Tap(shop.Button(highlighted));

        Assert.Equal(highlighted, shop.Panel.highlightedCharacter);
        Assert.Equal(expected == ShopState.Select, shop.SelectButton.ActiveSelf);
        Assert.Equal(expected == ShopState.NotAvailable, shop.Note.ActiveSelf);
        // Both buying states show the button. They differ only in whether it can be pressed and in
        // the images around it, which are checked further down.
        var buying = expected is ShopState.BuyAffordable or ShopState.BuyUnaffordable;
        Assert.Equal(buying, shop.BuyButton.ActiveSelf);
        if (expected == ShopState.NotAvailable)
        {
            Assert.Equal(text, shop.Panel.unlockRequirementNote!.Text);
        }

        if (buying)
        {
            var affordable = expected == ShopState.BuyAffordable;
            Assert.Equal(text, shop.Panel.buyButtonText!.Text);
            // One condition drives all four widgets: with enough coins the button reacts and shows
            // its enabled image and badge, and without them only the disabled image is shown.
            Assert.Equal(affordable, shop.Panel.buyButton!.Interactable);
            Assert.Equal(affordable, shop.Panel.buyButtonImageEnabled!.ActiveSelf);
            Assert.Equal(affordable, shop.Panel.buyNotificationIcon!.ActiveSelf);
            Assert.Equal(!affordable, shop.Panel.buyButtonImageDisabled!.ActiveSelf);
        }

        // Owned characters show no lock, whatever else they show; the default one always counts as owned.
        Assert.Equal(highlighted is not ("c1" or "c2"), shop.Button(highlighted).lockedIcon!.ActiveSelf);
        // c1 is checked in every case, also when another character is selected, because it counts
        // as owned without an inventory entry.
        Assert.False(shop.Button("c1").lockedIcon!.ActiveSelf);
    }

    [Fact]
    public void APriceEqualToTheCoinsIsAffordableAndATappedDisabledBuyButtonOffersNothing()
    {
        // Exactly the price of c2 and 60 short of c3, so the two taps below fall on either side of
        // the limit.
        shop = new ShopFixture(s => s.Coins = 120f);
        var offered = new List<ProductData>();
        // Listens to the message by which the panel asks for the purchase dialog, so an offer is
        // noticed even if no dialog appears.
        MessageSystem.AddListener<ProductData>(MSMessages.menuShowPurchaseQuestionDialog, offered.Add);

        shop.Tap(shop.Button("c2"));
        Assert.True(shop.Panel.buyButton!.Interactable);

        shop.Tap(shop.Button("c3"));
        Assert.False(shop.Panel.buyButton.Interactable);
        // A tap at the button's place on the screen goes through the input handling, so it is the
        // button's disabled state that has to stop it.
        shop.Tap(shop.BuyButton);
        Assert.Empty(offered);
        Assert.False(shop.Dialog.QuestionDialogRoot!.ActiveSelf);
    }

    [Fact]
    public void BuyingTakesThePriceStoresTheCharacterAndSelectsIt()
    {
        // Leaves 300 - 180 = 120 coins after buying c3, the figure expected in the message, the
        // live save and the stored save.
        shop = new ShopFixture(s => s.Coins = 300f);
        Assert.True(shop.Button("c3").lockedIcon!.ActiveSelf);

        shop.Tap(shop.Button("c3"));
        shop.Tap(shop.BuyButton);

        Assert.True(shop.Dialog.QuestionDialogRoot!.ActiveSelf);
        Assert.Equal("Would you like to buy Marlo for 180" + Sprite0 + "?", shop.Dialog.QuestionText!.Text);
        Assert.Equal("BUY", shop.Dialog.ConfirmButtonText!.Text);
        // The question alone costs nothing; coins are taken only once yes is pressed.
        Assert.Equal(300f, shop.Data.SaveData.Coins);

        shop.Tap(shop.Dialog.yesButton!);

        // The question gives way to the confirmation, so the two dialogs are never up together
        // here.
        Assert.False(shop.Dialog.QuestionDialogRoot.ActiveSelf);
        Assert.True(shop.Dialog.ConfirmDialogRoot!.ActiveSelf);
        Assert.Equal("You have purchased Marlo for 180" + Sprite0 + "!", shop.Dialog.ConfirmText!.Text);
        Assert.Equal(new[] { "c3" }, shop.Purchased);
        // Only the last update is compared, because the purchase decides the final figure and not
        // how many updates come before it.
        Assert.Equal(120f, shop.CoinUpdates[^1]);

        // The shop was rebuilt: the lock is gone and the new character is the one in use.
        Assert.False(shop.Button("c3").lockedIcon!.ActiveSelf);
        Assert.True(shop.Button("c3").borderChosen!.GameObject.ActiveSelf);
        Assert.False(shop.Button("c1").borderChosen!.GameObject.ActiveSelf);
        Assert.Equal("c3", shop.Data.SaveData.selectedCharacterIdentifier);
        // The bought character is selected at once, so it is in the Nothing state with neither
        // button showing.
        Assert.False(shop.BuyButton.ActiveSelf);
        Assert.False(shop.SelectButton.ActiveSelf);
        // The panel's list and the grid's children are both counted: a rebuild that left the old
        // buttons in the grid would give 12 children for a list of 6.
        Assert.Equal(6, shop.Panel.buttons.Count);
        Assert.Equal(6, shop.Panel.buttonGrid!.Transform.ChildCount);

        // Read back from the preferences, which shows that the purchase was saved and not merely
        // held in memory.
        var stored = shop.StoredSave();
        Assert.Equal(120f, stored.Coins);
        Assert.Equal("c3", stored.selectedCharacterIdentifier);
        Assert.Contains(stored.InventoryItems, i => i.ID == "c3");

        shop.Tap(shop.Dialog.closeButton!);
        Assert.False(shop.Dialog.ConfirmDialogRoot.ActiveSelf);
    }

    /// <summary>
    /// The first row has coins to spare but already owns c3; the second is 50 coins short of c4's
    /// price of 250. Each reaches a different reason for refusal.
    /// </summary>
    [Theory]
    [InlineData("c3", 300f, true)]
    [InlineData("c4", 200f, false)]
    public void APurchaseTheDataManagerRefusesLogsAndChangesNothing(string product, float coins, bool alreadyOwned)
    {
        shop = new ShopFixture(s =>
        {
            s.Coins = coins;
            if (alreadyOwned)
            {
                s.InventoryItems.Add(new InventoryItem(product, InventoryType.Character));
            }
        });
        var offer = shop.Data.GetProductDataForID(product)!;

        // The panel hides its buy button for an owned character and disables it for one that costs
        // too much, so the offer is broadcast directly to bring the dialog and the data manager to
        // the refusal.
        MessageSystem.Broadcast(MSMessages.menuShowPurchaseQuestionDialog, offer);
        shop.Tap(shop.Dialog.yesButton!);

        Assert.True(shop.Host.LogSink.Contains(LogLevel.Error, "<color=green>Something went wrong with the purchase</color>"));
        // A refused purchase still closes the question, but no confirmation follows and no
        // purchase message is sent.
        Assert.False(shop.Dialog.QuestionDialogRoot!.ActiveSelf);
        Assert.False(shop.Dialog.ConfirmDialogRoot!.ActiveSelf);
        Assert.Empty(shop.Purchased);
        Assert.Equal(coins, shop.Data.SaveData.Coins);
        // The count is 1 only for the item put in the save beforehand. The default c1 is owned
        // without being an inventory item, hence 0 in the other row.
        Assert.Equal(alreadyOwned ? 1 : 0, shop.Data.PlayerInventoryItems.Count);
        Assert.Equal("c1", shop.Data.SaveData.selectedCharacterIdentifier);
    }

    [Fact]
    public void NoClosesTheQuestionWithoutBuying()
    {
        shop = new ShopFixture(s => s.Coins = 300f);
        shop.Tap(shop.Button("c2"));
        shop.Tap(shop.BuyButton);

        shop.Tap(shop.Dialog.noButton!);

        Assert.False(shop.Dialog.QuestionDialogRoot!.ActiveSelf);
        Assert.False(shop.Dialog.ConfirmDialogRoot!.ActiveSelf);
        // Enough coins were held for c2, so the unchanged 300 and the missing item come from the
        // answer and not from a refusal.
        Assert.Equal(300f, shop.Data.SaveData.Coins);
        Assert.False(shop.Data.PlayerOwnsItem("c2"));
    }

    [Fact]
    public void OnlyTheSelectButtonChangesTheSelectionAndReopeningShowsTheCharacterInUse()
    {
        // c2 is owned from the start, so the select button can be reached without a purchase.
        shop = new ShopFixture(s => s.InventoryItems.Add(new InventoryItem("c2", InventoryType.Character)));

        shop.Tap(shop.Button("c2"));
        // Tapping a character only highlights it; the save changes with the select button, which
        // also stores it.
        Assert.Equal("c1", shop.Data.SaveData.selectedCharacterIdentifier);
        shop.Tap(shop.SelectButton);

        Assert.Equal("c2", shop.Data.SaveData.selectedCharacterIdentifier);
        Assert.Equal("c2", shop.StoredSave().selectedCharacterIdentifier);
        Assert.False(shop.SelectButton.ActiveSelf);
        Assert.True(shop.Button("c2").borderChosen!.GameObject.ActiveSelf);
        Assert.False(shop.Button("c1").borderChosen!.GameObject.ActiveSelf);

        // Highlighting another character and leaving keeps the selection.
        shop.Tap(shop.Button("c1"));
        // c1 is owned and no longer in use, so it can be selected again; the test leaves without
        // doing so.
        Assert.True(shop.SelectButton.ActiveSelf);
        Assert.Equal("Kip", shop.Panel.displayName!.Text);
        shop.GoHome();
        Assert.False(shop.PanelRoot.GameObject.ActiveSelf);
        // Opening the shop again sets the highlight back to the selected character, dropping the
        // c1 highlight left behind.
        shop.OpenShop();

        Assert.Equal("c2", shop.Data.SaveData.selectedCharacterIdentifier);
        Assert.Equal("c2", shop.Panel.highlightedCharacter);
        Assert.Equal("Juno", shop.Panel.displayName.Text);
        Assert.False(shop.SelectButton.ActiveSelf);
        // borderPicked follows the highlight and borderChosen the selection; after reopening both
        // belong to c2.
        Assert.True(shop.Button("c2").borderPicked!.GameObject.ActiveSelf);
        Assert.False(shop.Button("c1").borderPicked!.GameObject.ActiveSelf);
        Assert.Equal("c2", shop.Preview.ShownCharacter);
    }

    [Fact]
    public void WithoutASelectionTheDefaultCharacterIsChosenAndStored()
    {
        shop = new ShopFixture();
        // Cleared in the live save after the shop has opened, and the panel is then asked
        // directly, so the fallback to c1 is seen on its own.
        shop.Data.SaveData.selectedCharacterIdentifier = null;

        shop.Panel.SelectChosenCharacter();

        Assert.Equal("c1", shop.Data.SaveData.selectedCharacterIdentifier);
        Assert.Equal("c1", shop.StoredSave().selectedCharacterIdentifier);
        Assert.True(shop.Button("c1").borderChosen!.GameObject.ActiveSelf);

        // With nothing highlighted there is nothing to select: ChooseCharacter logs the fact as
        // information and leaves the stored choice alone.
        shop.Panel.highlightedCharacter = null;
        shop.Panel.ChooseCharacter();
        Assert.True(shop.Host.LogSink.Contains(LogLevel.Info, "Can not assign character as selected since there is no chosen character"));
        Assert.Equal("c1", shop.Data.SaveData.selectedCharacterIdentifier);
    }

    [Fact]
    public void PressingABadgedCharacterConsumesItsBadge()
    {
        // 200 coins afford c2 (120) and c3 (180): two badges.
        shop = new ShopFixture(s => s.Coins = 200f);
        // Badges go to characters that are not owned and can be paid for now. c4 at 250 is out of
        // reach, and the owned c1 gets none.
        Assert.Equal(new[] { "c2", "c3" }, shop.Data.CharacterNotifications);
        Assert.True(shop.Button("c2").notificationRoot!.ActiveSelf);
        Assert.True(shop.Button("c3").notificationRoot!.ActiveSelf);
        Assert.False(shop.Button("c4").notificationRoot!.ActiveSelf);

        shop.Tap(shop.Button("c2"));
        Assert.False(shop.Button("c2").notificationRoot!.ActiveSelf);
        Assert.Equal(new[] { "c3" }, shop.Data.CharacterNotifications);
        // The fixture counts from before it opens the shop, so 1 means that opening sent no such
        // message and the tap sent exactly one.
        Assert.Equal(1, shop.NotificationUpdates);
        // Remains true while any badge is left, here that of c3, and turns false when the last one
        // is consumed.
        Assert.True(shop.Data.CheckForCharacterNotifications());

        shop.Tap(shop.Button("c3"));
        Assert.False(shop.Data.CheckForCharacterNotifications());
        Assert.Equal(2, shop.NotificationUpdates);
    }

    /// <summary>
    /// The value's place between min and max is scaled to 10 and held within 0 and 10: 1.1 in
    /// 0.8..1.4 gives 0.3 / 0.6 × 10 = 5, while 2 gives 10 and 0.5 gives 0. The last three rows
    /// have no usable range. There min itself gives 0 and a value well above it 10, and 0.0005
    /// above it gives 5, as a width of 0.001 would: 0.0005 / 0.001 × 10.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.8f, 1.4f, 0f)]
    [InlineData(1.4f, 0.8f, 1.4f, 10f)]
    [InlineData(2f, 0.8f, 1.4f, 10f)]
    [InlineData(0.5f, 0.8f, 1.4f, 0f)]
    [InlineData(1.1f, 0.8f, 1.4f, 5f)]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(1.5f, 1f, 1f, 10f)]
    [InlineData(1.0005f, 1f, 0.5f, 5f)]
    public void BarValuesFollowTheAttributeRange(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, CharacterStatsPanel.BarValue(value, min, max, 10f), 3);
    }

    [Fact]
    public void TheBarsShowTheHighlightedCharactersPowerAndSpeed()
    {
        shop = new ShopFixture();
        // Sets the range before the taps, because the bars are worked out against it when a
        // character is highlighted. c1 then falls at the bottom of the range and c3 at the top.
        shop.Data.minProperties.power = 1.0f;
        shop.Data.maxProperties.power = 1.3f;

        shop.Tap(shop.Button("c1"));
        var power = shop.Panel.powerBar!;
        Assert.Equal("Power", power.nameText!.Text);
        Assert.Equal("0 / 10", power.valueText!.Text);
        Assert.Equal(0f, power.slider!.Value);
        Assert.Equal(10f, power.slider.Max);

        shop.Tap(shop.Button("c3"));
        Assert.Equal("Marlo", shop.Panel.displayName!.Text);
        Assert.Equal("10 / 10", power.valueText.Text);
        Assert.Equal(10f, power.slider.Value);

        // Speed 6.8 within 4.5..7.5 at scale 10: 7.67, read as 8.
        shop.Tap(shop.Button("c2"));
        var speed = shop.Panel.speedBar!;
        Assert.Equal("Speed", speed.nameText!.Text);
        Assert.Equal("8 / 10", speed.valueText!.Text);
        // The slider keeps the unrounded (6.8 - 4.5) / 3 × 10 = 23/3; only the text is rounded.
        Assert.Equal(23f / 3f, speed.slider!.Value, 3);
        Assert.Equal(9, speed.segmentContainer!.ChildCount);
    }

    [Fact]
    public void ThePreviewShowsTheHighlightedCharactersModelInItsColour()
    {
        shop = new ShopFixture();
        Assert.Equal("c1", shop.Preview.ShownCharacter);

        shop.Tap(shop.Button("c4"));
        shop.Host.Frame();

        var preview = shop.Preview;
        Assert.Equal("c4", preview.ShownCharacter);
        Assert.Equal("CharacterModel_c4", preview.currentModel!.Name);
        Assert.True(preview.currentModel.Transform.IsChildOf(preview.rootObject!.Transform));
        // The model of c1 must be gone from the stage when that of c4 arrives, or two would be
        // found here.
        Assert.Single(preview.rootObject.GetComponentsInChildren<CharacterModel>());
        var tess = shop.Data.GetCharacterDataWithIdentifier("c4")!;
        // The colour comes from the character's data and is put on the model's main renderer, so
        // the two must match exactly.
        Assert.Equal(tess.color, preview.currentModel.GetComponent<CharacterModel>()!.mainRenderer!.Color);

        // Far below the court, struck in its result pose, and turning.
        Assert.True(preview.currentModel.Transform.Position.Y < -90f);
        Assert.Equal("ResultPose", preview.characterAnimator!.GetCurrentStateInfo(0).Name);
        var facing = preview.currentModel.Transform.Forward;
        // The turn is seen by comparing the facing direction with that of a second earlier.
        shop.Host.Seconds(1f);
        Assert.True(Vector3.Distance(facing, preview.currentModel.Transform.Forward) > 0.1f);
    }

    [Fact]
    public void ABoughtCharacterCheersInThePreview()
    {
        shop = new ShopFixture(s => s.Coins = 200f);
        shop.Tap(shop.Button("c2"));
        shop.Tap(shop.BuyButton);
        shop.Tap(shop.Dialog.yesButton!);
        shop.Host.Frame();

        Assert.Equal("c2", shop.Preview.ShownCharacter);
        // A character that is merely highlighted stands in ResultPose; the purchase is what brings
        // up EndPoseWin.
        Assert.Equal("EndPoseWin", shop.Preview.characterAnimator!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void ThePreviewCameraDrawsOverTheShopsAreaThenTheHomeSlotAndGoesWithTheLevelSelect()
    {
        shop = new ShopFixture();
        var preview = shop.Preview;
        var camera = preview.previewCamera!;
        // The last camera in the registry draws after the others, which puts the model over the
        // interface.
        Assert.Same(camera, RenderRegistry.Current.Cameras[^1]);
        // 0 is the shop's framing and 1 the home panel's; the blend decides both the area on the
        // screen and the camera's position.
        Assert.Equal(0f, preview.MenuBlend);
        AssertRect(OnScreen(shop.PanelRoot.Find("PreviewArea")!), camera.ViewportRect);
        var shopPosition = camera.Transform.Position;

        shop.GoHome();
        // The half second that GoHome runs is long enough for the blend to arrive, so the end
        // value can be compared exactly.
        Assert.Equal(1f, preview.MenuBlend);
        AssertRect(OnScreen(shop.Menu.characterPreviewSlot!), camera.ViewportRect);
        Assert.NotEqual(shopPosition, camera.Transform.Position);
        Assert.True(preview.rootObject!.ActiveSelf);

        shop.Menu.OnCharacterPlayButtonPressed();
        // Going on to the level select switches the whole stage off, and its camera leaves the
        // registry with it, so nothing is drawn over the next screen.
        Assert.False(preview.rootObject.ActiveSelf);
        Assert.DoesNotContain(camera, RenderRegistry.Current.Cameras);

        shop.OpenShop();
        Assert.True(preview.rootObject.ActiveSelf);
        Assert.Contains(camera, RenderRegistry.Current.Cameras);
        // The preview was hidden while in the home framing, so coming back has to return it to the
        // shop's.
        Assert.Equal(0f, preview.MenuBlend);
    }

    [Fact]
    public void BuiltIntoTheMenuTemplateTheMenuFindsTheShopAndThePreviewGoesWithTheMenu()
    {
        // The menu template as it builds the shop: one call into its stats panel root.
        var wired = GUIWindowTemplates.WindowTemplate(nameof(GUIWindowMainMenu), root =>
        {
            // Must come first: it creates the stats panel root and the preview slot that the shop
            // is then built into.
            MainMenuTemplate.Build(root);
            var window = root.GetComponent<GUIWindowMainMenu>()!;
            ShopPanelBuilder.Build((RectTransform)window.bottomBarStatsPanel!.Transform, window.characterPreviewSlot);
        });
        // Registered before the loader runs, under the path the interface manager loads windows
        // from, so the menu is made from this template. The fixture then finds the panel already
        // there and builds no second one.
        shop = new ShopFixture(s => s.Coins = 150f, () => PackagedResources.Register(GUIManager._UiPanelResourcesPath + wired.Name, wired));

        Assert.Same(shop.Panel, shop.Menu.statsPanel);
        Assert.Same(shop.Preview, shop.Menu.characterPreview);
        Assert.Equal("c1", shop.Preview.ShownCharacter);
        Assert.Equal("Kip", shop.Panel.displayName!.Text);

        shop.Tap(shop.Button("c2"));
        shop.Tap(shop.BuyButton);
        shop.Tap(shop.Dialog.yesButton!);
        Assert.Equal("c2", shop.Data.SaveData.selectedCharacterIdentifier);
        shop.GoHome();
        Assert.Equal("c2", shop.Preview.ShownCharacter);

        // Held on to here, because the preview's instance is expected to become null once the menu
        // goes and could not lead to the stage any more.
        var stage = shop.Preview.rootObject!;
        TestLevels.Install(shop.Host);
        Assert.True(shop.Host.PlayLevel(1));
        // Leaving the menu takes some frames, so both conditions get up to two seconds to come
        // true.
        Assert.True(shop.Host.RunUntil(() => CharacterPreview.Instance is null && !stage.Alive, 2f));
    }

    /// <summary>
    /// Turns an area's pixels into fractions of the screen, the form a camera's viewport uses. On a
    /// screen 720 wide, an area starting at 180 and 360 wide becomes 0.25 and 0.5.
    /// </summary>
    private static Rect OnScreen(Engine.Core.Transform area)
    {
        var pixels = ((RectTransform)area).GetScreenRect();
        var screen = Engine.Input.GameInput.ScreenSize;
        return new Rect(pixels.x / screen.X, pixels.y / screen.Y, pixels.width / screen.X, pixels.height / screen.Y);
    }

    /// <summary>
    /// Compares to three decimals, since both sides come from separate floating-point sums.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    /// <summary>
    /// Changes the loaded list in place, so it works only if the game's own load returns the same
    /// object. c6 stays listed but cannot be bought, with its other values copied over; c5 loses
    /// its product altogether while its character keeps a button in the shop.
    /// </summary>
    private static void OffSaleProducts()
    {
        var products = PackagedResources.Load<ProductListScriptable>("Data/Settings/ProductList")!.Products;
        var vela = products["c6"];
        products["c6"] = new ProductData(vela.ID, vela.Name, vela.InventoryType, purchasable: false, vela.Price, vela.OneTimePurchase);
        products.Remove("c5");
    }
}
