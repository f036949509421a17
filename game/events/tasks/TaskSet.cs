using System.Text.Json.Serialization;
using Brewnix.LifetimeStatistics;
using Engine.Core;
using Quorvanta.Save.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>One set of task sequences (daily, weekly or quests) with an optional reward track and, when time-limited, a window.</summary>
public class TaskSet : IDeepCopyable<TaskSet>
{
    public string? _id;
    public TaskSequence[]? _taskSequences;
    public TaskSequence? _rewardTrack;
    public bool _isTimeLimited;
    public int _timeLimitInSeconds;

    /// <summary>Local wall-clock ticks of the window's start (0 when not time-limited).</summary>
    public long _startDateTimeTicks;

    /// <summary>Local wall-clock ticks of the window's end (0 when not time-limited).</summary>
    public long _expiryDateTimeTicks;

    public bool _initialized;

    [JsonIgnore] public string? ID => _id;
    [JsonIgnore] public TaskSequence[]? TaskSequences => _taskSequences;
    [JsonIgnore] public bool IsTimeLimited => _isTimeLimited;
    [JsonIgnore] public int TimeLimitInSeconds => _timeLimitInSeconds;
    [JsonIgnore] public DateTime StartDateTime => new(_startDateTimeTicks, DateTimeKind.Local);
    [JsonIgnore] public DateTime ExpiryTime => new(_expiryDateTimeTicks, DateTimeKind.Local);
    [JsonIgnore] public bool IsInitialized => _initialized;

    /// <summary>The reward track, or none; a track with a missing id or task list is dropped with a warning.</summary>
    [JsonIgnore]
    public TaskSequence? RewardTrack
    {
        get
        {
            if (_rewardTrack == null) return null;
            if (_rewardTrack._id != null && _rewardTrack._tasks != null) return _rewardTrack;
            Logger.Log("TaskSet.RewardTrack: reward track task sequence " + _rewardTrack._id + " has null values; clearing reward track.", LogLevel.Warning);
            _rewardTrack = null;
            return null;
        }
    }

    /// <summary>The window's end lies before the current local wall-clock time (the end tick itself is still live).</summary>
    [JsonIgnore] public bool IsExpired => _expiryDateTimeTicks < Clock.LocalNow.Ticks;

    /// <summary>The sequences, then the reward track when there is one.</summary>
    private IEnumerable<TaskSequence> SequencesThenTrack()
    {
        foreach (var sequence in _taskSequences ?? Array.Empty<TaskSequence>())
            if (sequence != null) yield return sequence;
        if (RewardTrack is { } track) yield return track;
    }

    public static TaskSet FromTaskSetConfig(TaskSetConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new TaskSet
        {
            _id = config.ID,
            _taskSequences = config.TaskSequences.Where(s => s != null).Select(s => TaskSequence.FromTaskSequenceConfig(s!)).ToArray(),
            _rewardTrack = config.RewardTrack != null ? TaskSequence.FromTaskSequenceConfig(config.RewardTrack) : null,
            _isTimeLimited = config.IsTimeLimited,
            _timeLimitInSeconds = config.TimeLimitInSeconds,
        };
    }

    public static TaskSet Create(string? id, IEnumerable<TaskSequence>? taskSequences, TaskSequence? rewardTrack, bool isTimeLimited, int timeLimitInSeconds) => new()
    {
        _id = id,
        _taskSequences = taskSequences?.ToArray() ?? Array.Empty<TaskSequence>(),
        _rewardTrack = rewardTrack,
        _isTimeLimited = isTimeLimited,
        _timeLimitInSeconds = timeLimitInSeconds,
    };

    /// <summary>
    /// Once only: starts the sequences and the reward track and, for a time-limited set, stores its window
    /// (see <see cref="WindowStart"/>; it lasts the set's time limit).
    /// </summary>
    public void Initialize(DateTimeOffset start, int hourOffset)
    {
        if (_initialized) return;
        StartUnstarted();
        if (_isTimeLimited)
        {
            var windowStart = WindowStart(start.DateTime, hourOffset);
            _startDateTimeTicks = windowStart.Ticks;
            _expiryDateTimeTicks = windowStart.AddSeconds(_timeLimitInSeconds).Ticks;
        }
        _initialized = true;
    }

