using System.Globalization;
using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// The bubble over a generator while flown experience arrives: "current/required" and a bar at the
/// generator's experience; after 0.4 s the bar and the count run to the new total over 1 s while the fill
/// flashes green.
/// </summary>
public class GeneratorUpTooltip : Tooltip
{
    public const float StartDelay = 0.4f;
    public const float FillSeconds = 1f;

    /// <summary>The flash colour of the fill, (0, 255, 39).</summary>
    public static readonly Color FlashColor = new(0f, 1f, 39f / 255f, 1f);

    public Label? _countText;
    public ProgressBar? _progressSlider;
    public Image? _progressImage;

    /// <summary>Where the experience icon of the generator's line is shown.</summary>
    public UIRect? _iconHolder;

    private Sequence? _sequence;

    /// <summary>Shows the generator's experience against its level's requirement and animates the arrival of <paramref name="addXp"/>.</summary>
    public void Configure(SpawnItemControllerScript controller, int addXp)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ShowLineIcon(controller.spawnItemConfig.ItemId ?? controller.gameboardItem?.ItemId);
        Canvas.ForceUpdateCanvases();
        ClampToViewport();
        var req = controller.spawnItemConfig.XpRequirements;
        var cur = controller.spawnItemConfig.spawnDto?.xp ?? 0;
        var target = cur + addXp;
        if (_countText != null) _countText.Text = Count(cur, req);
        if (_progressSlider != null) _progressSlider.Value = Fraction(cur, req);
        var rest = _progressImage?.Color ?? Color.White;

        _sequence?.Kill();
        _sequence = Tween.Sequence().AppendInterval(StartDelay).AppendCallback(() =>
        {
            if (IsDestroyed) return;
            if (_progressSlider != null)
                Tween.To(() => _progressSlider.Value, v => _progressSlider.Value = v, Fraction(target, req), FillSeconds).SetLink(SceneObject);
            var counter = Tween.To(() => cur, v =>
            {
                cur = v;
                if (_countText != null) _countText.Text = Count(v, req);
            }, target, FillSeconds);
            var flash = Tween.Sequence().SetLink(SceneObject);
            if (_progressImage != null) flash.Append(_progressImage.DoColor(FlashColor, 0.3f));
            flash.Join(counter);
            flash.AppendInterval(0.4f);
            if (_progressImage != null) flash.Append(_progressImage.DoColor(rest, 0.3f));
        }).SetLink(SceneObject);
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        base.OnDestroy();
    }

    private static string Count(int value, int required) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, required);

    // Over the requirement the bar ends full; a level without a requirement shows full.
    private static float Fraction(int value, int required) => required > 0 ? value / (float)required : 1f;

    private void ShowLineIcon(string? generatorId)
    {
        if (_iconHolder == null || string.IsNullOrEmpty(generatorId)) return;
        SceneObjectUtils.RemoveAllChildren(_iconHolder.Transform);
        if (InventoryRegistrar.GetSpriteOrPrefab(GeneratorsUpController.XpIdOf(generatorId), 1, true).SceneObject is not SceneObject icon) return;
        icon.SetParent(_iconHolder.SceneObject, keepWorldPosition: false);
        var rect = UIRect.Of(icon);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        icon.Transform.LocalScale = Vector2.One;
    }

    /// <summary>The tooltip's look: a white bubble on the board's camera canvas pointing down at the generator, with the line's experience icon, a bar and the count.</summary>
    public static Prefab CreateTemplate() => new("GeneratorUpTooltip", parent =>
    {
        var (root, canvas, content, pointer) = BoardTooltipChrome.Build(parent, "GeneratorUpTooltip", new Vector2(400, 128), 25, 40);
        content.SceneObject.GetComponent<Image>()!.RaycastTarget = false;

        var icon = UIRect.Create("Icon", content.SceneObject);
        icon.SizeDelta = new Vector2(96);
        icon.Anchor(new Vector2(0f, 0.5f));
        icon.AnchoredPosition = new Vector2(18, 0);

        var bar = Ui.ProgressBar(content.SceneObject, "Progress", new Vector2(262, 56), Style.Colors.Gold);
        bar.SceneObject.GetComponent<UIRect>()!.Anchor(new Vector2(0f, 0.5f));
        bar.SceneObject.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(122, 0);
        var fill = bar.FillRect!.SceneObject.GetComponent<Image>();
        var count = Ui.Label(bar.SceneObject, "Count", "", new Vector2(262, 56), 34, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        count.OutlineWidth = 0.5f;
        count.OutlineColor = Style.Colors.Coffee;
        count.RaycastTarget = false;

        root.SceneObject.AddComponent<GeneratorUpTooltip>(t =>
        {
            t._canvas = canvas;
            t._tooltipContent = content;
            t._tooltipBubble = pointer;
            t._offset = new Vector2(0, 0.62f);
            t._countText = count;
            t._progressSlider = bar;
            t._progressImage = fill;
            t._iconHolder = icon;
        });
        return root.SceneObject;
    });
}
