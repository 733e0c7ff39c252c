using System.Globalization;

namespace OstrelVolley.LeaderboardLoad;

/// <summary>The command line: which stores, how many players, how long each run lasts.</summary>
public sealed class LoadOptions
{
    public List<string> Stores { get; } = new();

    public List<int> Players { get; } = new();

    public int Clients { get; private set; } = 64;

    public double WarmupSeconds { get; private set; } = 5;

    public double Seconds { get; private set; } = 8;

    /// <summary>A PostgreSQL connection string that may create databases; the runs make their own.</summary>
    public string? PostgresAdmin { get; private set; }

    public string Folder { get; private set; } = Path.Combine(Path.GetTempPath(), "ostrelvolley-load");

    /// <summary>A taskset CPU list for the server processes, so that they and the generator do not take turns on the same CPUs.</summary>
    public string? ServerCpus { get; private set; }

    /// <summary>Settings added to the connection string of the service's variant (compared with the service instead of the bare endpoint).</summary>
    public string? VariantConnection { get; private set; }

    /// <summary>Settings ("--Name=value") added to the variant's command line.</summary>
    public List<string> VariantSettings { get; } = new();

    /// <summary>Environment of the variant's process ("NAME=value").</summary>
    public Dictionary<string, string> VariantEnvironment { get; } = new();

    public bool HasVariant => VariantConnection is not null || VariantSettings.Count > 0 || VariantEnvironment.Count > 0;

    /// <summary>The PostgreSQL server's process, whose CPU time (with its backends') is reported per request.</summary>
    public int? PostgresPid { get; private set; }

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : string.Empty;
            switch (args[i])
            {
                case "--stores":
                    options.Stores.AddRange(value.Split(','));
                    i++;
                    break;
                case "--players":
                    options.Players.AddRange(value.Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)));
                    i++;
                    break;
                case "--clients":
                    options.Clients = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--seconds":
                    options.Seconds = double.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--warmup":
                    options.WarmupSeconds = double.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--postgres":
                    options.PostgresAdmin = value;
                    i++;
                    break;
                case "--server-cpus":
                    options.ServerCpus = value;
                    i++;
                    break;
                case "--variant-connection":
                    options.VariantConnection = value;
                    i++;
                    break;
                case "--variant-setting":
                    options.VariantSettings.Add(value);
                    i++;
                    break;
                case "--variant-environment":
                    var cut = value.IndexOf('=');
                    options.VariantEnvironment[value[..cut]] = value[(cut + 1)..];
                    i++;
                    break;
                case "--postgres-pid":
                    options.PostgresPid = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--folder":
                    options.Folder = value;
                    i++;
                    break;
                default:
                    throw new ArgumentException("unknown option " + args[i] + "; see bench/LeaderboardLoad/README.md");
            }
        }

        if (options.Stores.Count == 0)
        {
            options.Stores.Add("sqlite");
            if (options.PostgresAdmin is not null)
            {
                options.Stores.Add("postgres");
            }
        }

        if (options.Players.Count == 0)
        {
            options.Players.AddRange(new[] { 1_000, 100_000, 1_000_000 });
        }

        return options;
    }
}
