/*
 * Tells SystemBrowser which opener to start; Unix covers everything but Windows and macOS.
 */
namespace OstrelVolley.Desktop;

public enum DesktopPlatform
{
    Unix,
    MacOS,
    Windows,
}
