namespace OstrelVolley.Engine.Resources;

/// <summary>A data asset that learns its file name when loaded from the data folder.</summary>
public interface INamedAsset
{
    string AssetName { get; set; }
}
