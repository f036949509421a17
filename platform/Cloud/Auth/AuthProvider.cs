namespace Platform.Cloud.Auth;

/// <summary>The identity providers a player can sign in with.</summary>
public enum AuthProvider
{
    Google,
    Apple,
    Facebook,
}
