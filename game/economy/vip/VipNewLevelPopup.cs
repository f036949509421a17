using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Vip;

/// <summary>
/// The tier-up celebration: the ribbon unrolls, the old tier number turns into the new one with a burst of
/// particles, the title pops in and "tap to continue" follows; a tap closes it. It may show over other
/// popups. It is set up once per tier gained, so two tiers gained at once queue it twice and both showings
/// count up to the last tier.
/// </summary>
public class VipNewLevelPopup : PopupControllerBase
{
    public SceneObject? _content;
    public SceneObject? _ribbon;
    public SceneObject? _title1;
    public Label? _title2;
    public SceneObject? _tapToContinue;
    public ParticleEmitter? _levelParticles;
    public ParticleEmitter[] _headerParticles = [];
    public ParticleEmitter[] _particles = [];

    private int _currentLevel;
    private Tween? _fade;
    private Sequence? _sequence;
    private bool _closing;

    public static VipNewLevelPopup? Instance => SingleInstance<VipNewLevelPopup>.Instance;

    /// <summary>The tier the popup was last set up with.</summary>
    public int ShownTier => _currentLevel;

    public override bool CanBeShownOverPopup() => true;

    /// <summary>Remembers the new tier, shows the old one and puts every part back to its start.</summary>
    public void SetupPopup(int newLevel)
    {
        _currentLevel = newLevel;
        if (_title2 != null) _title2.Text = TierText(newLevel - 1);
        ScaleTo0(_ribbon);
        ScaleTo0(_title1);
        ScaleTo0(_tapToContinue);
        _levelParticles?.Stop(clear: true);
        foreach (var p in _headerParticles) p.Stop(clear: true);
        foreach (var p in _particles) p.Stop(clear: true);
    }

    public override void ShowPopup()
    {
        _closing = false;
        // Drawn above the popup it is stacked on.
        SceneObject.SetAsLastSibling();
        _content?.SetActive(true);
        Fade(1f, PlayReveal);
    }

    /// <summary>Bound to the tap anywhere on the popup.</summary>
    public void CloseBtnClicked()
    {
        if (_closing) return;
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup()
    {
        _closing = true;
        _sequence?.Kill();
        Fade(0f, () =>
        {
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        });
    }

    protected override void Awake() => SingleInstance<VipNewLevelPopup>.TryClaim(this);

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        SingleInstance<VipNewLevelPopup>.Release(this);
    }

    private void PlayReveal()
    {
        _sequence?.Kill();
        var sequence = Tween.Sequence().SetLink(SceneObject);
        sequence.AppendCallback(() => SoundEffectsManager.Instance?.PlayPopupEventSound(true));
        if (_ribbon != null) sequence.Append(_ribbon.Transform.DoScale(Vector2.One, 0.4f));
        sequence.AppendCallback(() =>
        {
            _levelParticles?.Restart();
            if (_title2 != null) _title2.Text = TierText(_currentLevel);
        });
        sequence.AppendInterval(0.1f);
        sequence.AppendCallback(() =>
        {
            foreach (var p in _headerParticles) p.Restart();
        });
        if (_title1 != null) sequence.Append(_title1.Transform.DoScale(Vector2.One, 0.3f));
        sequence.AppendCallback(() =>
        {
            foreach (var p in _particles) p.Restart();
        });
        sequence.AppendInterval(0.3f);
        if (_tapToContinue != null) sequence.Append(_tapToContinue.Transform.DoScale(Vector2.One, 0.3f));
        _sequence = sequence;
    }

    private void Fade(float endValue, Action complete)
    {
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, endValue, complete, 0.2f);
    }

    private static string TierText(int tier) => tier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void ScaleTo0(SceneObject? part)
    {
        if (part == null) return;
        part.Transform.DoKill();
        part.Transform.LocalScale = Vector2.Zero;
    }
}
