using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gifts;

/// <summary>Stand-in until the gift queue is built: remembers which board's gifts are bound.</summary>
[StandIn("the gift queue")]
public static class GiftsControllerScript
{
    static GiftsControllerScript() => StaticState.OnReset(() => GameboardId = null);

    public static string? GameboardId { get; private set; }

    public static void InitGiftsConfig(string gameboardId) => GameboardId = gameboardId;
}
