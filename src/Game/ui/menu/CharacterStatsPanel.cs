using System.Globalization;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The character shop: a grid with one button per character, the highlighted character's name
/// and bars, and one of a buy button, a select button or a note. Pressing a character only
/// highlights and previews it; the selection changes through the select button or a purchase.
/// </summary>
public class CharacterStatsPanel : UiComponent, IMenuStatsPanel
{
    public const string NotAvailableText = "Not available yet!";
    public const string BuyTextFormat = "BUY {0}<sprite=0>";

    /// <summary>For a character the score trophies will also grant; under the price on the buy button.</summary>
    public const string FreeAtScoreLineFormat = "\n<size=55%>or free at score {0}</size>";

    /// <summary>For a character not on sale that the score trophies grant.</summary>
    public const string FreeAtScoreFormat = "Free at score {0}";
    public const string NoHighlightLog = "Can not assign character as selected since there is no chosen character";

    public TextLabel? level;
    public TextLabel? XP;
    public TextLabel? displayName;
    public StatsBarBehaviour? powerBar;
    public StatsBarBehaviour? speedBar;
    public StatsBarBehaviour? accuracyBar;
    public StatsBarBehaviour? reachBar;

    /// <summary>Template of one character button; our objects are copied through templates.</summary>
    public ObjectTemplate? characterButton;

    /// <summary>The turntable that shows the highlighted character; handed over by the builder.</summary>
    public CharacterPreview? preview;

    public GameObject? buttonGrid;
    public GameObject? selectButton;
    public ButtonTMP? buyButton;
    public GameObject? buyButtonImageEnabled;
    public GameObject? buyButtonImageDisabled;
    public GameObject? buyNotificationIcon;
    public TextLabel? buyButtonText;
    public TextLabel? unlockRequirementNote;
    public string? highlightedCharacter;
    public List<GameObject> buttons = new();
    public bool initialized;

    /// <summary>Grid layout: columns, cell size and gap in canvas units.</summary>
    public int gridColumns = 3;
    public Vector2 gridCellSize = new(220f, 220f);
    public Vector2 gridSpacing = new(40f, 36f);

    private Callback<string>? onCharacterPurchased;
    private Button? selectButtonComponent;

    /// <summary>The character the player plays with: the save data's selection.</summary>
#pragma warning disable IDE1006 // the name the game's documents give it
    public string? selectedCharacter => Services.Progress?.SaveData.selectedCharacterIdentifier;
#pragma warning restore IDE1006

    /// <summary>The turntable built beside this panel; a panel built without one turns the world's.</summary>
    private CharacterPreview? Preview => IsAlive(preview) ? preview : CharacterPreview.Instance;

    public void Initialize()
    {
        if (IsAlive(buttonGrid))
        {
            var grid = buttonGrid!.Transform;
            for (var i = grid.ChildCount - 1; i >= 0; i--)
            {
                // Out of sight now; gone at the end of the frame.
                var child = grid.GetChild(i).GameObject;
                child.SetActive(false);
                Destroy(child);
            }
        }

        buttons.Clear();
        Show(buyButton?.GameObject, false);

        var content = Services.Content;
        var list = content?.CharacterList;
        if (content is not null && list is not null)
        {
            var copy = CopyButtonTemplate();
            if (copy is not null)
            {
                buttons.Add(copy);
                if (copy.GetComponent<CharacterButton>() is { } first && content.GetCharacterDataWithIdentifier(list.defaultCharID) is not null)
                {
                    first.Initialize(list.defaultCharID!, this);
                }
            }

            foreach (var id in list.charIDList)
            {
                copy = CopyButtonTemplate();
                if (copy is null)
                {
                    continue;
                }

                buttons.Add(copy);
                copy.GetComponent<CharacterButton>()?.Initialize(id, this);
            }

            LayOutGrid();
        }

        SelectChosenCharacter();
        initialized = true;
    }

    /// <summary>The main menu opens the shop: show the character in use.</summary>
    public void ChangeToUsedCharacter()
    {
        Show(unlockRequirementNote?.GameObject, false);
        var selected = selectedCharacter;
        foreach (var button in CharacterButtons())
        {
            button.SetConfirmed(button.characterID == selected);
        }

        highlightedCharacter = selected;
        SetStats(selected);
        SetButtonsOrText(selected);
    }

    public void CharacterButtonPressed(string characterID)
    {
        PreviewCharacter(characterID);
        foreach (var button in CharacterButtons())
        {
            button.SetSelected(button.characterID == characterID);
        }

        Services.CharacterNotifications?.ConsumeCharacterNotification(characterID);
        SetButtonsOrText(characterID);
    }

