using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Storage;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Turns plain records into XML text and back, for the preferences store, for files and from
/// packaged text resources.
/// The stored documents are read by every released version, so their shape must not drift:
/// the .NET serialiser's element names, a utf-16 declaration for text kept as a string,
/// two spaces of indentation.
/// </summary>
public static class XMLManager
{
    // One per thread: two games may run side by side, each on its own thread.
    [ThreadStatic]
    private static RecordXmlWriter? recordWriter;

    /// <summary>The record as XML text; the declaration names utf-16 as the text is a .NET string.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string ToXmlText<T>(T objectToSave)
    {
        var text = new StringWriter();
        using (var writer = XmlWriter.Create(text, WriterSettings(null)))
        {
            new XmlSerializer(typeof(T)).Serialize(writer, objectToSave);
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads a record from XML text. Answers false when the text held anything the record
    /// does not know (an unknown attribute, element or node, or an unreferenced object).
    /// A malformed document throws <see cref="InvalidOperationException"/> or <see cref="XmlException"/>.
    /// The stored records are read by <see cref="RecordXmlReader"/>; only what it leaves open goes to the serialiser.
    /// </summary>
    public static bool TryReadCleanly<T>(string text, [NotNullWhen(true)] out T? result)
        where T : class
    {
        switch (RecordXmlReader.TryRead(text, out result, out var problem))
        {
            case RecordXmlVerdict.Read:
                return result is not null;
            case RecordXmlVerdict.Unclean:
                Log.Info("The stored " + typeof(T).Name + " is not read: " + problem);
                return false;
            case RecordXmlVerdict.Malformed:
                throw new InvalidOperationException("The stored " + typeof(T).Name + " is no readable document: " + problem);
            default:
                if (RecordXmlReader.Knows(typeof(T)))
                {
                    Log.Info("The stored " + typeof(T).Name + " is read by the XML serialiser: " + problem);
                }

                return TryReadCleanlyWithSerialiser(text, out result);
        }
    }

    /// <summary>The serialiser's own reading of <see cref="TryReadCleanly{T}"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool TryReadCleanlyWithSerialiser<T>(string text, [NotNullWhen(true)] out T? result)
        where T : class
    {
        var clean = true;
        var events = new XmlDeserializationEvents
        {
            OnUnknownAttribute = (_, _) => clean = false,
            OnUnknownElement = (_, _) => clean = false,
            OnUnknownNode = (_, _) => clean = false,
            OnUnreferencedObject = (_, _) => clean = false,
        };

        object? read;
        using (var reader = XmlReader.Create(new StringReader(text), ReaderSettings()))
        {
            read = new XmlSerializer(typeof(T)).Deserialize(reader, events);
        }

        result = clean ? read as T : null;
        return result is not null;
    }

    /// <summary>A deep copy of the record through its stored text; false when the text does not read back cleanly.</summary>
    public static bool TryCopy<T>(T record, [NotNullWhen(true)] out T? copy)
        where T : class
    {
        var records = recordWriter ??= new RecordXmlWriter();
        var text = records.TryWrite(record) ? new string(records.Text) : ToXmlText(record);
        return TryReadCleanly(text, out copy);
    }

    /// <summary>Serialises the record, stores it under the key and flushes the store at once.</summary>
    public static void SaveToPlayerPrefs<T>(IKeyValueStore store, T objectToSave, string playerPrefsKey)
    {
        // The records saved during play are written by hand into a kept buffer (the same text), the rest by the serialiser.
        var records = recordWriter ??= new RecordXmlWriter();
        if (records.TryWrite(objectToSave))
        {
            store.SetString(playerPrefsKey, records.Text);
        }
        else
        {
            store.SetString(playerPrefsKey, ToXmlText(objectToSave));
        }

        store.Save();
    }

    /// <summary>
    /// True and the record on a clean read. False and none for no key, an empty text or an
    /// unclean read. A malformed document throws to the caller.
    /// </summary>
    public static bool LoadFromPlayerPrefs<T>(IKeyValueStore store, string prefsKey, [NotNullWhen(true)] out T? result)
        where T : class
    {
        result = null;
        if (!store.HasKey(prefsKey))
        {
            return false;
        }

        var text = store.GetString(prefsKey);
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        return TryReadCleanly(text, out result);
    }

    /// <summary>
    /// Writes the record (or a list of records) to <paramref name="pathToSaveTo"/> +
    /// <paramref name="fileName"/> + ".xml" as indented UTF-8, creating the folder if missing.
    /// The old file is replaced only once the new one is complete, so a crash keeps one of them whole.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Save<T>(T objectToSave, string pathToSaveTo, string fileName)
    {
        var path = pathToSaveTo + fileName + ".xml";
        AtomicFileWriter.Write(path, stream =>
        {
            using var writer = XmlWriter.Create(stream, WriterSettings(new UTF8Encoding(false)));
            new XmlSerializer(typeof(T)).Serialize(writer, objectToSave);
        });
    }

    /// <summary>The record read from the file, or none when the file is missing or cannot be read.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static T? Load<T>(string path)
        where T : class
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var reader = XmlReader.Create(path, ReaderSettings());
            return new XmlSerializer(typeof(T)).Deserialize(reader) as T;
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read the XML file: " + path);
            return null;
        }
    }

    /// <summary>
    /// The record read from a packaged text resource (XML text registered under the path);
    /// none, with a log line, when there is no such resource or it cannot be read.
    /// </summary>
    public static T? LoadFromResource<T>(string path)
        where T : class => ReadResource<T>(path);

    /// <summary>The list of records read from a packaged text resource; none when it is missing or unreadable.</summary>
    public static List<T>? LoadListFromResource<T>(string path) => ReadResource<List<T>>(path);

    public static void DeleteFileIfExists(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    public static bool CheckIfFileExists(string path) => File.Exists(path);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T? ReadResource<T>(string path)
        where T : class
    {
        var text = PackagedResources.Load<string>(path);
        if (text is null)
        {
            Log.Warning("Did not find a resource file.");
            return null;
        }

        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings());
            return new XmlSerializer(typeof(T)).Deserialize(reader) as T;
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException)
        {
            Log.Warning("Could not read the XML resource: " + path);
            return null;
        }
    }

    // Made per use rather than kept in static fields: a start that never reaches the serialiser
    // then never loads the XML library (its type initialiser would).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static XmlWriterSettings WriterSettings(Encoding? encoding)
    {
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", NewLineChars = "\n" };
        if (encoding is not null)
        {
            settings.Encoding = encoding;
        }

        return settings;
    }

    // Stored text comes from outside the program: no document type definitions, no external entities.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static XmlReaderSettings ReaderSettings() => new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    /// <summary>The paths of the files in the folder, in ordinal order; empty for a missing folder.</summary>
    public static List<string> GetListOfFiles(string path)
    {
        if (!Directory.Exists(path))
        {
            return new List<string>();
        }

        var files = Directory.GetFiles(path).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
