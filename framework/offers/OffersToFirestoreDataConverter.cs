/*
 * Converts four spreadsheet row lists into one FirestoreOffersData that the caller reads back from
 * a property. The constructor only stores the lists; Convert does the work, so it has to run
 * before the FirestoreOffersData property is read. Offers pull in their slot and tier rows through
 * Find, while schedules are converted on their own from their list. The finished document is kept
 * in _data, which the property returns on each read.
 */
using Quorvanta.Inventory.Runtime;
using Quorvanta.Time.Runtime;
using ReriDiraDovo.Runtime.Offers;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The content tool's side of the "offers" document: builds it from the designers' spreadsheet rows. Each offer row
/// becomes one offer record whose slots and tiers are the rows its id lists name, in that order; reward ids and
/// quantities are paired into transactions; schedule dates are read as UTC. The game never runs it.
/// </summary>
public sealed class OffersToFirestoreDataConverter
{
    private const string _NOT_CONVERTED_MSG = "Data not converted yet";

    /// <summary>
    /// The lists are held by reference and read only during Convert, so a row changed between
    /// construction and conversion still counts.
    /// </summary>
    private readonly IReadOnlyList<EndlessOffers> _offers;
    private readonly IReadOnlyList<EndlessOfferSlots> _slots;
    private readonly IReadOnlyList<EndlessOfferRewardTrackTiers> _tiers;
    private readonly IReadOnlyList<OfferSchedules> _schedules;
    /// <summary>
    /// Null until a conversion has finished; it doubles as the "already converted" flag for Convert
    /// and the property.
    /// </summary>
    private FirestoreOffersData? _data;

    public OffersToFirestoreDataConverter(
        IReadOnlyList<EndlessOffers> offers,
        IReadOnlyList<EndlessOfferSlots> slots,
        IReadOnlyList<EndlessOfferRewardTrackTiers> tiers,
        IReadOnlyList<OfferSchedules> schedules)
    {
        _offers = offers ?? throw new ArgumentNullException(nameof(offers));
        _slots = slots ?? throw new ArgumentNullException(nameof(slots));
        _tiers = tiers ?? throw new ArgumentNullException(nameof(tiers));
        _schedules = schedules ?? throw new ArgumentNullException(nameof(schedules));
    }

    public FirestoreOffersData FirestoreOffersData => _data ?? throw new InvalidOperationException(_NOT_CONVERTED_MSG);

    /// <summary>Builds the document once; later calls keep the first result. A row id that names no row fails the conversion.</summary>
    public OffersToFirestoreDataConverter Convert()
    {
        // The ToList calls force every row through its converter before _data is assigned. If a
        // row throws, _data stays null, the property keeps throwing and another Convert call
        // starts again from the rows.
        _data ??= new FirestoreOffersData
        {
            Id = FirestoreOffersDataLoader.FEATURE_DOCUMENT_NAME,
            EngineId = FirestoreOffersDataLoader.FEATURE_DOCUMENT_NAME,
            EndlessOffers = _offers.Select(ConvertOffer).ToList<FirestoreEndlessOfferData?>(),
            OfferSchedules = _schedules.Select(ConvertSchedule).ToList<FirestoreOfferScheduleData?>(),
        };
        // Returning the converter lets a caller chain the call straight into the property.
        return this;
    }

    /// <summary>
    /// Id order becomes record order, and a repeated id is converted each time: slot ids B, A, B
    /// give three slots, with two separate records for B. The colour lists are copied, so the
    /// document does not share them with the row.
    /// </summary>
    private FirestoreEndlessOfferData ConvertOffer(EndlessOffers row) => new()
    {
        EngineId = row.EngineId,
        Name = row.Name,
        Description = row.Description,
        DefaultDurationInHours = row.DefaultDurationInHours,
        NumberOfSlotsPerRow = row.SlotsPerRow,
        Slots = row.SlotsIds.Select(id => ConvertSlot(Find(_slots, id, slot => slot.EngineId, "slot", row.EngineId))).ToList<FirestoreEndlessOfferSlotData?>(),
        SlotsOuterColorsTop = row.SlotsOuterColorsTop.ToList(),
        SlotsOuterColorsBottom = row.SlotsOuterColorsBottom.ToList(),
        SlotsInnerColors = row.SlotsInnerColors.ToList(),
        HasRewardTrack = row.HasRewardTrack,
        CurrencyId = row.OfferCurrencyId,
        OfferIconId = row.OfferIconId,
        OfferCurrencyBackgroundColor = row.OfferCurrencyBackgroundColor,
        RewardTrackProgressBarColor = row.RewardTrackProgressBarColor,
        RewardTrackTiers = row.RewardTrackTiers
            .Select(id => ConvertTier(Find(_tiers, id, tier => tier.EngineId, "reward track tier", row.EngineId)))
            .ToList<FirestoreEndlessOfferRewardTrackTierData?>(),
        HeaderTopSpriteId = row.HeaderTopSpriteId,
        HeaderBottomSpriteId = row.HeaderBottomSpriteId,
        HeaderColors = row.HeaderColors.ToList(),
        BackgroundPatternId = row.BackgroundPatternId,
    };

    /// <summary>
    /// The price stays a positive quantity here; PaymentProcessor negates the quantity it is given
    /// when it charges an inventory amount, so 5 is executed as -5.
    /// </summary>
    private static FirestoreEndlessOfferSlotData ConvertSlot(EndlessOfferSlots row) => new()
    {
        EngineId = row.EngineId,
        Reward = InventoryTransaction.FromIdsAndQuantitiesArrays(row.RewardIds, row.RewardQuantities).ToList<InventoryTransaction?>(),
        Payment = new InventoryTransaction(row.PaymentId, row.PaymentQuantity),
        RewardTrackPoints = row.RewardTrackPoints,
    };

    private static FirestoreEndlessOfferRewardTrackTierData ConvertTier(EndlessOfferRewardTrackTiers row) => new()
    {
        EngineId = row.EngineId,
        PointRequirement = row.PointsRequired,
        Reward = InventoryTransaction.FromIdsAndQuantitiesArrays(row.RewardIds, row.RewardQuantities).ToList<InventoryTransaction?>(),
    };

    /// <summary>
    /// DateTimeOffset takes its offset from the DateTime's Kind: only a Utc value gets offset zero,
    /// while an unspecified one would take the offset of the machine running the tool. The parser
    /// therefore has to return Utc values.
    /// </summary>
    private static FirestoreOfferScheduleData ConvertSchedule(OfferSchedules row) => new()
    {
        EngineId = row.EngineId,
        OfferId = row.OfferId,
        StartDate = new DateTimeOffset(TimeUtils.ParseUtcDateTime(row.StartDate)),
        EndDate = new DateTimeOffset(TimeUtils.ParseUtcDateTime(row.EndDate)),
    };

    /// <summary>
    /// Scans from the start with an exact, case-sensitive comparison, so the first of several rows
    /// sharing an id wins. The kind and offer id serve only the error message, to lead the designer
    /// to the offer holding the broken reference.
    /// </summary>
    private static T Find<T>(IReadOnlyList<T> rows, string id, Func<T, string> rowId, string kind, string offerId) =>
        rows.FirstOrDefault(row => rowId(row) == id)
        ?? throw new InvalidOperationException("The " + kind + " row " + id + " of offer " + offerId + " does not exist.");
}
