/*
 * Records which offers are running or bought and the times that go with them. Defaults give empty
 * lists, no out-of-energy offer and the minimum date for both times. DeepCopy clones the whole
 * record first and then replaces each list and offer object, so a change to the copy does not
 * reach the source.
 */
using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>Running and bought personal, supply and out-of-energy offers.</summary>
public class PersonalOffersStateDto : StateDtoWithDefault<PersonalOffersStateDto>, IDeepCopyable<PersonalOffersStateDto>
{
    public int lineOffersIndex;
    public DateTime lastOrderShown;
    public DateTime nextResetTime;
    public List<PersonalOfferStateDto>? personalOffers;
    public List<SupplyOfferStateDto>? supplyOffers;
    public PersonalOfferStateDto? outOfEnergyOffer;
    public List<string>? boughtOffers;
    public List<string>? boughtOutOfEnergyOffers;

    public override void ApplyDefaultValues()
    {
        lineOffersIndex = 0;
        lastOrderShown = DateTime.MinValue;
        nextResetTime = DateTime.MinValue;
        personalOffers = new List<PersonalOfferStateDto>();
        supplyOffers = new List<SupplyOfferStateDto>();
        outOfEnergyOffer = null;
        boughtOffers = new List<string>();
        boughtOutOfEnergyOffers = new List<string>();
    }

    public PersonalOffersStateDto DeepCopy()
    {
        // The clone carries over the index and dates but still shares the lists and the offer
        // object. A new field of a mutable reference type needs its own line below.
        var copy = (PersonalOffersStateDto)MemberwiseClone();
        // Null entries stay in place, so count and positions match the source; a null list stays
        // null.
        copy.personalOffers = personalOffers?.Select(offer => offer?.DeepCopy()!).ToList();
        copy.supplyOffers = supplyOffers?.Select(offer => offer?.DeepCopy()!).ToList();
        copy.outOfEnergyOffer = outOfEnergyOffer?.DeepCopy();
        copy.boughtOffers = boughtOffers == null ? null : new List<string>(boughtOffers);
        copy.boughtOutOfEnergyOffers = boughtOutOfEnergyOffers == null ? null : new List<string>(boughtOutOfEnergyOffers);
        return copy;
    }
}

public class PersonalOfferStateDto : IDeepCopyable<PersonalOfferStateDto>
{
    /// <summary>The offer's store product id.</summary>
    public string? offerItemId;

    public DateTime startTime;

    /// <summary><see cref="startTime"/> with its kind set to UTC and its ticks unchanged.</summary>
    [JsonIgnore]
    public DateTime StartTimeUtc => DateTime.SpecifyKind(startTime, DateTimeKind.Utc);

    /// <summary>
    /// A shallow clone is enough, since the fields are an immutable string and a date value.
    /// </summary>
    public PersonalOfferStateDto DeepCopy() => (PersonalOfferStateDto)MemberwiseClone();
}

public class SupplyOfferStateDto : IDeepCopyable<SupplyOfferStateDto>
{
    public string? offerItemId;
    public string? offerType;
    public DateTime collectTime;
    public int count;

    public SupplyOfferStateDto DeepCopy() => (SupplyOfferStateDto)MemberwiseClone();
}
