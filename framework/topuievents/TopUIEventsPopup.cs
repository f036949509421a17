/*
 * Runs the event popup from the first availability check to closing. TryInitializePopup asks the
 * feature controller for the current event, then either builds the whole view or refreshes just
 * the bar, and reports the outcome as a PopupInitializationError. When that succeeds,
 * OnFinishInitialize fades the content in, hands the tooltip over as the fade's callback and fills
 * in the time left. The event kept in _currentEventConfig decides between building and refreshing,
 * and is also where the tooltip reads its rewards. The tooltip methods share _majorRewardsTooltip,
 * which marks one as being on screen until HideTooltip clears it.
 */
using Quorvanta.Time.Runtime;
using Engine.Async;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The event popup the floating panel opens: the header, frame and background in the event's colours, the
/// description naming the event currency, the bar, the time left and one instruction panel per explained category.
/// Once shown, a tooltip shows the rewards of the last levels for a few seconds. The view is built once per event
/// id and only its bar is refreshed when reopened for the same event.
/// </summary>
public class TopUIEventsPopup : InitializablePopupControllerBase
{
    /// <summary>
    /// Put before texts from the event data to form a translation key: the text "Stars" is looked
    /// up as "TopUIEvents/Stars".
    /// </summary>
    public const string TERM_PREFIX = "TopUIEvents/";
    public const float FadeSeconds = 0.2f;

    public Label? _timeRemainingText;

    /// <summary>
    /// The same instance goes into the first fill in OnFinishInitialize and into each
    /// InternalUpdate.
    /// </summary>
    private readonly CountdownText _timeLeft = new();
    public DynamicHeader? _header;
    public Image? _frame;
    public TopUIEventsProgressBar? _progressBar;
    public Label? _eventDescriptionText;
    public Image[] _backgroundImages = [];
    public Image[] _backgroundGradientImages = [];
    public SceneObject? _infoPanelsRoot;
    public Transform? _tooltipTarget;
    public Prefab? _majorRewardsTooltipPrefab;
    /// <summary>
    /// Counted from the end of the event's reward list. A negative value counts as 0, and one above
    /// the list's length is cut to that length.
    /// </summary>
    public int _numMajorRewardsToDisplay = 2;
    public int _hideMajorRewardsTooltipAfterMillis = 4000;

    /// <summary>
    /// Doubles as a guard: while it is set, ShowMajorRewardsTooltipAsync returns without opening
    /// another tooltip.
    /// </summary>
    private TopUIEventsMajorRewardsTooltip? _majorRewardsTooltip;
    /// <summary>
    /// Null makes the next opening build the full view, so a failed build resets it.
    /// </summary>
    private RuntimeEventConfiguration? _currentEventConfig;

    public static TopUIEventsPopup? Instance => SingleInstance<TopUIEventsPopup>.Instance;

    /// <summary>The tooltip on screen, or none.</summary>
    public TopUIEventsMajorRewardsTooltip? MajorRewardsTooltip => _majorRewardsTooltip;

    /// <summary>The event the view was built for.</summary>
    public RuntimeEventConfiguration? CurrentEventConfig => _currentEventConfig;

