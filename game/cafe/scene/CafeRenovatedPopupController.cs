/*
 * Runs the life of one celebration popup, from filling in its texts to reporting that it has
 * closed. SetupPopup has to come before ShowPopup, because it shrinks the parts to zero and the
 * show only scales them up to 1. ShowPopup fades the content in and hands PlayShow over as the
 * fade's callback, so the sound and animation wait for the fade. Closing fades the content out and
 * then tells PopupManagerController.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// The celebration after a zone's last item: a ribbon with a cheer (one of <see cref="_areaRenovatedTexts"/>,
/// chosen at random) over the zone's name, flowers and confetti, then "tap to continue". One instance: a
/// later one destroys its own object.
/// </summary>
public class CafeRenovatedPopupController : PopupControllerBase
{
    public const float FadeSeconds = 0.2f;

    public SceneObject? _content;
    public ParticleEmitter[] _particles = [];
    public Label? _title1;
    public Label? _title2;
    public SceneObject? _ribbon;
    public SceneObject? _flower1;
    public SceneObject? _flower2;
    public SceneObject? _tapToContinue;
    public string[] _areaRenovatedTexts = [];

    private Tween? _fade;
    private Sequence? _show;

    public static CafeRenovatedPopupController? Instance => SingleInstance<CafeRenovatedPopupController>.Instance;

    protected override void Awake() => SingleInstance<CafeRenovatedPopupController>.TryClaim(this);

    protected override void OnDestroy()
    {
        _show?.Kill();
        SingleInstance<CafeRenovatedPopupController>.Release(this);
    }

    /// <summary>A random cheer over <paramref name="secondTitle"/>; every part starts at scale zero and the effects stop.</summary>
    public void SetupPopup(string secondTitle)
    {
        // With no cheers configured the label keeps the text it already had.
        if (_title1 != null && _areaRenovatedTexts.Length > 0)
            _title1.Text = CafeTexts.Localize(_areaRenovatedTexts[EngineRandom.Range(0, _areaRenovatedTexts.Length)]);
        if (_title2 != null) _title2.Text = secondTitle;
        // Missing parts are skipped. The second title is not in this list, so no scale of its own
        // is reset or animated here.
        foreach (var part in new[] { _ribbon, _flower1, _flower2, _title1?.SceneObject, _tapToContinue })
            if (part != null) part.Transform.LocalScale = Vector2.Zero;
        foreach (var effect in _particles) effect.Stop();
    }

    public override void ShowPopup()
    {
        if (_content == null) return;
        _content.SetActive(true);
        // Opening and closing share this field, so a fade still under way is killed before the
        // next one drives the same visibility.
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, PlayShow, FadeSeconds);
    }

    private void PlayShow()
    {
        SoundEffectsManager.Instance?.PlayPopupEventSound(true);
        _show?.Kill();
        var show = Tween.Sequence();
        if (_ribbon != null) show.Append(_ribbon.Transform.DoScale(1f, 0.4f));
        // The effects sit in a callback so that they start once the ribbon has finished its 0.4 s
        // growth, not when the sequence is built.
        show.AppendCallback(() =>
        {
            foreach (var effect in _particles)
            {
                effect.Stop();
                effect.Play();
            }
        });
        if (_title1 != null) show.Join(_title1.Transform.DoScale(1f, 0.4f));
        show.AppendInterval(0.3f);
        if (_flower1 != null) show.Append(_flower1.Transform.DoScale(1f, 0.3f));
        if (_flower2 != null) show.Join(_flower2.Transform.DoScale(1f, 0.3f));
        if (_tapToContinue != null) show.Append(_tapToContinue.Transform.DoScale(1f, 0.3f));
        // Kept so that a repeated show or OnDestroy can kill the running sequence.
        _show = show.SetLink(SceneObject);
    }

    /// <summary>The close action: the cancel sound, then the fade out.</summary>
    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup()
    {
        // Without content there is no fade whose callback could report the close, so the manager
        // is told at once.
        if (_content == null)
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, 0f, () =>
        {
            _content.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        }, FadeSeconds);
    }
}
