using System.Diagnostics;
using Platform.Device;

namespace Platform.Tests.Device;

/// <summary>The data folder lock between this test process and a second one (LockHolder) on the same folder.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    // The dotnet host that runs this test (the one the SDK names for child processes, else this process).
    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? Environment.ProcessPath!;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brewnix-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    // LockHolder on the folder (it holds the lock until its standard input closes).
    private Process StartLockHolder()
    {
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LockHolder.dll"));
        start.ArgumentList.Add(_folder);
        return Process.Start(start)!;
    }

    private Process StartHolder()
    {
        var holder = StartLockHolder();
        Assert.Equal("held", holder.StandardOutput.ReadLine());
        return holder;
    }

    private static void WaitForExit(Process process) =>
        Assert.True(process.WaitForExit(HangGuard), "the holder ended");

    public static TheoryData<string> Endings => ["exits", "killed"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_folder_held_by_another_process_is_refused_until_that_process_ends_however_it_ends(string ending)
    {
        using var holder = StartHolder();

        Assert.False(DataFolderLock.TryAcquire(_folder, out var refused, out var message));
        Assert.Null(refused);
        Assert.Contains("already running with the data folder " + _folder, message);

        if (ending == "killed") holder.Kill();
        else holder.StandardInput.Close();
        WaitForExit(holder);

        // The lock file stays behind; it is no lock once its holder is gone.
        Assert.True(File.Exists(Path.Combine(_folder, DataFolderLock.FileName)));
        Assert.True(DataFolderLock.TryAcquire(_folder, out var taken, out message));
        Assert.NotNull(taken);
        Assert.Null(message);
        taken!.Dispose();
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(taken.FilePath));
    }

    [Fact]
    public void A_lock_held_here_refuses_a_second_process_and_is_free_again_once_let_go()
    {
        Assert.True(DataFolderLock.TryAcquire(_folder, out var held, out _));
        using (var refused = StartLockHolder())
        {
            Assert.Contains("already running with the data folder", refused.StandardError.ReadToEnd());
            WaitForExit(refused);
            Assert.Equal(3, refused.ExitCode);
        }
        held!.Dispose();

        using var holder = StartHolder();
        holder.StandardInput.Close();
        WaitForExit(holder);
        Assert.Equal(0, holder.ExitCode);
    }
}
