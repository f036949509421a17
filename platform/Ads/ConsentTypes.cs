namespace Platform.Ads;

/// <summary>Where the player's ad consent stands.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>What the player chose in the consent form.</summary>
public enum ConsentChoice
{
    None = 0,
    Accepted = 1,
    Declined = 2,
}

/// <summary>Whether the game must offer a way to reopen the privacy options.</summary>
public enum PrivacyOptionsRequirementStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
}

/// <summary>Pretends the player is in a region that needs consent (Eea) or not (NotEea); Disabled uses the settings.</summary>
public enum DebugGeography
{
    Disabled = 0,
    Eea = 1,
    NotEea = 2,
}

public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent = false, DebugGeography DebugGeography = DebugGeography.Disabled);

public enum ConsentErrorCode
{
    InternalError = 0,
    InvalidOperation = 1,
    FormUnavailable = 2,
    NetworkError = 3,
}

public sealed record ConsentFormError(ConsentErrorCode Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>The two forms: the first consent form, and the privacy options the player may reopen later.</summary>
public enum ConsentFormKind
{
    Consent,
    PrivacyOptions,
}
