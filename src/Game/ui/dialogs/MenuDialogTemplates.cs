/*
 * Builds the first-start, missed-reminder and quit dialogs in code. Each Build method adds the
 * dialog's component, calls Frame for the dimmed backdrop and the box, then fills the box with
 * labels and buttons and hands them to the component or binds them to its methods. Register
 * publishes the four templates by name, while AddStartupDialogs instantiates the same static
 * templates directly and so does not depend on Register having run. BuildQuit goes round the
 * templates and builds straight under a given parent. The layout is in canvas units, and the texts
 * are constants at the top.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The first-start dialogs (data-collection consent, reminders, user name). They sit under the
/// window manager, above the loading screen; the consent dialog is the manager's
/// <see cref="GUIManager.dataCollectionDialog"/>, which it keeps above every window.
/// </summary>
public static class MenuDialogTemplates
{
    /// <summary>
    /// Names the child object that is shown and hidden. The dialog component sits on its parent, so
    /// switching this child off leaves the component's own object active and able to receive its
    /// show message.
    /// </summary>
    public const string DialogRootName = "DialogRoot";
    /// <summary>
    /// Taken from the save data's own range, so the length the input field accepts changes together
    /// with the length a stored name may have.
    /// </summary>
    public const int UserNameCharacterLimit = Game.SaveDataRanges.MaxUserNameLength;

    public const string DataCollectionTitle = "Welcome to Ostrel Volley";
    public const string DataCollectionText =
        "To improve the game we collect anonymous play statistics, and your user name and score appear on the online leaderboard. " +
        "Please read our Terms of Service and Privacy Policy before you accept.";

    public const string PushNotifTitle = "Reminders";
    public const string PushNotifText =
        "May we remind you now and then to come back for a match? While the game is open, a reminder appears as a desktop notification; " +
        "one that comes due while the game is closed is shown when you next start it. You can change this in the settings at any time.";

    public const string MissedReminderButton = "OK";

    public const string UsernameTitle = "Your name";
    public const string UsernameText = "Choose the name the other players see on the leaderboard.";
    /// <summary>
    /// Shown only when the field holds at least one character and nothing but white space; an empty
    /// field just leaves Confirm disabled.
    /// </summary>
    public const string UsernameBlankText = "A name needs more than spaces.";

    /// <summary>
    /// Created once with the class and used by both Register and AddStartupDialogs. The template
    /// takes its name from the component type, so renaming the class also changes the key it is
    /// registered under.
    /// </summary>
    public static ObjectTemplate DataCollection { get; } = DialogTemplate(nameof(DataCollectionDialog), BuildDataCollection);

    public static ObjectTemplate PushNotifAuth { get; } = DialogTemplate(nameof(PushNotifAuthDialog), BuildPushNotif);

    public static ObjectTemplate Username { get; } = DialogTemplate(nameof(UsernameDialog), BuildUsername);

    public static ObjectTemplate MissedReminder { get; } = DialogTemplate(nameof(MissedReminderDialog), BuildMissedReminder);

    public static void Register()
    {
        foreach (var template in new[] { DataCollection, PushNotifAuth, Username, MissedReminder })
        {
            // The key is the prefix plus the template's name, for example
            // "Templates/UsernameDialog".
            PackagedResources.Register("Templates/" + template.Name, template);
        }
    }

    /// <summary>Creates the start-up dialogs and the missed-reminder notice under the interface root and hands the consent dialog to the manager.</summary>
    public static void AddStartupDialogs(GUIManager manager)
    {
        // Only the consent dialog's component is kept by the manager, which is why its Instantiate
        // result goes through GetComponent. The other three results are dropped, because those
        // dialogs open themselves when their show message is broadcast.
        var parent = manager.Transform;
        var services = manager.Windows.Services;
        services.Instantiate(PushNotifAuth, parent);
        services.Instantiate(Username, parent);
        services.Instantiate(MissedReminder, parent);
        manager.dataCollectionDialog = services.Instantiate(DataCollection, parent).GetComponent<DataCollectionDialog>();
    }

    /// <summary>Names a user may pick: letters, digits, spaces, '_' and '-' (';' would split the leaderboard entry).</summary>
    public static bool IsNameCharacter(char c) => char.IsLetterOrDigit(c) || c == ' ' || c == '_' || c == '-';

    /// <summary>
    /// Wraps a Build method into a template. The last argument supplies a RectTransform as the
    /// object's transform, which the cast inside the lambda relies on. The root is stretched before
    /// the build step runs, since Frame stretches its own root inside it.
    /// </summary>
    private static ObjectTemplate DialogTemplate(string name, Action<GameObject> build) =>
        new(name, root =>
        {
            ((RectTransform)root.Transform).Stretch();
            build(root);
        }, static () => new RectTransform());

    /// <summary>The dialog's root: a dimmed backdrop that blocks what lies behind, and a box that pops in.</summary>
    private static (GameObject Root, RectTransform Box) Frame(GameObject dialog, float boxHeight)
    {
        // The backdrop is the parent of the box, so one SetActive on the returned Root shows or
        // hides both. Callers must store that Root in the component's dialogRoot.
        var root = UiBuilder.Stretched((RectTransform)dialog.Transform, DialogRootName);
        // Opaque enough to stand for the menu at the first start, when nothing is behind.
        UiBuilder.AddImage(root, null, new Color(MenuStyle.Background.r, MenuStyle.Background.g, MenuStyle.Background.b, 0.94f));
        var box = UiBuilder.Create(root, "Box", UiBuilder.Center, Vector2.Zero, new Vector2(940f, boxHeight));
        UiBuilder.AddImage(box, MenuStyle.Rounded("dialog_box", MenuStyle.Panel, 0.08f));
        // The backdrop's clip is given no rise and a starting scale of 1, because the movement
        // belongs to the box, which has a clip player of its own below.
        MenuStyle.AddShowClip(root, "Dialog_show", rise: 0f, fromScale: 1f);
        var pop = box.GameObject.AddComponent<Engine.Animation.ClipPlayer>();
        // The box grows from 0.86 of its size where EaseOut gives 0 to full size where it gives 1.
        // Only x and y are scaled; z stays 1.
        pop.AddClip(new Engine.Animation.AnimationClip("DialogBox_show", MenuStyle.PanelShowLength).WithSampler(t =>
        {
            var scale = 0.86f + 0.14f * MenuStyle.EaseOut(t / MenuStyle.PanelShowLength);
            box.LocalScale = new Vector3(scale, scale, 1f);
        }));
        // clipName has to equal the name of the clip added to the player above; the two literals
        // must be changed together.
        var show = box.GameObject.AddComponent<PanelShowAnimation>();
        show.player = pop;
        show.clipName = "DialogBox_show";
        return (root.GameObject, box);
    }

    /// <summary>
    /// Shared by the dialogs with a fixed title and body. The body's height follows the box: 1000
    /// gives 530 and 860 gives 390, so a box of 470 or less would leave it no height.
    /// </summary>
    private static void Texts(RectTransform box, string title, string body, float boxHeight)
    {
        var titleLabel = MenuStyle.Label(box, "Title", title, 56f, UiBuilder.Top, new Vector2(0f, -60f), new Vector2(880f, 100f));
        titleLabel.Bold = true;
        var text = MenuStyle.Label(box, "Body", body, 42f, UiBuilder.Top, new Vector2(0f, -190f), new Vector2(820f, boxHeight - 470f), TextAlignment.Top, MenuStyle.MutedText);
        text.WordWrap = true;
    }

    /// <summary>
    /// The component is added before Frame so that the returned root can be assigned to it and its
    /// methods bound to the buttons. The two link buttons are 400 wide and centred at -215 and 215,
    /// which leaves a gap of 30 between them.
    /// </summary>
    private static void BuildDataCollection(GameObject root)
    {
        const float height = 1000f;
        var dialog = root.AddComponent<DataCollectionDialog>();
        var (dialogRoot, box) = Frame(root, height);
        dialog.dialogRoot = dialogRoot;
        Texts(box, DataCollectionTitle, DataCollectionText, height);

        var terms = MenuStyle.TextButton(box, "TermsButton", "Terms of Service", UiBuilder.Bottom, new Vector2(-215f, 250f), new Vector2(400f, 110f), MenuStyle.Secondary, 40f);
        terms.OnClick.AddListener(dialog.OnTOSButton);
        var privacy = MenuStyle.TextButton(box, "PrivacyButton", "Privacy Policy", UiBuilder.Bottom, new Vector2(215f, 250f), new Vector2(400f, 110f), MenuStyle.Secondary, 40f);
        privacy.OnClick.AddListener(dialog.OnPrivacyPolicyButton);
        var accept = MenuStyle.TextButton(box, "AcceptButton", "Accept", UiBuilder.Bottom, new Vector2(0f, 80f), new Vector2(600f, 140f), MenuStyle.Accent, 60f);
        accept.OnClick.AddListener(dialog.OnAcceptButton);
    }

    /// <summary>
    /// Lays out No on the left and Yes on the right, each 380 wide and centred 220 from the middle,
    /// so 60 units lie between them. They call the same methods as back and Enter do.
    /// </summary>
    private static void BuildPushNotif(GameObject root)
    {
        const float height = 1000f;
        var dialog = root.AddComponent<PushNotifAuthDialog>();
        var (dialogRoot, box) = Frame(root, height);
        dialog.dialogRoot = dialogRoot;
        Texts(box, PushNotifTitle, PushNotifText, height);

        var bell = UiBuilder.Create(box, "Bell", UiBuilder.Bottom, new Vector2(0f, 250f), new Vector2(150f, 150f));
        // The bell is only a picture, so it is taken out of pointer hit testing.
        UiBuilder.AddImage(bell, MenuStyle.Icon("reminder_bell", SpriteIcon.Bell, MenuStyle.Accent)).RaycastTarget = false;

        var no = MenuStyle.TextButton(box, "NoButton", "No", UiBuilder.Bottom, new Vector2(-220f, 80f), new Vector2(380f, 140f), MenuStyle.Secondary);
        no.OnClick.AddListener(dialog.OnNoButton);
        var yes = MenuStyle.TextButton(box, "YesButton", "Yes", UiBuilder.Bottom, new Vector2(220f, 80f), new Vector2(380f, 140f), MenuStyle.Accent);
        yes.OnClick.AddListener(dialog.OnYesButton);
    }

    /// <summary>The home panel's quit question, over the whole menu.</summary>
    public static QuitDialog BuildQuit(RectTransform parent)
    {
        const float height = 560f;
        var rect = UiBuilder.Stretched(parent, nameof(QuitDialog));
        var dialog = rect.GameObject.AddComponent<QuitDialog>();
        var (dialogRoot, box) = Frame(rect.GameObject, height);
        // The two buttons below are only assigned, not bound: QuitDialog adds its own click
        // listeners in Awake, and binding them here too would run each handler twice.
        dialog.dialogRoot = dialogRoot;
        MenuStyle.Label(box, "Title", QuitDialog.Question, 60f, UiBuilder.Top, new Vector2(0f, -90f), new Vector2(880f, 120f)).Bold = true;

        dialog.stayButton = MenuStyle.TextButton(box, "StayButton", "Stay", UiBuilder.Bottom, new Vector2(-220f, 90f), new Vector2(380f, 140f), MenuStyle.Secondary);
        dialog.quitButton = MenuStyle.TextButton(box, "QuitButton", "Quit", UiBuilder.Bottom, new Vector2(220f, 90f), new Vector2(380f, 140f), MenuStyle.Accent);
        // The question starts hidden and appears through QuitDialog.Show.
        dialogRoot.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Title and body are created empty because MissedReminderDialog writes them for each reminder
    /// it takes from its queue; the labels are therefore handed over in titleText and messageText.
    /// Texts is not used here, as it keeps no reference to its labels.
    /// </summary>
    private static void BuildMissedReminder(GameObject root)
    {
        const float height = 700f;
        var dialog = root.AddComponent<MissedReminderDialog>();
        var (dialogRoot, box) = Frame(root, height);
        dialog.dialogRoot = dialogRoot;

        var bell = UiBuilder.Create(box, "Bell", UiBuilder.Top, new Vector2(0f, -110f), new Vector2(130f, 130f));
        UiBuilder.AddImage(bell, MenuStyle.Icon("reminder_bell", SpriteIcon.Bell, MenuStyle.Accent)).RaycastTarget = false;
        var title = MenuStyle.Label(box, "Title", string.Empty, 56f, UiBuilder.Top, new Vector2(0f, -230f), new Vector2(880f, 100f));
        title.Bold = true;
        var text = MenuStyle.Label(box, "Body", string.Empty, 46f, UiBuilder.Top, new Vector2(0f, -340f), new Vector2(820f, 140f), TextAlignment.Top, MenuStyle.MutedText);
        text.WordWrap = true;
        dialog.titleText = title;
        dialog.messageText = text;

        var close = MenuStyle.TextButton(box, "CloseButton", MissedReminderButton, UiBuilder.Bottom, new Vector2(0f, 80f), new Vector2(500f, 140f), MenuStyle.Accent, 60f);
        close.OnClick.AddListener(dialog.OnCloseButton);
    }

    /// <summary>
    /// Sets the field's limits here, while UsernameDialog judges the trimmed length. The
    /// value-changed listener is what enables Confirm and shows the blank-name text as the user
    /// types.
    /// </summary>
    private static void BuildUsername(GameObject root)
    {
        const float height = 860f;
        var dialog = root.AddComponent<UsernameDialog>();
        var (dialogRoot, box) = Frame(root, height);
        dialog.dialogRoot = dialogRoot;
        Texts(box, UsernameTitle, UsernameText, height);

        var fieldRect = UiBuilder.Create(box, "InputField", UiBuilder.Top, new Vector2(0f, -430f), new Vector2(780f, 130f));
        var field = UiBuilder.AddInputField(fieldRect, "Your name", 56f, MenuStyle.Rounded("name_field", Color.White, 0.2f));
        // Clear of the rounded ends, so the caret and the first letter never touch the curve.
        foreach (var part in (ReadOnlySpan<string>)["Text", "Placeholder"])
        {
            // A child that is missing or has no RectTransform is skipped and keeps the builder's
            // offsets.
            if (fieldRect.Find(part) is RectTransform inner)
            {
                // Offsets are signed along x, so the right edge needs a negative value to move
                // inward. On the 780-wide field this leaves 700 for the text.
                inner.SetLeftEdgeOffset(40f);
                inner.SetRightEdgeOffset(-40f);
            }
        }

        field.CharacterLimit = UserNameCharacterLimit;
        // The filter works on single characters, so a name of spaces only still passes it;
        // UsernameDialog rejects that case.
        field.CharacterFilter = IsNameCharacter;
        dialog.inputField = field;

        var blank = MenuStyle.Label(box, "BlankNameText", UsernameBlankText, 40f, UiBuilder.Top, new Vector2(0f, -540f), new Vector2(780f, 70f), TextAlignment.Center, MenuStyle.Badge);
        // Hidden at first, then switched by OnInputFieldChanged according to the field's content.
        blank.GameObject.SetActive(false);
        dialog.blankNameText = blank;

        var confirm = MenuStyle.TextButton(box, "ConfirmButton", "Confirm", UiBuilder.Bottom, new Vector2(0f, 80f), new Vector2(600f, 140f), MenuStyle.Accent, 60f);
        dialog.confirmButton = confirm;
        confirm.OnClick.AddListener(dialog.OnConfirmButton);
        field.OnValueChanged.AddListener(dialog.OnInputFieldChanged);
    }
}
