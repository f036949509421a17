/*
 * Holds the rows of endless offers, with their slots and reward track tiers, and of offer
 * schedules. An offer keeps its slots and tiers as text, not as nested rows, so the matching rows
 * have to be found separately.
 */
namespace ReriDiraDovo.Runtime.Offers;

public class EndlessOfferRewardTrackTiers : AirtableDataAsset
{
    public string EngineId = "";
    public int PointsRequired;
    public string[] RewardIds = [];
    public int[] RewardQuantities = [];
}

public class EndlessOffers : AirtableDataAsset
{
    public string EngineId = "";
    public string BackgroundPatternId = "";
    public string Description = "";
    public int DefaultDurationInHours;
    public bool HasRewardTrack;
    public string HeaderBottomSpriteId = "";
    public string[] HeaderColors = [];
    public string HeaderTopSpriteId = "";
    public string Name = "";
    public string OfferCurrencyBackgroundColor = "";
    public string OfferCurrencyId = "";
    public string OfferIconId = "";
    public string RewardTrackProgressBarColor = "";
    /// <summary>
    /// Strings, although EndlessOfferRewardTrackTiers exists as a row type; changing the element
    /// type would change the shape the stored rows must have.
    /// </summary>
    public string[] RewardTrackTiers = [];
    public string[] SlotsIds = [];
    public string[] SlotsInnerColors = [];
    public string[] SlotsOuterColorsBottom = [];
    public string[] SlotsOuterColorsTop = [];
    public int SlotsPerRow;
}

public class EndlessOfferSlots : AirtableDataAsset
{
    public string EngineId = "";
    public string PaymentId = "";
    public int PaymentQuantity;
    public string[] RewardIds = [];
    public int[] RewardQuantities = [];
    public int RewardTrackPoints;
}

public class OfferSchedules : AirtableDataAsset
{
    public string EngineId = "";
    /// <summary>
    /// Kept as text; TimeUtils.ParseUtcDateTime takes a time without a zone as UTC, while
    /// ParseDateTimeOffset takes it as local time.
    /// </summary>
    public string EndDate = "";
    public string OfferId = "";
    public string StartDate = "";
}
