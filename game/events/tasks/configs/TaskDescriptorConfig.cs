using System.Globalization;
using System.Text.Json.Serialization;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.Utils;
using Engine.Localization;
using Quorvanta.Localization.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// What a task counts and how its description reads. The action id is, character for character, the
/// lifetime statistic id the task counts; the description is a localisation term whose text is a format
/// with numbered placeholders (placeholder 0 is the target). In the data the kind of descriptor is named
/// by "$kind" ahead of its fields.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$kind")]
[JsonDerivedType(typeof(TaskDescriptorConfig), "action")]
[JsonDerivedType(typeof(MergeAnyToLevelTaskDescriptorConfig), "mergeAnyToLevel")]
[JsonDerivedType(typeof(MergeItemToLevelTaskDescriptorConfig), "mergeItemToLevel")]
[JsonDerivedType(typeof(RewardTrackTaskDescriptorConfig), "rewardTrack")]
public class TaskDescriptorConfig
{
    [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<GameActionIdentifier>))]
    public GameActionIdentifier _id;

    /// <summary>The description's localisation term.</summary>
    [JsonInclude] public string _formattableDisplayName = "";

    [JsonIgnore] public GameActionIdentifier Id => _id;

    [JsonIgnore] public string FormattableDisplayName => _formattableDisplayName;

    /// <summary>The statistic id counted: the action's name.</summary>
    [JsonIgnore] public virtual string TaskActionID => EnumUtils.ToCachedString(_id);

    /// <summary>The description for a target of <paramref name="timesToPerformAction"/>; empty when the term has no text.</summary>
    public virtual string DisplayName(int timesToPerformAction) => FormatDisplayName(timesToPerformAction);

    /// <summary>The term's text formatted with the arguments (integers as decimal text); empty without a translation.</summary>
    protected string FormatDisplayName(params object[] args)
    {
        if (string.IsNullOrEmpty(_formattableDisplayName) || !HasTranslation(_formattableDisplayName)) return string.Empty;
        var culture = CultureInfo.CurrentCulture;
        var texts = args.Select(a => a is int n ? (object)n.ToString(culture) : a).ToArray();
        return LocalizationUtils.SafeLocalizeAndFormat(_formattableDisplayName, texts);
    }

    private static bool HasTranslation(string term) => TryTranslate(term, out _);

    /// <summary>The term's text in the current language, else in the first one; false when neither has it.</summary>
    internal static bool TryTranslate(string term, out string text) =>
        LocalizationManager.TryGetTranslation(term, out text)
        || (LocalizationManager.FirstEnabledLanguage is { } first && LocalizationManager.TryGetTranslation(term, out text, first.Name));

    public static TaskDescriptorConfig CreateTaskDescriptorConfig(GameActionIdentifier id, string displayName) =>
        new() { _id = id, _formattableDisplayName = displayName };
}

/// <summary>Counts merges that reach a level or a higher one, on any line: "MergeAnyToLevelXOrHigher.5".</summary>
public class MergeAnyToLevelTaskDescriptorConfig : TaskDescriptorConfig
{
    [JsonInclude] public int _targetLevel;

    [JsonIgnore] public int TargetLevel => _targetLevel;

    [JsonIgnore] public override string TaskActionID => base.TaskActionID + "." + _targetLevel.ToString(CultureInfo.InvariantCulture);

    public override string DisplayName(int timesToPerformAction) => FormatDisplayName(timesToPerformAction, _targetLevel);

    public static MergeAnyToLevelTaskDescriptorConfig CreateMergeAnyToLevelTaskDescriptorConfig(GameActionIdentifier id, string displayName, int targetLevel) =>
        new() { _id = id, _formattableDisplayName = displayName, _targetLevel = targetLevel };
}

/// <summary>
/// Counts merges of one line that reach a level or a higher one: the action's name, the line's code and
/// the level ("MergeLineToLevelXOrHigher.hc.6"). The line comes from the item template when one is named
/// and the catalogue knows it, otherwise from <see cref="_gameboardItem"/>.
/// </summary>
public class MergeItemToLevelTaskDescriptorConfig : TaskDescriptorConfig
{
    [JsonInclude] public MergeItemConfig? _gameboardItem;

    /// <summary>The item id of a board item template whose line and name the description uses; may be empty.</summary>
    [JsonInclude] public string? _gameboardItemComponent;

    [JsonInclude] public int _targetLevel;

    [JsonIgnore] public int TargetLevel => _targetLevel;

    [JsonIgnore]
    public override string TaskActionID =>
        base.TaskActionID + "." + EnumUtils.GetEnumDescription(Line) + "." + _targetLevel.ToString(CultureInfo.InvariantCulture);

    public override string DisplayName(int timesToPerformAction) => FormatDisplayName(timesToPerformAction, ItemName, _targetLevel);

    private MergeItemTemplate? Template =>
        string.IsNullOrEmpty(_gameboardItemComponent) ? null : ItemsFactoryControllerScript.Instance?.GetMergeItemById(_gameboardItemComponent);

    /// <summary>The merge line counted.</summary>
    [JsonIgnore] public MergeSequenceType Line => Template?.mergeItemConfig?.sequenceName ?? _gameboardItem?.sequenceName ?? MergeSequenceType.None;

    // The template's localized name with its level; without one, the line's enumeration name.
    private string ItemName
    {
        get
        {
            var template = Template;
            var term = template?.gameboardItemConfig?.itemName;
            if (template != null && !string.IsNullOrEmpty(term) && TryTranslate(term, out var name))
                return LocalizationUtils.SafeLocalizeAndFormat(TaskTerms.ItemNameWithLevel, name, template.mergeItemConfig.sequencePlaceIndex);
            return EnumUtils.ToCachedString(_gameboardItem?.sequenceName ?? MergeSequenceType.None);
        }
    }

    public static MergeItemToLevelTaskDescriptorConfig CreateMergeItemToLevelTaskDescriptorConfig(GameActionIdentifier id, string displayName,
        MergeItemConfig gameboardItem, int targetLevel) =>
        new() { _id = id, _formattableDisplayName = displayName, _gameboardItem = gameboardItem, _targetLevel = targetLevel };
}

/// <summary>A reward-track step: its action id is the track's own id, under which the set's claims feed points.</summary>
public class RewardTrackTaskDescriptorConfig : TaskDescriptorConfig
{
    [JsonInclude] public string _rewardTrackId = "";

    [JsonIgnore] public override string TaskActionID => _rewardTrackId;

    public static RewardTrackTaskDescriptorConfig CreateRewardTrackTaskDescriptorConfig(string rewardTrackId, string displayName) =>
        new() { _id = GameActionIdentifier.RewardTrack, _formattableDisplayName = displayName, _rewardTrackId = rewardTrackId };
}
