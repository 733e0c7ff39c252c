/*
 * Checks how a game reminder becomes a desktop notification request, and what happens when no bus
 * can be reached. DesktopNotificationRequest.For fills in the fields, CreateNotifyMessage writes
 * them as a D-Bus call, and Show reports failure through its result and an out reason. None of the
 * tests needs a running notification server.
 */
using OstrelVolley.Game.Game;
using Tmds.DBus.Protocol;

namespace OstrelVolley.Desktop.Tests;

public sealed class DbusNotifierTests
{
    private static LocalNotification Reminder(string title = "Ostrel Volley", string text = "New update available!") => new()
    {
        title = title,
        text = text,
        smallIcon = "small_icon_0",
        largeIcon = "large_icon_1",
        channel = "ostrelLocalNotifs",
    };

    [Fact]
    public void AReminderBecomesANewNotificationWithItsTitleAndTextShownForTheServersDefaultTime()
    {
        var request = DesktopNotificationRequest.For(Reminder());

        // The request's own Actions goes into the expected value so that equality does not hang on
        // how that collection compares; its emptiness is asserted separately.
        Assert.Equal(
            new DesktopNotificationRequest("Ostrel Volley", 0u, "applications-games", "Ostrel Volley", "New update available!", request.Actions, 1, -1),
            request);
        Assert.Empty(request.Actions);
    }

    /// <summary>
    /// The ampersand has to be escaped before the angle brackets, or "&lt;" would end up as
    /// "&amp;amp;lt;" instead of "&amp;lt;".
    /// </summary>
    [Theory]
    [InlineData("", "a < b & c > d", "Ostrel Volley", "a &lt; b &amp; c &gt; d")]
    [InlineData("Come back", "<b>now</b>", "Come back", "&lt;b&gt;now&lt;/b&gt;")]
    public void TheTextIsNeverReadAsMarkupAndABlankTitleBecomesTheGamesName(string title, string text, string summary, string body)
    {
        var request = DesktopNotificationRequest.For(Reminder(title, text));

        Assert.Equal((summary, body), (request.Summary, request.Body));
    }

    [Fact]
    public void TheNotifyCallIsWrittenWithoutABus()
    {
        using var unconnected = new DBusConnection("unix:path=/nonexistent/ostrel-bus");

        var message = DbusNotifier.CreateNotifyMessage(unconnected, DesktopNotificationRequest.For(Reminder()));

        Assert.NotNull(message);
    }

    [Theory]
    [InlineData("", "no session bus")]
    [InlineData("unix:path=/nonexistent/ostrel-bus", null)]
    public void WithoutABusTheReminderIsNotShownTheReasonIsGivenAndNothingIsThrown(string address, string? reason)
    {
        using var notifier = new DbusNotifier(address);

        Assert.False(notifier.Show(Reminder(), out var problem));
        // A second call must fail in the same way, so one failed attempt leaves the notifier
        // usable and its reason unchanged.
        Assert.False(notifier.Show(Reminder(), out var again));

        Assert.NotEmpty(problem);
        Assert.Equal(problem, again);
        if (reason is not null)
        {
            Assert.Equal(reason, problem);
        }
    }
}
