using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gifts;

/// <summary>Stand-in until the separate gifts line is built: remembers which board's line is bound.</summary>
[StandIn("the separate gifts line")]
public static class SeparateGiftsLineControllerScript
{
    static SeparateGiftsLineControllerScript() => StaticState.OnReset(() => GameboardId = null);

    public static string? GameboardId { get; private set; }

    public static void InitConfig(string gameboardId) => GameboardId = gameboardId;
}