    /// <summary>
    /// The start of the window holding <paramref name="localNow"/>: local midnight of its date plus
    /// <paramref name="hourOffset"/> hours, a day earlier when the moment lies before that point.
    /// </summary>
    public static DateTime WindowStart(DateTime localNow, int hourOffset)
    {
        var refresh = localNow.Date.AddHours(hourOffset);
        return localNow < refresh ? refresh.AddDays(-1) : refresh;
    }

    /// <summary>
    /// Drops the sequences the config no longer has, appends the new ones, syncs each, syncs the reward
    /// track when both sides have one and starts whatever is not started. The window is not touched.
    /// </summary>
    public void SynchronizeWithConfig(TaskSetConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var sequenceConfigs = config.TaskSequences.Where(s => s != null).Select(s => s!).ToList();
        bool Configured(string? id) => sequenceConfigs.Any(c => string.Equals(c.ID, id, StringComparison.Ordinal));
        var kept = (_taskSequences ?? Array.Empty<TaskSequence>()).Where(s => s != null && Configured(s._id)).ToList();
        foreach (var sequenceConfig in sequenceConfigs)
            if (!kept.Any(s => string.Equals(s._id, sequenceConfig.ID, StringComparison.Ordinal)))
                kept.Add(TaskSequence.FromTaskSequenceConfig(sequenceConfig));
        _taskSequences = kept.ToArray();

        foreach (var sequenceConfig in sequenceConfigs)
        {
            var sequence = kept.FirstOrDefault(s => string.Equals(s._id, sequenceConfig.ID, StringComparison.Ordinal));
            if (sequence == null)
                Logger.Log("TaskSet.SynchronizeWithConfig: could not find task sequence with ID " + sequenceConfig.ID + " after task sequence addition and removal.",
                    LogLevel.Error);
            else sequence.SynchronizeWithConfig(sequenceConfig, isRewardTrackSequence: false);
        }
        if (config.RewardTrack != null && RewardTrack is { } track) track.SynchronizeWithConfig(config.RewardTrack, isRewardTrackSequence: true);
        StartUnstarted();
    }

    private void StartUnstarted()
    {
        foreach (var sequence in _taskSequences ?? Array.Empty<TaskSequence>())
            if (sequence is { IsInitialized: false }) sequence.Start();
        if (RewardTrack is { IsInitialized: false } track) track.Start();
    }

    /// <summary>Each sequence, then the reward track, applies the change; nothing before the set is initialized.</summary>
    public void ApplyProgress(ReportedLifetimeStatisticsChange change)
    {
        if (!_initialized) return;
        foreach (var sequence in SequencesThenTrack()) sequence.ApplyProgress(change);
    }

    /// <summary>The first sequence (then the reward track) holding that very task while it is claimable.</summary>
    public bool IsTaskClaimable(Task task, out TaskSequence? sequence)
    {
        sequence = null;
        if (!_initialized) return false;
        foreach (var s in SequencesThenTrack())
        {
            if (!s.IsTaskClaimable(task)) continue;
            sequence = s;
            return true;
        }
        return false;
    }

    // Loops rather than SequencesThenTrack: the tasks popup and its button ask every second.
    public bool IsAnyTaskClaimable()
    {
        if (!_initialized) return false;
        if (_taskSequences != null)
            foreach (var sequence in _taskSequences)
                if (sequence != null && sequence.IsAnyTaskClaimable()) return true;
        return RewardTrack is { } track && track.IsAnyTaskClaimable();
    }

    /// <summary>The sequence (searched before the reward track) that holds that very task object, or none.</summary>
    public TaskSequence? SequenceHolding(Task task) => SequencesThenTrack().FirstOrDefault(s => s.HoldsByReference(task));

    public TaskSet DeepCopy()
    {
        var copy = (TaskSet)MemberwiseClone();
        copy._taskSequences = _taskSequences?.Where(s => s != null).Select(s => s.DeepCopy()).ToArray() ?? Array.Empty<TaskSequence>();
        copy._rewardTrack = _rewardTrack?.DeepCopy();
        return copy;
    }
}
