namespace OstrelVolley.Desktop.Tests;

public class SystemBrowserTests
{
    [Theory]
    [InlineData(DesktopPlatform.Unix, "xdg-open")]
    [InlineData(DesktopPlatform.MacOS, "open")]
    public void TheOpenerGetsTheAddressAsItsOnlyArgument(DesktopPlatform platform, string program)
    {
        const string url = "https://example.org/terms?a=1&b=$(rm -rf ~);x";

        Assert.True(SystemBrowser.TryBuildStart(url, platform, out var start, out _));

        Assert.Equal(program, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(string.Empty, start.Arguments);
        var argument = Assert.Single(start.ArgumentList);
        Assert.Equal(new Uri(url).AbsoluteUri, argument);
    }

    [Fact]
    public void WindowsOpensTheAddressThroughItsFileAssociation()
    {
        Assert.True(SystemBrowser.TryBuildStart("http://example.org/privacy", DesktopPlatform.Windows, out var start, out _));

        Assert.True(start.UseShellExecute);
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
}
