using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>What a claim flight needs: sound or not, the screen canvas that holds the flying icon, where it ends.</summary>
public sealed class ClaimAnimationArgs
{
    public bool withAudio;
    public Canvas? parentScreenSpaceCanvas;
    public Vector2 screenEndPos;

    public ClaimAnimationArgs()
    {
    }

    public ClaimAnimationArgs(bool withAudio, Canvas? parentScreenSpaceCanvas, Vector2 screenEndPos)
    {
        this.withAudio = withAudio;
        this.parentScreenSpaceCanvas = parentScreenSpaceCanvas;
        this.screenEndPos = screenEndPos;
    }
}

/// <summary>
/// The one widget that shows an inventory item's picture (a sprite in an image, or a composed object
/// under an icon root) and its quantity. It can colour the quantity for a reward scheme and fly a copy
/// of its icon to a counter when the reward is claimed.
/// </summary>
public class InventoryItemAndQuantityViewBase : SceneBehaviour
{
    public const string _CONFIGURE_FOR_IAP_FUNC_NAME = "ConfigureForIap";
    public const string FreeItemId = "free";

    public Image? _itemImage;
    public UIRect? _itemImageRoot;
    public Label? _quantityText;
    public bool _showQuantityIfOne = true;
    public string _quantityFormat = "{0}";

    /// <summary>For an outlined quantity: how much the outline is darkened from the scheme colour (0.5 darkens by 50 percent).</summary>
    public float _shadeTextOutlineValue;

    /// <summary>The scheme colours the quantity text itself instead of its outline.</summary>
    public bool _solidColorAmountText;

    private bool _isSprite;
    private string? _itemId;
    private int _quantity;

    /// <summary>The identifier shown, after translation; null before the first <see cref="Initialize"/>.</summary>
    public string? ItemId => _itemId;

    /// <summary>The quantity shown, after translation.</summary>
    public int Quantity => _quantity;

    /// <summary>Whether the current item shows as a sprite in the image (else as a composed object).</summary>
    public bool IsSprite => _isSprite;

    /// <summary>Shows the item and quantity (translated through the registrar); the same pair again changes nothing.</summary>
    public void Initialize(string itemId, int quantity, bool isDisplayedInIap)
    {
        ArgumentNullException.ThrowIfNull(itemId);
        // A placeholder with no concrete item now keeps its own id: it then shows no picture rather than a wrong one.
        var translated = InventoryItemPictures.TranslateForDisplay(itemId, quantity);
        if (translated.InventoryIdentifier == _itemId && translated.Quantity == _quantity) return;
        _itemId = translated.InventoryIdentifier;
        _quantity = translated.Quantity;

        if (_itemImage != null) _itemImage.Enabled = false;
        if (_itemImageRoot != null)
        {
            _itemImageRoot.SceneObject.SetActive(false);
            SceneObjectUtils.RemoveAllChildren(_itemImageRoot.Transform);
        }

        var picture = GetSpriteOrPrefabForItemId();
        if (picture.Sprite is Sprite sprite)
        {
            _isSprite = true;
            if (_itemImage != null)
            {
                _itemImage.Enabled = true;
                _itemImage.Sprite = sprite;
            }
        }
        else if (picture.SceneObject is SceneObject composed)
        {
            _isSprite = false;
            if (_itemImageRoot != null) PlaceUnderIconRoot(composed);
        }
        else if (_itemId != FreeItemId)
        {
            Logger.Log("InventoryItemAndQuantityViewBase.Initialize: No sprite or prefab found for item ID " + itemId, LogLevel.Error);
        }

        if (_quantityText != null) _quantityText.Text = !_showQuantityIfOne && _quantity == 1 ? string.Empty : FormatQuantity();
        if (isDisplayedInIap) SceneObject.BroadcastMessage(_CONFIGURE_FOR_IAP_FUNC_NAME);
    }

    private void PlaceUnderIconRoot(SceneObject composed)
    {
        _itemImageRoot!.SceneObject.SetActive(true);
        composed.SetParent(_itemImageRoot.SceneObject, keepWorldPosition: false);
        composed.Transform.LocalScale = Vector2.One;
        composed.Transform.LocalPosition = Vector2.Zero;
        if (composed.GetComponent<AspectRatioFitter>() == null)
            composed.AddComponent<AspectRatioFitter>(f =>
            {
                f.Mode = AspectMode.FitInParent;
                f.AspectRatio = 1f;
            });
    }

