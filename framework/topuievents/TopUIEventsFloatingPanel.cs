using Quorvanta.Time.Runtime;
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The panel under the board's top bar while a top-bar event runs: the title in the event's colours, the time left
/// and the bar of the current level. Gains arrive when their fly icons land; they are queued and animated one
/// after the other, and a gain that completed a level opens the level-up gift. A tap opens the event popup.
/// Without a running event the panel is scaled to nothing but keeps listening.
/// </summary>
public class TopUIEventsFloatingPanel : QuorvantaSceneBehaviour
{
    public SceneObject? _panelRoot;
    public Image[] _primaryHeaderColorImages = [];
    public Label? _headerText;
    public TopUIEventsProgressBar? _progressBar;
    public float _textShade = 0.1f;
    public Label? _timeRemainingText;
    private readonly CountdownText _timeLeft = new();
    public Image[] _backgroundGradientImages = [];
    public float _bottomGradientOpacity = 0.7f;
    public Image[] _backgroundCurrencyIcons = [];

    private readonly Queue<int> _queuedProgresses = new();
    private bool _isAnimating;

    /// <summary>Gains waiting to be animated.</summary>
    public IReadOnlyCollection<int> QueuedProgresses => _queuedProgresses;

    public bool IsAnimating => _isAnimating;

    /// <summary>Whether the panel shows an event (it is scaled to nothing otherwise).</summary>
    public bool IsShowingEvent => Transform.LocalScale != Vector2.Zero && _panelRoot is { ActiveSelf: true };

    private static TopUIEventsController? Controller =>
        FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var controller) ? controller : null;

    protected override void OnEnable() => TopUIEventsController.OnCurrentEventChangedEvent += OnCurrentEventChanged;

    protected override void OnDisable() => TopUIEventsController.OnCurrentEventChangedEvent -= OnCurrentEventChanged;

    protected override void Start()
    {
        var controller = Controller;
        OnCurrentEventChanged(controller is { IsFeatureAvailable: true } ? controller.CurrentEventState : null);
    }

    protected override Task InternalUpdate() => TopUIEventsTimeLeft.UpdateAsync(_timeRemainingText, _timeLeft);

    /// <summary>
    /// Shows the current event: its main colour on the header pictures and the text outlines, its title, the bar,
    /// the gradient and the currency decorations. A view error is logged and leaves the panel hidden.
    /// </summary>
    public void OnCurrentEventChanged(TopUIEventStateDto? eventState)
    {
        try
        {
            _panelRoot?.SetActive(false);
            var configuration = Controller?.CurrentEventConfiguration;
            if (eventState == null || configuration == null)
            {
                Transform.LocalScale = Vector2.Zero;
                return;
            }
            Transform.LocalScale = Vector2.One;
            SceneObject.SetActive(false);
            SceneObject.SetActive(true);
            ShowEvent(configuration, eventState);
            _panelRoot?.SetActive(true);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            Transform.LocalScale = Vector2.Zero;
        }
    }

    private void ShowEvent(RuntimeEventConfiguration configuration, TopUIEventStateDto eventState)
    {
        var data = configuration.EventData;
        var main = data.MainColor();
        var outline = OutlineColors.To8Bit(ColorUtils.TintOrShade(main, -_textShade));
        if (_headerText != null)
        {
            _headerText.Text = data.Name ?? string.Empty;
            _headerText.OutlineColor = outline;
        }
        if (_timeRemainingText != null) _timeRemainingText.OutlineColor = outline;
        foreach (var image in _primaryHeaderColorImages)
            if (image != null) image.Color = main;
        _progressBar?.InitializeProgressBar(configuration, eventState);
        _backgroundGradientImages.SetBackgroundGradientColors(data.BackgroundGradientColors ?? data.HeaderColors);
        if (_backgroundGradientImages.Length > 0 && _backgroundGradientImages[^1] is { } bottom)
            bottom.Color = bottom.Color.WithAlpha(_bottomGradientOpacity);
        var currency = TopUIEventsResourceLoader.LoadSpriteForEvent(data.CurrencyId);
        foreach (var icon in _backgroundCurrencyIcons)
        {
            if (icon == null) continue;
            icon.Sprite = currency;
            icon.Enabled = currency != null;
        }
    }

    /// <summary>Queues a gain whose fly icon has landed and starts the queue run unless one is going.</summary>
    public void OnEventProgressed(int experienceGranted)
    {
        _queuedProgresses.Enqueue(experienceGranted);
        RunQueue().Forget();
    }

    private async Task RunQueue()
    {
        if (_queuedProgresses.Count == 0 || _isAnimating || _progressBar == null) return;
        _isAnimating = true;
        try
        {
            while (_queuedProgresses.Count > 0 && !DestroyCancellationToken.IsCancellationRequested)
            {
                var gain = _queuedProgresses.Dequeue();
                var completedLevel = await _progressBar.AnimateProgress(gain, DestroyCancellationToken);
                if (completedLevel && !DestroyCancellationToken.IsCancellationRequested) TopUIEventsLevelUpGiftPopup.Instance?.TriggerEventLevelUpGiftFlow();
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Logger.LogException(e);
        }
        finally
        {
            _isAnimating = false;
        }
    }

    /// <summary>Opens the event popup while an event runs.</summary>
    public void OpenPopup()
    {
        if (Controller is not { IsFeatureAvailable: true, CurrentEventState: not null }) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(TopUIEventsPopup.Instance, true);
    }

    protected override void OnDestroy() => _queuedProgresses.Clear();
}
