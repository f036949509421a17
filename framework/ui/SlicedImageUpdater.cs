using System.Numerics;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Keeps the borders of nine-sliced images as thick as drawn whatever size they are given: each image
/// whose rectangle changed size gets its pixels-per-unit multiplier adjusted, on the first frame, when
/// enabled, when this object's rectangle changes size and after every screen size change.
/// </summary>
public sealed class SlicedImageUpdater : ResizeFollowerBehaviour
{
    private const float ResizedSquaredDistance = 1e-10f;

    public Image[] _images = [];
    public Vector2[]? _sizes;

    protected override void Start()
    {
        AdjustImageSize();
        FollowScreenSizeChanges();
    }

    protected override void OnResized() => AdjustImageSize();

    private void AdjustImageSize()
    {
        if (_sizes == null || _sizes.Length != _images.Length) _sizes = new Vector2[_images.Length];
        for (var i = 0; i < _images.Length; i++)
        {
            var image = _images[i];
            if (image == null || image.IsDestroyed) continue;
            var size = image.Rect.Size;
            if (Vector2.DistanceSquared(size, _sizes[i]) < ResizedSquaredDistance) continue;
            _sizes[i] = size;
            UITools.AutoAdjustPixelsPerUnitMultiplier(image);
        }
    }
}
