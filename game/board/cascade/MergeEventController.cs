using Brewnix.Configs;
using Brewnix.Utils;
using Engine.Async;
using Engine.Core;
using Quorvanta.Merge.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The board scene's cascade controller: hands every board merge to its cascade processor (the cell of
/// the merged item in the shared argument map), counts merges whose cascade handling has not finished,
/// lets generators end the run, and sends the cascade analytics when focus is lost and when it goes.
/// </summary>
public class MergeEventController : SingleInstanceBehaviour<MergeEventController>
{
    public MergeCascadeConfig? _mergeCascadeConfig;

    private MergeCascadeProcessor? _mergeCascadeProcessor;
    private readonly Dictionary<string, object> _cascadeRewardProcessorArgs = new(StringComparer.Ordinal);
    private int _numMergeEventsInProgress;
    private bool _subscribed;

    public MergeCascadeProcessor? MergeCascadeProcessor => _mergeCascadeProcessor;

    /// <summary>Merges whose cascade handling (rewards included) has not finished.</summary>
    public int NumMergeEventsInProgress => _numMergeEventsInProgress;

    protected override void AwakeInstance()
    {
        _mergeCascadeConfig ??= BrewnixMergeCascadeSettings.Shared.Config;
        _mergeCascadeProcessor = new MergeCascadeProcessor(_mergeCascadeConfig);
        Application.FocusChanged += OnFocusChanged;
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        DragItemComponent.ItemMergedEvent += OnItemMerged;
        _subscribed = true;
    }

    protected override void DestroyInstance()
    {
        if (_subscribed) DragItemComponent.ItemMergedEvent -= OnItemMerged;
        Application.FocusChanged -= OnFocusChanged;
        MergeCascadeProcessor.FlushAnalytics();
    }

    /// <summary>Ends the running cascade (a generator produced an item).</summary>
    public void ResetCascade() => _mergeCascadeProcessor?.ResetCascade();

    private void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) MergeCascadeProcessor.FlushAnalytics();
    }

    private void OnItemMerged(MergeItemConfig previous, MergeItemConfig merged, MergeHolderControllerScript cell)
    {
        _cascadeRewardProcessorArgs.Clear();
        _cascadeRewardProcessorArgs[BrewnixCascadeLevelRewardProcessor.MERGE_HOLDER_REWARD_ARG] = cell;
        RecordMerge(EnumUtils.GetEnumDescription(merged.sequenceName), merged.sequencePlaceIndex).Forget();
    }

    private async Task RecordMerge(string sequenceId, int level)
    {
        _numMergeEventsInProgress++;
        try
        {
            if (_mergeCascadeProcessor != null) await _mergeCascadeProcessor.RecordMerge(sequenceId, level, _cascadeRewardProcessorArgs);
        }
        catch (Exception e)
        {
            Logger.Log("MergeEventController.RecordMerge: the cascade reward failed: " + e.Message, LogLevel.Error);
            Logger.LogException(e);
        }
        finally
        {
            _numMergeEventsInProgress--;
        }
    }
}
