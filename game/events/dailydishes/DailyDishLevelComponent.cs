/*
 * Drives one level card from the state held by DailyDishesController. Initialize stores the config
 * and position, fills the reward and calls UpdateView, which resets the card and then dresses it
 * for exactly one state. The view does not follow the controller by itself: after a state change
 * UpdateView has to be called again, while the regular tick rewrites only the countdown text. Taps
 * on play and claim go back to the controller. Until Initialize has run, or while no controller
 * exists, these methods leave the card as it is.
 */
using System.Globalization;
using Brewnix.Gifts;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Localization.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// One level's card in the daily dishes popup: its number (bonus levels counted from 1 again), its reward,
/// and by its state a check mark (claimed), a claim button (completed), a lock (locked), a free play button,
/// or a priced play button with the countdown to the next free play. Its pips bounce while it lives.
/// </summary>
public class DailyDishLevelComponent : QuorvantaSceneBehaviour
{
    public enum Notifications
    {
        Locks = 0,
        Checkmarks = 1,
        Pips = 2,
        None = 3,
    }

    /// <summary>
    /// Positions count from 0, so 0 to 6 are standard levels and 7 onwards are bonus levels.
    /// Position 6 is shown as level 7, and position 7 as bonus 7 - 6 = 1.
    /// </summary>
    public const int _NORMAL_LEVEL_COUNT = 7;
    public const string LevelNumberTerm = "BRNX/Generic/LevelNumber";
    public const string BonusLevelNumberTerm = "BRNX/Generic/BonusLevelNumber";

    public BrewnixOpenGiftRewardItem? _rewardComponent;
    public SceneObject? _playButtonRoot;
    public SceneObject? _completedRoot;
    public Button? _playButton;
    public Image? _playButtonImage;
    public DailyDishFrameLook? _playButtonSpritePlayable;
    public DailyDishFrameLook? _playButtonSpriteLocked;
    public SceneObject? _freePlayTextRoot;
    public SceneObject? _pricedPlayTextRoot;
    public Label? _priceText;
    public SceneObject? _claimButtonRoot;
    public Image? _levelFrameImage;
    public DailyDishFrameLook? _levelFrameSpriteStandard;
    public DailyDishFrameLook? _levelFrameSpriteBonus;
    public Image? _levelFrameBackgroundImage;
    public Image? _levelFrameAdditionalRewardsBackgroundImage;
    public Image? _levelHeaderImage;
    public Label? _levelNumberText;
    public DailyDishFrameLook? _levelHeaderSpriteStandard;
    public DailyDishFrameLook? _levelHeaderSpriteBonus;
    public DailyDishFrameLook? _levelHeaderSpriteLocked;
    public SceneObject? _timeUntilFreePlayRoot;
    public SceneObject? _playPreviousToUnlockRoot;
    public Label? _freePlayTimerText;
    /// <summary>
    /// The arrays start empty and may hold null entries; the loops over them skip those, so a card
    /// can be wired with only some of its parts.
    /// </summary>
    public SceneObject?[] _locks = Array.Empty<SceneObject?>();
    public SceneObject?[] _notificationPips = Array.Empty<SceneObject?>();
    public SceneObject?[] _checkmarks = Array.Empty<SceneObject?>();
    public Label?[] _accentColorFields = Array.Empty<Label?>();
    /// <summary>
    /// These keep the standard or bonus style in every state, locked included.
    /// </summary>
    public Label?[] _standardColorFields = Array.Empty<Label?>();
    /// <summary>
    /// These start with the standard or bonus style, which the locked branch replaces.
    /// </summary>
    public Label?[] _standardOrLockedFields = Array.Empty<Label?>();
    /// <summary>
    /// These take the playable style, which the locked branch replaces.
    /// </summary>
    public Label?[] _greenOrLockedFields = Array.Empty<Label?>();

    /// <summary>The claim button, off while this card's claim runs.</summary>
    public Button? _claimButton;

    private DailyDishLevelConfig? _config;
    /// <summary>
    /// Kept so that OnDestroy can stop the endless movement of the pips.
    /// </summary>
    private readonly List<Sequence> _notificationSequences = new();
    private int _levelIndex;
    /// <summary>
    /// True from the accepted tap until the controller's claim has ended; it blocks a second claim
    /// and keeps the button off through a refresh.
    /// </summary>
    private bool _claiming;

    public DailyDishLevelConfig? Config => _config;

    public int LevelIndex => _levelIndex;

    public bool _IsBonusLevel => _levelIndex >= _NORMAL_LEVEL_COUNT;

    /// <summary>Position + 1 for a standard level; bonus levels are numbered 1, 2, … again.</summary>
    public int _LevelNumber => _IsBonusLevel ? _levelIndex - (_NORMAL_LEVEL_COUNT - 1) : _levelIndex + 1;

    /// <summary>The looks now applied: the frame, the header and the play button's face.</summary>
    public DailyDishFrameLook? FrameLook { get; private set; }

    public DailyDishFrameLook? HeaderLook { get; private set; }

    public DailyDishFrameLook? PlayButtonLook { get; private set; }

