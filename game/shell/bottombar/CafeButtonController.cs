using Brewnix.Cafe;
using Brewnix.Orders;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The bottom bar's way to the cafe: locked until the first order has been turned in, with a pip while one
/// of the cheapest cafe unlocks (taken when the button starts) is affordable. A secondary cafe button in the
/// orders line never becomes <see cref="Instance"/>; when its pip turns on it brings itself into view.
/// </summary>
public sealed class CafeButtonController : BottomButtonControllerBase
{
    public const string TUTORIAL_STEP_NAME = "garden_btn";

    private const float UpdatePeriodSeconds = 1f;

    public bool _isSecondaryButton;

    private float _timeToUpdate = 0.5f;
    private IReadOnlyList<CafeUnlockCost> _currentLowestCafeUnlockCosts = [];

    public static CafeButtonController? Instance => SingleInstance<CafeButtonController>.Instance;

    protected override void Awake()
    {
        if (!_isSecondaryButton) SingleInstance<CafeButtonController>.TryClaim(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SingleInstance<CafeButtonController>.Release(this);
    }

    protected override void OnButtonStart() => _currentLowestCafeUnlockCosts = CafeUnlockDataController.Instance?.GetCurrentLowestCafeUnlockCosts() ?? [];

    public override string LockedHint => Engine.Localization.LocalizationManager.GetTranslation(AccountTerms.BarCafeLockedHint);

    /// <summary>No order has been turned in yet.</summary>
    public override bool IsButtonLocked() => (SaveManager.Instance?.gameState?.ordersState?.ordersCompleted ?? 0) <= 0;

    protected override bool IsPipActive()
    {
        // By index: a foreach over the read-only list would box its enumerator on every tick.
        for (var i = 0; i < _currentLowestCafeUnlockCosts.Count; i++)
            if (CafeUnlockDataController.Instance?.CanAffordToUnlock(_currentLowestCafeUnlockCosts[i]) == true) return true;
        return false;
    }

    protected override void Update()
    {
        base.Update();
        _timeToUpdate -= GameTime.DeltaTime;
        if (_timeToUpdate >= 0) return;
        _timeToUpdate = UpdatePeriodSeconds;
        UpdatePip();
    }

    protected override void OnPipActiveStateChanged(bool isPipActive)
    {
        if (!_isSecondaryButton || !isPipActive) return;
        UpdateButtonLockState();
        var line = OrdersLineControllerScript.Instance;
        if (line?.lineContent != null && SceneObject.Parent == line.lineContent) line.ScrollToCurrentElement(SceneObject.SiblingIndex);
    }

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        _ = TutorialControllerScript.Instance?.TryCompleteStep(TUTORIAL_STEP_NAME, true);
        BottomBarScenes.LoadOnGameController(BottomBarScenes.CafeScene);
    }
}
