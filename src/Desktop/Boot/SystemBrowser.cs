using System.Diagnostics;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Desktop;

/// <summary>
/// Opens the game's web pages in the system browser: the desktop's own opener program
/// (xdg-open, open) started directly with the address as its one argument, never through a
/// shell, and only for absolute http and https addresses and the pages shipped with the game, so
/// a configured address cannot run anything else.
/// </summary>
public sealed class SystemBrowser : IUrlOpener
{
    public void OpenUrl(string url)
    {
        if (!TryBuildStart(url, CurrentPlatform(), out var start, out var problem))
        {
            Log.Warning(problem);
            return;
        }

        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("Could not open " + url + " in the system browser: " + ex.Message);
        }
    }

    /// <summary>
    /// How to open an address on a platform; false with the reason for an address that is not a
    /// web page. Besides http and https, only the pages shipped with the game are opened: an
    /// existing .html file inside <paramref name="shippedPagesFolder"/> (the data folder's pages by default).
    /// </summary>
    public static bool TryBuildStart(string? url, DesktopPlatform platform, out ProcessStartInfo start, out string problem, string? shippedPagesFolder = null)
    {
        start = new ProcessStartInfo();
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            problem = NotAWebPage(url);
            return false;
        }

        var isShippedPage = uri.IsFile && IsShippedPage(uri.LocalPath, shippedPagesFolder ?? ShippedPages.FolderPath);
        if (!isShippedPage && ((uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host)))
        {
            problem = NotAWebPage(url);
            return false;
        }

        // A shipped page goes to Windows' and macOS's openers as the file's path, to xdg-open as its file address.
        var address = isShippedPage && platform != DesktopPlatform.Unix ? uri.LocalPath : uri.AbsoluteUri;
        switch (platform)
        {
            case DesktopPlatform.Windows:
                // The shell's file association for the address (no command interpreter involved).
                start = new ProcessStartInfo(address) { UseShellExecute = true };
                break;
            case DesktopPlatform.MacOS:
                start = new ProcessStartInfo("open") { UseShellExecute = false };
                start.ArgumentList.Add(address);
                break;
            default:
                start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(address);
                break;
        }

        return true;
    }

    private static string NotAWebPage(string? url) =>
        "Not opening \"" + url + "\": only http and https addresses and the game's own pages are opened in the browser";

    private static bool IsShippedPage(string path, string folder)
    {
        var full = Path.GetFullPath(path);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal)
            && string.Equals(Path.GetExtension(full), ".html", StringComparison.OrdinalIgnoreCase)
            && File.Exists(full);
    }

    private static DesktopPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Unix;
}
