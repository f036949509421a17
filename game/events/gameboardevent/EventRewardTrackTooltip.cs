using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// The points tooltip at the track button: the bar and the count go from the points before to the points after an
/// order's currency, the fill flashing green meanwhile.
/// </summary>
public class EventRewardTrackTooltip : Tooltip
{
    public static readonly Color FlashGreen = new(0f, 1f, 39f / 255f, 1f);

    public Label? _countText;
    public ProgressBar? _progressSlider;
    public Image? _progressImage;

    /// <summary>
    /// Shows <paramref name="cur"/> of <paramref name="req"/> and returns the animation to <paramref name="cur"/> +
    /// <paramref name="add"/>: after 0.4 s the bar and the count move for 1 s while the fill flashes, then 2 s more.
    /// </summary>
    public Sequence Configure(int cur, int add, int req)
    {
        ClampToViewport();
        var target = cur + add;
        var safeRequired = Math.Max(1, req);
        SetCount(cur, req);
        if (_progressSlider != null) _progressSlider.Value = cur / (float)safeRequired;
        var originalColor = _progressImage?.Color ?? Color.White;

        var sequence = Tween.Sequence().AppendInterval(0.4f);
        if (_progressSlider != null)
        {
            var bar = _progressSlider;
            sequence.Append(Tween.To(() => bar.Value, v => bar.Value = v, target / (float)safeRequired, 1f));
        }
        else sequence.AppendInterval(1f);
        var shown = cur;
        sequence.Join(Tween.To(() => shown, v =>
        {
            shown = v;
            SetCount(v, req);
        }, target, 1f));
        if (_progressImage != null)
        {
            var fill = _progressImage;
            var flash = Tween.Sequence()
                .Append(Tween.To(() => fill.Color, c => fill.Color = c, FlashGreen, 0.3f))
                .AppendInterval(0.4f)
                .Append(Tween.To(() => fill.Color, c => fill.Color = c, originalColor, 0.3f));
            sequence.Join(flash);
        }
        sequence.AppendInterval(2f);
        sequence.SetLink(SceneObject);
        return sequence;
    }

    private void SetCount(int count, int req)
    {
        if (_countText != null) _countText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, req);
    }
}
