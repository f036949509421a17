using System.Numerics;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// A spinning indicator over the screen while a sign-in loads the player's cloud data. Not a queued popup:
/// scene controls show and hide it directly. One per run; it survives scene loads.
/// </summary>
public sealed class TimeLoaderPopup : SingleInstanceBehaviour<TimeLoaderPopup>
{
    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    public const float TurnSeconds = 2f;

    /// <summary>Scene setting: the loader's root object (with its opacity group).</summary>
    public SceneObject? content;

    /// <summary>Scene setting: the image that spins.</summary>
    public SceneObject? loaderImage;

    private readonly FadingPopupContent _fade = new();
    private Tween? _spin;

    /// <summary>Shown, or being shown, and no hide since.</summary>
    public bool IsShowing => content is { ActiveSelf: true } && !_fade.IsHiding;

    /// <summary>Shows the loader and spins it a full turn against the clock every 2 s, without end.</summary>
    public void ShowLoader()
    {
        _fade.Show(content);
        _spin?.Kill();
        _spin = null;
        if (loaderImage == null) return;
        _spin = loaderImage.Transform.DoLocalRotate(-360f, TurnSeconds, RotateMode.FastBeyond360)
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .SetLink(loaderImage);
    }

    public void HideLoader() => _fade.Hide(content, () =>
    {
        _spin?.Kill();
        _spin = null;
    });

    /// <summary>The loader under <paramref name="parent"/> (a popup canvas): a dim with a ring of coffee dots.</summary>
    public static TimeLoaderPopup Create(SceneObject parent, string name = "TimeLoaderPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var contentRect = UIRect.Create("Content", root.SceneObject).Stretch();
        contentRect.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        contentRect.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;
        var badge = Ui.Panel(contentRect.SceneObject, "Badge", new Vector2(260), PanelKind.Card);
        badge.CornerRadius = Style.Radius.Pill;
        var ring = UIRect.Create("Loader", badge.SceneObject);
        ring.SizeDelta = new Vector2(170);
        const int dots = 10;
        for (var i = 0; i < dots; i++)
        {
            var angle = MathF.PI * 2 * i / dots;
            var dot = Ui.Rect(ring.SceneObject, "Dot" + i, new Vector2(34 - i * 1.6f));
            dot.AnchoredPosition = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 68;
            var image = dot.SceneObject.AddComponent<Image>();
            image.CornerRadius = Style.Radius.Pill;
            image.Color = Color.Lerp(Style.Colors.Coffee, Style.Colors.Mint, i / (float)dots).WithAlpha(1f - i * 0.07f);
            image.RaycastTarget = false;
        }
        contentRect.SceneObject.SetActive(false);
        return root.SceneObject.AddComponent<TimeLoaderPopup>(p =>
        {
            p.content = contentRect.SceneObject;
            p.loaderImage = ring.SceneObject;
        });
    }
}
