/*
 * Checks how SystemBrowser turns an address into process start information without launching
 * anything. TryBuildStart picks the opener for the platform, or returns false with a reason. Web
 * addresses are accepted as they are, while a local page is accepted only when the caller passes
 * the folder of shipped pages and the file lies within it.
 */
namespace OstrelVolley.Desktop.Tests;

public sealed class SystemBrowserTests : IDisposable
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("shipped-pages-");

    public void Dispose() => data.Delete(recursive: true);

    [Theory]
    [InlineData(DesktopPlatform.Unix, "xdg-open")]
    [InlineData(DesktopPlatform.MacOS, "open")]
    public void TheOpenerGetsTheAddressAsItsOnlyArgument(DesktopPlatform platform, string program)
    {
        // The address carries shell syntax on purpose: it has to stay a single argument, with no
        // shell to interpret it.
        const string url = "https://example.org/terms?a=1&b=$(rm -rf ~);x";

        Assert.True(SystemBrowser.TryBuildStart(url, platform, out var start, out _));

        Assert.Equal(program, start.FileName);
        Assert.False(start.UseShellExecute);
        // Process.Start throws when both Arguments and ArgumentList are filled, so the string form
        // has to stay empty.
        Assert.Equal(string.Empty, start.Arguments);
        var argument = Assert.Single(start.ArgumentList);
        Assert.Equal(new Uri(url).AbsoluteUri, argument);
    }

    [Fact]
    public void WindowsOpensTheAddressThroughItsFileAssociation()
    {
        Assert.True(SystemBrowser.TryBuildStart("http://example.org/privacy", DesktopPlatform.Windows, out var start, out _));

        Assert.True(start.UseShellExecute);
        // With shell execution the address itself is the file name, and Windows chooses the
        // program.
        Assert.Equal("http://example.org/privacy", start.FileName);
        Assert.Empty(start.ArgumentList);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.org")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("--help")]
    public void OnlyWebAddressesAreOpened(string? url)
    {
        Assert.False(SystemBrowser.TryBuildStart(url, DesktopPlatform.Unix, out _, out var problem));
        Assert.NotEmpty(problem);
    }

    [Theory]
    [InlineData(DesktopPlatform.Unix, "xdg-open", false)]
    [InlineData(DesktopPlatform.MacOS, "open", true)]
    public void APageShippedWithTheGameIsOpenedFromItsFile(DesktopPlatform platform, string program, bool asPath)
    {
        var pages = Directory.CreateDirectory(Path.Combine(data.FullName, "Pages")).FullName;
        var page = Path.Combine(pages, "terms.html");
        File.WriteAllText(page, "<!DOCTYPE html>");

        Assert.True(SystemBrowser.TryBuildStart(new Uri(page).AbsoluteUri, platform, out var start, out var problem, pages), problem);

        Assert.Equal(program, start.FileName);
        // On macOS the opener receives a plain path, on Unix the file URI.
        Assert.Equal(asPath ? page : new Uri(page).AbsoluteUri, Assert.Single(start.ArgumentList));
    }

    /// <summary>
    /// The rows are a missing page, a file of another type, a page outside the folder, and one that
    /// begins with the folder's path but climbs out of it.
    /// </summary>
    [Theory]
    [InlineData("Pages/missing.html")]
    [InlineData("Pages/notes.txt")]
    [InlineData("elsewhere.html")]
    [InlineData("Pages/../elsewhere.html")]
    public void NoOtherFileIsOpened(string relative)
    {
        var pages = Directory.CreateDirectory(Path.Combine(data.FullName, "Pages")).FullName;
        File.WriteAllText(Path.Combine(pages, "notes.txt"), "x");
        File.WriteAllText(Path.Combine(data.FullName, "elsewhere.html"), "x");
        // The address is joined as text because building a Uri here would collapse the ".." before
        // TryBuildStart sees it.
        var address = "file://" + data.FullName + "/" + relative;

        Assert.False(SystemBrowser.TryBuildStart(address, DesktopPlatform.Unix, out _, out var problem, pages));
        Assert.NotEmpty(problem);
    }
}
