using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// The full-screen overlay that covers a scene switch and the touch blocker that holds input while a
/// change runs. One per run: the first instance is kept and survives scene loads; a later one destroys
/// its own object.
/// </summary>
public sealed class SwapScenesController : SceneBehaviour
{
    public const float FadeSeconds = 0.2f;
    public const int SortingOrder = 1000;

    /// <summary>Scene setting: the overlay's opacity group; its object is switched on for fades.</summary>
    public OpacityGroup? _canvasGroup;

    /// <summary>Scene setting: a full-screen object that swallows touches while active.</summary>
    public SceneObject? _inputBlocker;

    public static SwapScenesController? Instance => SingleInstance<SwapScenesController>.Instance;

    /// <summary>Switches the overlay on and fades it in over 0.2 s.</summary>
    public Sequence ShowFadeOut()
    {
        var sequence = Tween.Sequence();
        if (_canvasGroup == null) return sequence;
        _canvasGroup.SceneObject.SetActive(true);
        return sequence.Append(_canvasGroup.DoFade(1f, FadeSeconds));
    }

    /// <summary>Fades the overlay out over 0.2 s, then switches it off.</summary>
    public Sequence HideFadeOut()
    {
        var sequence = Tween.Sequence();
        if (_canvasGroup == null) return sequence;
        var group = _canvasGroup;
        return sequence.Append(group.DoFade(0f, FadeSeconds)).AppendCallback(() => HideAtOnce(group));
    }

    /// <summary>Switches the touch blocker on or off.</summary>
    public void BlockInput(bool block) => _inputBlocker?.SetActive(block);

    /// <summary>Takes the overlay away without a fade (a change that was cut short).</summary>
    internal void HideOverlayAtOnce()
    {
        if (_canvasGroup == null) return;
        Tweens.Kill(_canvasGroup);
        HideAtOnce(_canvasGroup);
    }

    private static void HideAtOnce(OpacityGroup group)
    {
        group.Alpha = 0f;
        group.SceneObject.SetActive(false);
    }

    /// <summary>A controller with a cream overlay and a touch blocker on its own canvas above everything else.</summary>
    public static SwapScenesController Create(string name = "SwapScenesController")
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();

        var overlay = UIRect.Create("FadeOverlay", root).Stretch();
        overlay.SceneObject.AddComponent<Image>().Color = new Color(1f, 0.965f, 0.914f);
        var group = overlay.SceneObject.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        overlay.SceneObject.SetActive(false);

        var blocker = UIRect.Create("InputBlocker", root).Stretch();
        blocker.SceneObject.AddComponent<InputBlocker>();

        return root.AddComponent<SwapScenesController>(c =>
        {
            c._canvasGroup = group;
            c._inputBlocker = blocker.SceneObject;
        });
    }

    protected override void Awake()
    {
        SingleInstance<SwapScenesController>.TryClaim(this, InstanceLifetime.Persistent);
        BlockInput(false);
    }

    protected override void OnDestroy()
    {
        SingleInstance<SwapScenesController>.Release(this);
    }
}
