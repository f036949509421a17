using System.Numerics;
using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.Time.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// Base of every micro event button on the game screen: visible (scale 1) only while its kind's event runs,
/// scale 0 otherwise; its label shows the remaining time, refreshed every <see cref="_updateTickRate"/>
/// seconds; a tap opens the kind's popup again.
/// </summary>
public abstract class MicroEventButtonBase<MicroEventControllerType> : SceneBehaviour
    where MicroEventControllerType : FeatureControllerBase, IMicroEventController
{
    /// <summary>Seconds between two refreshes of the time label.</summary>
    public float _updateTickRate = 0.2f;

    /// <summary>Editor value: the visible root of the button.</summary>
    public Transform? _buttonRoot;

    /// <summary>Editor value: also switch the root off while no event runs, so a hidden button takes no room in a layout.</summary>
    public bool _setButtonRootInactiveWhenEventNotRunning;

    /// <summary>Editor value: the remaining-time label; without it the button does no per-frame work.</summary>
    public Label? _timeRemainingText;

    private float _updateTimer;

    /// <summary>The kind's type controller, or none.</summary>
    protected abstract MicroEventControllerType? _Controller { get; }

    /// <summary>Bound to the button: the kind reopens its popup without an activation function.</summary>
    public void OnClick() => _Controller?.OnMicroEventButtonClicked();

    protected override void Start()
    {
        MicroEventsController.OnRunningMicroEventsChanged += OnRunningMicroEventsChanged;
        OnRunningMicroEventsChanged();
    }

    protected override void OnDestroy() => MicroEventsController.OnRunningMicroEventsChanged -= OnRunningMicroEventsChanged;

    protected override void Update()
    {
        if (_timeRemainingText == null) return;
        var controller = _Controller;
        if (controller is not { IsMicroEventActive: true })
        {
            OnRunningMicroEventsChanged();
            return;
        }
        if (_updateTimer > 0)
        {
            _updateTimer -= GameTime.DeltaTime;
            return;
        }
        _updateTimer = _updateTickRate;
        var remaining = TimeSpan.Zero;
        if (FeatureControllerBase.GetFeatureController<MicroEventsController>() is { } microEvents
            && microEvents.TryGetTimeRemainingForMicroEvent(controller.MicroEventId!, out var left))
        {
            remaining = left;
        }
        else
        {
            OnRunningMicroEventsChanged();
        }
        _timeRemainingText.Text = TimeUtils.TimeWithLetters_DH_HM_HS(Math.Max(0, (int)remaining.TotalSeconds));
        _updateTimer -= GameTime.DeltaTime;
    }

    private void OnRunningMicroEventsChanged()
    {
        if (_buttonRoot == null) return;
        var controller = _Controller;
        var running = controller is { IsMicroEventActive: true };
        _buttonRoot.LocalScale = running ? Vector2.One : Vector2.Zero;
        var root = _buttonRoot.SceneObject;
        if (_setButtonRootInactiveWhenEventNotRunning)
        {
            root.SetActive(running);
            return;
        }
        // Off and on again, so a layout around it takes the new scale at once; it ends switched on.
        root.SetActive(false);
        root.SetActive(true);
    }
}