    /// <summary>The group of marks now shown.</summary>
    public Notifications ShownNotifications { get; private set; } = Notifications.None;

    /// <summary>
    /// Looked up at each use and possibly null, so callers check it first.
    /// </summary>
    private static DailyDishesController? Controller => DailyDishesController.Instance;

    /// <summary>"Level n" for a standard level at <paramref name="levelIndex"/>, "Bonus n" (from 1) for a bonus level.</summary>
    public static string LevelLabel(int levelIndex) => levelIndex >= _NORMAL_LEVEL_COUNT
        ? LocalizationUtils.SafeLocalizeAndFormat(BonusLevelNumberTerm, levelIndex - (_NORMAL_LEVEL_COUNT - 1))
        : LocalizationUtils.SafeLocalizeAndFormat(LevelNumberTerm, levelIndex + 1);

    /// <summary>
    /// The fields are set first because both calls read them. Calling this again gives the card
    /// another level.
    /// </summary>
    public void Initialize(DailyDishLevelConfig config, int levelIndex)
    {
        _config = config;
        _levelIndex = levelIndex;
        CreateReward();
        UpdateView();
    }

    protected override void Start()
    {
        // Each bounce is built around the scale the pip has at this moment, so a scale set later
        // is not taken into account. SetLink ties the tween to its pip.
        foreach (var pip in _notificationPips)
            if (pip != null) _notificationSequences.Add(TweenUtils.DOUniformScaleBounce(pip.Transform, pip.Transform.LocalScale.X).SetLink(pip));
    }

    protected override void OnDestroy()
    {
        foreach (var sequence in _notificationSequences) sequence.Kill();
        _notificationSequences.Clear();
    }

    /// <summary>The reward's first entry, through the reward view.</summary>
    public void CreateReward()
    {
        // Without a config, a reward or a first entry, the reward view is left unchanged.
        if (_config?.Reward?.FirstRewardIdAndQuantity() is { } first) _rewardComponent?.Initialize(first.InventoryIdentifier, first.Quantity, false);
    }

    /// <summary>Shows the card for the level's state: claimed, completed, locked, free or in progress, or priced.</summary>
    public void UpdateView()
    {
        var controller = Controller;
        var config = _config;
        if (controller == null || config == null) return;
        var claimed = controller.IsDailyDishLevelRewardClaimed(config);
        var completed = controller.IsDailyDishLevelCompleted(config);
        var unlocked = controller.IsDailyDishLevelUnlocked(config);
        // This question and the next take no config, so they say nothing about this card in
        // particular. They are used only after claimed, completed and locked have been ruled out.
        var free = controller.HasFreePlayForCurrentLevel();
        var inProgress = controller.IsDailyDishLevelInProgress();

        // Everything is hidden first so that each branch switches on only what it needs. Otherwise
        // a card going from priced to claimed would keep its price and timer.
        foreach (var root in new[] { _playButtonRoot, _claimButtonRoot, _freePlayTextRoot, _pricedPlayTextRoot, _completedRoot, _timeUntilFreePlayRoot, _playPreviousToUnlockRoot })
            root?.SetActive(false);
        // The pips are the default; the completed and the free branch keep them, and the others
        // choose another group.
        ShowNotifications(Notifications.Pips);

        // The order of styling matters, because later calls overwrite earlier ones: base styles
        // here, locked styles in their branch, and accents at the very end.
        var levelStyle = _IsBonusLevel ? config.BonusLevelFontMaterial : config.StandardLevelFontMaterial;
        Style(_standardOrLockedFields, levelStyle);
        Style(_standardColorFields, levelStyle);
        Style(_greenOrLockedFields, config.PlayableLevelFontMaterial);

        FrameLook = _IsBonusLevel ? _levelFrameSpriteBonus : _levelFrameSpriteStandard;
        FrameLook?.ApplyTo(_levelFrameImage);
        // Locked is tested before bonus, so a locked bonus level gets the locked header while its
        // frame still shows that it is a bonus level.
        HeaderLook = !unlocked ? _levelHeaderSpriteLocked : _IsBonusLevel ? _levelHeaderSpriteBonus : _levelHeaderSpriteStandard;
        HeaderLook?.ApplyTo(_levelHeaderImage);
        config.LevelFrameBackgroundSprite?.ApplyTo(_levelFrameBackgroundImage);
        config.LevelFrameAdditionalRewardsBackgroundSprite?.ApplyTo(_levelFrameAdditionalRewardsBackgroundImage);

        // Undoes what an earlier locked state left on the button; the locked branch below switches
        // it off again.
        SetPlayButton(interactable: true, _playButtonSpritePlayable);
        // The controller is asked as well as the card's own flag, so a refresh during a running
        // claim does not turn the button back on.
        if (_claimButton != null) _claimButton.Interactable = !_claiming && !controller.IsClaimInProgress(config);
        if (_levelNumberText != null) _levelNumberText.Text = LevelLabel(_levelIndex);

        // Tested before completed, because a claimed level may count as completed too and would
        // then offer its claim button again.
        if (claimed)
        {
            ShowNotifications(Notifications.Checkmarks);
            _completedRoot?.SetActive(true);
        }
        else if (completed)
        {
            _claimButtonRoot?.SetActive(true);
        }
        else if (!unlocked)
        {
            // A locked card still shows the play button with its free text, but disabled, in the
            // locked look and with the hint to play the previous level.
            ShowNotifications(Notifications.Locks);
            Style(_standardOrLockedFields, config.LockedLevelFontMaterial);
            Style(_greenOrLockedFields, config.LockedLevelFontMaterial);
            _playButtonRoot?.SetActive(true);
            _freePlayTextRoot?.SetActive(true);
            _playPreviousToUnlockRoot?.SetActive(true);
            SetPlayButton(interactable: false, _playButtonSpriteLocked);
        }
        else if (inProgress || free)
        {
            // A level already in progress gets the free face even when no free play is left, so no
            // price is shown for returning to it.
            _playButtonRoot?.SetActive(true);
            _freePlayTextRoot?.SetActive(true);
        }
        else
        {
            // Only the price is written here; the countdown text is filled by the tick.
            ShowNotifications(Notifications.None);
            _playButtonRoot?.SetActive(true);
            _timeUntilFreePlayRoot?.SetActive(true);
            _pricedPlayTextRoot?.SetActive(true);
            if (_priceText != null) _priceText.Text = config.CostToEnterEarly.ToString(CultureInfo.InvariantCulture);
        }

        // Comes last so that a label listed in several arrays ends up with the accent style.
        Style(_accentColorFields, config.AccentFontMaterial);
    }

