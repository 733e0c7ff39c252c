using OstrelVolley.Desktop;

namespace OstrelVolley.Desktop.Tests;

public class ElfSymbolTableTests
{
    [Fact]
    public void The_window_library_functions_the_input_hook_needs_are_found_in_the_shipped_native_library()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), path);
        var names = new HashSet<string> { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetScrollCallback", "glfwSetCursorPosCallback", "NoSuchFunction" };

        var found = ElfSymbolTable.FindFunctions(path, names);

        Assert.Equal(names.Count - 1, found.Count);
        Assert.DoesNotContain("NoSuchFunction", found.Keys);
    }

    [Fact]
    public void A_file_that_is_not_a_library_has_no_symbols()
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
