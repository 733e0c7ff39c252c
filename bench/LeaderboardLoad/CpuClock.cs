using System.Globalization;

namespace OstrelVolley.LeaderboardLoad;

/// <summary>CPU time used by a process and, if asked, its children (PostgreSQL's backends), read from /proc.</summary>
public static class CpuClock
{
    private const double TicksPerSecond = 100;

    public static double Seconds(int pid, bool withChildren)
    {
        var total = Own(pid);
        if (withChildren)
        {
            foreach (var folder in Directory.EnumerateDirectories("/proc"))
            {
                if (int.TryParse(Path.GetFileName(folder), out var child) && child != pid && ParentOf(child) == pid)
                {
                    total += Own(child);
                }
            }
        }

        return total;
    }

    /// <summary>The one-minute load average of the machine.</summary>
    public static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static double Own(int pid)
    {
        var fields = Fields(pid);
        return fields is null ? 0 : (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    private static int ParentOf(int pid) => Fields(pid) is { } fields ? int.Parse(fields[1], CultureInfo.InvariantCulture) : -1;

    // The fields after "(name)", which may itself hold spaces: state, ppid, ..., utime is the 12th, stime the 13th.
    private static string[]? Fields(int pid)
    {
        try
        {
            var stat = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