    // The card's tick: the countdown to the next free play while this is the current, priced level.
    protected override Task InternalUpdate()
    {
        RefreshFreePlayCountdown();
        return Task.CompletedTask;
    }

    public void RefreshFreePlayCountdown()
    {
        var controller = Controller;
        if (controller == null || _config == null || _freePlayTimerText == null) return;
        // The config is compared by reference, so the card must hold the same object the
        // controller returns. For any other card, or once a free play is available, the text stays
        // as it was.
        if (!ReferenceEquals(controller.GetCurrentIncompleteDailyDishLevel(), _config) || controller.HasFreePlayForCurrentLevel()) return;
        // The cast drops fractions of a second: 90.7 seconds left are shown as 90.
        if (controller.TimeUntilDailyDishFreePlayAvailable() is { } left) _freePlayTimerText.Text = TimeUtils.TimeHhMmSs((int)left.TotalSeconds);
    }

    /// <summary>Bound to the play button.</summary>
    public void Play() => Controller?.TryPlayDailyDishLevel(_config);

    /// <summary>Bound to the claim button: claims without being awaited, then the reward flies to its counter.</summary>
    public void ClaimReward() => _ = Claim();

    private async Task Claim()
    {
        var controller = Controller;
        var config = _config;
        // The flag is set before the first await, so a second tap finds it set and returns. A
        // reward already claimed is refused here too.
        if (_claiming || controller == null || config == null || controller.IsDailyDishLevelRewardClaimed(config)) return;
        _claiming = true;
        if (_claimButton != null) _claimButton.Interactable = false;
        try
        {
            await controller.ClaimDailyDishLevelReward(config);
        }
        catch (Exception e)
        {
            // ClaimReward discards the task, so an exception that escaped from here would go
            // unnoticed; it is logged instead, and the code below decides what the button does.
            Logger.LogException(e);
        }
        finally
        {
            _claiming = false;
        }
        // The card may have been destroyed during the await, and its parts must not be touched
        // then.
        if (IsDestroyed) return;
        // Success is read from the controller and not from the absence of an exception, so a claim
        // that ended without effect also gives the button back. After a success the button stays
        // off, and the check mark appears with the next UpdateView.
        if (controller.IsDailyDishLevelRewardClaimed(config)) _rewardComponent?.AnimateClaimed(true);
        else if (_claimButton != null) _claimButton.Interactable = true;
    }

    /// <summary>Shows one group of marks (locks, check marks or pips) and hides the others; <see cref="Notifications.None"/> hides all.</summary>
    public void ShowNotifications(Notifications shown)
    {
        ShownNotifications = shown;
        SetAll(_locks, shown == Notifications.Locks);
        SetAll(_checkmarks, shown == Notifications.Checkmarks);
        SetAll(_notificationPips, shown == Notifications.Pips);
    }

    /// <summary>
    /// The look is recorded even when it is null, but a null look leaves the image as it was.
    /// </summary>
    private void SetPlayButton(bool interactable, DailyDishFrameLook? face)
    {
        if (_playButton != null) _playButton.Interactable = interactable;
        PlayButtonLook = face;
        face?.ApplyTo(_playButtonImage);
    }

    private static void SetAll(SceneObject?[] objects, bool active)
    {
        foreach (var o in objects) o?.SetActive(active);
    }

    private static void Style(Label?[] labels, DailyDishTextStyle? style)
    {
        // A config without this style leaves the labels with the look they already have.
        if (style == null) return;
        foreach (var label in labels) style.ApplyTo(label);
    }
}
