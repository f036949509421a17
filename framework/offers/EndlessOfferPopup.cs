using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Offers.Runtime;

public sealed class EndlessOfferPopupException(string message) : Exception(message);

/// <summary>
/// The popup of one running endless offer: its header, its reward track, a grid of the next panels laid out as a
/// snake (odd rows right to left) and the time left. Buying a panel claims it at once; it slides out, the others
/// move up one place and a new panel enters at the end. At each opening the popup claims panels paid but not
/// claimed and uses a store product bought for the next panel while it was closed. Opened unbound (at launch) it
/// shows every running offer in turn from its queue. It closes itself when the time is up.
/// </summary>
public sealed class EndlessOfferPopup : PopupControllerBase
{
    public const float FadeSeconds = 0.2f;

    public SceneObject? _content;
    public OpacityGroup? _canvasGroup;
    public SceneObject? _panelRoot;
    public SceneObject? _rewardTrackRoot;
    public DynamicHeader? _dynamicHeader;
    public OfferViewsConfig? _viewsConfig;
    public EndlessOfferRewardTrackView? _rewardTrackView;
    public Label? _timeRemainingText;

    private FirestoreEndlessOfferData? _offerData;
    private EndlessOfferStateDto? _offerState;
    private List<EndlessOfferPanelView> _panels = new();
    private List<SceneObject> _panelRows = new();
    private readonly Queue<RunningOffer> _offersToShow = new();
    private bool _closing;

    public static EndlessOfferPopup? Instance => SingleInstance<EndlessOfferPopup>.Instance;

    public FirestoreEndlessOfferData? OfferData => _offerData;

    public EndlessOfferStateDto? OfferState => _offerState;

    /// <summary>The panel views in grid order.</summary>
    public IReadOnlyList<EndlessOfferPanelView> Panels => _panels;

    public IReadOnlyList<SceneObject> PanelRows => _panelRows;

    public IReadOnlyCollection<RunningOffer> OffersToShow => _offersToShow;

    public bool IsInteractable => _canvasGroup?.Interactable ?? true;

    public bool IsShowing => _content is { ActiveSelf: true };

    private static OffersController? Controller => OffersController.Instance;

    protected override void Awake() => SingleInstance<EndlessOfferPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<EndlessOfferPopup>.Release(this);

    public override bool CanShowPopup() =>
        Controller is { } controller && controller.GetRunningOffers().Any(offer => offer.OfferState is { IsAvailable: true });

    /// <summary>
    /// As <see cref="CanShowPopup"/>, and also while the unlocked feature is still starting at launch (the cloud data
    /// or the first scheduler cycle on the way), so that the launch pass waits for it in <see cref="AwaitUntilPopupIsReadyToOpen"/>.
    /// </summary>
    public override bool ShouldShowOnAppLaunch() => CanShowPopup() || IsStillStarting();

    /// <summary>Unscaled seconds the app-launch pass waits at most for an unlocked offers feature to open its windows.</summary>
    public const float LaunchWaitSeconds = 15f;

    /// <summary>Unscaled seconds after the feature became available in which its first windows are still being opened.</summary>
    public const float FirstCycleSeconds = 2f;

