namespace Platform.Cloud;

/// <summary>Outcome of <see cref="CloudApp.CheckAndFixDependenciesAsync"/>; only <see cref="Available"/> means the cloud may be used.</summary>
public enum DependencyStatus
{
    Available = 0,
    /// <summary>The cloud folder cannot be created.</summary>
    UnavailableMissing = 1,
    /// <summary>The cloud folder or one of its files may not be read or written.</summary>
    UnavailablePermission = 2,
    /// <summary>The database or the key file is damaged; it is left untouched.</summary>
    UnavailableInvalid = 3,
    /// <summary>The cloud folder was written by a newer version of the game.</summary>
    UnavailableUpdateRequired = 4,
    UnavailableOther = 5,
}
