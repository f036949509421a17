using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// A floating bubble next to a world position: made from a template, placed at the position plus an
/// offset, pushed back inside the view when it would stick out (the pointer part stays over the target),
/// faded in, and later faded out and destroyed, possibly after a delay. Hide requests after the first
/// share its run, except that a request with 0 ms cuts a pending delay short.
/// <para>
/// A tooltip on an overlay canvas (drawn above the screen's own canvases) that was given a camera points at a
/// world position seen through that camera: it stands where that point is on the screen and is kept inside the
/// window.
/// </para>
/// </summary>
public class Tooltip : QuorvantaSceneBehaviour
{
    public const float DefaultFadeDuration = 0.2f;

    /// <summary>The tooltip's canvas; its object carries the opacity group that fades.</summary>
    public Canvas? _canvas;

    /// <summary>The part that is positioned and clamped; the tooltip's own rectangle when missing.</summary>
    public UIRect? _tooltipContent;

    /// <summary>The pointer part, kept at the unclamped x.</summary>
    public UIRect? _tooltipBubble;

    public Vector2 _offset;
    public float _fadeDuration = DefaultFadeDuration;

    private Vector2 _position;
    private Camera2D? _camera;
    private Camera2D? _givenCamera;
    private bool _isShowing;
    private bool _isHiding;
    private Tween? _showTween;
    private Tween? _hideTween;
    private Task? _hideTask;
    private CancellationTokenSource? _hideCancellationTokenSource;

    public bool IsShowing => _isShowing;

    public bool IsHiding => _isHiding;

    /// <summary>The world position the tooltip points at.</summary>
    public Vector2 Position => _position;

    /// <summary>The part of the screen the bubble covers (its content and its pointer), in pixels.</summary>
    public Rect ScreenBounds
    {
        get
        {
            var content = _tooltipContent ?? UIRect.Of(SceneObject);
            var canvas = content.SceneObject.GetComponentInParent<Canvas>();
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            Span<Vector2> corners = stackalloc Vector2[4];
            foreach (var part in _tooltipBubble == null ? [content] : new[] { content, _tooltipBubble })
            {
                part.GetWorldCorners(corners);
                foreach (var corner in corners)
                {
                    var screen = canvas?.CanvasWorldToScreen(corner) ?? corner;
                    min = Vector2.Min(min, screen);
                    max = Vector2.Max(max, screen);
                }
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Makes a tooltip from <paramref name="template"/> under <paramref name="parent"/> (the scene root when
    /// none), points it at <paramref name="tooltipPosition"/>, clamps it with <paramref name="camera"/> (the
    /// main camera when none) and starts its fade-in.
    /// </summary>
    public static T ShowTooltipInstance<T>(Prefab template, Vector2 tooltipPosition, Camera2D? camera = null, SceneObject? parent = null)
        where T : Tooltip
    {
        ArgumentNullException.ThrowIfNull(template);
        var tooltip = SceneObject.Instantiate<T>(template, parent);
        tooltip.Initialize(tooltipPosition, camera);
        tooltip.ShowTooltip().Forget();
        return tooltip;
    }

    /// <summary>Places and clamps again with the stored position and camera (after the content changed size).</summary>
    public void Reinitialize() => Initialize(_position, _givenCamera);

    protected virtual void OnBeginShow()
    {
    }

    protected virtual void OnBeginHide()
    {
    }

    private void Initialize(Vector2 position, Camera2D? camera)
    {
        _position = position;
        _givenCamera = camera;
        _camera = camera ?? Camera2D.Main;
        // The canvas gets the camera it was given, not the fallback.
        if (_canvas != null) _canvas.WorldCamera = camera;
        ClampToViewport();
    }

    /// <summary>Places the content at the target plus the offset and pushes it inside the view; subclasses call it after filling their content.</summary>
    protected void ClampToViewport()
    {
        var content = _tooltipContent ?? UIRect.Of(SceneObject);
        _canvas?.RootCanvas.FitToScreen();
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        var at = PlaceOnCanvas(_position + _offset);
        content.Transform.Position = at;
        UITools.ClampToViewport(content, content.Transform, _camera);
        if (_tooltipBubble != null)
        {
            var bubble = _tooltipBubble.Transform;
            bubble.Position = new Vector2(at.X, bubble.Position.Y);
        }
    }

    // Where a point of the tooltip's target lies on its canvas: on an overlay canvas with a camera given, the
    // world point's place on the screen (an overlay canvas lives in screen pixels); elsewhere the point itself.
    private Vector2 PlaceOnCanvas(Vector2 point) =>
        _givenCamera != null && (_canvas?.RootCanvas ?? SceneObject.GetComponentInParent<Canvas>()?.RootCanvas) is { RenderMode: RenderMode.ScreenSpaceOverlay }
            ? _givenCamera.WorldToScreenPoint(point)
            : point;

    /// <summary>Fades the tooltip in; a second call logs and does nothing.</summary>
    public async Task ShowTooltip()
    {
        if (_isShowing)
        {
            Logger.Log("ShowTooltip called while tooltip is already showing.", LogLevel.Debug);
            return;
        }
        _isShowing = true;
        OnBeginShow();
        var show = SceneObjectUtils.ChangeCanvasVisibility(_canvas?.SceneObject, 1f, null, _fadeDuration);
        _showTween = show;
        await Frames.WaitWhile(() => show.IsActive && show.IsPlaying, DestroyCancellationToken);
    }

    /// <summary>
    /// Fades the tooltip out after <paramref name="afterMillis"/> ms of real time and destroys it. Every
    /// request awaits the first request's run; a 0 ms request cuts that run's pending delay short.
    /// </summary>
    public Task HideTooltip(int afterMillis)
    {
        if (!_isHiding) _hideTask = HideRun(afterMillis);
        else if (afterMillis == 0 && _hideCancellationTokenSource != null) _hideCancellationTokenSource.Cancel();
        else Logger.Log((IsDestroyed ? "null" : Name) + ": HideTooltip called while tooltip is already hiding.", LogLevel.Debug);
        return _hideTask!;
    }

    private async Task HideRun(int afterMillis)
    {
        _isHiding = true;
        if (afterMillis > 0)
        {
            // Linked to the tooltip's lifetime: a tooltip destroyed during the delay leaves no wait behind.
            using var delay = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
            _hideCancellationTokenSource = delay;
            try
            {
                await Frames.Delay(afterMillis / 1000.0, unscaled: true, delay.Token);
            }
            catch (OperationCanceledException) when (delay.IsCancellationRequested)
            {
                // Cut short by a later request with 0 ms, or by the tooltip's destruction.
            }
            finally
            {
                _hideCancellationTokenSource = null;
            }
            DestroyCancellationToken.ThrowIfCancellationRequested();
        }

        OnBeginHide();
        if (_showTween is { IsActive: true, IsPlaying: true }) _showTween.Complete();

        if (_canvas != null && !_canvas.IsDestroyed)
        {
            var hide = SceneObjectUtils.ChangeCanvasVisibility(_canvas.SceneObject, 0f, null, _fadeDuration);
            _hideTween = hide;
            await Frames.WaitWhile(() => hide.IsActive && hide.IsPlaying, DestroyCancellationToken);
            // Destroyed meanwhile: the hide ends cancelled, whichever of the two the frame noticed first.
            DestroyCancellationToken.ThrowIfCancellationRequested();
        }

        if (!IsDestroyed) SceneObject.Destroy(SceneObject);
    }
}