    private string FormatQuantity()
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, _quantityFormat, _quantity);
        }
        catch (FormatException)
        {
            Logger.Log("InventoryItemAndQuantityViewBase: the quantity format '" + _quantityFormat + "' of " + Name + " is not a format; showing the number.", LogLevel.Error);
            return _quantity.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows or hides the icon: the image for a sprite, the icon root for a composed object.</summary>
    public void ShowIcon(bool show)
    {
        if (_isSprite)
        {
            if (_itemImage != null) _itemImage.Enabled = show;
        }
        else _itemImageRoot?.SceneObject.SetActive(show);
    }

    public void ShowQuantity(bool show)
    {
        if (_quantityText != null) _quantityText.Enabled = show;
    }

    /// <summary>Colours the quantity for a reward scheme: the text itself, or its outline a shade darker.</summary>
    public void SetRewardColorScheme(Color color)
    {
        if (_quantityText != null)
        {
            if (_solidColorAmountText) _quantityText.Color = color;
            else
            {
                _quantityText.OutlineColor = OutlineColors.To8Bit(GetShadedColor(color));
                _quantityText.OutlineWidth = _quantityText.OutlineWidth;
            }
        }
        SetRewardColorSchemeInternal(color);
    }

    protected virtual void SetRewardColorSchemeInternal(Color color)
    {
    }

    public Color GetShadedColor(Color color) => ColorUtils.TintOrShade(color, -_shadeTextOutlineValue);

    /// <summary>
    /// The registrar's picture of the shown item (translation on) for <paramref name="quantity"/>, or for the shown
    /// quantity; an item with no processor now but a picture source (<see cref="InventoryItemPictures"/>) shows that.
    /// </summary>
    protected SpriteOrPrefab GetSpriteOrPrefabForItemId(int? quantity = null) =>
        _itemId == null ? SpriteOrPrefab.None : InventoryItemPictures.GetSpriteOrPrefab(_itemId, quantity ?? _quantity, true);

    /// <summary>
    /// Flies a copy of the icon, with the quantity, from the view to <see cref="ClaimAnimationArgs.screenEndPos"/> on
    /// the given screen canvas; returns the flight's sequence (empty when the item has no picture).
    /// </summary>
    public Sequence AnimateClaimed(ClaimAnimationArgs args, out FlyItemView? flyItemView)
    {
        ArgumentNullException.ThrowIfNull(args);
        flyItemView = null;
        if (args.withAudio) SoundEffectsManager.Instance?.PlayClaimItemSound(true);
        var picture = GetSpriteOrPrefabForItemId(1);
        if (picture.IsNone) return Tween.Sequence();
        if (_itemImage == null || args.parentScreenSpaceCanvas == null)
        {
            Logger.Log("InventoryItemAndQuantityViewBase.AnimateClaimed: " + Name + " needs its item image and a screen canvas to fly the claim.", LogLevel.Error);
            DestroyComposed(picture);
            return Tween.Sequence();
        }

        var copy = CopyOfImageObject(_itemImage, args.parentScreenSpaceCanvas);
        var view = copy.SceneObject.AddComponent<FlyItemView>();
        FlyIcon icon;
        if (picture.Sprite is Sprite sprite) icon = sprite;
        else
        {
            // The composed picture is not shown itself; each flying copy gets a fresh one from the registrar.
            ((SceneObject)picture.SceneObject!).SetActive(false);
            icon = new Prefab(_itemId!, FreshPicture);
        }
        var flight = view.ShowFlyItem(icon, _itemImage.Transform.Position, args.screenEndPos, _quantity);
        flight.AppendCallback(() =>
        {
            if (SceneObject.IsAlive(copy.SceneObject)) SceneObject.Destroy(copy.SceneObject);
            DestroyComposed(picture);
        });
        flyItemView = view;
        return flight;
    }

    private SceneObject FreshPicture(SceneObject? parent)
    {
        var obj = GetSpriteOrPrefabForItemId(1).SceneObject as SceneObject ?? new SceneObject(_itemId ?? "Item");
        obj.SetParent(parent, keepWorldPosition: false);
        return obj;
    }

    private static void DestroyComposed(SpriteOrPrefab picture)
    {
        if (picture.SceneObject is SceneObject composed) SceneObject.Destroy(composed);
    }

    // An empty rectangle where the image is, the same size, moved onto the screen canvas keeping its place.
    private static UIRect CopyOfImageObject(Image image, Canvas canvas)
    {
        var source = image.Rect;
        var copy = UIRect.Create(image.Name, image.SceneObject.Parent);
        copy.Pivot = source.Pivot;
        copy.SizeDelta = source.Size;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.Position = source.Transform.Position;
        copy.SceneObject.SetParent(canvas.SceneObject, keepWorldPosition: true);
        return copy;
    }
}
