using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>Stand-in until the level-up popup is built: when its turn comes it closes on the next frame.</summary>
[StandIn("the level-up popup with its level reward")]
public class LevelUpPopupController : PopupControllerBase
{
    public static LevelUpPopupController? Instance => SingleInstance<LevelUpPopupController>.Instance;

    protected override void Awake() => SingleInstance<LevelUpPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<LevelUpPopupController>.Release(this);

    private int _shownFrame = -1;

    /// <summary>How often its turn came in the popup queue (it shows nothing yet).</summary>
    public int ShownCount { get; private set; }

    public override void ShowPopup()
    {
        ShownCount++;
        _shownFrame = GameTime.FrameCount;
    }

    public override void ClosePopup()
    {
        _shownFrame = -1;
        PopupManagerController.Instance?.CloseCurrentPopup(this);
    }

    protected override void Update()
    {
        if (_shownFrame >= 0 && GameTime.FrameCount > _shownFrame) ClosePopup();
    }
}
