using Quorvanta.Features.Runtime;

namespace TestSupport;

/// <summary>Waits for the live features a scenario uses: each reads the cloud on its own, beside the others.</summary>
public sealed partial class HeadlessGame
{
    /// <summary>
    /// Steps, giving the cloud's worker threads real time, until the feature of class <typeparamref name="T"/> is
    /// available, and returns it; fails the test when it is not within <paramref name="timeout"/> (default 30 s).
    /// </summary>
    public T WaitUntilAvailable<T>(TimeSpan? timeout = null) where T : FeatureControllerBase
    {
        T? feature = null;
        StepUntilWithWorkers(() => FeatureControllerBase.TryGetFeatureController(out feature) && feature!.IsFeatureAvailable,
            timeout ?? TimeSpan.FromSeconds(30), typeof(T).Name + " becomes available");
        return feature!;
    }
}
