using System.Text.Json.Serialization;
using Brewnix.Economy;

namespace Brewnix.DailyDishes;

/// <summary>
/// The designer asset of one daily dish level: the board the generator fills, the merges it plans, the
/// lowest level an ordered item may have, the gems to enter without a free play, the card's text styles
/// and frame looks, and the level's reward.
/// </summary>
public class DailyDishLevelConfig
{
    public int _gameboardWidth = 7;
    public int _gameboardHeight = 9;
    public int _minimumMoves = 8;
    public int _maximumMoves = 70;
    public int _minimumOrderItemLevel = 3;
    public int _costToEnterEarly;
    public DailyDishTextStyle? _accentFontMaterial;
    public DailyDishTextStyle? _standardLevelFontMaterial;
    public DailyDishTextStyle? _bonusLevelFontMaterial;
    public DailyDishTextStyle? _playableLevelFontMaterial;
    public DailyDishTextStyle? _lockedLevelFontMaterial;
    public DailyDishFrameLook? _levelFrameBackgroundSprite;
    public DailyDishFrameLook? _levelFrameAdditionalRewardsBackgroundSprite;
    public UniversalRewardConfig? _reward;

    /// <summary>The asset's name (its file name when loaded); the level's order is called "es_" followed by it.</summary>
    public string name = "";

    [JsonIgnore] public int GameboardWidth => _gameboardWidth;
    [JsonIgnore] public int GameboardHeight => _gameboardHeight;
    [JsonIgnore] public int MinimumMoves => _minimumMoves;
    [JsonIgnore] public int MaximumMoves => _maximumMoves;
    [JsonIgnore] public int MinimumOrderItemLevel => _minimumOrderItemLevel;
    [JsonIgnore] public int CostToEnterEarly => _costToEnterEarly;
    [JsonIgnore] public DailyDishTextStyle? AccentFontMaterial => _accentFontMaterial;
    [JsonIgnore] public DailyDishTextStyle? StandardLevelFontMaterial => _standardLevelFontMaterial;
    [JsonIgnore] public DailyDishTextStyle? BonusLevelFontMaterial => _bonusLevelFontMaterial;
    [JsonIgnore] public DailyDishTextStyle? PlayableLevelFontMaterial => _playableLevelFontMaterial;
    [JsonIgnore] public DailyDishTextStyle? LockedLevelFontMaterial => _lockedLevelFontMaterial;
    [JsonIgnore] public DailyDishFrameLook? LevelFrameBackgroundSprite => _levelFrameBackgroundSprite;
    [JsonIgnore] public DailyDishFrameLook? LevelFrameAdditionalRewardsBackgroundSprite => _levelFrameAdditionalRewardsBackgroundSprite;
    [JsonIgnore] public UniversalRewardConfig? Reward => _reward;

    public override string ToString() => name;
}
