using Engine.Serialization;
using Platform.Ads;
using Platform.Device.Notifications;
using Platform.Store;

namespace Platform.Local;

/// <summary>The local data files the platform services read as the game starts.</summary>
public static class LocalDataFiles
{
    /// <summary>Builds their JSON metadata on a pool thread, ahead of the services' first reads (the app's start).</summary>
    public static Task WarmUpReaders() =>
        JsonWarmUp.Start(JsonOptions.Indented, [typeof(NotificationsFile), typeof(PurchasesFile), typeof(ConsentFile)], workers: 1);
}
