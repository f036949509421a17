namespace Platform.Cloud.Auth;

/// <summary>A user as the directory stores it.</summary>
internal sealed record UserRecord(string UserId, bool IsAnonymous, string DisplayName, string? Email, IReadOnlyList<AuthProvider> Providers);
