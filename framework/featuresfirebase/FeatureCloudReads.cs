using Engine.Core;

namespace Quorvanta.Features.Firebase.Runtime;

/// <summary>
/// The point every server-data feature passes just before it reads its document from the cloud, named by the
/// feature's cache key ("microEventsServerDataCache"). Nothing waits here in the game; the test harness can hold
/// each feature's read for a while, so that a scenario which uses a feature without waiting for it fails at once.
/// </summary>
public static class FeatureCloudReads
{
    private static Func<string, Task>? _beforeRead;

    static FeatureCloudReads() => StaticState.OnReset(() => _beforeRead = null);

    /// <summary>Awaited before each feature's read with its cache key; none by default.</summary>
    public static Func<string, Task>? BeforeRead
    {
        get => _beforeRead;
        set => _beforeRead = value;
    }

    internal static Task WaitBeforeRead(string cacheKey) => _beforeRead?.Invoke(cacheKey) ?? Task.CompletedTask;
}
