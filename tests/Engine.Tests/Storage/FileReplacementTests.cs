/*
 * Exercises SetAsideFile.Move and AtomicFile.Write against real files in a temporary folder that
 * is disposed after each test. The set-aside test passes in a recorder that forwards file
 * operations to the physical file system but only notes folder flushes, so both the resulting
 * files and the flush can be checked. The write test calls AtomicFile directly and looks at the
 * content, the names left in the folder and the file mode.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>The one atomic write and the one set-aside routine that the engine and the platform share.</summary>
public sealed class FileReplacementTests : IDisposable
{
    private sealed class FlushRecorder : IStorageFileSystem
    {
        private readonly IStorageFileSystem _real = PhysicalFileSystem.Instance;
        public readonly List<string> Flushed = new();

        public bool FileExists(string path) => _real.FileExists(path);
        public DateTime? GetLastWriteTimeUtc(string path) => _real.GetLastWriteTimeUtc(path);
        public byte[] ReadAllBytes(string path) => _real.ReadAllBytes(path);
        public void CreateDirectory(string path) => _real.CreateDirectory(path);
        public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data) => _real.WriteNewFileDurably(path, data);
        public void Replace(string source, string target) => _real.Replace(source, target);
        public void Delete(string path) => _real.Delete(path);
        /// <summary>
        /// Noted and not forwarded: a flush leaves nothing a test could read back from the folder,
        /// so the call itself is the evidence.
        /// </summary>
        public void FlushDirectory(string directory) => Flushed.Add(directory);
        public IEnumerable<string> EnumerateFiles(string directory, string searchPattern) => _real.EnumerateFiles(directory, searchPattern);
    }

    private readonly StorageTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The suffix counts up from the bare name: with state.corrupt and state.corrupt.1 taken, the
    /// file goes to state.corrupt.2. The earlier files hold their own names as text, so an
    /// overwritten one would show.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "state.corrupt")]
    [InlineData(new[] { "state.corrupt" }, "state.corrupt.1")]
    [InlineData(new[] { "state.corrupt", "state.corrupt.1" }, "state.corrupt.2")]
    public void A_file_set_aside_takes_the_first_free_name_keeps_earlier_ones_and_flushes_the_folder(string[] earlier, string expected)
    {
        var fs = new FlushRecorder();
        foreach (var name in earlier) File.WriteAllText(_folder.File(name), "earlier " + name);
        File.WriteAllText(_folder.File("state"), "{ broken");

        var aside = SetAsideFile.Move(fs, _folder.File("state"));

        Assert.Equal(_folder.File(expected), aside);
        Assert.Equal("{ broken", File.ReadAllText(aside));
        Assert.False(File.Exists(_folder.File("state")));
        foreach (var name in earlier) Assert.Equal("earlier " + name, File.ReadAllText(_folder.File(name)));
        // Exactly one flush, of the folder that holds both names; a missing or repeated flush
        // fails here.
        Assert.Equal([_folder.Path], fs.Flushed);
    }

    [Fact]
    public void A_private_file_is_written_owner_only_and_a_create_only_write_leaves_an_existing_file_alone()
    {
        var path = _folder.File("key");
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

        AtomicFile.Write(path, Encoding.UTF8.GetBytes("first"), ownerOnly, overwrite: false);
        Assert.Throws<IOException>(() => AtomicFile.Write(path, Encoding.UTF8.GetBytes("second"), ownerOnly, overwrite: false));

        Assert.Equal("first", File.ReadAllText(path));
        // The refused second write must also leave no temporary file behind, so the key is the
        // sole name in the folder.
        Assert.Equal(["key"], _folder.Names());
        // Unix file modes are not supported on Windows, where reading one throws.
        if (!OperatingSystem.IsWindows()) Assert.Equal(ownerOnly, File.GetUnixFileMode(path));
    }
}
