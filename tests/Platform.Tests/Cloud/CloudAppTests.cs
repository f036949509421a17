/*
 * Checks how the dependency check treats the cloud folder: it makes a new one with seed documents,
 * reports damaged files without changing them, and does not touch the disk when a status is
 * simulated. Tests start an app fully with StartAppAsync, or take an unstarted one from CreateApp
 * when they need the status that the check returns. A last test covers how the default folder path
 * is derived.
 */
using Microsoft.Data.Sqlite;
using Platform.Cloud;

namespace Platform.Tests.Cloud;

public sealed class CloudAppTests : IDisposable
{
    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public async Task TheCheckMakesANewCloudInWalModeWithTheShippedSeedDocuments()
    {
        var app = await _env.StartAppAsync(seedFolder: CloudAppOptions.DefaultSeedFolderPath);

        var info = await app.Store.Document("applicationInfoState/applicationInfoState").GetSnapshotAsync();
        Assert.Equal("1.0.0", info.GetValue<string>("androidVersion"));
        Assert.Equal("1.0.0", info.GetValue<string>("iosVersion"));
        Assert.Equal(CloudAppOptions.DefaultProjectId, app.Options.ProjectId);

        // WAL mode is recorded in the database file, so a connection of the test's own can see it.
        // Without pooling the file is released when the connection is disposed and cannot hold up
        // the clean-up of the folder.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_env.CloudFolderPath, "cloud.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Theory]
    [InlineData("cloud.db", "this is not a database, but somebody's data", DependencyStatus.UnavailableInvalid)]
    [InlineData("auth.key", "not a key", DependencyStatus.UnavailableInvalid)]
    [InlineData(null, "a file where the cloud folder should be", DependencyStatus.UnavailableMissing)]
    public async Task DamagedFilesFailTheCheckAndAreLeftUntouched(string? fileName, string content, DependencyStatus expected)
    {
        // A null name puts the file at the cloud folder's own path, so the folder cannot be made
        // there and the status is Missing instead of Invalid.
        var path = fileName == null ? _env.CloudFolderPath : Path.Combine(_env.CloudFolderPath, fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);

        Assert.Equal(expected, await _env.CreateApp().CheckAndFixDependenciesAsync());
        // The contents must be the same after the check, since a file that cannot be read as a
        // cloud may still hold somebody's data.
        Assert.Equal(content, File.ReadAllText(path));
        Assert.Contains(_env.Console, l => l.Line.StartsWith("CloudApp: the cloud in", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ASimulatedStatusIsAnsweredWithoutTouchingTheCloudFolder()
    {
        var app = _env.CreateApp();
        app.SimulatedDependencyStatus = DependencyStatus.UnavailableOther;

        Assert.Equal(DependencyStatus.UnavailableOther, await app.CheckAndFixDependenciesAsync());
        // Creating the app makes no folder either, so one found here would have come from the
        // check.
        Assert.False(Directory.Exists(_env.CloudFolderPath));
    }

    /// <summary>
    /// The last folder name is replaced, with or without a closing slash: /games/a/data1/ gives
    /// /games/a and then /games/a/cloud, not a folder inside data1.
    /// </summary>
    [Theory]
    [InlineData("/games/a/data1", "/games/a/cloud")]
    [InlineData("/games/a/data1/", "/games/a/cloud")]
    public void TheDefaultCloudFolderIsBesideTheDataFolder(string dataFolder, string expected) =>
        Assert.Equal(expected, CloudFolder.DefaultPath(dataFolder));
}