    public override async Task AwaitUntilPopupIsReadyToOpen()
    {
        var deadline = GameTime.UnscaledTime + LaunchWaitSeconds;
        try
        {
            await Frames.WaitUntil(() => GameTime.UnscaledTime >= deadline || CanShowPopup() || !IsStillStarting(), DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Unlocked and loading its data, or available so recently that the scheduler may not have opened a window yet.
    private static bool IsStillStarting() =>
        Controller is { IsFeatureUnlocked: true } controller
        && (controller.Availability is Quorvanta.Features.Runtime.FeatureAvailability.RequiresInitialization or Quorvanta.Features.Runtime.FeatureAvailability.Pending
            || controller.IsFeatureAvailable && GameTime.UnscaledTime - controller.AvailableSince < FirstCycleSeconds);

    /// <summary>Binds the popup to one running offer.</summary>
    public void Configure(RunningOffer? runningOffer)
    {
        if (runningOffer == null) throw new EndlessOfferPopupException("Endless offer popup was configured with a null running offer");
        _offerData = runningOffer.OfferData ?? throw new EndlessOfferPopupException("Endless offer popup was configured with a null offer data");
        _offerState = runningOffer.OfferState ?? throw new EndlessOfferPopupException("Endless offer popup was configured with a null offer state");
        _panels = new List<EndlessOfferPanelView>();
        _panelRows = new List<SceneObject>();
        Logger.Log("Configured endless offer popup with offer " + _offerData.EngineId, LogLevel.Debug);
    }

    public override void ShowPopup()
    {
        _closing = false;
        _content?.SetActive(true);
        if (_offerData == null || _offerState == null)
        {
            if (_offersToShow.Count == 0)
            {
                Logger.Log("Endless offer popup was shown without being configured with an offer and state - populating with running offers.", LogLevel.Debug);
                foreach (var offer in Controller?.GetRunningOffers() ?? [])
                    if (offer.OfferState is { IsAvailable: true }) _offersToShow.Enqueue(offer);
            }
            if (_offersToShow.Count > 0) Configure(_offersToShow.Dequeue());
        }
        if (_offerData == null)
        {
            // Nothing runs any more: the popup gives its turn back at once.
            Logger.Log("Endless offer popup has no running offer to show.", LogLevel.Warning);
            FinishClose();
            return;
        }
        SetupHeader();
        SetupRewardTrack();
        ConfigureEndlessPanels();
        UpdateTimeRemaining().Forget();
        SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, () => ClaimUnclaimedPanels().Forget(), FadeSeconds);
    }

    protected override Task InternalUpdate() => _content is { ActiveSelf: true } && !_closing ? UpdateTimeRemaining() : Task.CompletedTask;

    private void SetupHeader()
    {
        var offer = _offerData!;
        var texts = (offer.HeaderColors ?? []).ToArray();
        // No colours at all read as white, like every other colour list of the offer.
        Color[]? colors = [Color.White];
        if (texts.Length > 0 && !ColorUtils.TryParseColors(texts, out colors))
        {
            Logger.LogException(new EndlessOfferPopupException("Failed to parse header colors for endless offer " + offer.EngineId));
            colors = [Color.White];
        }
        _dynamicHeader?.Initialize(offer.HeaderTopSpriteId ?? "", offer.HeaderBottomSpriteId ?? "", colors, offer.Name ?? "");
    }

    private void SetupRewardTrack()
    {
        var hasTrack = _offerData!.HasRewardTrack;
        _rewardTrackRoot?.SetActive(hasTrack);
        _rewardTrackView?.SceneObject.SetActive(hasTrack);
        if (hasTrack) _rewardTrackView?.InitializeProgressBar(_offerData, _offerState!);
    }

    /// <summary>Rebuilds the grid from the entry: the panels after the last claimed one, row by row, odd rows reversed.</summary>
    public void ConfigureEndlessPanels()
    {
        var offer = _offerData ?? throw new EndlessOfferPopupException("Endless offer popup has no offer to show.");
        var state = _offerState!;
        if (_panelRoot != null)
        {
            // Out of the layouts at once; they are destroyed at the end of the frame.
            foreach (var child in _panelRoot.Children.ToList()) child.SetActive(false);
            SceneObjectUtils.RemoveAllChildren(_panelRoot.Transform);
        }
        _panels = new List<EndlessOfferPanelView>();
        _panelRows = new List<SceneObject>();
        var perRow = offer.NumberOfSlotsPerRow;
        var rows = _viewsConfig?.NumEndlessOfferRowsToDisplay ?? 0;
        var template = _viewsConfig?.GetPanelPrefab(perRow)
                       ?? throw new EndlessOfferPopupException("Failed to find panel prefab for endless offer " + offer.EngineId);
        var panelIndex = state.ClaimedIndex + 1;
        for (var i = 0; i < rows; i++)
        {
            var row = _viewsConfig!.EndlessOfferPanelsRowPrefab is { } rowTemplate
                ? SceneObject.Instantiate(rowTemplate, _panelRoot)
                : UIRect.Create("Row", _panelRoot).SceneObject;
            _panelRows.Add(row);
            for (var j = 0; j < perRow; j++)
            {
                var panel = SceneObject.Instantiate<EndlessOfferPanelView>(template, row);
                panel.SceneObject.Name = string.Format("Panel_{0}", panelIndex);
                panel.Configure(offer, state, panelIndex, perRow * i + j);
                _panels.Add(panel);
                panelIndex++;
            }
            if (i % 2 == 1)
            {
                var children = row.Children.ToList();
                for (var k = 0; k < children.Count; k++) children[k].SetSiblingIndex(0);
            }
        }
        if (_panels.Count > 0) _panels[^1].HideNextPanelDirectionInstant();
        Canvas.ForceUpdateCanvases();
    }

    private async Task UpdateTimeRemaining()
    {
        if (_timeRemainingText == null || _offerState is not { } state) return;
        var now = await TimeUtils.GetUtcTimeValueAsync(true) ?? Clock.Provider.GetUtcNow();
        if (IsDestroyed || _offerState != state) return;
        var left = state.EndTime - now;
        var seconds = left <= TimeSpan.Zero ? 0 : (int)Math.Min(left.TotalSeconds, int.MaxValue);
        _timeRemainingText.Text = TimeUtils.TimeWithLetters_DH_HM_HS(seconds);
        if (seconds == 0 && IsShowing && !_closing) ClosePopup();
    }

    // ---- buying and claiming ----

    /// <summary>A panel's buy button: starts the purchase without waiting for it.</summary>
    public void TryPurchasePanel(EndlessOfferPanelView panel) => TryPurchasePanelAsync(panel).Forget();

    /// <summary>Buys the panel, claims it, shifts the grid and plays the unlock of the panel now first; input is off meanwhile.</summary>
    public async Task TryPurchasePanelAsync(EndlessOfferPanelView panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var wasInteractable = IsInteractable;
        SetInteractable(false);
        try
        {
            SoundEffectsManager.Instance?.PlayOkSound(true);
            if (Controller is not { } controller || _offerData is not { } offer || _offerState is not { } state) return;
            // The payment (gems, or a store product's unit with its grant) and the bought panel land together;
            // an ad pays nothing that is saved, and its showing is not held up by a group.
            var paidByAd = panel.PanelData?.Payment is { } payment && new PaymentProcessor(payment).PaymentType == PaymentType.Ads;
            using (paidByAd ? null : SaveGroup.Begin())
            {
                if (!await controller.PurchaseEndlessOfferSlot(offer, state, panel.PanelIndex)) return;
            }
            var position = _panels.IndexOf(panel);
            await ClaimPanel(panel);
            await UnlockNextPanelView(position);
        }
        finally
        {
            SetInteractable(wasInteractable);
        }
    }

    private async Task ClaimPanel(EndlessOfferPanelView panel)
    {
        var wasInteractable = IsInteractable;
        SetInteractable(false);
        try
        {
            SoundEffectsManager.Instance?.PlayClaimItemSound(true);
            await AnimateClaimed(panel);
            if (Controller is { } controller && _offerData is { } offer && _offerState is { } state)
            {
                // The claimed panel and its rewards land together.
                using var save = SaveGroup.Begin();
                await controller.ClaimEndlessOfferSlot(offer, state, panel.PanelIndex);
            }
            await ShiftPanels(panel);
            if (IsDestroyed || _offerData == null) return;
            ConfigureEndlessPanels();
        }
        finally
        {
            SetInteractable(wasInteractable);
        }
    }

    private async Task AnimateClaimed(EndlessOfferPanelView panel)
    {
        SetInteractable(false);
        await Task.WhenAll(panel.AnimateClaimed(), panel.HidePanel());
        var points = panel.PanelData?.RewardTrackPoints ?? 0;
        if (_offerData is { HasRewardTrack: true } && points > 0 && _rewardTrackView != null)
            await _rewardTrackView.AnimateProgress(points, DestroyCancellationToken);
    }

    private async Task ShiftPanels(EndlessOfferPanelView claimed)
    {
        var wasInteractable = IsInteractable;
        SetInteractable(false);
        SetRowLayouts(false);
        try
        {
            if (_offerData is not { } offer || _offerState is not { } state || _panels.Count == 0 || _panelRows.Count == 0) return;
            var perRow = Math.Max(1, offer.NumberOfSlotsPerRow);
            var animations = _panels.Where(Alive).Select(p => p.HideNextPanelDirection()).ToList();
            var positions = _panels.Select(p => Alive(p) ? p.Transform.Position : Vector2.Zero).ToList();
            for (var k = 1; k < _panels.Count; k++)
            {
                var panel = _panels[k];
                if (panel == claimed || !Alive(panel)) continue;
                var row = _panelRows[Math.Min((k - 1) / perRow, _panelRows.Count - 1)];
                panel.SceneObject.SetParent(row, keepWorldPosition: true);
                animations.Add(panel.MoveToPosition(positions[k - 1]));
            }
            var template = _viewsConfig?.GetPanelPrefab(offer.NumberOfSlotsPerRow);
            if (template != null)
            {
                var last = _panels[^1];
                var entering = SceneObject.Instantiate<EndlessOfferPanelView>(template, _panelRows[^1]);
                entering.SceneObject.Name = string.Format("Panel_{0}", last.PanelIndex + 1);
                _panels.Add(entering);
                entering.Configure(offer, state, last.PanelIndex + 1, _panels.Count - 1);
                entering.HideNextPanelDirectionInstant();
                entering.Transform.LocalScale = Vector2.Zero;
                entering.Transform.Position = positions[^1];
                animations.Add(entering.ShowPanel());
            }
            await Task.WhenAll(animations);
            _panels.RemoveAt(0);
            var arrows = new List<Task>();
            for (var k = 0; k < _panels.Count - 1; k++)
                if (Alive(_panels[k])) arrows.Add(_panels[k].ShowNextPanelDirection(k));
            await Task.WhenAll(arrows);
        }
        finally
        {
            SetRowLayouts(true);
            SetInteractable(wasInteractable);
        }
    }

    /// <summary>Plays the unlock of the panel at grid <paramref name="position"/>; a position outside the grid is logged and ignored.</summary>
    public async Task UnlockNextPanelView(int position)
    {
        if (position < 0 || position >= _panels.Count - 1)
        {
            Logger.Log(string.Format("Failed to unlock next panel view for endless offer {0}: current panel index: {1}", _offerData?.EngineId, position), LogLevel.Error);
            Logger.LogException(new EndlessOfferPopupException("Failed to unlock next panel view for endless offer."));
            return;
        }
        try
        {
            await _panels[position].Unlock().AsTask();
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// After an opening: claims every panel paid but not claimed, then uses a store product the player already owns
    /// for the next panel to buy. Views destroyed by a claim's rebuild are skipped.
    /// </summary>
    private async Task ClaimUnclaimedPanels()
    {
        try
        {
            if (_offerData is not { } offer || _offerState is not { } state) return;
            foreach (var panel in _panels.ToList())
            {
                if (!Alive(panel) || panel.PanelIndex >= state.UnlockedIndex || _offerState != state) continue;
                Logger.Log(string.Format("Automatically claiming unclaimed panel {0} for endless offer {1}", panel.PanelIndex, offer.EngineId), LogLevel.Debug);
                await ClaimPanel(panel);
            }
            foreach (var panel in _panels.ToList())
            {
                if (!Alive(panel) || panel.PanelIndex != state.UnlockedIndex || _offerState != state || panel.PanelData?.Payment is not { } payment) continue;
                var processor = new PaymentProcessor(payment);
                if (processor.PaymentType != PaymentType.IAP || !processor.CanAttemptPayment()
                    || !InventoryRegistrar.CanAfford([processor.TranslatedPayment])) continue;
                Logger.Log(string.Format("Automatically consuming already-purchased IAP for panel {0} for endless offer {1}", panel.PanelIndex, offer.EngineId), LogLevel.Debug);
                await TryPurchasePanelAsync(panel);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    // ---- closing ----

    public override void ClosePopup()
    {
        if (_closing) return;
        _closing = true;
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        var fade = SceneObjectUtils.ChangeCanvasVisibility(_content, 0f, FinishClose, FadeSeconds);
        if (_content?.GetComponent<OpacityGroup>() == null) FinishClose();
        _ = fade;
    }

    private void FinishClose()
    {
        _content?.SetActive(false);
        _offerData = null;
        _offerState = null;
        _panels = new List<EndlessOfferPanelView>();
        _panelRows = new List<SceneObject>();
        _closing = false;
        var manager = PopupManagerController.Instance;
        if (_offersToShow.Count > 0) manager?.ShowPopupAfter(this, this, false);
        manager?.CloseCurrentPopup(this);
        SendCloseEvent();
    }

    private void SetInteractable(bool interactable)
    {
        if (_canvasGroup != null) _canvasGroup.Interactable = interactable;
    }

    private void SetRowLayouts(bool enabled)
    {
        foreach (var row in _panelRows)
        {
            if (row == null || row.IsDestroyed) continue;
            foreach (var layout in row.GetComponents<LayoutGroup>()) layout.Enabled = enabled;
        }
    }

    private static bool Alive(EndlessOfferPanelView? panel) => panel is { IsDestroyed: false } && SceneObject.IsAlive(panel.SceneObject);
}
