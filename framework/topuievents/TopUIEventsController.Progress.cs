using Quorvanta.Firebase.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>Recording actions, the feature's analytics, and the claim of reached levels' rewards.</summary>
public partial class TopUIEventsController
{
    /// <summary>
    /// Scores one action for the running event and moves its progress. An action that earned points is saved (when
    /// <see cref="_saveOnAllProgress"/>), raised, counted for the progress analytics, and every level it completed
    /// is reported. None while the feature is unavailable or no event runs; nothing is kept for later.
    /// </summary>
    public EventActionResultWithLevelProgress? RecordEventAction(string actionCategory, int value, int quantity)
    {
        if (!IsFeatureAvailable)
        {
            Logger.LogException(new TopUIEventsControllerException("TopUIEvents feature is not available."));
            return null;
        }
        if (_currentEventConfiguration is not { } configuration || CurrentEventState is not { } entry) return null;
        var result = new EventActionRecorder(configuration, entry).RecordAction(actionCategory, value, quantity);
        if (result is not { MadeProgress: true }) return result;
        if (_saveOnAllProgress) SavePersistentData();
        _onEventProgressedEvent?.Invoke(result);
        for (var level = result.StartLevel + 1; level <= result.EndLevel; level++)
            LogAnalyticsEvent(AnalyticsConstants.Events.EVENT_LEVEL_REACHED, new AnalyticsParameter(AnalyticsConstants.Properties.EVENT_LEVEL, level));
        _eventActionResultCache.Add(result);
        return result;
    }

    /// <summary>The actions gathered for the progress analytics since the last flush.</summary>
    public EventActionResultCache EventActionResultCache => _eventActionResultCache;

    // Progress analytics go out in one batch when the player leaves the game.
    private void OnApplicationFocusChanged(bool hasFocus)
    {
        if (hasFocus || !IsFeatureAvailable || _eventActionResultCache.IsEmpty) return;
        foreach (var (actionId, points, times) in _eventActionResultCache.Entries.ToList())
        {
            LogAnalyticsEvent(AnalyticsConstants.Events.EVENT_PROGRESS_MADE,
                new AnalyticsParameter(AnalyticsConstants.Properties.EVENT_ACTION, actionId),
                new AnalyticsParameter(AnalyticsConstants.Properties.TIMES_ACTION_PERFORMED, times),
                new AnalyticsParameter(AnalyticsConstants.Properties.VALUE, points));
        }
        _eventActionResultCache.Clear();
    }

    /// <summary>Sends an event of the feature: the current event's id first, its start date last; a failure is logged.</summary>
    private void LogAnalyticsEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        try
        {
            var configuration = _currentEventConfiguration ?? throw new TopUIEventsControllerException("No top-bar event is running.");
            AnalyticsParameter[] all = [new(AnalyticsConstants.Properties.EVENT_ID, configuration.EventData.EngineId), .. parameters];
            Analytics.LogEventWithStartDate(eventName, configuration.StartDateTime.UtcDateTime, all);
        }
        catch (Exception e)
        {
            Logger.Log("Failed to log TopUIEvents analytics event " + eventName + ".", LogLevel.Error);
            Logger.LogException(e);
        }
    }

    // ---- level rewards ----

    /// <summary>Whether completed levels of the current event wait for their reward.</summary>
    public bool HasUnclaimedLevelRewards =>
        IsFeatureAvailable && CurrentEventState is { } entry && entry.CurrentUnclaimedIndex < entry.CurrentLevel;

    /// <summary>
    /// Grants the rewards of every level completed and not yet rewarded, grouped by item in one grant, then marks
    /// those levels rewarded and saves. The levels are those completed when the claim starts; a level whose reward
    /// cannot be found stops the claim there, so no level is marked that was not granted. None, granting nothing,
    /// without a configuration or an entry. A failure of the grant ends the claim before anything is marked.
    /// </summary>
    public async Task<List<InventoryTransaction>?> ClaimLevelRewards()
    {
        if (_currentEventConfiguration is not { } configuration)
        {
            Logger.LogException(new OpenTopUIEventsGiftPopupException("CurrentEventConfiguration not found."));
            return null;
        }
        if (CurrentEventState is not { } entry)
        {
            Logger.LogException(new OpenTopUIEventsGiftPopupException("CurrentClaimedIndex not found."));
            return null;
        }
        var target = entry.CurrentLevel;
        var claimedUpTo = entry.CurrentUnclaimedIndex;
        var rewards = configuration.EventData.Rewards ?? [];
        var transactions = new List<InventoryTransaction>();
        for (var level = entry.CurrentUnclaimedIndex; level < target; level++)
        {
            var reward = level >= 0 && level < rewards.Count ? rewards[level] : null;
            if (reward == null)
            {
                Logger.Log(string.Format("Reward not found for event level {0}.", level), LogLevel.Error);
                break;
            }
            var ids = (reward.RewardIds ?? []).Select(id => id ?? string.Empty).ToList();
            foreach (var transaction in InventoryTransaction.FromIdsAndQuantitiesArrays(ids, reward.RewardQuantities ?? []))
                transactions.Add(InventoryRegistrar.Translate(transaction) ?? transaction);
            claimedUpTo = level + 1;
        }
        var grouped = transactions.Group().Values.ToList();
        // The rewards and the claimed levels land together.
        using var save = SaveGroup.Begin();
        await InventoryRegistrar.Transact(grouped);
        entry.SetUnclaimedIndex(claimedUpTo);
        SavePersistentData();
        return grouped;
    }

    /// <summary>Test gifts: puts the current entry at the start of <paramref name="level"/>.</summary>
    public bool SetCurrentEventLevelForTesting(int level)
    {
        if (CurrentEventState is not { } entry) return false;
        entry.SetProgress(0, level);
        SavePersistentData();
        return true;
    }
}
