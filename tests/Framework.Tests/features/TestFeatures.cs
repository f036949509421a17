/*
 * Gives tests feature controllers whose lifecycle hooks run delegates set by the test, and a
 * versioned state for them to hold. A delegate left null makes its hook complete at once or fall
 * back to the base result. The derived controllers vary the persistence key or make the start
 * fail, while the level getter returns whatever level a test last assigned.
 */
using System.Text.Json.Serialization;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.features;

public sealed class SampleState : VersionedStateDtoWithDefault<SampleState>
{
    public int value;

    [JsonIgnore]
    public override int LatestVersion => 3;

    public override void ApplyDefaultValues()
    {
        // The base defaults come first, so value ends at 10 whatever the base sets.
        base.ApplyDefaultValues();
        value = 10;
    }
}

/// <summary>A feature whose hooks tests can script and observe.</summary>
public class SampleFeature : FeatureController<SampleState>
{
    public Func<CancellationToken, Task<FeatureAvailability>>? OnInitialize;
    public Func<Task>? OnMigrate;
    public Func<Task>? OnShutdown;
    public Action? OnTick;
    public readonly List<float> TickTimes = new();
    public int ShutdownCalls;

    public override string FeaturePersistentStateKey => "sampleState";

    protected override Task MigrateFeatureDataInternal() => OnMigrate?.Invoke() ?? Task.CompletedTask;

    protected override Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken) =>
        OnInitialize?.Invoke(cancellationToken) ?? base.InternalInitialize(cancellationToken);

    protected override void InternalUpdate()
    {
        // Recorded before the callback, so a tick whose callback throws still counts.
        TickTimes.Add(GameTime.Time);
        OnTick?.Invoke();
    }

    protected override Task InternalShutdown()
    {
        // Counted before the delegate runs, so a failing shutdown is counted too.
        ShutdownCalls++;
        return OnShutdown?.Invoke() ?? Task.CompletedTask;
    }
}

public sealed class OtherFeature : SampleFeature
{
    public override string FeaturePersistentStateKey => "otherState";
}

public sealed class FailingStartFeature : SampleFeature
{
    /// <summary>
    /// Returns a faulted task instead of throwing, so the failure surfaces when the task is
    /// awaited.
    /// </summary>
    protected override Task InternalStart() => Task.FromException(new InvalidOperationException("start failed"));
}

public sealed class FixedLevelGetter : CurrentLevelGetterDataAsset
{
    public int Level;

    public override int GetCurrentLevel() => Level;
}

public sealed class LockedFeature : UnlockableFeatureController<SampleState>
{
    public override string FeaturePersistentStateKey => "lockedState";
}
