using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Brewnix.Collections;

/// <summary>
/// Scales its children, each kept at its own size and proportion, so they fit inside this rectangle: a pack, card
/// or box built at its card width then fills whatever item tile holds it. A rectangle without a size leaves them as built.
/// </summary>
public sealed class ScaleContentToFit : SceneBehaviour
{
    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var size = UIRect.Of(SceneObject).Size;
        if (size.X <= 0 || size.Y <= 0) return;
        foreach (var child in SceneObject.Children)
        {
            var childSize = UIRect.Of(child).Size;
            if (childSize.X <= 0 || childSize.Y <= 0) continue;
            var scale = MathF.Min(size.X / childSize.X, size.Y / childSize.Y);
            child.Transform.LocalScale = new Vector2(scale);
        }
    }
}