    /// <summary>
    /// Looked up again on each read, so TryInitializePopup keeps the result in a local to run its
    /// checks against one controller.
    /// </summary>
    private static TopUIEventsController? Controller =>
        FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var controller) ? controller : null;

    protected override void Awake() => SingleInstance<TopUIEventsPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<TopUIEventsPopup>.Release(this);

    /// <summary>
    /// A missing controller also gives false. True is no promise that the popup opens:
    /// TryInitializePopup can still find no running event or no assets.
    /// </summary>
    public override bool CanShowPopup() => Controller is { IsFeatureUnlocked: true };

    protected override PopupInitializationError TryInitializePopup()
    {
        var controller = Controller;
        if (controller == null) return PopupInitializationError.FeatureUnavailable;
        switch (controller.Availability)
        {
            case FeatureAvailability.RequiresInitialization:
                // Started without waiting. TryAgain is returned at once, and a later attempt reads
                // the new availability.
                controller.Initialize().Forget();
                return PopupInitializationError.TryAgain;
            case FeatureAvailability.Unavailable:
                return PopupInitializationError.FeatureUnavailable;
            case FeatureAvailability.Pending:
                return PopupInitializationError.TryAgain;
            case FeatureAvailability.RequiresUpdate:
                return PopupInitializationError.MissingAssets;
        }
        // Reached when none of the cases above returned. A usable feature without a current event
        // is Inactive rather than an error.
        if (controller.CurrentEventConfiguration is not { } configuration) return PopupInitializationError.Inactive;
        try
        {
            // Thrown inside the try, so a missing entry is logged, reported as MissingAssets and
            // forces a rebuild next time.
            var entry = controller.CurrentEventState ?? throw new TopUIEventsPopupException("The current event has no saved entry.");
            // Compares ids, not objects: a new configuration object with the same id keeps the
            // view already built and the configuration stored with it.
            if (_currentEventConfig == null || _currentEventConfig.EventData.EngineId != configuration.EventData.EngineId)
            {
                _currentEventConfig = configuration;
                BuildEventView(configuration, entry);
            }
            else
            {
                // The entry is read anew at each opening, so the bar catches up with progress made
                // since the view was built.
                _progressBar?.InitializeProgressBar(_currentEventConfig, entry);
            }
            return PopupInitializationError.None;
        }
        catch (Exception e)
        {
            // The next opening builds the view again rather than trusting a half-built one.
            _currentEventConfig = null;
            Logger.LogException(e);
            return PopupInitializationError.MissingAssets;
        }
    }

    private void BuildEventView(RuntimeEventConfiguration configuration, TopUIEventStateDto entry)
    {
        var data = configuration.EventData;
        // May be null. The panels are still given the null, but the background throws when the
        // event has no pattern of its own to use instead.
        var currency = TopUIEventsResourceLoader.LoadSpriteForEvent(data.CurrencyId);
        // Parsed before anything on screen changes, so unreadable colours end the build with the
        // old view still untouched.
        var headerColors = ParseHeaderColors(data);
        if (_frame != null && headerColors.Length > 0) _frame.Color = headerColors[0];
        _header?.InitializeForTopUIEvent(configuration);
        _progressBar?.InitializeProgressBar(configuration, entry);
        UpdateInstructionsPanel(configuration, currency);
        UpdateBackground(data, currency);
    }

    private void UpdateInstructionsPanel(RuntimeEventConfiguration configuration, Sprite? currency)
    {
        var data = configuration.EventData;
        // Clears the previous event's panels, or those a failed build left behind; otherwise the
        // new ones would be added to them.
        if (_infoPanelsRoot != null) SceneObjectUtils.RemoveAllChildren(_infoPanelsRoot.Transform);
        var arrowColor = data.ProgressBarColor.ParsedOrWhite();
        var gradient = data.BackgroundGradientColors;
        // The description takes the first gradient colour and the panels the last. With one colour
        // both are the same, and without a gradient both are white.
        var descriptionOutline = gradient is { Count: > 0 } ? gradient[0].ParsedOrWhite() : Color.White;
        var panelOutline = gradient is { Count: > 0 } ? gradient[^1].ParsedOrWhite() : Color.White;

        if (_eventDescriptionText != null)
        {
            var format = TranslationOrSelf(data.Description);
            var currencyName = TranslationOrSelf(data.CurrencyName);
            // The translated description is itself a format, with the translated currency name as
            // its argument.
            _eventDescriptionText.Text = format.FormatOrAsIs(currencyName, nameof(TopUIEventsPopup));
            _eventDescriptionText.OutlineColor = OutlineColors.To8Bit(descriptionOutline);
        }

        // A non-empty override list replaces the event's own categories and sets the order of the
        // panels; an empty or null one counts as no override.
        var categories = data.InfoPopupOverrides is { Count: > 0 } overrides
            ? overrides.ToList()
            : configuration.EventActionsByCategory.Keys.ToList();
        foreach (var category in categories)
        {
            // The lookup also gets the number of panels. It runs before the root is checked, so a
            // missing template fails the build even when there is nowhere to put panels.
            var template = TopUIEventsResourceLoader.LoadInstructionsPanel(category, categories.Count)
                           ?? throw new TopUIEventsPopupException("Failed to load info panel prefab: " + category);
            if (_infoPanelsRoot == null) continue;
            var panel = SceneObject.Instantiate<TopUIEventInstructionPanel>(template, _infoPanelsRoot);
            panel.Initialize(category, configuration.EventActionsByCategory, currency, arrowColor, panelOutline);
        }
    }

    private void UpdateBackground(FirestoreEventData data, Sprite? currency)
    {
        // The currency stands in only when no pattern is named. A named pattern that doesn't load
        // is not replaced by it and throws below.
        var background = !string.IsNullOrEmpty(data.BackgroundPatternId) ? TopUIEventsResourceLoader.LoadSpriteForEvent(data.BackgroundPatternId) : currency;
        if (background == null) throw new TopUIEventsPopupException("Failed to load background sprite: " + data.BackgroundPatternId);
        foreach (var image in _backgroundImages)
            if (image != null) image.Sprite = background;
        // Falls back from gradient to header colours to null. An empty gradient with two header
        // colours therefore uses those two.
        var gradient = data.BackgroundGradientColors is { Count: > 0 } b ? b : data.HeaderColors is { Count: > 0 } h ? h : null;
        _backgroundGradientImages.SetBackgroundGradientColors(gradient);
    }

    /// <summary>The translation of "TopUIEvents/" + the text in the current language, else the text itself.</summary>
    private static string TranslationOrSelf(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        return LocalizationManager.TryGetTranslation(TERM_PREFIX + text, out var translation) ? translation : text;
    }

    /// <summary>
    /// A null list counts as empty. The exception for unreadable colours fails the whole build, but
    /// in the tooltip's path it is just logged.
    /// </summary>
    private static Color[] ParseHeaderColors(FirestoreEventData data)
    {
        var strings = (data.HeaderColors ?? []).ToArray();
        if (!ColorUtils.TryParseColors(strings, out var colors))
            throw new TopUIEventsPopupException("Failed to parse header colors: " + string.Join(", ", strings));
        return colors!;
    }

    protected override void OnFinishInitialize()
    {
        base.OnFinishInitialize();
        SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, () => ShowMajorRewardsTooltipAsync().Forget(), FadeSeconds);
        // Fills the time at once instead of leaving the label as it was until the next
        // InternalUpdate.
        TopUIEventsTimeLeft.UpdateAsync(_timeRemainingText, _timeLeft).Forget();
    }

    protected override void OnStartClose()
    {
        base.OnStartClose();
        // A zero delay hides the tooltip now, even while the display wait started by
        // ShowMajorRewardsTooltipAsync is still running.
        HideTooltip(0).Forget();
    }

    /// <summary>
    /// While the content is hidden there is no label to keep current, so the update is skipped.
    /// </summary>
    protected override Task InternalUpdate() =>
        _content is { ActiveInHierarchy: true } ? TopUIEventsTimeLeft.UpdateAsync(_timeRemainingText, _timeLeft) : Task.CompletedTask;

    /// <summary>The rewards button: the OK sound when pressed, and the tooltip.</summary>
    public void ShowMajorRewardsTooltip(bool fromButton)
    {
        if (fromButton) SoundEffectsManager.Instance?.PlayOkSound(false);
        ShowMajorRewardsTooltipAsync().Forget();
    }

    /// <summary>
    /// Shows the rewards of the last levels, grouped by item, for <see cref="_hideMajorRewardsTooltipAfterMillis"/>;
    /// nothing while one is on screen. A failure ends only the tooltip.
    /// </summary>
    private async Task ShowMajorRewardsTooltipAsync()
    {
        try
        {
            if (_majorRewardsTooltip != null || _currentEventConfig is not { } configuration || _majorRewardsTooltipPrefab == null) return;
            var rewards = configuration.EventData.Rewards ?? [];
            // With five rewards and a setting of 2, count is 2 and the loop skips three to reach
            // the last two. With one reward it is 1 and nothing is skipped.
            var count = Math.Min(rewards.Count, Math.Max(0, _numMajorRewardsToDisplay));
            var pairs = new List<InventoryTransaction>();
            foreach (var reward in rewards.Skip(rewards.Count - count))
            {
                if (reward == null) continue;
                // A null id becomes an empty string instead of being dropped, so the ids after it
                // keep their places beside their quantities.
                var ids = (reward.RewardIds ?? []).Select(id => id ?? string.Empty).ToList();
                pairs.AddRange(InventoryTransaction.FromIdsAndQuantitiesArrays(ids, reward.RewardQuantities ?? []));
            }
            var grouped = pairs.Group().Values.ToList();
            // Parsed before the tooltip exists, so bad colours can't leave an unfinished one on
            // screen.
            var colors = ParseHeaderColors(configuration.EventData);
            var position = _tooltipTarget?.Position ?? Transform.Position;
            var tooltip = Tooltip.ShowTooltipInstance<TopUIEventsMajorRewardsTooltip>(_majorRewardsTooltipPrefab, position, null, SceneObject);
            // Stored before the wait below, so that closing the popup can find it and a further
            // press is turned away.
            _majorRewardsTooltip = tooltip;
            tooltip.ShowMajorRewards(grouped, colors);
            tooltip.Reinitialize();
            await HideTooltip(_hideMajorRewardsTooltipAfterMillis);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Logger.LogException(e);
        }
        catch (OperationCanceledException)
        {
            // The tooltip or the popup went away meanwhile.
        }
    }

    private async Task HideTooltip(int afterMillis)
    {
        // Works on a local because the field may hold another tooltip by the time the wait ends.
        if (_majorRewardsTooltip is not { } tooltip) return;
        try
        {
            // A destroyed tooltip isn't asked to hide, yet the finally block still drops the
            // reference to it.
            if (!tooltip.IsDestroyed) await tooltip.HideTooltip(afterMillis);
        }
        finally
        {
            // Closing clears the field early, and reopening may store a new tooltip while the
            // first one's wait is still running. The comparison keeps that older wait from
            // clearing the newer tooltip.
            if (_majorRewardsTooltip == tooltip) _majorRewardsTooltip = null;
        }
    }
}
