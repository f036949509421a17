using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// The ads controller's saved record ("adsState"): the window of the no-ads benefit, the window of the
/// limited-time no-ads offer (UTC ticks, 0 meaning none) and the player level at which the offer last showed.
/// </summary>
public sealed class AdsStateDto : VersionedStateDtoWithDefault<AdsStateDto>
{
    [JsonInclude, JsonPropertyName("_noAdsStartTimeTicks")]
    public long _noAdsStartTimeTicks;

    [JsonInclude, JsonPropertyName("_noAdsEndTimeTicks")]
    public long _noAdsEndTimeTicks;

    [JsonInclude, JsonPropertyName("_noAdsOfferStartTimeTicks")]
    public long _noAdsOfferStartTimeTicks;

    [JsonInclude, JsonPropertyName("_noAdsOfferEndTimeTicks")]
    public long _noAdsOfferEndTimeTicks;

    [JsonInclude, JsonPropertyName("_noAdOfferLastDisplayedAtLevel")]
    public int _noAdOfferLastDisplayedAtLevel;

    [JsonIgnore] public override int LatestVersion => 1;

    [JsonIgnore] public DateTimeOffset? NoAdsStartTime => FromTicks(_noAdsStartTimeTicks);

    [JsonIgnore] public DateTimeOffset? NoAdsEndTime => FromTicks(_noAdsEndTimeTicks);

    [JsonIgnore] public DateTimeOffset? NoAdsOfferStartTime => FromTicks(_noAdsOfferStartTimeTicks);

    [JsonIgnore] public DateTimeOffset? NoAdsOfferEndTime => FromTicks(_noAdsOfferEndTimeTicks);

    [JsonIgnore] public int NoAdOfferLastDisplayedAtLevel => _noAdOfferLastDisplayedAtLevel;

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _noAdsStartTimeTicks = 0;
        _noAdsEndTimeTicks = 0;
        _noAdsOfferStartTimeTicks = 0;
        _noAdsOfferEndTimeTicks = 0;
        _noAdOfferLastDisplayedAtLevel = 0;
    }

    /// <summary>
    /// Starts the benefit (from <paramref name="now"/>) or extends a running one from its stored end; a benefit
    /// whose end has already passed starts again from now, so the time bought is never lost to the past. The
    /// offer window is cleared.
    /// </summary>
    public void ApplyOrExtendNoAds(TimeSpan duration, DateTimeOffset now)
    {
        var ended = NoAdsEndTime is { } end && end < now;
        var start = !ended && NoAdsStartTime is { } stored ? stored : now;
        var newEnd = !ended && NoAdsEndTime is { } from ? from + duration : now + duration;
        _noAdsStartTimeTicks = start.UtcTicks;
        _noAdsEndTimeTicks = newEnd.UtcTicks;
        ClearNoAdsOffer();
    }

    /// <summary><see cref="ApplyOrExtendNoAds(TimeSpan, DateTimeOffset)"/> at the ads' "now".</summary>
    public void ApplyOrExtendNoAds(TimeSpan duration) => ApplyOrExtendNoAds(duration, AdsScript.Now);

    /// <summary><see cref="ShowNoAdsOffer(TimeSpan, DateTimeOffset)"/> at the ads' "now".</summary>
    public void ShowNoAdsOffer(TimeSpan duration) => ShowNoAdsOffer(duration, AdsScript.Now);

    /// <summary>Opens the offer window: its start stays when an offer end is stored, its end becomes now + duration.</summary>
    public void ShowNoAdsOffer(TimeSpan duration, DateTimeOffset now)
    {
        var start = _noAdsOfferEndTimeTicks != 0 && NoAdsOfferStartTime is { } stored ? stored : now;
        _noAdsOfferStartTimeTicks = start.UtcTicks;
        _noAdsOfferEndTimeTicks = (now + duration).UtcTicks;
    }

    public void ClearNoAdsOffer()
    {
        _noAdsOfferStartTimeTicks = 0;
        _noAdsOfferEndTimeTicks = 0;
    }

    public void ClearNoAds()
    {
        _noAdsStartTimeTicks = 0;
        _noAdsEndTimeTicks = 0;
    }

    public void UpdateNoAdOfferLastDisplayedAtLevel(int level) => _noAdOfferLastDisplayedAtLevel = level;

    /// <summary>Whether a window with these bounds contains <paramref name="now"/> (both bounds stored).</summary>
    public static bool IsWithin(DateTimeOffset? start, DateTimeOffset? end, DateTimeOffset now) =>
        start is { } s && end is { } e && s <= now && e >= now;

    private static DateTimeOffset? FromTicks(long ticks) =>
        ticks <= 0 || ticks > DateTime.MaxValue.Ticks ? null : new DateTimeOffset(ticks, TimeSpan.Zero);
}
