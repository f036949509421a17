using TestSupport;

namespace Game.Tests.Support;

/// <summary>A headless game about to be started the way the app starts it, on a phone-sized screen, without network time or cloud, with the terms accepted.</summary>
internal static class OfflineGame
{
    public static HeadlessGame Create(string? dataPath = null) => OfflineStart.Create(dataPath);
}
