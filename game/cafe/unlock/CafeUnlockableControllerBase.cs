using System.Numerics;
using Brewnix.Configs;
using Brewnix.Economy;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// A buy button floating over the next interior item of an open zone or over a locked zone. Its faces:
/// locked (the currency is not yet open to the player: a lock with the level; taps do nothing), short
/// (progress owned/cost, no pip) and ready (cost/cost, a bouncing pip, the content jumping every 2.4 s). It
/// is set up again on every balance change, and grows when the camera zooms out (more than in proportion,
/// never below its default). A tap opens the purchase popup of its kind.
/// </summary>
public abstract class CafeUnlockableControllerBase<CafeUnlockableConfig, UnlockableController> : SceneBehaviour, IPointerClickHandler
    where CafeUnlockableConfig : CafeUnlockableConfigBaseDataAsset
    where UnlockableController : class, IControllerWithBuyHolder
{
    public const string LevelNumberTerm = "BRNX/Generic/LevelNumber";
    public const float ZoomScaleSeconds = 0.1f;

    public SceneObject? _unlockedRoot;
    public SceneObject? _lockedRoot;
    public Label? _lockedText;
    public SceneObject? content;
    public Label? priceTxt;
    public SceneObject? notificationImage;
    public InventoryItemAndQuantityViewBase? inventoryItemAndQuantityView;
    public SceneObject[] _objectsToShowWhenUnlockable = [];
    public Vector2 _defaultScale = Vector2.One;
    public float _defaultSize = 18f;
    public IHasFillAmount? progressImage;
    public float progressStartValue;
    public float progressContentValue = 1f;
    public UnlockableController? unlockableController;

    protected Sequence? _completeSeq;
    protected Sequence? _notifSeq;
    protected float _lastSize;
    protected CafeUnlockableConfig? _config;
    protected Camera2D? _camera;
    private OnCurrencyBalanceUpdated? _onBalance;

    /// <summary>The inventory identifier of the price's currency.</summary>
    protected abstract string _CurrencyId { get; }

    /// <summary>What a tap does once the currency is open to the player.</summary>
    protected abstract void BuyItemInternal();

    public CafeUnlockableConfig? Config => _config;

    protected int _CurrencyCost => _config?.coinsCount ?? 0;

    protected int _CurrencyOwned => InventoryRegistrar.GetAmountOwned(_CurrencyId);

    protected bool _CurrencyUnlocked => InventoryRegistrar.IsItemUnlocked(_CurrencyId);

    protected bool _CanAffordToUnlock => _CurrencyOwned >= _CurrencyCost;

    /// <summary>The ready animation runs (pip bouncing, content jumping).</summary>
    public bool IsShowingReadyAnimation => _completeSeq != null && _notifSeq != null;

    protected override void Start()
    {
        _onBalance = () =>
        {
            if (_config != null) SetupItemBase(_config);
        };
        BalanceControllerScript.OnCurrencyBalanceUpdatedEvent += _onBalance;
    }

    protected override void OnDestroy()
    {
        if (_onBalance != null) BalanceControllerScript.OnCurrencyBalanceUpdatedEvent -= _onBalance;
        KillTweens();
    }

    public void SetupItemBase(CafeUnlockableConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        _camera = Camera2D.Main;
        _lastSize = _defaultSize;
        var unlocked = _CurrencyUnlocked;
        _unlockedRoot?.SetActive(unlocked);
        _lockedRoot?.SetActive(!unlocked);
        var level = CurrenciesTransactionProcessor.Instance?.RequiredLevelsForCurrencies.TryGetValue(_CurrencyId, out var required) == true ? required : 0;
        if (_lockedText != null) _lockedText.Text = LocalizationUtils.SafeLocalizeAndFormat(LevelNumberTerm, level);
        var canAfford = _CanAffordToUnlock;
        foreach (var obj in _objectsToShowWhenUnlockable) obj.SetActive(canAfford);
        var cost = _CurrencyCost;
        if (canAfford)
        {
            notificationImage?.SetActive(true);
            if (priceTxt != null) priceTxt.Text = string.Format("{0}/{1}", cost, cost);
            ShowReadyAnimation();
        }
        else
        {
            KillTweens();
            notificationImage?.SetActive(false);
            if (priceTxt != null) priceTxt.Text = string.Format("{0}/{1}", _CurrencyOwned, cost);
        }
        if (progressImage != null)
            progressImage.FillAmount = progressStartValue + progressContentValue * (cost == 0 ? 1f : (float)_CurrencyOwned / cost);
        var reward = config.reward.FirstRewardIdAndQuantity();
        if (reward != null) inventoryItemAndQuantityView?.Initialize(reward.InventoryIdentifier, reward.Quantity, false);
        else Logger.Log("CafeUnlockableControllerBase.SetupItemBase: No reward found for unlockable " + config.Name, LogLevel.Error);
    }

    public void ShowReadyAnimation()
    {
        if (_notifSeq != null && _completeSeq != null) return;
        KillTweens();
        if (notificationImage != null)
            _notifSeq = TweenUtils.DOUniformScaleBounce(notificationImage.Transform, notificationImage.Transform.LocalScale.X);
        if (content != null)
        {
            var rest = content.Transform.LocalPosition;
            _completeSeq = Tween.Sequence()
                .Append(content.Transform.DoLocalJump(rest, 1f, 1, 0.4f))
                .AppendInterval(2f)
                .SetLoops(-1, LoopType.Restart);
        }
    }

    public void KillTweens()
    {
        _completeSeq?.Kill(true);
        _notifSeq?.Kill(true);
        _completeSeq = null;
        _notifSeq = null;
    }

    // Zoomed out past the reference size, the button grows more than in proportion; at or below it, its default scale.
    protected override void LateUpdate()
    {
        if (_config == null || _camera is not { IsDestroyed: false } camera) return;
        var size = camera.OrthographicSize;
        if (MathF.Abs(size - _lastSize) <= float.Epsilon) return;
        _lastSize = size;
        var r = size / _defaultSize;
        if (r > _defaultScale.X) Transform.DoScale(r * ((r - 1f) * 0.25f + 1f), ZoomScaleSeconds);
        else
        {
            Transform.DoKill();
            Transform.LocalScale = _defaultScale;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => BuyItem();

    /// <summary>A tap: the ok sound and the purchase popup, only while the currency is open to the player.</summary>
    public void BuyItem()
    {
        if (!_CurrencyUnlocked) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        BuyItemInternal();
    }
}
