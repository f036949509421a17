using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Brewnix.Cafe;

/// <summary>
/// The cafe camera's follow control: the camera follows its first target. A move of the target (a camera
/// tween) carries the camera along; a pan or zoom of the player (the pan-and-zoom control moves the camera)
/// carries the target along, so the next tween starts where the player looks.
/// </summary>
public sealed class CafeCameraController : SceneBehaviour
{
    private Camera2D? _camera;
    private Vector2 _lastTarget;

    /// <summary>The camera targets; the camera follows the first.</summary>
    public List<Transform> Targets { get; } = new();

    public Transform? FirstTarget => Targets.Count > 0 && !Targets[0].SceneObject.IsDestroyed ? Targets[0] : null;

    public Camera2D? Camera => _camera ??= GetComponent<Camera2D>();

    protected override void Awake() => _camera = GetComponent<Camera2D>();

    /// <summary>Puts the first target on the camera at once (interpolation 1).</summary>
    public void CenterTargetOnCamera()
    {
        if (FirstTarget is not { } target || Camera is not { } camera) return;
        target.Position = camera.Position;
        _lastTarget = target.Position;
    }

    // Runs after the pan-and-zoom control (added before it on the camera) and after the frame's tweens.
    protected override void LateUpdate()
    {
        if (FirstTarget is not { } target || Camera is not { } camera) return;
        if (Vector2.DistanceSquared(target.Position, _lastTarget) > 1e-10f) camera.Transform.Position = target.Position;
        else target.Position = camera.Position;
        _lastTarget = target.Position;
    }

    /// <summary>The camera object of the cafe: camera, pan and zoom within <paramref name="bounds"/>, this control and its target.</summary>
    public static CafeCameraController Create(float size, float minSize, float maxSize, Rect bounds, Color background)
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = obj.AddComponent<Camera2D>();
        camera.OrthographicSize = size;
        camera.MinOrthographicSize = minSize;
        camera.MaxOrthographicSize = maxSize;
        camera.BackgroundColor = background;
        obj.AddComponent<CameraPanZoom>(p => p.Bounds = bounds);
        var controller = obj.AddComponent<CafeCameraController>();
        controller.Targets.Add(new SceneObject("CameraTarget").Transform);
        return controller;
    }
}
