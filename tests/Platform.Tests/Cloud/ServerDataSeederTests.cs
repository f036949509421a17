/*
 * Checks that starting an app with a seed folder publishes a seed file's document once, and that
 * later starts with the same folder leave deleted or foreign documents as they are while still
 * publishing seeds that are new.
 */
namespace Platform.Tests.Cloud;

public sealed class ServerDataSeederTests : IDisposable
{
    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    private string Seeds => Path.Combine(_env.Root, "seeds");

    [Fact]
    public async Task SeedsArePublishedOnceAndNeverOverwriteOrBringBackDocuments()
    {
        WriteSeed("offers.json", "serverData/offers", """{ "_uI": "offers", "_uA": { "$serverTimestamp": true }, "ends": { "$timestamp": "2025-04-01T00:00:00Z" } }""");
        // The file is invalid JSON in a subfolder: it must be reported on the console by name
        // without stopping the app's start or the other seed.
        WriteSeed("nested/broken.json", "serverData/broken", "{ not json");
        var first = await _env.StartAppAsync(seedFolder: Seeds);

        var offers = await first.Store.Document("serverData/offers").GetSnapshotAsync();
        Assert.Equal(CloudTestEnvironment.Start, offers.GetValue<DateTimeOffset>("_uA"));
        Assert.Equal(new DateTimeOffset(2025, 4, 1, 0, 0, 0, TimeSpan.Zero), offers.GetValue<DateTimeOffset>("ends"));
        Assert.Contains(_env.Console, l => l.Line.Contains("broken.json", StringComparison.Ordinal));

        var admin = _env.Admin();
        // The second start meets three situations: a seeded document that was deleted, a document
        // written by someone else before its seed existed, and a seed with no document yet. Only
        // the last may be written.
        await admin.Document("serverData/offers").DeleteAsync();
        await admin.Document("serverData/microEvents").SetAsync(new Dictionary<string, object?> { ["by"] = "designer" });
        WriteSeed("microEvents.json", "serverData/microEvents", """{ "by": "seed" }""");
        WriteSeed("topUIEvents.json", "serverData/topUIEvents", """{ "by": "seed" }""");
        var second = await _env.StartAppAsync("device2", seedFolder: Seeds);

        Assert.False((await second.Store.Document("serverData/offers").GetSnapshotAsync()).Exists);
        Assert.Equal("designer", (await second.Store.Document("serverData/microEvents").GetSnapshotAsync()).GetValue<string>("by"));
        Assert.Equal("seed", (await second.Store.Document("serverData/topUIEvents").GetSnapshotAsync()).GetValue<string>("by"));
    }

    /// <summary>
    /// The fields go into the file as raw text, which lets a caller pass broken JSON on purpose.
    /// </summary>
    private void WriteSeed(string file, string path, string fields)
    {
        var full = Path.Combine(Seeds, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, $$"""{ "path": "{{path}}", "fields": {{fields}} }""");
    }
}
