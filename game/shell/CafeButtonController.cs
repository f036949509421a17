using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// Stand-in until the bottom bar is built: the cafe button's lock, as the orders line reads it around a
/// completion. No button exists in the scenes yet; a test may install one and lock it.
/// </summary>
[StandIn("the bottom bar's cafe button")]
public class CafeButtonController : SingleInstanceBehaviour<CafeButtonController>
{
    public bool IsButtonLocked { get; set; }

    /// <summary>How often the look was refreshed.</summary>
    public int LockRefreshes { get; private set; }

    public void UpdateButtonLockState() => LockRefreshes++;
}