    public void PreviewCharacter(string characterID)
    {
        highlightedCharacter = characterID;
        Preview?.PreviewCharacter(characterID);
        SetStats(characterID);
    }

    /// <summary>Makes the highlighted character the one in use and stores it; bound to the select button.</summary>
    public void ChooseCharacter()
    {
        if (string.IsNullOrEmpty(highlightedCharacter))
        {
            Log.Info(NoHighlightLog);
            return;
        }

        Show(selectButton, false);
        foreach (var button in CharacterButtons())
        {
            button.SetConfirmed(button.characterID == highlightedCharacter);
        }

        Services.Progress?.SelectCharacter(highlightedCharacter);
    }

    /// <summary>Bound to the buy button: offers the highlighted character's product.</summary>
    public void BuyButtonPressed()
    {
        var product = Services.Shop?.GetProductDataForID(highlightedCharacter);
        if (product is null)
        {
            return;
        }

        Services.Sounds?.PlayTapForwardUISound();
        MessageSystem.Broadcast(MSMessages.menuShowPurchaseQuestionDialog, product);
    }

    /// <summary>Highlights the selected character (choosing the default one when none is) and marks the buttons.</summary>
    public void SelectChosenCharacter()
    {
        var selected = selectedCharacter;
        if (string.IsNullOrEmpty(selected))
        {
            highlightedCharacter = Services.Content?.CharacterList?.defaultCharID;
            ChooseCharacter();
            SetStats(highlightedCharacter);
        }
        else
        {
            highlightedCharacter = selected;
            SetStats(selected);
            foreach (var button in CharacterButtons())
            {
                button.SetConfirmed(button.characterID == selected);
            }
        }

        foreach (var button in CharacterButtons())
        {
            button.SetSelected(button.characterID == highlightedCharacter);
        }
    }

    /// <summary>Shows what the character's state allows: the note, the buy button, the select button or nothing.</summary>
    public void SetButtonsOrText(string? characterID)
    {
        Show(buyButton?.GameObject, false);
        Show(selectButton, false);
        Show(unlockRequirementNote?.GameObject, false);
        Show(buyButtonImageEnabled, false);
        Show(buyButtonImageDisabled, false);

        var shop = Services.Shop;
        if (shop is null || string.IsNullOrEmpty(characterID))
        {
            return;
        }

        var owned = shop.PlayerOwnsItem(characterID);
        var onSale = shop.ItemIsAvailableForPurchase(characterID);
        var freeAtScore = Services.Content?.TrophyRoad?.TrophyEntries?.ScoreGranting(characterID);
        if (!owned && !onSale)
        {
            if (IsAlive(unlockRequirementNote))
            {
                unlockRequirementNote!.Text = freeAtScore is { } score
                    ? string.Format(CultureInfo.InvariantCulture, FreeAtScoreFormat, score)
                    : NotAvailableText;
                unlockRequirementNote.GameObject.SetActive(true);
            }
        }
        else if (!owned)
        {
            var product = shop.GetProductDataForID(characterID)!;
            Show(buyButton?.GameObject, true);
            if (IsAlive(buyButtonText))
            {
                // A character the score trophies will grant says so, so nobody pays for what comes free.
                buyButtonText!.Text = string.Format(CultureInfo.InvariantCulture, BuyTextFormat, product.Price)
                    + (freeAtScore is { } score ? string.Format(CultureInfo.InvariantCulture, FreeAtScoreLineFormat, score) : string.Empty);
            }

            var affordable = shop.PlayerCanAffordProduct(characterID);
            if (IsAlive(buyButton))
            {
                buyButton!.Interactable = affordable;
            }

            Show(buyButtonImageEnabled, affordable);
            Show(buyNotificationIcon, affordable);
            Show(buyButtonImageDisabled, !affordable);
        }
        else if (characterID != selectedCharacter)
        {
            Show(selectButton, true);
        }
    }

