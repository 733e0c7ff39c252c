/*
 * Holds one product record, filled from the product list's JSON or in code by the full
 * constructor, which Shop reads to decide and book a purchase.
 */
using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Game;

/// <summary>One thing the shop sells. A character's product ID is the character's identifier.</summary>
public class ProductData
{
    public ProductData()
    {
    }

    public ProductData(string id, string name, InventoryType inventoryType, bool purchasable, float price, bool oneTimePurchase)
    {
        ID = id;
        Name = name;
        InventoryType = inventoryType;
        Purchasable = purchasable;
        Price = price;
        OneTimePurchase = oneTimePurchase;
    }

    /// <summary>
    /// JsonInclude lets the serialiser use the internal setter.
    /// </summary>
    [JsonInclude]
    public string ID { get; internal set; } = "";

    [JsonInclude]
    public string Name { get; internal set; } = "";

    [JsonInclude]
    public InventoryType InventoryType { get; internal set; }

    [JsonInclude]
    public bool Purchasable { get; internal set; }

    /// <summary>
    /// Shop allows a price equal to the balance: 10 from 10 coins leaves 0.
    /// </summary>
    [JsonInclude]
    public float Price { get; internal set; }

    [JsonInclude]
    public bool OneTimePurchase { get; internal set; }
}
