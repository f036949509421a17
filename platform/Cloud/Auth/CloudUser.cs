namespace Platform.Cloud.Auth;

/// <summary>
/// A user of the authentication service as this device sees it. The object stays valid while it is the signed-in
/// user; linking a credential updates it in place (same <see cref="UserId"/>).
/// </summary>
public sealed class CloudUser
{
    private readonly CloudAuth _auth;
    private volatile UserRecord _record;
    private volatile bool _valid = true;

    internal CloudUser(CloudAuth auth, UserRecord record)
    {
        _auth = auth;
        _record = record;
    }

    public string UserId => _record.UserId;

    public bool IsAnonymous => _record.IsAnonymous;

    /// <summary>The provider account's name; empty for an anonymous user.</summary>
    public string DisplayName => _record.DisplayName;

    public string? Email => _record.Email;

    public IReadOnlyList<AuthProvider> Providers => _record.Providers;

    /// <summary>False once another user has signed in on this device or the user signed out.</summary>
    public bool IsValid => _valid;

    /// <summary>Attaches the credential's provider account to this user, who keeps its id and stops being anonymous.</summary>
    public Task<AuthResult> LinkWithCredentialAsync(AuthCredential credential) => _auth.LinkAsync(this, credential);

    internal void Update(UserRecord record) => _record = record;

    internal void Invalidate() => _valid = false;

    public override string ToString() => UserId;
}
