using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gifts;

/// <summary>
/// Stand-in for the gift-opening popup until the gift popups are built: no instance exists, so the save
/// manager's migration of old gifts does not run.
/// </summary>
[StandIn("the gift-opening popups")]
public class BrewnixOpenGiftPopup
{
    static BrewnixOpenGiftPopup() => StaticState.OnReset(() => Instance = null);

    public static BrewnixOpenGiftPopup? Instance { get; private set; }

    /// <summary>The one-time move of old saves' gifts; nothing to move until the gift queue exists.</summary>
    public void MigrateOldGiftsToInstant()
    {
    }
}
