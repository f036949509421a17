using Brewnix.Configs;
using Brewnix.Gifts;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Brewnix.Utils;
using Quorvanta.Save.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// The unlock view of a purchase popup (and of the story's continue line): name, price or progress towards
/// it, and reward. <see cref="CollectAsync"/> pays and runs the purchase (<see cref="OnCollect"/>) once no
/// popup shows, one purchase at a time behind the full-screen input blocker, and answers whether it paid and
/// built; a failure is logged and answers false.
/// </summary>
public abstract class CafeUnlockViewBase<CafeUnlockableConfig, CafeUnlockableController> : SceneBehaviour
    where CafeUnlockableConfig : CafeUnlockableConfigBaseDataAsset
    where CafeUnlockableController : class, IControllerWithBuyHolder
{
    public const string MainSceneName = "MainScene";

    public SceneObject? renovatePanel;
    public SceneObject? progressPanel;
    public Label? itemName_txt;
    public Label? renovate_cost_txt;
    public Label? progress_txt;
    public ProgressBar? progressSlider;
    public BrewnixOpenGiftRewardItem? rewardView;

    protected CafeUnlockableConfig? _config;
    protected CafeUnlockableController? _unlockableController;
    protected bool _isCollecting;

    /// <summary>The amount of the price's currency the player owns.</summary>
    protected abstract int _CurrencyOwned { get; }

    /// <summary>Changes the balance of the price's currency by a signed amount.</summary>
    protected abstract Action<int> _SpendCurrencyAction { get; }

    /// <summary>The purchase after payment; it calls <see cref="EndPurchaseSave"/> once the item is bought.</summary>
    protected abstract Task OnCollect();

    private SaveGroupScope? _purchaseSave;

    /// <summary>Writes the price, the reward and the bought item (one save group) before the build plays on.</summary>
    protected void EndPurchaseSave()
    {
        var save = _purchaseSave;
        _purchaseSave = null;
        save?.End();
    }

    protected int _CurrencyCost => _config?.coinsCount ?? 0;

    public CafeUnlockableConfig? Config => _config;

    public CafeUnlockableController? UnlockableController => _unlockableController;

    public bool IsCollecting => _isCollecting;

    public bool CanAffordToUnlock() => _config != null && _CurrencyOwned >= _CurrencyCost;

    public void Configure(CafeUnlockableConfig config, CafeUnlockableController controller)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        _unlockableController = controller;
        if (itemName_txt != null) itemName_txt.Text = CafeTexts.Localize(config.itemName);
        var owned = _CurrencyOwned;
        var cost = _CurrencyCost;
        if (owned < cost)
        {
            if (progress_txt != null) progress_txt.Text = string.Format("{0}/{1}", owned, cost);
            if (progressSlider != null) progressSlider.Value = (float)owned / cost;
            renovatePanel?.SetActive(false);
            progressPanel?.SetActive(true);
        }
        else
        {
            if (renovate_cost_txt != null) renovate_cost_txt.Text = StringUtils.ValueWithComma(cost);
            renovatePanel?.SetActive(true);
            progressPanel?.SetActive(false);
        }
        var reward = config.reward.FirstRewardIdAndQuantity();
        if (reward != null) rewardView?.Initialize(reward.InventoryIdentifier, reward.Quantity, false);
        else Logger.Log("CafeUnlockViewBase.Configure: No reward found for unlockable " + config.Name, LogLevel.Error);
    }

    /// <summary>
    /// Pays the price and runs the purchase: ignored while one runs; without enough currency the cancel
    /// sound (when <paramref name="withSfx"/>) and false. Else the price leaves the balance, the purchase
    /// waits until no popup shows or waits, the camera snaps to the item and <see cref="OnCollect"/> runs.
    /// </summary>
    public async Task<bool> CollectAsync(bool withSfx)
    {
        if (_isCollecting) return false;
        _isCollecting = true;
        SwapScenesController.Instance?.BlockInput(true);
        try
        {
            if (!CanAffordToUnlock())
            {
                if (withSfx) SoundEffectsManager.Instance?.PlayCancelSound(false);
                return false;
            }
            if (withSfx) SoundEffectsManager.Instance?.PlayOkSound(false);
            // The price, the reward and the bought item land together: the group ends once the item is bought
            // (EndPurchaseSave), before its build plays, or when the purchase ends some other way.
            _purchaseSave = SaveGroup.Begin();
            _SpendCurrencyAction(-_CurrencyCost);
            await Frames.WaitUntil(() => PopupManagerController.Instance is not { IsPopupShowingOrInQueue: true }, DestroyCancellationToken);
            if (_unlockableController != null) CafeControllerScript.Instance?.SnapCameraToItem(_unlockableController.BuyHolder);
            await OnCollect();
            return true;
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
            return false;
        }
        catch (Exception e)
        {
            Logger.Log("CafeUnlockViewBase.CollectAsync: the purchase of " + (_config?.Name ?? "nothing") + " failed.", LogLevel.Error);
            Logger.LogException(e);
            return false;
        }
        finally
        {
            EndPurchaseSave();
            _isCollecting = false;
            SwapScenesController.Instance?.BlockInput(false);
        }
    }

    /// <summary>A collect button on the view itself: starts <see cref="CollectAsync"/> with sounds.</summary>
    public void CollectBtnClicked() => _ = CollectAsync(true);

    /// <summary>Leaves for the board to earn more: the ok sound, then a full-fade load of "MainScene".</summary>
    public void CafeBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        var host = GameControllerScript.Instance;
        if (host == null)
        {
            Logger.Log("CafeUnlockViewBase.CafeBtnClicked: there is no GameControllerScript to load " + MainSceneName + " on.", LogLevel.Error);
            return;
        }
        host.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(MainSceneName, () => true));
    }

    /// <summary>
    /// Runs a purchase step that paused the popup queue and slid the panels away; on a failure both are
    /// put back before the failure goes on to <see cref="CollectAsync"/>.
    /// </summary>
    protected static async Task RestoringOnFailure(Func<Task> purchase)
    {
        try
        {
            await purchase();
        }
        catch
        {
            PopupManagerController.Instance?.PausePopupQueue(false);
            CafeControllerScript.Instance?.ShowHidingUi(true);
            throw;
        }
    }

    protected static UserStateDto? User => SaveManager.Instance?.gameState?.userState;
}
