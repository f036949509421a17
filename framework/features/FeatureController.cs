using Engine.Async;
using Engine.Core;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Features.Runtime;

/// <summary>
/// A live feature that owns one versioned state record under <see cref="FeaturePersistentStateKey"/>.
/// Start-up waits until the save manager has handed over the record, migrates it, runs the
/// pre-initialisation check and the feature's own initialisation, whose result becomes the availability.
/// While available, <see cref="InternalUpdate"/> ticks every <see cref="_updateTickRate"/> seconds of
/// scaled time, give or take <see cref="_updateJitter"/>.
/// </summary>
public abstract class FeatureController<FeatureStateType> : FeatureControllerBase
    where FeatureStateType : VersionedStateDtoWithDefault<FeatureStateType>, new()
{
    /// <summary>Scene setting: seconds between two ticks.</summary>
    public float _updateTickRate = 0.5f;

    /// <summary>Scene setting: the largest random offset, either sign, added to each tick interval.</summary>
    public float _updateJitter = 0.05f;

    private CancellationTokenSource? _initializeCts;
    private FeatureStateType? _featureState;
    private float _updateTimer;

    /// <summary>A new handle on every read, over the current record.</summary>
    public virtual StateReference<FeatureStateType> StateReference =>
        new(FeaturePersistentStateKey, () => _featureState!);

    public override void RegisterStateRecordType() => Engine.Storage.ScrivoTypes.NameOf<FeatureStateType>();

    /// <summary>The feature's record; null until the save manager hands one over.</summary>
    public FeatureStateType? FeatureState => _featureState;

    /// <summary>A new record with its defaults applied, new per read.</summary>
    protected FeatureStateType _Default => StateDtoWithDefault<FeatureStateType>.Default;

    public override async Task Initialize()
    {
        if (Availability != FeatureAvailability.RequiresInitialization)
        {
            Logger.Log(string.Format("{0}.Initialize() ignored; called when feature availability is already {1}", ControllerName, Availability), LogLevel.Debug);
            return;
        }
        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _initializeCts = cts;
        var token = cts.Token;
        try
        {
            Availability = FeatureAvailability.Pending;
            Logger.Log(ControllerName + " waiting on state load", LogLevel.Debug);
            await Frames.WaitUntil(() => _featureState != null, token);
            await MigrateFeatureData();
            token.ThrowIfCancellationRequested();
            Logger.Log(ControllerName + " waiting on pre-initialization check", LogLevel.Debug);
            await PreInitializationCheck(token);
            Logger.Log(ControllerName + " initializing", LogLevel.Debug);
            Availability = await InternalInitialize(token);
        }
        catch (OperationCanceledException)
        {
            Logger.Log(ControllerName + " Initialize() cancelled.", LogLevel.Debug);
            Availability = FeatureAvailability.RequiresInitialization;
        }
        catch (Exception e)
        {
            Logger.Log(ControllerName + " failed to Initialize() due to unexpected error.", LogLevel.Debug);
            Logger.LogException(e);
            Availability = FeatureAvailability.Unavailable;
        }
        finally
        {
            cts.Dispose();
            if (_initializeCts == cts) _initializeCts = null;
        }
    }

    /// <summary>Completes once the feature is available; cancelled when the controller is destroyed.</summary>
    public Task WaitUntilAvailableAsync() => Frames.WaitUntil(() => IsFeatureAvailable, DestroyCancellationToken);

    public override async Task Shutdown()
    {
        if (_initializeCts != null)
        {
            var cts = _initializeCts;
            _initializeCts = null;
            cts.Cancel();
            cts.Dispose();
        }
        await Frames.WaitWhile(() => Availability == FeatureAvailability.Pending, DestroyCancellationToken);
        if (Availability != FeatureAvailability.Available) return;
        try
        {
            await InternalShutdown();
        }
        catch (Exception e)
        {
            Logger.Log(ControllerName + " failed to Shutdown() due to unexpected error.", LogLevel.Debug);
            Logger.LogException(e);
        }
        Availability = FeatureAvailability.RequiresInitialization;
    }

    public override void InitializeDataToDefaultInMemory() => _featureState = _Default;

    public override void SavePersistentData()
    {
        if (_featureState != null) StateReference.Save();
    }

    public override void LoadPersistentData() => _featureState = StateReference.LoadOrMigrateState();

    public override Task SavePersistentDataToExternalLocation(IExternalUserStateIO writer) =>
        writer.SaveUserSubState(FeaturePersistentStateKey, _featureState!, static state => CloudCopyJson.Serialize(state));

    public override Task LoadPersistentDataFromExternalLocation(IExternalUserStateIO reader) =>
        reader.LoadUserSubState(
            FeaturePersistentStateKey,
            static text => CloudCopyJson.Read<FeatureStateType>(text),
            state => _featureState = state,
            _Default);

    /// <summary>The feature's own upgrade of its record to <c>LatestVersion</c>.</summary>
    protected virtual Task MigrateFeatureDataInternal() => Task.CompletedTask;

    protected virtual Task PreInitializationCheck(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>The feature's initialisation; its result becomes the availability.</summary>
    protected virtual Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken) =>
        Task.FromResult(FeatureAvailability.Available);

    /// <summary>The feature's tick, while it is available.</summary>
    protected virtual void InternalUpdate()
    {
    }

    protected virtual Task InternalShutdown() => Task.CompletedTask;

    protected sealed override void Update()
    {
        if (Availability != FeatureAvailability.Available) return;
        if (_updateTimer <= 0)
        {
            _updateTimer = _updateTickRate + EngineRandom.Range(-_updateJitter, _updateJitter);
            try
            {
                InternalUpdate();
            }
            catch (Exception e)
            {
                Logger.Log(ControllerName + " failed InternalUpdate() due to unexpected error.", LogLevel.Debug);
                Logger.LogException(e);
            }
        }
        _updateTimer -= GameTime.DeltaTime;
    }

    private async Task MigrateFeatureData()
    {
        var state = _featureState!;
        if (state.version == state.LatestVersion) return;
        var from = state.version;
        var to = state.LatestVersion;
        Logger.Log(string.Format("{0} migrating feature data from version {1} to version {2}", ControllerName, from, to), LogLevel.Debug);
        try
        {
            await MigrateFeatureDataInternal();
            state.version = state.LatestVersion;
        }
        catch (Exception e)
        {
            Logger.Log(string.Format("{0} failed to migrate feature data from version {1} to version {2} due to unexpected error.", ControllerName, from, to), LogLevel.Debug);
            Logger.LogException(e);
        }
    }
}
