namespace OstrelVolley.Game.Game;

/// <summary>What the shop and the purchase dialog ask of the product list and the player's items.</summary>
public interface IShop
{
    ProductData? GetProductDataForID(string? productID);

    bool PlayerOwnsItem(string? itemID);

    bool ItemIsAvailableForPurchase(string? productID);

    bool PlayerCanAffordProduct(string? productID);

    bool PurchaseItemForPlayer(ProductData? productData);

    List<string> CharactersPlayerCanAffordButDoesntOwn();
}
