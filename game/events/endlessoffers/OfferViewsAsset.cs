using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Rendering;
using Quorvanta.Offers.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.EndlessOffers;

/// <summary>
/// The designers' file behind the offer views ("config/offers/offer_views"): rows shown, the row lengths that have
/// a panel template, and the pictures the "offers" document names by id, each list with its default. Picture paths
/// come from this file only; the document's ids are matched against its lists.
/// </summary>
public sealed class OfferViewsAsset
{
    public const string AssetPath = "config/offers/offer_views";

    public sealed class Picture
    {
        [JsonPropertyName("id")] public string Id { get; set; } = "";
        [JsonPropertyName("sprite")] public string Sprite { get; set; } = "";
    }

    [JsonPropertyName("rows")] public int Rows { get; set; } = 2;
    [JsonPropertyName("panelsPerRow")] public List<int> PanelsPerRow { get; set; } = new();
    [JsonPropertyName("currencies")] public List<Picture> Currencies { get; set; } = new();
    [JsonPropertyName("defaultCurrency")] public string? DefaultCurrency { get; set; }
    [JsonPropertyName("patterns")] public List<Picture> Patterns { get; set; } = new();
    [JsonPropertyName("defaultPattern")] public string? DefaultPattern { get; set; }
    [JsonPropertyName("icons")] public List<Picture> Icons { get; set; } = new();
    [JsonPropertyName("defaultIcon")] public string? DefaultIcon { get; set; }
    [JsonPropertyName("headerTop")] public List<Picture> HeaderTop { get; set; } = new();
    [JsonPropertyName("headerBottom")] public List<Picture> HeaderBottom { get; set; } = new();

    /// <summary>The shipped file; an empty asset (no templates, so no offer shows) with an Error line when it is missing or broken.</summary>
    public static OfferViewsAsset Load()
    {
        if (Assets.TryLoad<OfferViewsAsset>(AssetPath, out var asset)) return asset;
        Logger.Log("OfferViewsAsset: " + AssetPath + " is missing or unreadable; no endless offer can show.", LogLevel.Error);
        return new OfferViewsAsset();
    }

    /// <summary>The views asset with its pictures and a row and panel template for every row length.</summary>
    public OfferViewsConfig ToConfig(InventoryItemClaimAnimatorConfigBase? claimAnimator)
    {
        var config = new OfferViewsConfig
        {
            _numEndlessOfferRowsToDisplay = Math.Max(1, Rows),
            _endlessOfferRewardTrackCurrencyConfig = Pictures(Currencies),
            _defaultRewardTrackCurrencySprite = Load(DefaultCurrency),
            _offerPatternSpriteConfig = Pictures(Patterns),
            _defaultPatternSprite = Load(DefaultPattern),
            _offerIconSpriteConfig = Pictures(Icons),
            _defaultIconSprite = Load(DefaultIcon),
        };
        var parts = new EndlessOfferPanelLook.Parts(config, claimAnimator);
        foreach (var perRow in PanelsPerRow.Where(n => n > 0).Distinct())
        {
            var size = EndlessOfferPanelLook.PanelSize(perRow, EndlessOfferPopupLook.GridWidth);
            config._endlessOfferPanelsConfig.Add(new EndlessOfferPanelConfig { _panelsPerRow = perRow, _panelPrefab = EndlessOfferPanelLook.PanelTemplate(size, parts) });
        }
        var tallest = PanelsPerRow.Where(n => n > 0).Select(n => EndlessOfferPanelLook.PanelSize(n, EndlessOfferPopupLook.GridWidth)).OrderByDescending(s => s.Y).FirstOrDefault();
        config._endlessOfferPanelsRowPrefab = EndlessOfferPanelLook.RowTemplate(tallest);
        return config;
    }

    /// <summary>The header art by id, for the popup's header.</summary>
    public EndlessOfferPopupLook.HeaderArt HeaderArt() => new(Pairs(HeaderTop), Pairs(HeaderBottom));

    private static List<OfferSpriteConfig> Pictures(IEnumerable<Picture> pictures) =>
        pictures.Select(p => new OfferSpriteConfig { _id = p.Id, _sprite = Load(p.Sprite) }).Where(p => p._sprite != null).ToList();

    private static List<(string Id, Sprite Sprite)> Pairs(IEnumerable<Picture> pictures) =>
        pictures.Select(p => (p.Id, Sprite: Load(p.Sprite))).Where(p => p.Sprite != null).Select(p => (p.Id, p.Sprite!)).ToList();

    private static Sprite? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Sprites.TryLoad(path, out var sprite)) return sprite;
        Logger.Log("OfferViewsAsset: picture " + path + " is missing.", LogLevel.Error);
        return null;
    }
}
