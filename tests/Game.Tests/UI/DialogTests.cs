/*
 * Drives the menu's dialogs through a booted game with simulated taps, keys and typing, then
 * checks what is showing, what was saved and which messages were broadcast. Each test calls Boot
 * first, directly or through AskForName, because the host, the menu and the notification record it
 * reads belong to that run. Dialogs are fetched through the Dialog helper, which also finds hidden
 * ones. Host.Seconds and Host.Frame move the game's time on, so a check that depends on an
 * animation or an update comes after one of them.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

public sealed class DialogTests : MenuFixture
{
    [Fact]
    public void EveryDialogStartsHiddenAndTheConsentDialogIsKeptAboveTheWindows()
    {
        Boot(GameHost.ReturningPlayer());
        Host.Seconds(MenuPointer.Settle);

        Assert.False(Dialog<DataCollectionDialog>().IsShowing);
        Assert.False(Dialog<PushNotifAuthDialog>().IsShowing);
        Assert.False(Dialog<UsernameDialog>().IsShowing);
        var consent = Assert.IsType<DataCollectionDialog>(Host.Gui.dataCollectionDialog);
        var children = Host.Gui.Transform.Children;
        // A higher sibling index counts as lying above. Consent has to sit over both the menu
        // window and the loading screen, and only the purchase dialog may come after it, which the
        // last two checks pin down.
        Assert.True(consent.Transform.GetSiblingIndex() > Menu!.Transform.GetSiblingIndex());
        Assert.True(consent.Transform.GetSiblingIndex() > Host.Gui.loadingScreen!.Transform.GetSiblingIndex());
        Assert.Same(children[^2], consent.Transform);
        Assert.Same(children[^1], ((Component)Host.Gui.purchaseCollectionDialog!).Transform);
    }

    [Fact]
    public void TheConsentDialogOpensTheTermsAndThePolicyAndCanOnlyBeAccepted()
    {
        Boot();
        var consent = Dialog<DataCollectionDialog>();

        Host.Click(MainMenuTests.Find<Button>(consent, "TermsButton"));
        Host.Click(MainMenuTests.Find<Button>(consent, "PrivacyButton"));
        Host.Seconds(2f);

        // The sequences are compared whole and in order: terms first, then privacy, as clicked. A
        // button that opened its page twice, or a third page, would fail here too.
        Assert.Equal(GameHost.ShippedPageAddresses.Take(2), Host.Browser.Opened);
        Assert.True(consent.IsShowing);
        // Reading the pages must not count as consent, so the flag stays false and the game stays
        // in its data collection state.
        Assert.False(Host.Save.acceptedDataCollection);
        Assert.IsType<GameManagerDataCollectionState>(Host.State);

        // The backdrop takes every press that misses the box.
        Host.Host.Tap(new Vector2(10f, 10f));
        Assert.True(consent.IsShowing);
        Assert.Null(Menu);
    }

    [Fact]
    public void RefusingRemindersStoresTheRefusalSchedulesNothingAndIsNotAskedAgain()
    {
        // One store serves both boots, so the second run sees what the first one wrote.
        var store = PreferencesStore.InMemory();
        Boot(store);
        var denied = 0;
        MessageSystem.AddListener(MSMessages.menuPushNotifDenied, () => denied++);
        Host.Click(MainMenuTests.Find<Button>(Dialog<DataCollectionDialog>(), "AcceptButton"));
        var reminders = Dialog<PushNotifAuthDialog>();

        Host.Click(MainMenuTests.Find<Button>(reminders, "NoButton"));

        Assert.False(reminders.IsShowing);
        Assert.Equal(1, denied);
        // The default of -1 tells a stored refusal (0) apart from a key that was never written.
        Assert.Equal(0, store.GetInt(LocalPushNotificationManager.notificationsEnabledKey, -1));
        Assert.DoesNotContain("send", Notifications.Calls);
        Assert.True(Dialog<UsernameDialog>().IsShowing);

        // The first run ends before the second begins. No name was entered in it, so the second
        // run skips the reminder question and goes straight to the name dialog.
        Host.Dispose();
        Boot(store);
        Assert.False(Dialog<PushNotifAuthDialog>().IsShowing);
        Assert.True(Dialog<UsernameDialog>().IsShowing);
    }

    /// <summary>
    /// The length that counts is the trimmed one. " Ab " is four characters but trims to two, below
    /// three; " A b" trims to "A b", where the inner space counts and makes three.
    /// </summary>
    [Theory]
    [InlineData(1, "", false)]
    [InlineData(1, "A", true)]
    [InlineData(3, "Ab", false)]
    [InlineData(3, "Abc", true)]
    [InlineData(1, "   ", false)]
    [InlineData(3, " Ab ", false)]
    [InlineData(3, " A b", true)]
    public void TheConfirmButtonWaitsForTheMinimumNameLengthWithoutOuterSpaces(int minimum, string typed, bool confirmable)
    {
        var name = AskForName();
        name.minNameLength = minimum;
        // The minimum changes after the dialog has opened, so the handler is called by hand to
        // judge the still empty text against the new value.
        name.OnInputFieldChanged(name.inputField!.Text);
        Assert.False(name.confirmButton!.Interactable);

        Host.Type(typed);

        Assert.Equal(typed, name.inputField.Text);
        Assert.Equal(confirmable, name.confirmButton.Interactable);
        // The blank-name message is expected only when something was typed and nothing is left
        // after trimming: "   " shows it, while "" and " Ab " do not.
        Assert.Equal(typed.Trim().Length == 0 && typed.Length > 0, name.blankNameText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ANameOfSpacesOnlyIsRefusedWithAMessageAndNothingIsStored()
    {
        var name = AskForName();
        var confirmed = 0;
        MessageSystem.AddListener(MSMessages.menuUsernameConfirmed, () => confirmed++);
        Assert.False(name.blankNameText!.GameObject.ActiveInHierarchy);

        Host.Type("    ");
        // Calling the handler directly means the refusal has to come from the handler itself, not
        // from a button that cannot be pressed.
        name.OnConfirmButton();

        Assert.Equal(0, confirmed);
        Assert.True(name.IsShowing);
        Assert.True(name.blankNameText.GameObject.ActiveInHierarchy);
        Assert.Equal(MenuDialogTemplates.UsernameBlankText, name.blankNameText.Text);
        Assert.Equal(string.Empty, Host.Save.userName);
    }

    [Fact]
    public void ANameOfExactlyTheMinimumIsStoredWithoutOuterSpacesAndErasingItDisablesConfirmAgain()
    {
        var name = AskForName();
        name.minNameLength = 4;
        var confirmed = 0;
        MessageSystem.AddListener(MSMessages.menuUsernameConfirmed, () => confirmed++);

        // With a minimum of four, the field drops the semicolon and holds "Joe", three characters.
        // A trailing space makes four typed but still three trimmed, so confirm stays off.
        // Replacing the space with "y" gives "Joey" and turns it on.
        Host.Type("Jo;e");
        Assert.Equal("Joe", name.inputField!.Text);
        Assert.False(name.confirmButton!.Interactable);
        Host.Type(" ");
        Assert.False(name.confirmButton.Interactable);
        Host.Backspace(1);
        Host.Type("y");
        Assert.True(name.confirmButton.Interactable);
        Host.Backspace(4);
        Assert.Equal(string.Empty, name.inputField.Text);
        Assert.False(name.confirmButton.Interactable);

        // A press on a disabled button does nothing.
        Host.Host.Tap(MenuPointer.ScreenCentre(name.confirmButton));
        Assert.Equal(0, confirmed);
        Assert.True(name.IsShowing);

        Host.Click(name.inputField);
        // Trimming removes one leading and two trailing spaces but keeps the inner one, leaving
        // five characters against the minimum of four.
        Host.Type(" Zoë J  ");
        Host.Click(name.confirmButton);

        Assert.Equal(1, confirmed);
        Assert.Equal("Zoë J", Host.Save.userName);
        // The save object alone would not prove persistence, so the stored text is read as well.
        // It must already hold the name, with the accented letter written as it is.
        Assert.Contains("<userName>Zoë J</userName>", Host.Preferences.GetString(DataManager.saveDataKey));
        Assert.False(name.GameObject.ActiveSelf);
        Host.Seconds(MenuPointer.Settle);
        Assert.Equal("Zoë J", Menu!.userName!.Text);
    }

    [Fact]
    public void EnterSubmitsTheNameAndTheFieldKeepsTheKeyboardWhileTheDialogAsks()
    {
        var name = AskForName();
        var confirmed = 0;
        MessageSystem.AddListener(MSMessages.menuUsernameConfirmed, () => confirmed++);

        // Enter on an empty name takes nothing, and typing still reaches the field.
        Host.Host.PressKey(Engine.Input.Key.Enter);
        Assert.True(name.IsShowing);
        Assert.True(name.inputField!.IsFocused);

        // A press beside the field, or back, does not leave typing going nowhere.
        Host.Host.Tap(new Vector2(10f, 10f));
        Host.Host.PressKey(Engine.Input.Key.Back);
        // Focus is checked after a frame, which leaves room for the field to take it back during
        // the update.
        Host.Frame();
        Assert.True(name.inputField.IsFocused);
        Assert.True(name.IsShowing);

        Host.Type("Ada");
        Host.Host.PressKey(Engine.Input.Key.Enter);

        // Enter has to end as a press on confirm does: one message, the name stored and the dialog
        // closed.
        Assert.Equal(1, confirmed);
        Assert.Equal("Ada", Host.Save.userName);
        Assert.False(name.IsShowing);
    }

    [Fact]
    public void BackClosesTheTopDialogThenGoesHomeFromATabAndOnHomeAsksBeforeQuitting()
    {
        Boot(GameHost.ReturningPlayer(progress: s => s.Coins = 1000f));
        Host.Seconds(MenuPointer.Settle);
        var menu = Menu!;
        Host.Click(menu.characterSelectButton!);
        Host.Seconds(MenuPointer.Settle);
        // The menu must be away from its home panel, CHARACTER, so that a later back press has a
        // tab to leave.
        Assert.Equal(GUIWindowMainMenu.Panels.STATS, menu.CurrentPanel);

        // The purchase question is on top: back closes it, and only it.
        var purchase = (PurchaseDialog)Host.Gui.purchaseCollectionDialog!;
        purchase.ShowQuestionDialog(Host.Data.GetProductDataForID("c3")!);
        Assert.True(purchase.IsShowing);
        Host.Host.PressKey(Engine.Input.Key.Back);
        Assert.False(purchase.IsShowing);
        Assert.Equal(GUIWindowMainMenu.Panels.STATS, menu.CurrentPanel);

        // Each back press undoes one layer: the first leaves the tab, the next opens the quit
        // question, and another closes that question without quitting.
        Host.Host.PressKey(Engine.Input.Key.Back);
        Assert.Equal(GUIWindowMainMenu.Panels.CHARACTER, menu.CurrentPanel);
        Assert.False(menu.quitDialog!.IsShowing);

        Host.Host.PressKey(Engine.Input.Key.Back);
        Assert.True(menu.quitDialog.IsShowing);
        Host.Host.PressKey(Engine.Input.Key.Back);
        Assert.False(menu.quitDialog.IsShowing);
        Assert.False(GameStartServices.Current.QuitRequested);

        // Back raises the question again, and only Enter on it requests the quit.
        Host.Host.PressKey(Engine.Input.Key.Back);
        Host.Host.PressKey(Engine.Input.Key.Enter);
        Assert.True(GameStartServices.Current.QuitRequested);
    }

    [Fact]
    public void TheNameFieldHoldsAtMostItsLimitAndOpensWithTheSavedName()
    {
        var name = AskForName();
        // Forty characters exceed the limit, so the field must cut the input to exactly the limit
        // rather than refuse it.
        Host.Type(new string('x', 40));
        Assert.Equal(MenuDialogTemplates.UserNameCharacterLimit, name.inputField!.Text.Length);
        Host.Click(name.confirmButton!);

        // Asked once more in the same run (the dialog switched its own object off): it shows again, filled in.
        Host.Save.userName = "Kim";
        MessageSystem.Broadcast(MSMessages.menuShowUsernameDialog);
        Assert.True(name.IsShowing);
        // The saved name replaces the row of x's typed earlier. Confirm is enabled without a
        // keystroke, so opening the dialog has to run the length check itself.
        Assert.Equal("Kim", name.inputField.Text);
        Assert.True(name.inputField.IsFocused);
        Assert.True(name.confirmButton!.Interactable);
    }

    [Fact]
    public void AReminderThatCameDueWhileTheGameWasClosedIsShownOverTheMenuOnce()
    {
        // Both reminders, 11 days and 1 day overdue, are scheduled before the loader starts. They
        // must lead to a single notice, so closing it may not bring up a second.
        Boot(GameHost.ReturningPlayer(), beforeLoader: () =>
        {
            var file = new ScheduleFileNotificationService();
            foreach (var daysAgo in new[] { 11, 1 })
            {
                file.SendNotification(new LocalNotification { title = "Ostrel Volley", text = "New update available!", fireTime = Engine.Timing.Clock.Current.Now.AddDays(-daysAgo) });
            }
        });
        Host.Seconds(MenuPointer.Settle);

        var notice = Dialog<MissedReminderDialog>();
        Assert.True(notice.IsShowing);
        Assert.Equal(("Ostrel Volley", "New update available!"), (notice.titleText!.Text, notice.messageText!.Text));
        Host.Click(MainMenuTests.Find<Button>(notice, "CloseButton"));
        Assert.False(notice.IsShowing);

        // Coming back to the menu checks that the overdue reminders were used up and are not
        // announced again.
        ReturnToMenu("level");
        Host.Seconds(MenuPointer.Settle);
        Assert.False(notice.IsShowing);
    }

    [Fact]
    public void DialogsStopListeningWhenTheyAreDestroyed()
    {
        Boot(GameHost.ReturningPlayer());
        foreach (var dialog in new Component[] { Dialog<DataCollectionDialog>(), Dialog<PushNotifAuthDialog>(), Dialog<UsernameDialog>(), Dialog<MissedReminderDialog>() })
        {
            EngineObject.Destroy(dialog.GameObject);
        }

        // A frame runs so that the destruction is carried out before the table is read.
        Host.Frame();

        // The key itself must be gone, not just its handlers. One listener left on any of these
        // messages would keep its key and fail the test.
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.menuShowDataCollectionDialog));
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.menuShowPushNotifDialog));
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.menuShowUsernameDialog));
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.menuShowMissedReminder));
    }

    /// <summary>A consenting player with a reminder choice but no name: the name dialog is up.</summary>
    private UsernameDialog AskForName()
    {
        // The empty string is the player's name; without it the boot would not stop at the name
        // dialog.
        Boot(GameHost.ReturningPlayer(string.Empty));
        var name = Dialog<UsernameDialog>();
        Host.Seconds(MenuPointer.Settle);
        Assert.True(name.IsShowing);
        Assert.True(name.inputField!.IsFocused);
        return name;
    }

    /// <summary>
    /// Hidden dialogs may have their object switched off, so inactive children are searched too. A
    /// dialog that is not found comes back as null and fails where the test first uses it.
    /// </summary>
    private T Dialog<T>()
        where T : Component => Host.Gui.GetComponentInChildren<T>(includeInactive: true)!;
}
