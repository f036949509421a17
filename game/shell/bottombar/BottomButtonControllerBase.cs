using Brewnix.LifetimeStatistics;
using Brewnix.Utils;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// Base of the bottom bar's feature buttons: besides its feature's events, a switched-on button listens to
/// the lifetime statistics and refreshes its lock whenever the player gains a level, so a feature that opens
/// at the new level shows unlocked at once. Locked buttons name the level that opens them.
/// </summary>
public abstract class BottomButtonControllerBase : ButtonWithPipControllerBase, ILockedButtonHint
{
    /// <summary>The statistic id of a gained level.</summary>
    public string _gainLevelsId = EnumUtils.ToCachedString(Brewnix.LifetimeStatistics.GameActionIdentifier.GainLevels);

    private LifetimeStatisticsController? _statistics;

    /// <summary>"Level {0}" with the level, formatted safely.</summary>
    protected static string GetButtonLockTextForLevel(int level) =>
        LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Generic.LevelNumber, level);

    /// <summary>The player level that opens the button, when a level does and its feature is there to say which.</summary>
    protected virtual int? UnlockLevel => null;

    /// <summary>The unlock level as "Level {0}", else the default text.</summary>
    protected override string GetButtonLockText() =>
        UnlockLevel is { } level ? GetButtonLockTextForLevel(level) : base.GetButtonLockText();

    /// <inheritdoc />
    public virtual string LockedHint => UnlockLevel is { } level ? LockedTooltip.LevelHint(level) : GetButtonLockText();

    protected override void OnEnable()
    {
        base.OnEnable();
        _statistics = LifetimeStatisticsController.Instance;
        _statistics.LifetimeStatisticsUpdatedEvent += OnLifetimeStatisticsUpdated;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_statistics != null) _statistics.LifetimeStatisticsUpdatedEvent -= OnLifetimeStatisticsUpdated;
        _statistics = null;
    }

    private void OnLifetimeStatisticsUpdated(ReportedLifetimeStatisticsChange change)
    {
        if (change.GameActionId == _gainLevelsId) UpdateButtonLockState();
    }
}
