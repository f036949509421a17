using Quorvanta.UI.Runtime;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gifts;

/// <summary>
/// One stacked separate gift in the orders line: an item bought in an offer, with how many wait. Each tap
/// places one on the board; after the last the entry leaves the saved list and the view shrinks away
/// sideways.
/// </summary>
public class SeparateGiftControllerScript : SceneBehaviour
{
    public const float HideSeconds = 0.5f;

    public Image? imageRenderer;
    public SceneObject? countImage;
    public Label? countTxt;

    private SeparateGiftItemDto? _separateGiftConfig;
    private GiftsStateDto? _giftsState;
    private Action? _giftStateSaveFunction;
    private MergeItemTemplate? _tmpMergeItem;
    private Sequence? _giftSeq;
    private float _hideTime;
    private float _hideScale = 1f;

    /// <summary>The saved entry this view shows (the same object as in the saved list).</summary>
    public SeparateGiftItemDto? SeparateGiftConfig => _separateGiftConfig;

    /// <summary>Whether the closing animation has started.</summary>
    public bool IsHiding { get; private set; }

    /// <summary>Binds the entry: its picture, the touch bounce and the count.</summary>
    public void SetupConfig(SeparateGiftItemDto newConfig, GiftsStateDto giftsState, Action? giftStateSaveFunction)
    {
        _separateGiftConfig = newConfig;
        _giftsState = giftsState;
        _giftStateSaveFunction = giftStateSaveFunction;
        _tmpMergeItem = ItemsFactoryControllerScript.Instance?.GetMergeItemById(newConfig.configId);
        if (imageRenderer != null) _giftSeq = GiftTileLook.ShowPicture(imageRenderer, newConfig.configId, _giftSeq);
        SetupGiftCount();
    }

    /// <summary>The badge shows the count from two on.</summary>
    public void SetupGiftCount()
    {
        var count = _separateGiftConfig?.count ?? 0;
        countImage?.SetActive(count >= 2);
        if (countTxt != null) countTxt.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to the view: places one item on the board.</summary>
    public void OnGiftClicked()
    {
        var entry = _separateGiftConfig;
        if (entry == null || entry.count == 0 || IsHiding) return;
        if (GiftBoxes.IsGiftBox(entry.configId)) return;
        var gifts = GiftsControllerScript.Instance;
        if (gifts == null || !gifts.TryGrantGift(entry.configId!, GiftsControllerScript.ScreenPositionOf(UIRect.Of(SceneObject)))) return;

        entry.count -= 1;
        SetupGiftCount();
        if (entry.count <= 0)
        {
            _giftsState?.separateGiftsItems?.Remove(entry);
            StartRoutine(HideItem(HideSeconds));
        }
        _giftStateSaveFunction?.Invoke();
    }

    /// <summary>Shrinks the view sideways over <paramref name="duration"/> seconds, then destroys it.</summary>
    public IEnumerator HideItem(float duration)
    {
        IsHiding = true;
        var line = SceneObject.Parent is { } parent ? UIRect.Of(parent) : null;
        _hideTime = 0f;
        while (_hideTime < duration)
        {
            _hideScale = EaseInOut(1f, 0f, _hideTime, duration);
            Transform.LocalScale = new Vector2(_hideScale, 1f);
            LayoutRebuilder.MarkLayoutForRebuild(line);
            yield return null;
            _hideTime += GameTime.DeltaTime;
        }
        _hideScale = 0f;
        Transform.LocalScale = new Vector2(0f, 1f);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Quadratic ease in and out from <paramref name="initial"/> to <paramref name="final"/> over <paramref name="duration"/>.</summary>
    public static float EaseInOut(float initial, float final, float time, float duration)
    {
        var u = time / (duration / 2f);
        if (u < 1f) return (final - initial) / 2f * u * u + initial;
        return -(final - initial) / 2f * ((u - 1f) * (u - 3f) - 1f) + initial;
    }

    protected override void OnDestroy() => _giftSeq?.Kill();

    /// <summary>The template of a separate gift's view in the game's look.</summary>
    public static Prefab Template() => new("SeparateGift", parent =>
    {
        var parts = GiftTileLook.Build(parent ?? throw new ArgumentNullException(nameof(parent)), "SeparateGift", Style.Colors.Mint);
        var view = parts.Root.SceneObject.AddComponent<SeparateGiftControllerScript>(v =>
        {
            v.imageRenderer = parts.Picture;
            v.countImage = parts.Badge;
            v.countTxt = parts.Count;
        });
        parts.Button.OnClick.AddListener(view.OnGiftClicked);
        return parts.Root.SceneObject;
    });
}
