using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;
using DevConsole = OstrelVolley.Engine.DebugConsole.DebugConsole;

namespace OstrelVolley.Game.Tests.Devtools;

/// <summary>The whole game on the headless host with the test levels, driven through its debug console.</summary>
public abstract class DevtoolsFixture : IDisposable
{
    protected DevtoolsFixture()
    {
        DebugConsoleUnlock.Reset();
    }

    protected GameHost Host { get; private set; } = null!;

    protected DebugManager Debug => DebugManager.Instance!;

    protected DevConsole Console => Debug.Console!;

    protected CapturingLogSink LogSink => Host.LogSink;

    public void Dispose()
    {
        Host?.Dispose();
        DebugConsoleUnlock.Reset();
    }

    /// <summary>A returning player's game on the test levels, past its first frame.</summary>
    protected GameHost Boot(PreferencesStore? store = null, Action? beforeLoader = null)
    {
        Host = new GameHost(store ?? GameHost.ReturningPlayer(), beforeLoader: beforeLoader);
        TestLevels.Install(Host);
        Host.Frame();
        return Host;
    }

    /// <summary>Runs a console line and answers the log lines it wrote, the echo left out.</summary>
    protected List<LogEntry> Run(string line)
    {
        var from = LogSink.Entries.Count;
        Assert.True(Console.Execute(line), "the console refused: " + line);
        return LogSink.Entries.Skip(from + 1).ToList();
    }
}
