using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// Base of every micro event popup: it shows the event's configuration and remaining time, and it is where a
/// starting event is activated. The type controller configures it with the typed configuration and an
/// activation function and queues it; once showing, its periodic update (1 s) calls the activation function
/// until it succeeds, and closes the popup when the time runs out with nothing left to activate.
/// </summary>
public abstract class MicroEventPopupBase<MicroEventControllerType, MicroEventConfigDataType>
    : PopupControllerBase, IMicroEventPopup<MicroEventConfigDataType>
    where MicroEventControllerType : FeatureControllerBase, IMicroEventController
    where MicroEventConfigDataType : class
{
    private const float FadeSeconds = 0.2f;

    /// <summary>Editor value: the content root, faded through its opacity group.</summary>
    public SceneObject? _content;

    /// <summary>Editor value: labels that all show the remaining time; may be empty.</summary>
    public Label[] _timeRemainingTexts = [];
    private readonly CountdownText _timeLeft = new();

    protected MicroEventConfigDataType? _eventData;

    private Func<Task<bool>>? _onMicroEventStartedCallback;
    private bool _closing;

    public Func<Task<bool>>? OnMicroEventStartedCallback => _onMicroEventStartedCallback;

    private MicroEventControllerType? _Controller => FeatureControllerBase.GetFeatureController<MicroEventControllerType>();

    public override bool ShouldShowOnAppLaunch() => false;

    public override bool ShouldShowOnLevelUp() => false;

    public override bool CanBeShownOverPopup() => false;

    public override bool CanShowPopup()
    {
        if (_Controller is not { IsFeatureAvailable: true } controller) return false;
        if (!controller.IsMicroEventActive && _onMicroEventStartedCallback == null) return false;
        if (_eventData != null) return true;
        Logger.Log("Event data is null when trying to show popup. Call Configure() first.", LogLevel.Warning);
        return false;
    }

    /// <summary>Stores the configuration and the activation function (none when opened from the button).</summary>
    public virtual void Configure(MicroEventConfigDataType data, Func<Task<bool>>? onMicroEventStartedCallback)
    {
        _eventData = data;
        _onMicroEventStartedCallback = onMicroEventStartedCallback;
    }

    public override void ShowPopup()
    {
        if (_eventData == null)
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        _closing = false;
        UpdateTimeRemaining();
        if (_closing || _content == null) return;
        _content.SetActive(true);
        SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, null, FadeSeconds);
    }

    /// <summary>Cancel sound, 0.2 s fade-out, then the manager is told and the content switched off.</summary>
    public override void ClosePopup()
    {
        if (_closing) return;
        _closing = true;
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        if (_content is not { ActiveInHierarchy: true })
        {
            // Nothing is visible to fade (closed before it was shown): report the close at once.
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            _content?.SetActive(false);
            return;
        }
        SceneObjectUtils.ChangeCanvasVisibility(_content, 0f, () =>
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            _content?.SetActive(false);
        }, FadeSeconds);
    }

    protected override Task InternalUpdate()
    {
        if (_content == null || !_content.ActiveInHierarchy || _closing) return Task.CompletedTask;
        UpdateTimeRemaining();
        // Without a task of its own while there is nothing to activate: the tick runs every second.
        return _onMicroEventStartedCallback == null ? Task.CompletedTask : TryActivateEvent();
    }

    /// <summary>Shows the whole seconds left on every label; with nothing left and nothing to activate, closes the popup.</summary>
    protected void UpdateTimeRemaining()
    {
        var remaining = TimeSpan.Zero;
        if (_Controller is { IsFeatureAvailable: true, IsMicroEventActive: true } controller
            && FeatureControllerBase.GetFeatureController<MicroEventsController>() is { } microEvents
            && microEvents.TryGetTimeRemainingForMicroEvent(controller.MicroEventId!, out var left))
        {
            remaining = left;
        }
        var seconds = (int)remaining.TotalSeconds;
        if (seconds <= 0 && _onMicroEventStartedCallback == null)
        {
            ClosePopup();
            seconds = 0;
        }
        var text = _timeLeft.For(seconds, TimeUtils.TimeWithLetters_DH_HM_HS);
        foreach (var label in _timeRemainingTexts)
            if (label != null) label.Text = text;
    }

    private async Task TryActivateEvent()
    {
        var activation = _onMicroEventStartedCallback;
        if (activation == null) return;
        if (await activation() && _onMicroEventStartedCallback == activation) _onMicroEventStartedCallback = null;
    }
}
