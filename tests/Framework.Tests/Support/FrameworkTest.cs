using Engine.Core;

namespace Framework.Tests.Support;

/// <summary>Resets every static of the engine and framework around each test and records what is logged.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected FrameworkTest()
    {
        StaticState.ResetAll();
        EngineRandom.InitState(TestSupport.HeadlessGame.RandomSeed);
        EngineConsole.Echo = false;
        Logger.Register(Log);
    }

    protected RecordingLogger Log { get; } = new();

    public virtual void Dispose()
    {
        StaticState.ResetAll();
        GC.SuppressFinalize(this);
    }
}
