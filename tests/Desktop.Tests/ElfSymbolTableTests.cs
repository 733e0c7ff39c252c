/*
 * Checks the lookup of named symbols in an ELF library by reading its file. The first two tests
 * use the Linux raylib binary from the test output folder. FindFunctions returns functions only,
 * while FindFunctionsAndObjects also returns data objects with their sizes; names that are not
 * found are left out of the result.
 */
namespace OstrelVolley.Desktop.Tests;

public class ElfSymbolTableTests
{
    [Fact]
    public void TheWindowLibraryFunctionsTheInputHookNeedsAreFoundInTheShippedNativeLibrary()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), path);
        var names = new HashSet<string> { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetScrollCallback", "glfwSetCursorPosCallback", "NoSuchFunction" };

        var found = ElfSymbolTable.FindFunctions(path, names);

        // Eight names go in and seven come out, the invented one being the only loss.
        Assert.Equal(names.Count - 1, found.Count);
        Assert.DoesNotContain("NoSuchFunction", found.Keys);
    }

    [Fact]
    public void RaylibsOwnStateIsFoundAsADataObjectWithItsSizeBesideAFunction()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        var found = ElfSymbolTable.FindFunctionsAndObjects(path, new HashSet<string> { "RLGL", "InitWindow", "NoSuchState" });

        Assert.Equal(["InitWindow", "RLGL"], found.Keys.Order());
        // The object must be at least as long as StateBytesRead, or reading that many bytes would
        // run past its end.
        Assert.True(found["RLGL"].Size >= RaylibDefaultBatch.StateBytesRead, found["RLGL"].Size.ToString());
        Assert.DoesNotContain("RLGL", ElfSymbolTable.FindFunctions(path, new HashSet<string> { "RLGL" }).Keys);
    }

    [Fact]
    public void AFileThatIsNotALibraryHasNoSymbols()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not a library");
            Assert.Empty(ElfSymbolTable.FindFunctions(path, new HashSet<string> { "InitWindow" }));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
