namespace OstrelVolley.Game.Game;

/// <summary>The shop's products by product ID.</summary>
public class ProductListScriptable
{
    public Dictionary<string, ProductData> Products = new();
}
