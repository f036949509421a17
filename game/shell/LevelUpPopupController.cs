using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>Stand-in until the level-up popup is built: when its turn comes it closes on the next frame.</summary>
public class LevelUpPopupController : PopupControllerBase
{
    private static LevelUpPopupController? _instance;

    static LevelUpPopupController() => StaticState.OnReset(() => _instance = null);

    public static LevelUpPopupController? Instance => _instance is { IsDestroyed: false } i ? i : null;

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private int _shownFrame = -1;

    public override void ShowPopup() => _shownFrame = GameTime.FrameCount;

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
