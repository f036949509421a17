using Engine.Async;

namespace Framework.Tests.ui;

/// <summary>
/// Calls code that awaits from the test thread as the game would call it: under the main loop's
/// context, so its continuations resume in the frames the test steps (xunit installs its own context
/// around each test, which would resume them on other threads).
/// </summary>
internal static class OnMain
{
    public static T Call<T>(Func<T> call)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            return call();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static void Call(Action call) => Call(() =>
    {
        call();
        return 0;
    });
}
