/*
 * Tests the static Preferences store: values by key, its file on disk, and what happens when that
 * file cannot be read, moved or written. Because the store is static, the tests go through a
 * StorageTestFolder, whose Restart comes between a save and the reads that must be served from the
 * file. Faults come from a FaultyFileSystem assigned to Preferences.FileSystem before the first
 * value is touched. Logged lines are read from the folder's Lines.
 */
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly StorageTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PreferencesFile => _folder.File(Preferences.FileName);

    [Fact]
    public void Values_survive_a_restart_and_a_key_holds_one_type()
    {
        Preferences.SetInt("music", 3);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("language", "fr");
        Preferences.SetString("music", "on"); // replaces the int
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        Preferences.Save();

        _folder.Restart();

        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("fr", Preferences.GetString("language"));
        Assert.Equal("on", Preferences.GetString("music"));
        // The key now holds a string, so asking for an int gives the caller's default and not the
        // old 3.
        Assert.Equal(-1, Preferences.GetInt("music", -1));
        Assert.Equal(7, Preferences.GetInt("gone", 7));
        Assert.True(Preferences.HasKey("music"));
        Assert.False(Preferences.HasKey("gone"));
        Preferences.DeleteAll();
        Preferences.Save();
        _folder.Restart();
        Assert.False(Preferences.HasKey("language"));
    }

    /// <summary>
    /// The cases fail at different depths: not JSON at all, an array where an object is expected, a
    /// text where an int belongs, and valid JSON of a foreign shape.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("[1,2]")]
    [InlineData("{\"Ints\":{\"music\":\"loud\"}}")]
    [InlineData("{\"theme\":\"dark\"}")] // another program's JSON
    public void An_unreadable_or_foreign_file_is_logged_kept_aside_and_defaults_used(string content)
    {
        File.WriteAllText(PreferencesFile, content);
        // With .corrupt already taken, the bad file has to go to .corrupt.1 and leave the older
        // copy alone.
        File.WriteAllText(PreferencesFile + ".corrupt", "older");

        Assert.Equal(5, Preferences.GetInt("music", 5));

        var error = Assert.Single(_folder.Lines, line => line.Level == ConsoleLevel.Error);
        Assert.Contains(PreferencesFile, error.Line);
        Assert.Equal(content, File.ReadAllText(PreferencesFile + ".corrupt.1"));
        Assert.Equal("older", File.ReadAllText(PreferencesFile + ".corrupt"));
        Preferences.SetInt("music", 2);
        Preferences.Save();
        _folder.Restart();
        Assert.Equal(2, Preferences.GetInt("music"));
        Assert.Equal(content, File.ReadAllText(PreferencesFile + ".corrupt.1"));
    }

    [Fact]
    public void A_bad_file_that_cannot_be_moved_aside_is_never_overwritten()
    {
        File.WriteAllText(PreferencesFile, "garbage");
        // Moving the file aside ends in a Replace, which throws here, so the bad file stays under
        // its own name.
        Preferences.FileSystem = new FaultyFileSystem { ReplaceFailure = new UnauthorizedAccessException("read-only folder") };

        Preferences.SetInt("music", 2);
        Preferences.Save();

        Assert.Equal("garbage", File.ReadAllText(PreferencesFile));
        // The value still lives in memory although the save left the file untouched.
        Assert.Equal(2, Preferences.GetInt("music"));
        Assert.All(_folder.Lines, line => Assert.Contains(PreferencesFile, line.Line));
        Assert.Equal(2, _folder.Lines.Count);
    }

    [Fact]
    public void A_failed_save_is_logged_and_retried_on_the_next_save()
    {
        // With WriteFailure set, the fake writes half of the data and then throws, as a disk that
        // fills up midway would.
        var fileSystem = new FaultyFileSystem { WriteFailure = new IOException("No space left on device", 28) };
        Preferences.FileSystem = fileSystem;
        Preferences.SetInt("music", 2);

        Preferences.Save();
        fileSystem.WriteFailure = null;
        // Nothing is set between the two saves, so this one writes only if the failed save left
        // the change pending.
        Preferences.Save();

        // Single also proves that the successful retry logs nothing.
        Assert.Contains("disk is full", Assert.Single(_folder.Lines).Line);
        _folder.Restart();
        Assert.Equal(2, Preferences.GetInt("music"));
    }
}
