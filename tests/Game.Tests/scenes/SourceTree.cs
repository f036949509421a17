namespace Game.Tests.Scenes;

/// <summary>The repository's source files, found from the test binaries' folder upwards.</summary>
internal static class SourceTree
{
    public static readonly string Root = FindRoot();

    /// <summary>The C# files under a top folder (game, framework…), as paths relative to the root with '/' separators.</summary>
    public static IEnumerable<string> CSharpFiles(string topFolder) =>
        Directory.EnumerateFiles(Path.Combine(Root, topFolder), "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Root, p).Replace('\\', '/'))
            .Where(p => !p.Contains("/bin/") && !p.Contains("/obj/"))
            .Order(StringComparer.Ordinal);

    public static string Read(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brewnix.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Brewnix.slnx not found above " + AppContext.BaseDirectory);
    }
}
