using System.Text.Json.Serialization;
using Brewnix.Configs;
using Brewnix.Economy;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// The weekly order event's designer data: the themes (a week runs one of them), the points that take the
/// player from each level to the next and the reward of each level. Element L of <see cref="pointsForLevel"/>
/// leads from level L to L + 1 (element 0 is never used: levels start at 1; the last level is the array's
/// length); element L − 1 of <see cref="rewardsForLevel"/> is paid when level L is reached, element L is shown
/// as the next reward at level L.
/// </summary>
public class WeeklyEventsConfig
{
    public const string AssetPath = "config/weekly/weekly_events";

    public WeeklyEventsEventConfig[] eventConfigs = [];
    public int[] pointsForLevel = [];
    public UniversalRewardConfigNS[] rewardsForLevel = [];

    /// <summary>The asset at <paramref name="path"/>; an empty configuration (no theme, so no week runs) when it is missing or malformed.</summary>
    public static WeeklyEventsConfig Load(string path = AssetPath)
    {
        try
        {
            if (Assets.TryLoad<WeeklyEventsConfig>(path, out var config)) return config;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Logger.Log("WeeklyEventsConfig: the asset " + path + " could not be read: " + e.Message, LogLevel.Error);
            return new WeeklyEventsConfig();
        }
        Logger.Log("WeeklyEventsConfig: the asset " + path + " is missing or malformed.", LogLevel.Error);
        return new WeeklyEventsConfig();
    }
}

/// <summary>
/// One theme of the weekly event: its name and pictures, the easy and hard orders taken in turn, and the
/// colours of its cards in the orders line. Pictures are asset paths, loaded on first use. The frame, fill
/// and background pictures are optional: without one the drawn shape takes the theme's colour.
/// </summary>
public class WeeklyEventsEventConfig
{
    public string eventId = "";

    /// <summary>The title: a localisation term.</summary>
    public string eventName = "";

    [JsonPropertyName("eventButtonIcon")] public string? eventButtonIconPath;
    [JsonPropertyName("avatarSprite")] public string? avatarSpritePath;
    [JsonPropertyName("progressFillSprite")] public string? progressFillSpritePath;
    [JsonPropertyName("eventProgressSprite")] public string? eventProgressSpritePath;
    [JsonPropertyName("eventRewardPointSprite")] public string? eventRewardPointSpritePath;
    [JsonPropertyName("timerBackgroundSprite")] public string? timerBackgroundSpritePath;
    [JsonPropertyName("orderBackground")] public string? orderBackgroundPath;
    [JsonPropertyName("orderFrame")] public string? orderFramePath;

    public WeeklyEventsOrderConfig[] easyOrders = [];
    public WeeklyEventsOrderConfig[] hardOrders = [];

    /// <summary>The theme's text look: the outline colour of its numbers and titles.</summary>
    [JsonConverter(typeof(HexColorJsonConverter))] public Color textMaterial = Color.FromHex("#6B4226");

    [JsonConverter(typeof(HexColorJsonConverter))] public Color orderBgColor = Color.FromHex("#FFF6E9");
    [JsonConverter(typeof(HexColorJsonConverter))] public Color orderTopBgColor = Color.FromHex("#F6B8C2");
    [JsonConverter(typeof(HexColorJsonConverter))] public Color orderItemShadeColor = Color.FromHex("#F3E2C9");

    /// <summary>The tint of the drawn fills, timer and frames when the theme has no picture for them.</summary>
    [JsonConverter(typeof(HexColorJsonConverter))] public Color themeColor = Color.FromHex("#E07A8F");

    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    [JsonIgnore] public Sprite? eventButtonIcon => Picture(eventButtonIconPath);
    [JsonIgnore] public Sprite? avatarSprite => Picture(avatarSpritePath);
    [JsonIgnore] public Sprite? progressFillSprite => Picture(progressFillSpritePath);
    [JsonIgnore] public Sprite? eventProgressSprite => Picture(eventProgressSpritePath);
    [JsonIgnore] public Sprite? eventRewardPointSprite => Picture(eventRewardPointSpritePath);
    [JsonIgnore] public Sprite? timerBackgroundSprite => Picture(timerBackgroundSpritePath);
    [JsonIgnore] public Sprite? orderBackground => Picture(orderBackgroundPath);
    [JsonIgnore] public Sprite? orderFrame => Picture(orderFramePath);

    private Sprite? Picture(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_sprites.TryGetValue(path, out var sprite)) return sprite;
        sprite = Sprites.TryLoad(path, out var loaded) ? loaded : null;
        _sprites[path] = sprite;
        return sprite;
    }
}

/// <summary>One weekly order: one or two board items with their quantities, what it pays and its event points.</summary>
public class WeeklyEventsOrderConfig
{
    public string configId = "";
    public string[] orderItemIds = [];
    public int[] orderItemsQuantity = [];
    public int coinsReward;
    public int zestcoinReward;
    public int expReward;
    public int eventPointsReward;

    /// <summary>Board items handed to the gift queue on completion, one per entry; may be absent.</summary>
    public string[]? rewardItemIds;

    /// <summary>The quantity of order item <paramref name="index"/>; 0 past the list.</summary>
    public int Quantity(int index) => orderItemsQuantity != null && index >= 0 && index < orderItemsQuantity.Length ? orderItemsQuantity[index] : 0;

    public bool IsTwoItemOrder => orderItemIds is { Length: > 1 };
}
