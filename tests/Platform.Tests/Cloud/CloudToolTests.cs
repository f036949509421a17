/*
 * Runs the command-line tool in-process through CloudTool.RunAsync, with its output and errors
 * captured in string writers, against the temporary cloud folder of the test environment. What a
 * command stored is then read back through the admin store or through a device's app, so the
 * tool's own messages are not the only evidence. The writers collect text across all runs of one
 * test, which matters when a test looks for the lines of its last command.
 */
using Brewnix.Tools.Cloud;

namespace Platform.Tests.Cloud;

public sealed class CloudToolTests : IDisposable
{
    private readonly CloudTestEnvironment _env = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public async Task PublishWritesEveryDocumentOrNothing()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_env.Root, "publish")).FullName;
        File.WriteAllText(Path.Combine(folder, "info.json"), """{ "path": "applicationInfoState/applicationInfoState", "fields": { "androidVersion": "1.2.0" } }""");
        // The '..' segment makes this path invalid. The other file is fine by itself, so its
        // absence after the first run shows that one bad file holds back the whole folder.
        File.WriteAllText(Path.Combine(folder, "bad.json"), """{ "path": "serverData/../x", "fields": {} }""");

        Assert.Equal(1, await Run("publish", folder));
        Assert.Contains("bad.json", _errors.ToString());
        Assert.False((await _env.Admin().Document("applicationInfoState/applicationInfoState").GetSnapshotAsync()).Exists);

        File.Delete(Path.Combine(folder, "bad.json"));
        Assert.Equal(0, await Run("publish", folder));
        var app = await _env.StartAppAsync();
        Assert.Equal("1.2.0", (await app.Store.Document("applicationInfoState/applicationInfoState").GetSnapshotAsync()).GetValue<string>("androidVersion"));
    }

    [Fact]
    public async Task UploadBackupAndDeleteWorkOnServerData()
    {
        var file = Path.Combine(_env.Root, "offers.json");
        File.WriteAllText(file, """{ "_uI": "offers", "weight": 1.5 }""");

        Assert.Equal(0, await Run("upload", "serverData", file));
        var offers = await _env.Admin().Document("serverData/offers").GetSnapshotAsync();
        // The uploaded file has no _uA field; the upload adds it with the commit time, which is
        // the environment's unmoved start time.
        Assert.Equal(CloudTestEnvironment.Start, offers.GetValue<DateTimeOffset>("_uA"));

        // The backup's document id is the current UTC time to the second, so the clock is set to a
        // value the path below can spell out.
        _env.Time.SetUtcNow(new DateTimeOffset(2025, 3, 6, 7, 8, 9, TimeSpan.Zero));
        Assert.Equal(0, await Run("backup", "offers"));
        var backup = await _env.Admin().Document("serverDataBackups/offers/backups/2025-03-06T07:08:09Z").GetSnapshotAsync();
        // Comparing the sorted field names shows that the backup neither drops a field nor adds
        // one of its own.
        Assert.Equal(offers.ToDictionary().Keys.Order(), backup.ToDictionary().Keys.Order());
        Assert.Equal(1.5, backup.GetValue<double>("weight"));

        Assert.Equal(0, await Run("delete", "serverData"));
        Assert.Empty(await _env.Admin().Collection("serverData").GetSnapshotAsync());
        // The earlier upload and backup wrote to the same writer, so only the last two lines
        // belong to the delete.
        Assert.Equal(["Deleted document offers from collection serverData", "Cleared collection serverData"],
            _output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).TakeLast(2));
        // The document was deleted above, so there is nothing left to back up; the next path fails
        // for its empty segment.
        Assert.Equal(1, await Run("backup", "offers"));
        Assert.Equal(1, await Run("delete", "serverData//offers"));
    }

    [Fact]
    public async Task CompensationRecordsComeFromTheToolAndOnlyTheirPlayerCanClaimThem()
    {
        var app = await _env.StartAppAsync();
        var uid = (await app.Auth.SignInAnonymouslyAsync()).User.UserId;
        var record = Path.Combine(_env.Root, "r1.json");
        File.WriteAllText(record, """{ "u": "https://play.brewnix.example/game/rmd?rid=r1", "i": ["coins"], "q": [250] }""");
        var reserved = Path.Combine(_env.Root, "__r2__.json");
        // Same content under another file name: the upload takes the document id from the file
        // name, and an id with two underscores at both ends is refused.
        File.Copy(record, reserved);

        Assert.Equal(0, await Run("upload", $"remediation/{uid}/unclaimed", record));
        Assert.Equal(1, await Run("upload", $"remediation/{uid}/unclaimed", reserved));
        Assert.Contains("reserved", _errors.ToString());

        var unclaimed = app.Store.Document($"remediation/{uid}/unclaimed/r1");
        var claimed = app.Store.Document($"remediation/{uid}/claimed/r1");
        // Moves the record in one transaction, so it cannot end up in both places or in neither.
        // The snapshot is awaited before Set runs, because a transaction must read before it
        // writes.
        await app.Store.RunTransactionAsync(async t =>
        {
            t.Set(claimed, (await t.GetSnapshotAsync(unclaimed)).ToDictionary());
            t.Delete(unclaimed);
        });
        var claimedRecord = await claimed.GetSnapshotAsync();
        Assert.Equal(new long[] { 250 }, claimedRecord.GetValue<long[]>("q"));
        Assert.False((await unclaimed.GetSnapshotAsync()).Exists);
        // The player who could read and delete the unclaimed record still may not create one,
        // otherwise players could grant themselves rewards.
        var minted = await Assert.ThrowsAsync<Platform.Cloud.Store.DocumentStoreException>(() =>
            unclaimed.SetAsync(new Dictionary<string, object?> { ["i"] = new[] { "coins" }, ["q"] = new[] { 250 } }));
        Assert.Equal(Platform.Cloud.Store.StoreErrorCode.PermissionDenied, minted.Code);
    }

    /// <summary>
    /// Exit code 2 means the command line itself is malformed: no command, an unknown one, a wrong
    /// argument count, an option without its value or an unknown option. Code 1 means it was well
    /// formed but could not be carried out, and 0 covers the help text.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(2, "frobnicate")]
    [InlineData(2, "publish")]
    [InlineData(2, "upload", "serverData")]
    [InlineData(2, "delete", "a", "b")]
    [InlineData(2, "publish", "folder", "--cloud-dir")]
    [InlineData(2, "publish", "folder", "--verbose")]
    [InlineData(1, "delete", "serverData", "--cloud-dir", "/no/such/cloud")]
    [InlineData(1, "publish", "/no/such/folder")]
    [InlineData(0, "--help")]
    public async Task TheCommandLineIsCheckedWithClearErrors(int exitCode, params string[] args)
    {
        // Called directly and not through Run, which would append --cloud-dir and so change the
        // cases under test.
        Assert.Equal(exitCode, await CloudTool.RunAsync([.. args], _output, _errors));
        if (exitCode != 0) Assert.StartsWith("brewnix-cloud: ", _errors.ToString());
    }

    /// <summary>
    /// Appends the option at the end, so the command and its arguments keep their positions.
    /// </summary>
    private Task<int> Run(params string[] args) =>
        CloudTool.RunAsync([.. args, "--cloud-dir", _env.CloudFolderPath], _output, _errors);
}
