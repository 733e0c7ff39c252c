using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The terms, privacy and maker pages that travel with the game in the data folder's "Pages".
/// They are what the game opens wherever its configuration names no address of its own.
/// </summary>
public static class ShippedPages
{
    public const string FolderName = "Pages";
    public const string TermsPage = "terms.html";
    public const string PrivacyPage = "privacy.html";
    public const string MakerPage = "maker.html";

    /// <summary>The shipped pages' folder in the current data folder.</summary>
    public static string FolderPath => Path.GetFullPath(Path.Combine(GamePaths.DataRoot, FolderName));

    /// <summary>The configured address when there is one, else the shipped page as a file address.</summary>
    public static string Address(string? configured, string page)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return configured.Trim();
        }

        var path = Path.Combine(FolderPath, page);
        if (!File.Exists(path))
        {
            Log.Warning("The page " + page + " is missing from the game's data folder");
        }

        return new Uri(path).AbsoluteUri;
    }
}
