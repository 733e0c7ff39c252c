using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The shop over the data manager's product list, balance and inventory: what is on sale, what
/// the player owns and can afford, and the purchase itself.
/// </summary>
public sealed class Shop : IShop
{
    private readonly DataManager data;

    public Shop(DataManager data) => this.data = data;

    public ProductData? GetProductDataForID(string? productID)
    {
        var products = data.ProductList?.Products;
        return products is not null && productID is not null && products.TryGetValue(productID, out var product) ? product : null;
    }

    public bool PlayerOwnsItem(string? itemID)
    {
        if (itemID is null)
        {
            return false;
        }

        return itemID == data.characterList?.defaultCharID || data.PlayerInventoryItems.ContainsKey(itemID);
    }

    public bool PlayerCanBuyMultipleOfItem(string? productID) => GetProductDataForID(productID) is { OneTimePurchase: false };

    public bool ItemIsAvailableForPurchase(string? productID) => GetProductDataForID(productID) is { Purchasable: true };

    public bool PlayerCanAffordProduct(string? productID) => GetProductDataForID(productID) is { } product && product.Price <= data.saveData.Coins;

    /// <summary>
    /// Buys the product: takes its price off the coins and adds it to the inventory. Refused when
    /// it is not on sale, is a one-time product already owned, or costs more than the balance (a
    /// purchase never drives the balance below zero, whatever the caller checked).
    /// </summary>
    public bool PurchaseItemForPlayer(ProductData? productData)
    {
        if (productData is null)
        {
            Log.Error("<color=green>Product data was null!!!</color>");
            return false;
        }

        // Designer data without an identifier could never be owned; the coins must not go.
        if (productData.ID is null)
        {
            Log.Error("DataManager: a product without an identifier cannot be bought");
            return false;
        }

        var mayBuy = (!data.PlayerInventoryItems.ContainsKey(productData.ID) || !productData.OneTimePurchase) && productData.Purchasable;
        if (!mayBuy)
        {
            return false;
        }

        var save = data.saveData;
        if (productData.Price > save.Coins)
        {
            Log.Warning("Cannot buy " + productData.ID + ": it costs " + productData.Price + " and the balance is " + save.Coins);
            return false;
        }

        save.Coins -= productData.Price;
        data.AddItemToPlayerInventory(new InventoryItem(productData.ID, productData.InventoryType));
        return true;
    }

    /// <summary>Roster characters, in shop order, that are on sale, affordable and not owned.</summary>
    public List<string> CharactersPlayerCanAffordButDoesntOwn()
    {
        var result = new List<string>();
        var characters = data.characterList;
        if (characters is null)
        {
            return result;
        }

        foreach (var id in characters.charIDList)
        {
            if (!PlayerOwnsItem(id) && PlayerCanAffordProduct(id) && ItemIsAvailableForPurchase(id))
            {
                result.Add(id);
            }
        }

        return result;
    }
}
