using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A drawn UI element on a <see cref="UIRect"/>. Graphics draw in hierarchy order (parents before
/// children, siblings in order) and are what pointer events hit when <see cref="RaycastTarget"/> is on.
/// </summary>
public abstract class Graphic : SceneBehaviour, IHasColor, IHasAlpha
{
    private UIRect? _rect;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UIRect Rect => _rect ??= UIRect.Of(SceneObject);

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    protected override void Awake() => _ = Rect;

    /// <summary>Draws with <paramref name="localToRender"/>; <paramref name="alpha"/> is the opacity of the groups above.</summary>
    internal abstract void DrawUI(IRenderer renderer, in Matrix3x2 localToRender, float alpha);

    /// <summary>Whether a point in local space hits the graphic.</summary>
    internal virtual bool HitLocal(Vector2 local) => Rect.Rect.Contains(local);

    protected void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(Rect);

    /// <summary>Render pixels per local unit of a matrix.</summary>
    internal static float PixelScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
}

/// <summary>
/// Groups a subtree: multiplies its opacity, can make its controls non-interactable and can let pointer
/// events pass through it. Nested groups combine unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class OpacityGroup : SceneBehaviour, IHasAlpha
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above <paramref name="obj"/> (and on it) let pointer events hit it.</summary>
    public static bool AllowsRaycasts(SceneObject obj) => Allows(obj, raycasts: true);

    /// <summary>Whether the groups above <paramref name="obj"/> (and on it) allow interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj) => Allows(obj, raycasts: false);

    // Walks up to the first group that ignores its parents; any group on the way that says no decides.
    private static bool Allows(SceneObject obj, bool raycasts)
    {
        for (var node = obj; node != null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not OpacityGroup g || !g.IsActiveAndEnabled) continue;
                if (!(raycasts ? g.BlocksRaycasts : g.Interactable)) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips the drawing of its children (and their hit tests) to its rectangle, by scissor.</summary>
public sealed class RectMask : SceneBehaviour
{
    public UIRect Rect => UIRect.Of(SceneObject);

    protected override void Awake() => _ = Rect;
}

/// <summary>
/// A full-screen (or full-parent) invisible target that swallows pointer events, so nothing beneath
/// can be touched; raises <see cref="Clicked"/> when tapped (for "tap outside to close").
/// </summary>
public sealed class InputBlocker : Graphic, Input.IPointerClickHandler
{
    public event Action? Clicked;

    // Clear by default; set here rather than in Awake, which a scene build runs only after the builder
    // has given the blocker its dim colour.
    public InputBlocker() => Color = Color.Clear;

    protected override void Awake()
    {
        base.Awake();
        Rect.Stretch();
    }

    internal override void DrawUI(IRenderer renderer, in Matrix3x2 localToRender, float alpha)
    {
        if (Color.A * alpha <= 0) return;
        Mesh2D.Quad(renderer, Shapes.White.Texture, localToRender, Rect.Rect, Shapes.White.UV, Color with { A = Color.A * alpha }, FillClip.None);
    }

    void Input.IPointerClickHandler.OnPointerClick(Input.PointerEventData eventData) => Clicked?.Invoke();
}
