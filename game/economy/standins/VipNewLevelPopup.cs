using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Vip;

/// <summary>Stand-in for the VIP tier-up popup until it is built: remembers the tier it was set up with.</summary>
public class VipNewLevelPopup : PopupControllerBase
{
    static VipNewLevelPopup() => StaticState.OnReset(() => Instance = null);

    public static VipNewLevelPopup? Instance { get; private set; }

    public int ShownTier { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetupPopup(int vipTier) => ShownTier = vipTier;

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
    }

    public override void ClosePopup()
    {
    }
}
