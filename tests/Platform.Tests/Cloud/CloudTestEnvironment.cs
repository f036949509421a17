using System.Collections.Concurrent;
using Engine.Async;
using Engine.Core;
using Microsoft.Extensions.Time.Testing;
using Platform.Cloud;
using Platform.Cloud.Store;

namespace Platform.Tests.Cloud;

/// <summary>
/// A fresh cloud folder with two device data folders under one temporary root, a fake wall clock, engine
/// statics reset, and the engine console captured instead of echoed.
/// </summary>
public sealed class CloudTestEnvironment : IDisposable
{
    public static readonly DateTimeOffset Start = new(2025, 3, 5, 10, 0, 0, TimeSpan.Zero);

    private readonly List<CloudApp> _apps = [];

    public CloudTestEnvironment()
    {
        StaticState.ResetAll();
        EngineConsole.Echo = false;
        EngineConsole.LineWritten += (level, line) => Console.Add((level, line));
        Time = new FakeTimeProvider(Start);
        Clock.Provider = Time;
        Root = Path.Combine(Path.GetTempPath(), "brewnix-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataFolder.Path = DeviceFolder("device1");
    }

    public string Root { get; }

    public string CloudFolderPath => Path.Combine(Root, "cloud");

    public FakeTimeProvider Time { get; }

    public ConcurrentBag<(ConsoleLevel Level, string Line)> Console { get; } = [];

    public string DeviceFolder(string device) => Path.Combine(Root, device);

    /// <summary>An app of <paramref name="device"/> on the shared cloud folder, before its dependency check.</summary>
    public CloudApp CreateApp(string device = "device1", string? seedFolder = null, string? cloudFolder = null)
    {
        var app = CloudApp.Create(new CloudAppOptions
        {
            CloudFolderPath = cloudFolder ?? CloudFolderPath,
            DataFolderPath = DeviceFolder(device),
            SeedFolderPath = seedFolder,
        });
        _apps.Add(app);
        return app;
    }

    /// <summary>An app whose dependency check has passed.</summary>
    public async Task<CloudApp> StartAppAsync(string device = "device1", string? seedFolder = null, string? cloudFolder = null)
    {
        var app = CreateApp(device, seedFolder, cloudFolder);
        Assert.Equal(DependencyStatus.Available, await app.CheckAndFixDependenciesAsync());
        return app;
    }

    /// <summary>The content tool's store on the shared cloud folder.</summary>
    internal DocumentStore Admin() => AdminDocumentStore.Open(CloudFolderPath);

    public void Dispose()
    {
        foreach (var app in _apps) app.Dispose();
        // As at the end of a headless game: the cloud's workers of this run are fenced, then waited for.
        StaticState.AdvanceGeneration();
        var stuck = WorkerTasks.WaitForRunning(TimeSpan.FromSeconds(5), services: false).ToList();
        StaticState.ResetAll();
        stuck.AddRange(WorkerTasks.WaitForRunning(TimeSpan.FromSeconds(5)));
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        Assert.True(stuck.Count == 0, "Cloud workers still run after the end of the test: " + string.Join("; ", stuck));
    }
}
