/*
 * Checks that starting the window library against an X display that does not exist returns false
 * with a readable message instead of crashing. DISPLAY is changed for the whole process, in both
 * the native and the managed environment, and put back afterwards.
 */
using System.Runtime.InteropServices;

namespace OstrelVolley.Desktop.Tests;

public sealed class WindowLibraryStartTests
{
    [Fact]
    public void ADisplayGoneByTheTimeTheWindowLibraryStartsIsTheDisplayMessageNotACrash()
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The window library reads the process's own environment, which the managed setter does not change.
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.Equal(0, setenv("DISPLAY", ":987", 1));
        // Both copies get the same value, so native and managed readers agree on the display.
        Environment.SetEnvironmentVariable("DISPLAY", ":987");
        try
        {
            Assert.False(WindowLibraryStart.TryStart(out var problem));
            Assert.Equal("The X display ':987' cannot be opened: is its server running, and may this user connect to it?", problem);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", previous);
            // An unset variable differs from an empty one, so a missing value is removed again,
            // not written back.
            if (previous is null)
            {
                unsetenv("DISPLAY");
            }
            else
            {
                setenv("DISPLAY", previous, 1);
            }
        }
    }

#pragma warning disable SYSLIB1054
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
#pragma warning restore SYSLIB1054
}
