/*
 * Runs a purchase through two roots, the question and the confirmation. ShowQuestionDialog, called
 * directly or by its message, remembers the product and opens the question; OnYesButton closes it,
 * asks the shop to buy, and only on success stores progress, broadcasts the purchase and opens the
 * confirmation. ProductData carries the choice between those two steps, so the question has to be
 * shown before Yes can buy anything. The keys are routed to the button handlers according to which
 * root is active.
 */
using System.Globalization;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The question "buy this character?" and, after a purchase, its confirmation. It lives under
/// the window manager above every window and opens on "menuShowPurchaseQuestionDialog".
/// </summary>
public class PurchaseDialog : UiComponent, IKeyDialog
{
    /// <summary>
    /// Format puts the name in {0} and the price in {1}. The sprite tag behind the price is not a
    /// placeholder and reaches the label unchanged.
    /// </summary>
    public const string QuestionFormat = "Would you like to buy {0} for {1}<sprite=0>?";
    public const string ConfirmFormat = "You have purchased {0} for {1}<sprite=0>!";
    public const string ConfirmButtonLabel = "BUY";
    public const string PurchaseFailedLog = "<color=green>Something went wrong with the purchase</color>";

    /// <summary>Clip names on a root's clip player: the pop-in when it shows.</summary>
    public const string ShowClip = "PurchaseDialog_show";

    public Button? yesButton;
    public Button? noButton;
    public Button? closeButton;

    /// <summary>
    /// Holds the delegate registered in Awake so that OnDestroy can remove the same one.
    /// </summary>
    private Callback<ProductData>? onShowQuestion;

    public GameObject? QuestionDialogRoot { get; set; }

    public GameObject? ConfirmDialogRoot { get; set; }

    /// <summary>
    /// Set by each question and not cleared by No or after a purchase; the next question replaces
    /// it.
    /// </summary>
    public ProductData? ProductData { get; set; }

    public TextLabel? QuestionText { get; set; }

    public TextLabel? ConfirmText { get; set; }

    public TextLabel? ConfirmButtonText { get; set; }

    public void ShowQuestionDialog(ProductData productData)
    {
        // A null product opens nothing and leaves the previously asked product in place.
        if (productData is null)
        {
            return;
        }

        ProductData = productData;
        if (IsAlive(QuestionText))
        {
            QuestionText!.Text = Format(QuestionFormat, productData);
        }

        if (IsAlive(ConfirmButtonText))
        {
            ConfirmButtonText!.Text = ConfirmButtonLabel;
        }

        // Opened over whatever the window manager shows.
        Transform.SetAsLastSibling();
        ShowRoot(QuestionDialogRoot);
        Services.Sounds?.PlayPopupOpenSound();
    }

    /// <summary>Yes: buy through the data manager; on success announce it and confirm.</summary>
    public void OnYesButton()
    {
        // The question closes before the purchase is tried, so a failed purchase does not leave it
        // open.
        Show(QuestionDialogRoot, false);
        Services.Sounds?.PlayTapForwardUISound();
        var shop = Services.Shop;
        var product = ProductData;
        // The null checks come first, so the shop is asked only with a real product. A missing
        // shop, a missing product and a refused purchase end alike: an error is logged, and
        // nothing is broadcast or confirmed.
        if (shop is null || product is null || !shop.PurchaseItemForPlayer(product))
        {
            Log.Error(PurchaseFailedLog);
            return;
        }

        // A repeat purchase of a many-times product is only counted in memory; keep it.
        Services.Progress?.Store();
        // Sent after Store, so listeners run once the progress has been stored.
        MessageSystem.Broadcast(MSMessages.menuCharacterPurchased, product.ID);
        if (IsAlive(ConfirmText))
        {
            ConfirmText!.Text = Format(ConfirmFormat, product);
        }

        ShowRoot(ConfirmDialogRoot);
    }

    /// <summary>
    /// True while either root is active in the hierarchy. A null or destroyed root counts as not
    /// showing.
    /// </summary>
    public bool IsShowing => IsAlive(QuestionDialogRoot) && QuestionDialogRoot!.ActiveInHierarchy
        || (IsAlive(ConfirmDialogRoot) && ConfirmDialogRoot!.ActiveInHierarchy);

    /// <summary>Enter buys when asked (if the buy button may be pressed) and closes the confirmation.</summary>
    public void OnEnterKey()
    {
        if (IsAlive(QuestionDialogRoot) && QuestionDialogRoot!.ActiveInHierarchy)
        {
            // Without a yes button Enter still buys; a button that is present but not interactable
            // blocks it.
            if (yesButton is null || yesButton.Interactable)
            {
                OnYesButton();
            }
        }
        else
        {
            OnCloseButton();
        }
    }

    public void OnBackKey()
    {
        // The question is tested first, so if both roots were active back would answer the
        // question.
        if (IsAlive(QuestionDialogRoot) && QuestionDialogRoot!.ActiveInHierarchy)
        {
            OnNoButton();
        }
        else
        {
            OnCloseButton();
        }
    }

    public void OnNoButton()
    {
        Services.Sounds?.PlayTapBackwardUISound();
        Show(QuestionDialogRoot, false);
    }

    public void OnCloseButton()
    {
        Services.Sounds?.PlayTapBackwardUISound();
        Show(ConfirmDialogRoot, false);
    }

    /// <summary>
    /// Hides both roots before listening, so that the dialog starts closed. Buttons left null are
    /// skipped.
    /// </summary>
    protected override void Awake()
    {
        Show(QuestionDialogRoot, false);
        Show(ConfirmDialogRoot, false);
        onShowQuestion = ShowQuestionDialog;
        MessageSystem.AddListener(MSMessages.menuShowPurchaseQuestionDialog, onShowQuestion);
        yesButton?.OnClick.AddListener(OnYesButton);
        noButton?.OnClick.AddListener(OnNoButton);
        closeButton?.OnClick.AddListener(OnCloseButton);
    }

    protected override void OnDestroy()
    {
        if (onShowQuestion is not null)
        {
            MessageSystem.RemoveListener(MSMessages.menuShowPurchaseQuestionDialog, onShowQuestion);
            onShowQuestion = null;
        }

        yesButton?.OnClick.RemoveListener(OnYesButton);
        noButton?.OnClick.RemoveListener(OnNoButton);
        closeButton?.OnClick.RemoveListener(OnCloseButton);
    }

    /// <summary>The character's display name (the product's name without one) and the price.</summary>
    private string Format(string format, ProductData product)
    {
        // The name falls back to product.Name both when no character has the product's ID and when
        // its displayName is null. The invariant culture keeps the price's format independent of
        // the player's locale.
        var character = Services.Content?.GetCharacterDataWithIdentifier(product.ID);
        var name = character?.displayName ?? product.Name;
        return string.Format(CultureInfo.InvariantCulture, format, name, product.Price);
    }

    private static void Show(GameObject? root, bool value)
    {
        if (IsAlive(root))
        {
            root!.SetActive(value);
        }
    }

    /// <summary>
    /// A root without a ClipPlayer still appears, only without the pop-in.
    /// </summary>
    private static void ShowRoot(GameObject? root)
    {
        if (!IsAlive(root))
        {
            return;
        }

        root!.SetActive(true);
        root.GetComponent<ClipPlayer>()?.Play(ShowClip);
    }
}
