using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Vip;

/// <summary>Stand-in for the VIP tier-up popup until it is built: remembers the tier it was set up with.</summary>
[StandIn("the VIP tier-up popup")]
public class VipNewLevelPopup : PopupControllerBase
{
    public static VipNewLevelPopup? Instance => SingleInstance<VipNewLevelPopup>.Instance;

    public int ShownTier { get; private set; }

    protected override void Awake() => SingleInstance<VipNewLevelPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<VipNewLevelPopup>.Release(this);

    public void SetupPopup(int vipTier) => ShownTier = vipTier;

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
    }

    public override void ClosePopup()
    {
    }
}
