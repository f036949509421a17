namespace Engine.Storage;

/// <summary>Base of the save-file library's own failures; <see cref="FileName"/> is the file concerned.</summary>
public abstract class ScrivoException : Exception
{
    protected ScrivoException(string fileName, string message, Exception? inner) : base(message, inner) => FileName = fileName;

    public string FileName { get; }
}

/// <summary>
/// The file's text cannot be read as a save file: it is not JSON at all (empty, garbage, binary or encrypted
/// data), in which case the message contains <see cref="NoJsonDataMessage"/>, or it is JSON but not one object.
/// </summary>
public sealed class ScrivoFormatException : ScrivoException
{
    /// <summary>The fixed text in the message of every failure on a file that holds no JSON data.</summary>
    public const string NoJsonDataMessage = "The file holds no JSON data, or its data is encrypted.";

    public ScrivoFormatException(string fileName, string message, Exception? inner = null) : base(fileName, message, inner) { }

    internal static ScrivoFormatException NoJsonData(string fileName, Exception? inner) =>
        new(fileName, $"Cannot read save file \"{fileName}\": {NoJsonDataMessage}" + (inner == null ? "" : " " + inner.Message), inner);
}

/// <summary>
/// A value cannot be stored or read as the type asked for: its type is not a record type the program knows,
/// the stored type tag does not name the requested type (or one derived from it), or the stored data does not
/// have the shape of that type.
/// </summary>
public sealed class ScrivoTypeCastException : ScrivoException
{
    public ScrivoTypeCastException(string fileName, string key, string message, Exception? inner = null, bool tagIsUnregistered = false)
        : base(fileName, message, inner)
    {
        Key = key;
        TagIsUnregistered = tagIsUnregistered;
    }

    public string Key { get; }

    /// <summary>The stored tag names no registered record type (a type renamed since, for one): the only case
    /// that a migration of the tag may repair.</summary>
    public bool TagIsUnregistered { get; }
}

/// <summary>
/// The stored entry is valid JSON of the right shape, but it does not match the checksum stored beside its
/// type tag (a digit changed, a member went missing, the entry was moved under another key or retagged), or
/// it carries a save counter without any checksum. Its data is not to be trusted.
/// </summary>
public sealed class ScrivoChecksumException : ScrivoException
{
    public ScrivoChecksumException(string fileName, string key, string message) : base(fileName, message, null) => Key = key;

    public string Key { get; }
}

/// <summary>The name in the storage folder is not a regular file (a named pipe, a device, a socket): it is
/// never opened for reading, since opening a pipe would wait for a writer.</summary>
public sealed class NotARegularFileException : IOException
{
    public NotARegularFileException(string path) : base($"\"{path}\" is not a regular file; it was not read.") => FilePath = path;

    public string FilePath { get; }
}
