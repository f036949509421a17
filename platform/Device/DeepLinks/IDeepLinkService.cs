namespace Platform.Device.DeepLinks;

/// <summary>Addresses that the system hands to the game: the one it was opened with and later ones.</summary>
public interface IDeepLinkService
{
    /// <summary>The link that launched the game or last activated it; empty when none.</summary>
    string AbsoluteUrl { get; }

    /// <summary>Raised on the main thread with each further link, as the sender wrote it.</summary>
    event Action<string>? DeepLinkActivated;
}
