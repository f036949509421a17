namespace Platform.Cloud.Store;

/// <summary>
/// A checked path of alternating collection and document ids ("userData/uid/data/all"). Every segment follows
/// <see cref="DocumentId"/>'s rule; a document path has an even number of segments, a collection path an odd one.
/// </summary>
internal sealed class DocumentPath
{
    private DocumentPath(string[] segments)
    {
        Segments = segments;
        Text = string.Join('/', segments);
    }

    public IReadOnlyList<string> Segments { get; }

    public string Text { get; }

    public bool IsDocument => Segments.Count % 2 == 0;

    public string Id => Segments[^1];

    /// <summary>The collection of a document, or the document above a nested collection; null for a root collection.</summary>
    public DocumentPath? Parent => Segments.Count == 1 ? null : new DocumentPath(Segments.Take(Segments.Count - 1).ToArray());

    public static DocumentPath Document(string path)
    {
        var parsed = Parse(path);
        if (!parsed.IsDocument) throw new ArgumentException($"'{path}' is a collection path; a document path has an even number of segments.", nameof(path));
        return parsed;
    }

    public static DocumentPath Collection(string path)
    {
        var parsed = Parse(path);
        if (parsed.IsDocument) throw new ArgumentException($"'{path}' is a document path; a collection path has an odd number of segments.", nameof(path));
        return parsed;
    }

    /// <summary>The path one segment below this one.</summary>
    public DocumentPath Child(string id)
    {
        CheckSegment(id, nameof(id));
        return new DocumentPath([.. Segments, id]);
    }

    /// <summary>
    /// The path of a document the store itself listed below this collection. Its id is not checked again, so
    /// a document written before the id rules tightened still shows up in its collection.
    /// </summary>
    internal DocumentPath StoredChild(string id) => new([.. Segments, id]);

    public override string ToString() => Text;

    private static DocumentPath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var segments = path.Split('/');
        foreach (var segment in segments) CheckSegment(segment, nameof(path), path);
        return new DocumentPath(segments);
    }

    private static void CheckSegment(string segment, string parameter, string? wholePath = null)
    {
        ArgumentNullException.ThrowIfNull(segment, parameter);
        if (DocumentId.Refusal(segment) is not { } refusal) return;
        throw new ArgumentException(wholePath == null ? refusal : $"{refusal} (in path '{DocumentId.Shown(wholePath)}')", parameter);
    }
}
