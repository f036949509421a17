using Engine.Async;
using Engine.Core;
using Platform.Cloud;
using Platform.Cloud.Auth;
using Platform.Cloud.Store;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Features.Firebase.Runtime;

/// <summary>
/// Base of a feature configured by a server-data document: its initialisation waits for cloud start-up and a
/// signed-in player, preloads the data one level before the feature unlocks, and keeps the data in a cache
/// record (<see cref="_firestoreServerDataCache"/>). A feature left needing initialisation is initialised
/// again as soon as a user signs in.
/// </summary>
public abstract class FirebaseRequiredFeatureController<FeatureStateType, FirestoreServerDataCacheType> : UnlockableFeatureController<FeatureStateType>
    where FeatureStateType : VersionedStateDtoWithDefault<FeatureStateType>, new()
    where FirestoreServerDataCacheType : VersionedStateDtoWithDefault<FirestoreServerDataCacheType>, new()
{
    protected bool _didSuccessfullyLoadFirestoreDataOnInitialization;

    /// <summary>The data of the last load that ended Available; defaults until then.</summary>
    protected FirestoreServerDataCacheType _firestoreServerDataCache =
        StateDtoWithDefault<FirestoreServerDataCacheType>.MakeDefault<FirestoreServerDataCacheType>();

    private CloudAuth? _subscribedAuth;

    protected override async Task InternalStart()
    {
        await base.InternalStart();
        // Both waits end with the controller: a feature made in a run whose cloud never answers must not wait for ever.
        await Frames.WaitUntil(() => FirebaseResolver.AreFirebaseDependenciesResolved, DestroyCancellationToken);
        await Frames.WaitUntil(() => FirebaseAuthManager.Instance is { } manager
            && SceneObject.IsAlive(manager.SceneObject) && manager.FirebaseAuthInstance != null, DestroyCancellationToken);
        _subscribedAuth = FirebaseAuthManager.Instance!.FirebaseAuthInstance;
        _subscribedAuth.StateChanged += OnFirebaseAuthStateChanged;
    }

    protected override void InternalOnDestroy()
    {
        base.InternalOnDestroy();
        if (_subscribedAuth != null) _subscribedAuth.StateChanged -= OnFirebaseAuthStateChanged;
        _subscribedAuth = null;
    }

    protected override async Task PreInitializationCheck(CancellationToken cancellationToken)
    {
        if (IsFeatureUnlocked)
        {
            Logger.Log("Firebase-related preinitialization check for feature " + ControllerName + " bypassed because feature is already unlocked", LogLevel.Info);
        }
        else
        {
            Logger.Log("Preinitialization check for feature " + ControllerName + " waiting for player level to be high enough to preload data", LogLevel.Info);
            await WaitForLevel(ShouldInitialize, cancellationToken);
            Logger.Log("Loading feature data for " + ControllerName + " in preinitialization", LogLevel.Info);
            var initializer = CreateFeatureInitializer(Database);
            await LoadFeatureData(initializer);
            Logger.Log("Preinitialization data load " + (initializer.DidSuccessfullyLoadFirestoreData ? "succeeded" : "failed") + " for " + ControllerName, LogLevel.Info);
        }
        await base.PreInitializationCheck(cancellationToken);
    }

    protected override async Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken)
    {
        await base.InternalInitialize(cancellationToken);
        if (_didSuccessfullyLoadFirestoreDataOnInitialization) return FeatureAvailability.Available;
        return await LoadFeatureData(CreateFeatureInitializer(Database));
    }

    /// <summary>A new initializer of the feature's own kind over <paramref name="database"/>.</summary>
    protected abstract IFirebaseRequiredFeatureInitializer<FirestoreServerDataCacheType> CreateFeatureInitializer(DocumentStore database);

    /// <summary>The database client's default instance.</summary>
    private static DocumentStore Database => CloudApp.DefaultInstance.Store;

    private async Task<FeatureAvailability> LoadFeatureData(IFirebaseRequiredFeatureInitializer<FirestoreServerDataCacheType> initializer)
    {
        if (!await FirebaseResolver.TryResolveToSignedInUserAsync())
        {
            Logger.Log("Firebase feature data load failed for " + ControllerName + ": user not signed in", LogLevel.Warning);
            return FirebaseResolver.IsFirebaseAvailable ? FeatureAvailability.RequiresInitialization : FeatureAvailability.Unavailable;
        }
        var availability = await initializer.InitializeAsync();
        if (availability == FeatureAvailability.Available)
        {
            _firestoreServerDataCache = initializer.FeatureServerDataCache!;
            Logger.Log("Firebase feature data load succeeded for " + ControllerName, LogLevel.Info);
        }
        else
        {
            Logger.Log(string.Format("Firebase feature data load failed for {0}: {1}", ControllerName, availability), LogLevel.Warning);
        }
        _didSuccessfullyLoadFirestoreDataOnInitialization = initializer.DidSuccessfullyLoadFirestoreData;
        return availability;
    }

    private void OnFirebaseAuthStateChanged(object? sender, EventArgs eventArgs)
    {
        if (FirebaseAuthManager.Instance?.IsSignedIn != true || Availability != FeatureAvailability.RequiresInitialization) return;
        Logger.Log("Firebase feature " + ControllerName + " still requires initialization and user just signed in, initializing now", LogLevel.Info);
        Initialize().Forget();
    }

    /// <summary>Preloading starts one level before the unlock, and never below level 1.</summary>
    private bool ShouldInitialize() => _CurrentLevel >= Math.Max(_requiredLevelToUnlock - 1, 1);
}
