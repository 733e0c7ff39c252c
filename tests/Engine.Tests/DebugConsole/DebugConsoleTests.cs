/*
 * Specifies the debug console without any UI: splitting a typed line into words, converting them
 * to parameter types, running commands, registering them, and keeping history and log lines.
 * Execute echoes the line, then splits it, finds the command, checks the argument count and
 * converts the values, and reports a failure at any of these as an error in the log instead of
 * throwing. The tests therefore read their results from the capturing sink and from the calls list
 * that the Set command fills. The expected messages are compared in full, so changing a wording
 * breaks them.
 */
using OstrelVolley.Engine.DebugConsole;
using OstrelVolley.Engine.Logging;
using DevConsole = OstrelVolley.Engine.DebugConsole.DebugConsole;

namespace OstrelVolley.Engine.Tests.DebugConsole;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly DevConsole console = new();
    private readonly List<string> calls = new();

    public DebugConsoleTests()
    {
        Log.SetSinks(log);
        // Takes one parameter of each kind the console can read. The lambda's parameter names and
        // the enum's name turn up in the expected usage texts, so renaming them breaks those
        // tests.
        console.Register("Set", new Action<int, float, bool, string, Mode>((i, f, b, s, m) => calls.Add($"{i}|{f}|{b}|{s}|{m}")));
    }

    public enum Mode
    {
        EASY,
        HARD,
    }

    /// <summary>
    /// The log sinks are global, so the capturing one is replaced when the test ends.
    /// </summary>
    public void Dispose() => Log.SetSinks(new ConsoleLogSink());

    [Theory]
    [InlineData("a b   c", new[] { "a", "b", "c" })]
    [InlineData("  say \"hello  world\" ", new[] { "say", "hello  world" })]
    [InlineData("name ''", new[] { "name", "" })]
    [InlineData("quote \"a \\\"q\\\" b\"", new[] { "quote", "a \"q\" b" })]
    [InlineData("path 'C:\\\\x y'", new[] { "path", "C:\\x y" })]
    [InlineData("mixed it\"'s here\"", new[] { "mixed", "it's here" })]
    [InlineData("   ", new string[0])]
    public void WordsAreSplitAtSpacesAndQuotesKeepWhatTheyEnclose(string line, string[] expected)
    {
        // The rows show that '' yields an empty word, that a quoted part joins the text it touches
        // (it"'s here" becomes it's here), that a backslash inside quotes escapes the next
        // character, and that a blank line succeeds with no words.
        var words = new List<string>();
        Assert.True(ConsoleArguments.TryTokenize(line, words, out _));
        Assert.Equal(expected, words);
    }

    [Fact]
    public void EveryTypedArgumentIsReadAsItsParameterType()
    {
        // Here 1.5e1 is read as 15, "on" as true and "hard" as HARD, so enum names match in any
        // case.
        Assert.True(console.Execute("Set -3 1.5e1 on \"two words\" hard"));
        // The command name also matches in any case, '' passes an empty string, and the number 0
        // is accepted for EASY.
        Assert.True(console.Execute("set 7 .25 FALSE '' 0"));

        Assert.Equal(new[] { "-3|15|True|two words|HARD", "7|0.25|False||EASY" }, calls);
        Assert.Equal(new[] { "> Set -3 1.5e1 on \"two words\" hard", "> set 7 .25 FALSE '' 0" }, log.Texts(LogLevel.Info));
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("Set x 1 true s EASY", "Set: argument i must be an int, got \"x\"")]
    [InlineData("Set 2147483648 1 true s EASY", "Set: argument i must be an int, got \"2147483648\"")]
    [InlineData("Set 1 1,5 true s EASY", "Set: argument f must be a float, got \"1,5\"")]
    [InlineData("Set 1 NaN true s EASY", "Set: argument f must be a float, got \"NaN\"")]
    [InlineData("Set 1 Infinity true s EASY", "Set: argument f must be a float, got \"Infinity\"")]
    [InlineData("Set 1 1 maybe s EASY", "Set: argument b must be a bool, got \"maybe\"")]
    [InlineData("Set 1 1 true s MEDIUM", "Set: argument m must be one of EASY, HARD, got \"MEDIUM\"")]
    [InlineData("Set 1 1 true s 5", "Set: argument m must be one of EASY, HARD, got \"5\"")]
    public void AnUnreadableArgumentIsAnErrorLineAndNothingRuns(string line, string error)
    {
        // 2147483648 is one above the largest int. NaN and Infinity are refused although a float
        // can hold them, a decimal comma is not accepted, and 5 is no defined Mode value, unlike
        // the 0 accepted above.
        Assert.False(console.Execute(line));

        Assert.Empty(calls);
        // The rows share one signature, so the usage text is appended here instead of being
        // repeated in each.
        Assert.Equal(new[] { error + ". Usage: Set i:int f:float b:bool s:string m:Mode(EASY|HARD)" }, log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("Set 1 2", "Set takes 5 arguments, got 2. Usage: Set i:int f:float b:bool s:string m:Mode(EASY|HARD)")]
    [InlineData("Set 1 2 true s EASY extra", "Set takes 5 arguments, got 6. Usage: Set i:int f:float b:bool s:string m:Mode(EASY|HARD)")]
    [InlineData("Nope 1", "Unknown command: Nope (type help for the list)")]
    [InlineData("Set 1 2 true \"open", "Unclosed quote (\") in: Set 1 2 true \"open")]
    public void WrongCountsUnknownNamesAndOpenQuotesAreErrorLines(string line, string error)
    {
        // The last row also has too few arguments, but the quote is what gets reported, because
        // splitting comes before counting.
        Assert.False(console.Execute(line));

        Assert.Empty(calls);
        Assert.Equal(new[] { error }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void OptionalParametersTakeTheirDefaults()
    {
        // Results is static and survives from one test to the next, so it is emptied before use.
        Commands.Results.Clear();
        console.RegisterAll(typeof(Commands));

        Assert.True(console.Execute("Scale 2"));
        Assert.True(console.Execute("Scale 2 3"));
        Assert.False(console.Execute("Scale"));

        // The omitted factor is 1, so the calls give 2 * 1 and 2 * 3.
        Assert.Equal(new[] { "2", "6" }, Commands.Results);
        Assert.Equal(new[] { "Scale takes 1 to 2 arguments, got 0. Usage: Scale value:float [factor:int]" }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void ACommandThatThrowsIsReportedAndTheConsoleGoesOn()
    {
        console.Register("Boom", new Action(() => throw new InvalidOperationException("nope")));

        var ran = console.Execute("Boom");

        Assert.False(ran);
        Assert.Equal(new[] { "Command Boom failed: InvalidOperationException: nope" }, log.Texts(LogLevel.Error));
        // A command that threw must leave the console able to run the next one.
        Assert.True(console.Execute("Set 1 1 true s EASY"));
    }

    [Fact]
    public void AReturnedValueIsLogged()
    {
        console.Register("Answer", new Func<int, string>(x => "answer " + (x * 2)));

        console.Execute("Answer 21");

        Assert.Contains("answer 42", log.Texts(LogLevel.Info));
    }

    [Fact]
    public void HelpListsEveryCommandWithItsParameterNamesAndTypes()
    {
        console.RegisterAll(typeof(Commands));
        // Drops what registration logged, so that the output of help is judged alone.
        log.Clear();

        console.Execute("help");

        // The six are the built-in clear and help, Set from the constructor and three from
        // Commands. They are sorted without regard to case: by character code, the lower-case
        // names would come last.
        Assert.Equal(
            new[]
            {
                "> help",
                "6 commands:",
                "clear - empty the console's view",
                "help [command:string] - list the commands, or show one",
                "Ping",
                "Renamed text:string - says it",
                "Scale value:float [factor:int]",
                "Set i:int f:float b:bool s:string m:Mode(EASY|HARD)",
            },
            log.Texts(LogLevel.Info));

        log.Clear();
        console.Execute("help scale");
        console.Execute("help Missing");
        Assert.Equal(new[] { "> help scale", "Scale value:float [factor:int]", "> help Missing" }, log.Texts(LogLevel.Info));
        Assert.Equal(new[] { "Unknown command: Missing (type help for the list)" }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void RegisteringATypeTakesItsMarkedMethodsOnceAndRefusesWhatCannotBeTyped()
    {
        // Ping, Renamed and Scale count; Vector is refused and Hidden carries no attribute. The
        // second call returns 0 and adds no warnings to the list below, so a type already
        // registered is skipped as a whole.
        Assert.Equal(3, console.RegisterAll(typeof(Commands)));
        Assert.Equal(0, console.RegisterAll(typeof(Commands)));

        Assert.NotNull(console.Find("Renamed"));
        Assert.Null(console.Find("Hidden"));
        Assert.Null(console.Find("Vector"));
        // The name is taken, so the call returns false and logs a warning rather than replacing
        // the command.
        Assert.False(console.Register("Set", new Action(() => { })));
        Assert.False(console.Register("two words", new Action(() => { })));
        Assert.Equal(
            new[]
            {
                "Console command not registered: Vector has parameter v of type Vector2, which the console cannot read",
                "Console command not registered: Set is registered already",
                "Console command not registered: \"two words\" is not a usable name",
            },
            log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void HistoryKeepsTypedLinesWithoutRepeatsUpToItsLimit()
    {
        var small = new DevConsole(maxHistory: 3);

        // The second "a" and second "d" repeat the line before them, " b " is trimmed and the
        // empty line is skipped. That leaves a, b, c, d, and the limit of 3 drops the oldest.
        foreach (var line in new[] { "a", "a", " b ", "", "c", "d", "d" })
        {
            // None of these names is a command, so history also keeps lines that fail.
            small.Execute(line);
        }

        Assert.Equal(new[] { "b", "c", "d" }, small.History);
    }

    [Fact]
    public void AsALogSinkItKeepsTheNewestLinesOneTextLinePerLine()
    {
        var small = new DevConsole(maxLines: 3);
        small.Write(LogLevel.Info, "one");
        // One message with a line break becomes two lines of the same level. That makes four lines
        // in total, so "one" falls out at the limit of 3.
        small.Write(LogLevel.Warning, "two\r\nthree");
        small.Write(LogLevel.Error, "four");

        Assert.Equal(
            new[] { new LogEntry(LogLevel.Warning, "two"), new LogEntry(LogLevel.Warning, "three"), new LogEntry(LogLevel.Error, "four") },
            small.Lines);

        var version = small.Version;
        // As a sink, the console receives the echo of its own command. Lines still ends up empty,
        // so clear has to run after the echo.
        Log.AddSink(small);
        small.Execute("clear");
        Assert.Empty(small.Lines);
        // The changed version tells a reader of Lines that the content is different, even when it
        // was emptied.
        Assert.NotEqual(version, small.Version);
    }

    private static class Commands
    {
        /// <summary>
        /// Static because the commands are static methods and have no instance to report to.
        /// </summary>
        public static readonly List<string> Results = new();

        [ConsoleCommand]
        public static void Ping() => Results.Add("ping");

        /// <summary>
        /// The invariant culture keeps the expected text the same whatever the machine's number
        /// format.
        /// </summary>
        [ConsoleCommand]
        public static void Scale(float value, int factor = 1) => Results.Add((value * factor).ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>
        /// The first attribute argument replaces the method name, so this is found as Renamed and
        /// not as Say; the second is the description that help prints.
        /// </summary>
        [ConsoleCommand("Renamed", "says it")]
        public static void Say(string text) => Results.Add(text);

        /// <summary>
        /// Marked like the others but with a parameter type the console cannot read, so it is there
        /// to be refused.
        /// </summary>
        [ConsoleCommand]
        public static void Vector(Vector2 v) => Results.Add(v.ToString());

        public static void Hidden() => Results.Add("hidden");
    }
}
