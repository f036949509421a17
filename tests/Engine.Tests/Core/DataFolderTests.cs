/*
 * Checks that setting DataFolder.Path leaves the folder open to its owner only, whether it is new
 * or was open to others. Statics are reset around each test, so the path set here does not leak.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class DataFolderTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private readonly string _root = Directory.CreateTempSubdirectory("brewnix-datafolder-").FullName;

    public DataFolderTests() => StaticState.ResetAll();

    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(_root, recursive: true);
    }

    // A new data folder is made owner-only; one that others could read or enter is closed to them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_data_folder_is_the_players_alone(bool existedOpen)
    {
        // Windows has no Unix file modes, and the calls below throw there.
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(_root, "Brewnix");
        // Asks for mode 755, less what the umask removes.
        if (existedOpen) Directory.CreateDirectory(folder, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        DataFolder.Path = folder;

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(folder));
    }
}
