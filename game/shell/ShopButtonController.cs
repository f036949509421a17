using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// Stand-in for the bottom bar's shop button until the bottom bar is built: the forced notification flag that the
/// personal offer popup sets and the shop clears, and the lock-state refresh they ask for (it has no look yet).
/// </summary>
[StandIn("the bottom bar's shop button")]
public class ShopButtonController : Engine.Core.SceneBehaviour
{
    public static ShopButtonController? Instance => SingleInstance<ShopButtonController>.Instance;

    /// <summary>Shows the button's notification whatever else it would show.</summary>
    public bool IsNotificationForceEnable { get; set; }

    /// <summary>How often the lock state was refreshed.</summary>
    public int LockStateRefreshes { get; private set; }

    protected override void Awake() => SingleInstance<ShopButtonController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<ShopButtonController>.Release(this);

    public void UpdateButtonLockState() => LockStateRefreshes++;
}
