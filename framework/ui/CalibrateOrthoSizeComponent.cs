using Engine.Core;
using Engine.Rendering;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Widens the main camera just enough that a reference sprite (the board) and a margin on each side fit
/// across the screen; the camera never shows less than at the size it had when first seen.
/// </summary>
public sealed class CalibrateOrthoSizeComponent : SceneBehaviour
{
    public const float DefaultViewportEdgeBuffer = 0.025f;

    public SpriteRenderer? _orthographicSizeCalibrationSprite;

    /// <summary>The margin on each side, as a fraction of the calibration sprite's width.</summary>
    public float _viewportEdgeBufferAsPercentageOfCalibrationSpriteWidth = DefaultViewportEdgeBuffer;

    private float? _initialOrthographicSize;

    public void Calibrate()
    {
        var camera = GetMainCamera();
        if (camera == null) return;
        if (_orthographicSizeCalibrationSprite == null)
        {
            Logger.Log("CalibrateOrthoSizeComponent.Calibrate: Calibration sprite is null.", LogLevel.Warning);
            return;
        }
        var width = _orthographicSizeCalibrationSprite.Bounds.Width;
        var buffer = _viewportEdgeBufferAsPercentageOfCalibrationSpriteWidth;
        var required = width + 2f * buffer * width;
        var initial = _initialOrthographicSize ?? camera.OrthographicSize;
        var visible = Screen.Width / (float)Screen.Height * 2f * initial;
        camera.OrthographicSize = visible >= required ? initial : initial * required / visible;
    }

    private Camera2D? GetMainCamera()
    {
        var camera = Camera2D.Main;
        if (camera == null)
        {
            Logger.Log("CalibrateOrthoSizeComponent.GetMainCamera: Main camera is null.", LogLevel.Warning);
            return null;
        }
        _initialOrthographicSize ??= camera.OrthographicSize;
        return camera;
    }
}
