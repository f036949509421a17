/*
 * Gives a test its own assets folder under its data path and points the engine's asset root at it.
 * Create has to run first, because it makes the directory that AddProcessor writes into.
 */
using Engine.Assets;

namespace Framework.Tests.universallinks;

/// <summary>An assets folder of the test's own: the app configuration with the link domain, and processor files.</summary>
internal static class LinkAssetsFolder
{
    public const string Domain = "play.brewnix.example";

    public static string Create(string dataPath, string domain = Domain, string prefix = "/game")
    {
        var root = Path.Combine(dataPath, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Quorvanta", "Build"));
        Directory.CreateDirectory(Path.Combine(root, "UniversalLinkProcessors"));
        File.WriteAllText(Path.Combine(root, "Quorvanta", "Build", "AppConfig.json"),
            $$"""{"_universalLinksDomain": "{{domain}}", "_universalLinksPathPrefix": "{{prefix}}"}""");
        // Assets.Root is static, so later asset lookups leave the default folder until it is set
        // again.
        Assets.Root = root;
        return root;
    }

    /// <summary>
    /// The text is written unchecked, so a test can also plant malformed content.
    /// </summary>
    public static void AddProcessor(string root, string assetName, string json) =>
        File.WriteAllText(Path.Combine(root, "UniversalLinkProcessors", assetName + ".json"), json);
}
