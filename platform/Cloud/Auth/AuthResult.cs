namespace Platform.Cloud.Auth;

/// <summary>The outcome of a sign-in or a link: the user now signed in.</summary>
public sealed record AuthResult(CloudUser User);
