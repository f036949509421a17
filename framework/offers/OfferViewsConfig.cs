using Engine.Core;
using Engine.Rendering;

namespace Quorvanta.Offers.Runtime;

/// <summary>One panel template and the row length it is made for.</summary>
public sealed class EndlessOfferPanelConfig
{
    public int _panelsPerRow;
    public Prefab? _panelPrefab;

    public int PanelsPerRow => _panelsPerRow;
    public Prefab? PanelPrefab => _panelPrefab;
}

/// <summary>A picture and the id the cloud document names it by.</summary>
public sealed class OfferSpriteConfig
{
    public string _id = "";
    public Sprite? _sprite;

    public string Id => _id;
    public Sprite? Sprite => _sprite;
}

/// <summary>
/// The designers' asset behind the offer screens: the row and panel templates (one per row length the cloud may
/// use), how many rows the popup shows, and the pictures the document names by id (reward-track currency, panel
/// pattern, HUD icon), each list with its default. Ids are only ever matched against these lists.
/// </summary>
public sealed class OfferViewsConfig
{
    public Prefab? _endlessOfferPanelsRowPrefab;
    public List<EndlessOfferPanelConfig> _endlessOfferPanelsConfig = new();
    public List<OfferSpriteConfig> _endlessOfferRewardTrackCurrencyConfig = new();
    public Sprite? _defaultRewardTrackCurrencySprite;
    public List<OfferSpriteConfig> _offerPatternSpriteConfig = new();
    public Sprite? _defaultPatternSprite;
    public List<OfferSpriteConfig> _offerIconSpriteConfig = new();
    public Sprite? _defaultIconSprite;
    public int _numEndlessOfferRowsToDisplay = 2;

    public Prefab? EndlessOfferPanelsRowPrefab => _endlessOfferPanelsRowPrefab;

    public int NumEndlessOfferRowsToDisplay => _numEndlessOfferRowsToDisplay;

    /// <summary>The template of the first panel config made for <paramref name="panelsPerRow"/>, else none.</summary>
    public Prefab? GetPanelPrefab(int panelsPerRow) =>
        _endlessOfferPanelsConfig.FirstOrDefault(config => config != null && config.PanelsPerRow == panelsPerRow)?.PanelPrefab;

    /// <summary>The offer has a record and a panel template for its row length.</summary>
    public bool HasRequiredResourcesForOffer(FirestoreEndlessOfferData? offerData) =>
        offerData != null && GetPanelPrefab(offerData.NumberOfSlotsPerRow) != null;

    public Sprite? GetCurrencySprite(string? id) => Find(_endlessOfferRewardTrackCurrencyConfig, id) ?? _defaultRewardTrackCurrencySprite;

    public Sprite? GetPatternSprite(string? id) => Find(_offerPatternSpriteConfig, id) ?? _defaultPatternSprite;

    public Sprite? GetIconSprite(string? id) => Find(_offerIconSpriteConfig, id) ?? _defaultIconSprite;

    /// <summary>
    /// Where the next panel lies from grid position <paramref name="panelViewIndex"/>: down at the end of a row (or in
    /// rows of one), otherwise right in even rows and left in odd ones, which the popup lays out reversed.
    /// </summary>
    public EndlessOfferPanelView.NextPanelDirection GetNextPanelDirection(FirestoreEndlessOfferData offerData, EndlessOfferStateDto? offerState, int panelViewIndex)
    {
        ArgumentNullException.ThrowIfNull(offerData);
        var perRow = offerData.NumberOfSlotsPerRow;
        if (perRow <= 1) return EndlessOfferPanelView.NextPanelDirection.Down;
        var row = panelViewIndex / perRow;
        var column = panelViewIndex % perRow;
        if (column >= perRow - 1) return EndlessOfferPanelView.NextPanelDirection.Down;
        return row % 2 == 0 ? EndlessOfferPanelView.NextPanelDirection.Right : EndlessOfferPanelView.NextPanelDirection.Left;
    }

    private static Sprite? Find(List<OfferSpriteConfig> sprites, string? id) =>
        id == null ? null : sprites.FirstOrDefault(entry => entry != null && string.Equals(entry.Id, id, StringComparison.Ordinal))?.Sprite;
}
