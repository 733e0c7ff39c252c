/*
 * Checks that an unusable data folder is reported as one line and stops the start before the game
 * is built. Each case shapes a path inside a temporary folder and asks DataFolderCheck.Problem
 * about it, where null means usable. For a bad path, the same line must then be all that
 * DesktopApp.Run writes to the error stream.
 */
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Desktop.Tests;

/// <summary>
/// Console.SetError changes the whole process, so this class joins the collection that does not run
/// in parallel.
/// </summary>
[Collection(ProcessConsoleCollection.Name)]
public sealed class DataFolderCheckTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("ostrel-data-dir-");

    public void Dispose() => root.Delete(recursive: true);

    [Theory]
    [InlineData("a file", "is a file, not a folder: name a folder with --data-dir.")]
    [InlineData("inside a file", "cannot be made: ")]
    [InlineData("a folder", null)]
    [InlineData("a new folder", null)]
    public void ADataFolderThatCannotHoldTheDataIsOneClearLineBeforeAnyWindow(string shape, string? problem)
    {
        var file = Path.Combine(root.FullName, "notes.txt");
        File.WriteAllText(file, "not a folder");
        var folder = shape switch
        {
            "a file" => file,
            "inside a file" => Path.Combine(file, "data"),
            "a folder" => root.FullName,
            _ => Path.Combine(root.FullName, "new", "data"),
        };

        var line = DataFolderCheck.Problem(folder);

        if (problem is null)
        {
            Assert.Null(line);
            return;
        }

        Assert.Contains(problem, line);
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        int exit;
        try
        {
            // The delegate throws if it is called, so the expected usage exit code also shows that
            // the refusal came first.
            exit = DesktopApp.Run(["--data-dir", folder], static (World _, DesktopContext _) => throw new InvalidOperationException("never booted"));
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(DesktopApp.ExitUsage, exit);
        Assert.Equal(line + Environment.NewLine, error.ToString());
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
