using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Features.Cafe;

/// <summary>The depth class of a parallax layer.</summary>
public enum CafeParallaxSpeed
{
    Speed1 = 0,
    Speed3 = 1,
    Speed5 = 2,
}

/// <summary>A parallax layer: it registers with the controller when it starts and is offset once by its depth class.</summary>
public class CafeParallaxEffectItem : SceneBehaviour
{
    public CafeParallaxSpeed eSpeed;

    public float Speed { get; set; }

    protected override void Start() => CafeParallaxEffectController.Instance?.SetupItemOnStart(this);
}

/// <summary>
/// Offsets each parallax layer once, away from the camera's position by 2, 4 or 6 percent of its offset
/// from it. One instance: a later one destroys its own object.
/// </summary>
public class CafeParallaxEffectController : SingleInstanceBehaviour<CafeParallaxEffectController>
{
    public List<CafeParallaxEffectItem> ParallaxEffectItems { get; } = new();

    public Transform? cameraTransform;

    protected override void AwakeInstance() => cameraTransform ??= Camera2D.Main?.Transform;

    public static float GetSpeedFromEnum(CafeParallaxSpeed speed) => speed switch
    {
        CafeParallaxSpeed.Speed1 => 0.02f,
        CafeParallaxSpeed.Speed3 => 0.04f,
        CafeParallaxSpeed.Speed5 => 0.06f,
        _ => 0f,
    };

    public void SetupItemOnStart(CafeParallaxEffectItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ParallaxEffectItems.Add(item);
        var camera = (cameraTransform ??= Camera2D.Main?.Transform)?.Position ?? Vector2.Zero;
        var position = item.Transform.Position;
        item.Speed = GetSpeedFromEnum(item.eSpeed);
        item.Transform.LocalPosition -= (camera - position) * item.Speed;
    }
}
