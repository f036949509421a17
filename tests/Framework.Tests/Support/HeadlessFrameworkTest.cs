using TestSupport;

namespace Framework.Tests.Support;

/// <summary>A headless game (fresh statics, data folder and clocks) with a recording log sink registered.</summary>
public abstract class HeadlessFrameworkTest : IDisposable
{
    protected HeadlessFrameworkTest()
    {
        Game = new HeadlessGame();
        Logger.Register(Log);
    }

    protected HeadlessGame Game { get; }

    protected RecordingLogger Log { get; } = new();

    /// <summary>The messages logged at <paramref name="level"/> that contain <paramref name="text"/>.</summary>
    protected List<string> Logged(LogLevel level, string text) =>
        Log.At(level).Where(m => m != null && m.Contains(text, StringComparison.Ordinal)).Select(m => m!).ToList();

    public virtual void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
