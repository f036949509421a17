using Engine.Async;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Features.Runtime;

/// <summary>A live feature whose start-up waits until the player reaches <see cref="RequiredLevelToUnlock"/>.</summary>
public abstract class UnlockableFeatureController<FeatureStateType> : FeatureController<FeatureStateType>
    where FeatureStateType : VersionedStateDtoWithDefault<FeatureStateType>, new()
{
    /// <summary>Scene setting: the player level at which the feature unlocks.</summary>
    public int _requiredLevelToUnlock;

    /// <summary>Scene setting: the asset that returns the player's current level.</summary>
    public CurrentLevelGetterDataAsset? _currentLevelGetter;

    public int RequiredLevelToUnlock => _requiredLevelToUnlock;

    /// <summary>The level requirement (or its bypass) and then the feature's own condition.</summary>
    public bool IsFeatureUnlocked =>
        (_CurrentLevel >= _requiredLevelToUnlock || _CanBypassFeatureLevelRequirement) && _IsFeatureUnlockedInternal;

    public override bool IsWaitingForUnlock => _isWaitingForLevel;

    private bool _isWaitingForLevel;

    protected virtual int _CurrentLevel =>
        (_currentLevelGetter ?? throw new InvalidOperationException(ControllerName + " has no current level getter.")).GetCurrentLevel();

    protected virtual bool _CanBypassFeatureLevelRequirement => false;

    /// <summary>The feature's own extra condition.</summary>
    protected virtual bool _IsFeatureUnlockedInternal => true;

    protected override async Task PreInitializationCheck(CancellationToken cancellationToken)
    {
        await base.PreInitializationCheck(cancellationToken);
        Logger.Log("Preinitialization check waiting for feature " + ControllerName + " to be unlocked", LogLevel.Info);
        await WaitForLevel(() => IsFeatureUnlocked, cancellationToken);
        Logger.Log("Preinitialization check for " + ControllerName + " unlock completed", LogLevel.Info);
    }

    /// <summary>Waits until <paramref name="reached"/> holds; meanwhile the feature counts as waiting for the player's level.</summary>
    protected async Task WaitForLevel(Func<bool> reached, CancellationToken cancellationToken)
    {
        _isWaitingForLevel = true;
        try
        {
            await Frames.WaitUntil(reached, cancellationToken);
        }
        finally
        {
            _isWaitingForLevel = false;
        }
    }
}
