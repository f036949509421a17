using Engine.Core;

namespace Brewnix.Gifts;

/// <summary>Stand-in until the gift queue is built: remembers which board's gifts are bound.</summary>
public static class GiftsControllerScript
{
    static GiftsControllerScript() => StaticState.OnReset(() => GameboardId = null);

    public static string? GameboardId { get; private set; }

    public static void InitGiftsConfig(string gameboardId) => GameboardId = gameboardId;
}