    /// <summary>Name and the Power and Speed bars; an unknown character leaves them as they are.</summary>
    public void SetStats(string? characterID)
    {
        var content = Services.Content;
        var character = content?.GetCharacterDataWithIdentifier(characterID);
        if (character is null)
        {
            return;
        }

        if (IsAlive(displayName))
        {
            displayName!.Text = character.displayName;
        }

        var scales = content!.UpgradeScales?.characterUpgradeData;
        var powerScale = scales?.power ?? 0;
        var speedScale = scales?.moveSpeed ?? 0;
        if (IsAlive(powerBar))
        {
            powerBar!.Initialize("Power", BarValue(character.properties.power, content.MinProperties.power, content.MaxProperties.power, powerScale), powerScale);
        }

        if (IsAlive(speedBar))
        {
            speedBar!.Initialize("Speed", BarValue(character.properties.moveSpeed, content.MinProperties.moveSpeed, content.MaxProperties.moveSpeed, speedScale), speedScale);
        }
    }

    /// <summary>
    /// clamp01((value - min) / range) * scale, with a numerator below zero taken as 0. A range
    /// that is not positive counts as 0.001, so equal bounds give a full or an empty bar, never NaN.
    /// </summary>
    public static float BarValue(float value, float min, float max, float scale)
    {
        var range = max - min;
        if (range <= 0f)
        {
            range = 0.001f;
        }

        var numerator = Math.Max(0f, value - min);
        return Mathf.Clamp01(numerator / range) * scale;
    }

    /// <summary>After a purchase: rebuild, highlight the new character, choose it.</summary>
    public void CharacterPurchased(string characterID)
    {
        Initialize();
        CharacterButtonPressed(characterID);
        ChooseCharacter();
        SelectChosenCharacter();
        Preview?.CelebratePurchase();
    }

    /// <summary>The button of a character in the grid, or none.</summary>
    public CharacterButton? FindButton(string characterID)
    {
        foreach (var button in CharacterButtons())
        {
            if (button.characterID == characterID)
            {
                return button;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        if (IsAlive(buyButton))
        {
            buyButton!.OnClick.AddListener(BuyButtonPressed);
        }

        selectButtonComponent = selectButton?.GetComponent<Button>();
        if (selectButtonComponent is not null)
        {
            selectButtonComponent.OnClick.AddListener(OnSelectButtonSound);
            selectButtonComponent.OnClick.AddListener(ChooseCharacter);
        }
    }

    protected override void OnEnable()
    {
        if (initialized)
        {
            SelectChosenCharacter();
        }
    }

    protected override void Start()
    {
        onCharacterPurchased = CharacterPurchased;
        MessageSystem.AddListener(MSMessages.menuCharacterPurchased, onCharacterPurchased);
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (onCharacterPurchased is not null)
        {
            MessageSystem.RemoveListener(MSMessages.menuCharacterPurchased, onCharacterPurchased);
            onCharacterPurchased = null;
        }

        if (IsAlive(buyButton))
        {
            buyButton!.OnClick.RemoveListener(BuyButtonPressed);
        }

        if (selectButtonComponent is not null)
        {
            selectButtonComponent.OnClick.RemoveListener(OnSelectButtonSound);
            selectButtonComponent.OnClick.RemoveListener(ChooseCharacter);
        }
    }

    private static void Show(GameObject? target, bool value)
    {
        if (IsAlive(target))
        {
            target!.SetActive(value);
        }
    }

    private void OnSelectButtonSound() => Services.Sounds?.PlayTapForwardUISound();

    private GameObject? CopyButtonTemplate()
    {
        if (characterButton is null || !IsAlive(buttonGrid))
        {
            return null;
        }

        var copy = Services.Instantiate(characterButton, buttonGrid!.Transform);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Rows of <see cref="gridColumns"/> cells from the grid's top, each row centred.</summary>
    private void LayOutGrid()
    {
        var columns = Math.Max(1, gridColumns);
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Transform is not RectTransform rect)
            {
                continue;
            }

            var row = i / columns;
            var inRow = Math.Min(columns, buttons.Count - row * columns);
            var column = i % columns;
            var rowWidth = inRow * gridCellSize.X + (inRow - 1) * gridSpacing.X;
            var x = -rowWidth * 0.5f + gridCellSize.X * 0.5f + column * (gridCellSize.X + gridSpacing.X);
            var y = -gridCellSize.Y * 0.5f - row * (gridCellSize.Y + gridSpacing.Y);
            rect.AnchorMin = UiBuilder.Top;
            rect.AnchorMax = UiBuilder.Top;
            rect.Pivot = UiBuilder.Center;
            rect.SizeDelta = gridCellSize;
            rect.AnchoredPosition = new Vector2(x, y);
        }
    }

    private IEnumerable<CharacterButton> CharacterButtons()
    {
        foreach (var go in buttons)
        {
            if (IsAlive(go) && go.GetComponent<CharacterButton>() is { } button)
            {
                yield return button;
            }
        }
    }
}
