using System.Security.Cryptography;
using Engine.Async;
using Engine.Core;
using Platform.Cloud.Storage;
using Platform.Cloud.Store;

namespace Platform.Cloud.Auth;

/// <summary>
/// The authentication service: anonymous users, sign-in with a provider credential, linking a credential to the
/// signed-in user, sign-out. Users and provider accounts live in the cloud folder; which user is signed in on
/// this device lives in its data folder and is restored on the next run. <see cref="StateChanged"/> is raised
/// whenever the signed-in user changes, on the caller's context after the operation.
/// </summary>
public sealed class CloudAuth
{
    private const string UserIdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private readonly object _gate = new();
    private readonly CloudDatabase _database;
    private readonly AuthSession _session;
    private readonly CredentialIssuer _issuer;
    private CloudUser? _currentUser;

    internal CloudAuth(CloudDatabase database, string dataFolder, CredentialIssuer issuer)
    {
        _database = database;
        _issuer = issuer;
        _session = new AuthSession(dataFolder, database);
        Faults = new FaultInjector<AuthError>(AuthError.NetworkRequestFailed, AuthError.NetworkRequestFailed,
            (code, message) => new CloudAuthException(code, message));
    }

    public event EventHandler? StateChanged;

    public FaultInjector<AuthError> Faults { get; }

    /// <summary>The user signed in on this device, or null.</summary>
    public CloudUser? CurrentUser
    {
        get { lock (_gate) return _currentUser; }
    }

    /// <summary>Signs a new anonymous user in; when an anonymous user is already signed in, that user is the answer.</summary>
    public async Task<AuthResult> SignInAnonymouslyAsync()
    {
        await Faults.BeforeCallAsync(isWrite: true);
        if (CurrentUser is { IsAnonymous: true } anonymous) return new AuthResult(anonymous);
        var record = await RunAndSave(() => _database.Write((c, t) =>
        {
            var userId = RandomNumberGenerator.GetString(UserIdAlphabet, 28);
            UserDirectory.CreateUser(c, t, userId, anonymous: true, displayName: "", Clock.UtcNowOffset.UtcTicks);
            return UserDirectory.Find(c, t, userId)!;
        }));
        return SwitchTo(record);
    }

    /// <summary>
    /// Signs in to the user who owns the credential's provider account, making a new user when nobody does. An
    /// anonymous user signed in before is left behind. Fails with EmailAlreadyInUse when another user's account
    /// (of another provider) has the same e-mail.
    /// </summary>
    public async Task<AuthResult> SignInWithCredentialAsync(AuthCredential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        await Faults.BeforeCallAsync(isWrite: true);
        CheckSignature(credential);
        var record = await RunAndSave(() => _database.Write((c, t) =>
        {
            var owner = UserDirectory.OwnerOf(c, t, credential);
            if (owner != null) return UserDirectory.Find(c, t, owner)!;
            if (credential.Email != null && UserDirectory.EmailUsedByOther(c, t, credential.Email, null))
                throw new CloudAuthException(AuthError.EmailAlreadyInUse, "The e-mail address is already used by another account.");
            var userId = RandomNumberGenerator.GetString(UserIdAlphabet, 28);
            UserDirectory.CreateUser(c, t, userId, anonymous: false, credential.DisplayName, Clock.UtcNowOffset.UtcTicks);
            UserDirectory.AddAccount(c, t, userId, credential);
            return UserDirectory.Find(c, t, userId)!;
        }));
        return SwitchTo(record);
    }

    /// <summary>Signs the user out of this device; the user stays in the cloud.</summary>
    public void SignOut()
    {
        CloudUser? previous;
        lock (_gate)
        {
            previous = _currentUser;
            _currentUser = null;
        }
        if (previous == null) return;
        previous.Invalidate();
        _session.Clear();
        StateChanged?.Invoke(this, EventArgs.Empty);
    }

    internal async Task<AuthResult> LinkAsync(CloudUser user, AuthCredential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        await Faults.BeforeCallAsync(isWrite: true);
        if (!user.IsValid || !ReferenceEquals(CurrentUser, user))
            throw new CloudAuthException(AuthError.NoSignedInUser, "Only the signed-in user can be linked.");
        CheckSignature(credential);
        var record = await Run(() => _database.Write((c, t) =>
        {
            var owner = UserDirectory.OwnerOf(c, t, credential);
            if (owner == user.UserId || UserDirectory.HasProvider(c, t, user.UserId, credential.Provider))
                throw new CloudAuthException(AuthError.ProviderAlreadyLinked, $"The user already has a {credential.Provider} account.");
            if (owner != null)
                throw new CloudAccountLinkException(AuthError.CredentialAlreadyInUse,
                    "This credential is already associated with a different user account.", _issuer.Reissue(credential));
            if (credential.Email != null && UserDirectory.EmailUsedByOther(c, t, credential.Email, user.UserId))
                throw new CloudAuthException(AuthError.EmailAlreadyInUse, "The e-mail address is already used by another account.");
            UserDirectory.AddAccount(c, t, user.UserId, credential);
            return UserDirectory.Find(c, t, user.UserId)!;
        }));
        user.Update(record);
        return new AuthResult(user);
    }

    /// <summary>Signs in the user saved on this device by an earlier run, when the saved session checks out and the user still exists.</summary>
    internal async Task RestoreSessionAsync()
    {
        var record = await WorkerTasks.Run(() =>
        {
            var userId = _session.Load();
            if (userId == null) return null;
            var found = _database.Read(c => UserDirectory.Find(c, null, userId));
            if (found == null) EngineConsole.LogWarning($"CloudAuth: the saved user {userId} no longer exists in this cloud; starting signed out.");
            return found;
        });
        if (record != null && CurrentUser == null) SwitchTo(record);
    }

    private AuthResult SwitchTo(UserRecord record)
    {
        CloudUser user;
        CloudUser? previous;
        lock (_gate)
        {
            previous = _currentUser;
            if (previous != null && previous.UserId == record.UserId)
            {
                previous.Update(record);
                return new AuthResult(previous);
            }
            user = new CloudUser(this, record);
            _currentUser = user;
        }
        previous?.Invalidate();
        StateChanged?.Invoke(this, EventArgs.Empty);
        return new AuthResult(user);
    }

    private void CheckSignature(AuthCredential credential)
    {
        if (!_issuer.Verify(credential))
            throw new CloudAuthException(AuthError.InvalidCredential, "The credential's signature does not match this cloud.");
    }

    /// <summary>Runs a sign-in's database work, then saves its user as this device's session.</summary>
    private Task<UserRecord> RunAndSave(Func<UserRecord> work) => Run(() =>
    {
        var record = work();
        _session.Save(record.UserId);
        return record;
    });

    private static async Task<T> Run<T>(Func<T> work)
    {
        try
        {
            return await WorkerTasks.Run(work);
        }
        catch (Exception e) when (SqliteErrors.IsStorageFailure(e))
        {
            var storeError = SqliteErrors.ToStoreError(e);
            var code = storeError.Code == StoreErrorCode.Unavailable ? AuthError.NetworkRequestFailed : AuthError.InternalError;
            throw new CloudAuthException(code, storeError.Message, e);
        }
    }
}
