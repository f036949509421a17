using System.Globalization;
using System.Numerics;
using Brewnix.Gifts;
using Brewnix.Shell;
using Engine.Core;
using Engine.Localization;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// Celebrates a weekly event level reached through a card of the orders line: the theme's title, badge and
/// icon, the new level, a bar that fills and the reward of the level just reached, revealed in ten steps.
/// It only shows the reward: the event has granted it already.
/// </summary>
public sealed class WeeklyEventsCompletedPopup : PopupControllerBase
{
    public SceneObject? _content;
    public ParticleEmitter?[] _headerParticles = [];
    public Label? _title1;
    public Label? _title2;
    public SceneObject? _eventHolder;
    public Image? _eventIconImage;
    public Image? _eventBadgeImage;
    public Label? _currentLevelTxt;
    public ProgressBar? _progressSlider;
    public BrewnixOpenGiftRewardItem? _rewardView;
    public ParticleEmitter? _rewardParticles;
    public SceneObject? _tapToContinue;

    private WeeklyEventsEventConfig? _currentConfig;
    private readonly FadingPopupContent _fade = new();
    private Sequence? _reveal;

    public static WeeklyEventsCompletedPopup? Instance => SingleInstance<WeeklyEventsCompletedPopup>.Instance;

    /// <summary>The reveal, while it plays.</summary>
    public Sequence? Reveal => _reveal;

    protected override void Awake() => SingleInstance<WeeklyEventsCompletedPopup>.TryClaim(this);

    protected override void OnDestroy()
    {
        _reveal?.Kill();
        SingleInstance<WeeklyEventsCompletedPopup>.Release(this);
    }

    public override bool CanBeShownOverPopup() => true;

    /// <summary>Fills the popup for the current level and puts every part of the reveal back to scale 0.</summary>
    public void SetupPopup()
    {
        var weekly = WeeklyEventsPopupController.Instance;
        var state = WeeklyEventsPopupController.WeeklyEventsState;
        _currentConfig = weekly?.CurrentConfig;
        if (_currentConfig is not { } theme || state == null) return;
        if (_title1 != null)
        {
            _title1.Text = LocalizationManager.TryGetTranslation(theme.eventName, out var name) ? name : theme.eventName;
            WeeklyEventsBaseOrderItemController.ApplyTextMaterial(_title1, theme);
        }
        if (_title2 != null) WeeklyEventsBaseOrderItemController.ApplyTextMaterial(_title2, theme);
        if (_eventBadgeImage != null) _eventBadgeImage.Sprite = theme.eventProgressSprite;
        if (_eventIconImage != null) _eventIconImage.Sprite = theme.eventButtonIcon;

        var rewards = weekly!.eventConfigs?.rewardsForLevel ?? [];
        var index = state.currentLevel - 1;
        if (_rewardView != null && index >= 0 && index < rewards.Length && rewards[index]?.FirstRewardIdAndQuantity() is { } first)
            _rewardView.Initialize(first.InventoryIdentifier, first.Quantity, false);
        if (_currentLevelTxt != null)
        {
            _currentLevelTxt.Text = state.currentLevel.ToString(CultureInfo.InvariantCulture);
            WeeklyEventsBaseOrderItemController.ApplyTextMaterial(_currentLevelTxt, theme);
        }
        if (_progressSlider != null) _progressSlider.FillAmount = 0f;
        foreach (var part in new[] { _eventHolder, _rewardView?.SceneObject, _title1?.SceneObject, _title2?.SceneObject, _eventBadgeImage?.SceneObject, _tapToContinue })
            if (part != null) part.Transform.LocalScale = Vector2.Zero;
        foreach (var particles in _headerParticles) particles?.Stop();
        _rewardParticles?.Stop();
    }

    public override void ShowPopup() => _fade.Show(_content, PlayReveal);

    // The holder grows, the bar fills, the badge pops, the titles and then the reward and the continue hint grow in.
    private void PlayReveal()
    {
        _reveal?.Kill();
        var sequence = Tween.Sequence();
        if (_eventHolder != null) sequence.Append(_eventHolder.Transform.DoScale(1f, 0.3f));
        sequence.AppendCallback(() => SoundEffectsManager.Instance?.PlayPopupEventSound(true));
        if (_progressSlider != null) sequence.Append(_progressSlider.DoFillAmount(1f, 0.4f));
        if (_eventBadgeImage != null)
            sequence.Append(_eventBadgeImage.Transform.DoScale(1.4f, 0.2f)).Append(_eventBadgeImage.Transform.DoScale(1f, 0.1f));
        sequence.AppendCallback(() =>
        {
            foreach (var particles in _headerParticles) Restart(particles);
        });
        if (_title1 != null) sequence.Join(_title1.Transform.DoScale(1f, 0.4f));
        if (_title2 != null) sequence.Join(_title2.Transform.DoScale(1f, 0.4f));
        sequence.AppendInterval(0.3f);
        sequence.AppendCallback(() => Restart(_rewardParticles));
        if (_rewardView != null) sequence.Join(_rewardView.Transform.DoScale(1f, 0.3f));
        sequence.AppendInterval(0.3f);
        if (_tapToContinue != null) sequence.Append(_tapToContinue.Transform.DoScale(1f, 0.3f));
        _reveal = sequence.SetLink(SceneObject);
    }

    /// <summary>The reward flies to its counter, the cancel sound, and the popup closes.</summary>
    public void CloseBtnClicked()
    {
        if (_fade.IsHiding) return;
        _rewardView?.AnimateClaimed(true);
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _reveal?.Kill();
        _fade.Hide(_content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    private static void Restart(ParticleEmitter? particles)
    {
        if (particles == null) return;
        particles.Stop();
        particles.Play();
    }
}
