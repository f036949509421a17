namespace Game.Tests.Startup.SignIn;

/// <summary>A cloud folder of its own that outlives the devices using it; removed at the end.</summary>
public sealed class SharedCloud : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "brewnix-tests", "cloud-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
