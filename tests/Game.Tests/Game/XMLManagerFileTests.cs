/*
 * Tests saving and loading XML through XMLManager, from files and from packaged resources,
 * including sources that are missing or broken. Each test gets a temporary folder and a capturing
 * log sink of its own, set up on construction and undone in Dispose. The log is part of what is
 * checked, because a failed load returns null and only a warning tells why.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

public sealed class XMLManagerFileTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("xmlmanager-");
    private readonly CapturingLogSink log = new();

    public XMLManagerFileTests() => Log.SetSinks(log);

    /// <summary>
    /// The console sink is put back first, so that it is restored even if deleting the folder
    /// throws.
    /// </summary>
    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        root.Delete(recursive: true);
    }

    [Fact]
    public void SaveCreatesTheFolderReplacesTheOldFileAndLoadReadsItBack()
    {
        // The folder does not exist yet, so the first Save has to create it. The trailing
        // separator matters because the file is expected at the folder text with "items.xml"
        // directly appended.
        var folder = Path.Combine(root.FullName, "records") + Path.DirectorySeparatorChar;
        var first = new List<InventoryItem> { new("heron", InventoryType.Character) };
        var second = new List<InventoryItem> { new("crane", InventoryType.Character), new("stork", InventoryType.Character) };

        XMLManager.Save(first, folder, "items");
        XMLManager.Save(second, folder, "items");

        var path = folder + "items.xml";
        var bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of a UTF-8 byte order mark. It is looked for in the raw bytes
        // because ReadAllText drops the mark and would hide it.
        Assert.NotEqual(0xEF, bytes[0]);
        var text = File.ReadAllText(path);
        // The literal \n pins the line ends to a single line feed whatever the platform, and the
        // next check pins the indentation to two spaces per level.
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<ArrayOfInventoryItem", text);
        Assert.Contains("\n  <InventoryItem>\n    <ID>crane</ID>\n", text);
        Assert.Equal(new[] { path }, XMLManager.GetListOfFiles(folder));
        Assert.Equal(new[] { "crane", "stork" }, XMLManager.Load<List<InventoryItem>>(path)!.Select(i => i.ID));
    }

    [Fact]
    public void PackagedTextResourcesLoadAsARecordOrAList()
    {
        var item = new InventoryItem("heron", InventoryType.Character) { AmountOwned = 2 };
        var items = new List<InventoryItem> { item, new("crane", InventoryType.Character) };
        PackagedResources.Register("XmlManagerTests/item", XMLManager.ToXmlText(item));
        PackagedResources.Register("XmlManagerTests/items", XMLManager.ToXmlText(items));

        var one = XMLManager.LoadFromResource<InventoryItem>("XmlManagerTests/item");
        var list = XMLManager.LoadListFromResource<InventoryItem>("XmlManagerTests/items");

        Assert.Equal(("heron", 2), (one!.ID, one.AmountOwned));
        Assert.Equal(new[] { "heron", "crane" }, list!.Select(i => i.ID));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// A null text leaves the path unregistered, which makes the first row the missing resource;
    /// the second is registered but breaks off inside an element.
    /// </summary>
    [Theory]
    [InlineData("XmlManagerTests/none", null, "Did not find a resource file.")]
    [InlineData("XmlManagerTests/broken", "<InventoryItem><ID>x", "Could not read the XML resource: XmlManagerTests/broken")]
    public void AMissingOrUnreadableResourceLoadsAsNoneWithALogLine(string path, string? text, string line)
    {
        if (text is not null)
        {
            PackagedResources.Register(path, text);
        }

        Assert.Null(XMLManager.LoadFromResource<InventoryItem>(path));
        Assert.Null(XMLManager.LoadListFromResource<InventoryItem>(path));
        // The line is expected twice because each of the two loaders logs its own warning.
        Assert.Equal(new[] { line, line }, log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void MissingOrUnreadableFileLoadsAsNone()
    {
        var missing = Path.Combine(root.FullName, "missing.xml");
        var broken = Path.Combine(root.FullName, "broken.xml");
        File.WriteAllText(broken, "<SaveData><score>");

        Assert.Null(XMLManager.Load<SaveData>(missing));
        // Checked between the two loads, since afterwards it could not be told that the missing
        // file was passed over in silence and only the broken one gave a warning.
        Assert.Empty(log.Entries);
        Assert.Null(XMLManager.Load<SaveData>(broken));
        Assert.Equal(new[] { "Could not read the XML file: " + broken }, log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void FileHelpers()
    {
        var path = Path.Combine(root.FullName, "a.xml");
        File.WriteAllText(path, "x");

        Assert.True(XMLManager.CheckIfFileExists(path));
        XMLManager.DeleteFileIfExists(path);
        // The second call finds no file and must not throw. In the same spirit, listing a folder
        // that does not exist gives an empty list below.
        XMLManager.DeleteFileIfExists(path);
        Assert.False(XMLManager.CheckIfFileExists(path));
        Assert.Empty(XMLManager.GetListOfFiles(Path.Combine(root.FullName, "nowhere")));
    }
}
