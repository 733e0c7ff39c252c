namespace OstrelVolley.Game.Game;

/// <summary>A list of file names, written and read as an XML record.</summary>
public class FileNameInfo
{
    public string[] fileNames;

    // For the XML serialiser.
    public FileNameInfo()
    {
        fileNames = Array.Empty<string>();
    }

    public FileNameInfo(string[] fileNames)
    {
        this.fileNames = fileNames;
    }
}
