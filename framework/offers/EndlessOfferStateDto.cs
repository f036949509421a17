using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The progress of one dated window of an endless offer: which panels are bought ("u": panels 0 to this index are
/// unlocked, the one at it is the next to buy), the last claimed panel ("c"), the reward-track level being filled
/// and its points, and the window's bounds in UTC ticks.
/// </summary>
public sealed class EndlessOfferStateDto : IDeepCopyable<EndlessOfferStateDto>
{
    [JsonInclude, JsonPropertyName("o")]
    private string? _offerId;

    [JsonInclude, JsonPropertyName("a")]
    private bool _isAvailable;

    [JsonInclude, JsonPropertyName("u")]
    private int _unlockedIndex;

    [JsonInclude, JsonPropertyName("c")]
    private int _claimedIndex;

    [JsonInclude, JsonPropertyName("r")]
    private int _currentRewardTrackIndex;

    [JsonInclude, JsonPropertyName("cr")]
    private int _claimedRewardTrackIndex;

    [JsonInclude, JsonPropertyName("rx")]
    private int _currentRewardTrackExperience;

    [JsonInclude, JsonPropertyName("s")]
    private long _startTimeTicks;

    [JsonInclude, JsonPropertyName("e")]
    private long _endTimeTicks;

    /// <summary>For loading: nothing claimed, the rest zero.</summary>
    public EndlessOfferStateDto() => _claimedIndex = -1;

    /// <summary>A window that has just started: available, nothing bought or claimed.</summary>
    public EndlessOfferStateDto(string offerId, DateTimeOffset startTime, DateTimeOffset endTime)
    {
        _offerId = offerId;
        _isAvailable = true;
        _unlockedIndex = 0;
        _claimedIndex = -1;
        _startTimeTicks = startTime.UtcTicks;
        _endTimeTicks = endTime.UtcTicks;
    }

    [JsonIgnore] public string? OfferId => _offerId;
    [JsonIgnore] public bool IsAvailable => _isAvailable;
    [JsonIgnore] public int UnlockedIndex => _unlockedIndex;
    [JsonIgnore] public int ClaimedIndex => _claimedIndex;
    [JsonIgnore] public int CurrentRewardTrackIndex => _currentRewardTrackIndex;
    [JsonIgnore] public int ClaimedRewardTrackIndex => _claimedRewardTrackIndex;
    [JsonIgnore] public int CurrentRewardTrackExperience => _currentRewardTrackExperience;
    [JsonIgnore] public DateTimeOffset StartTime => new(_startTimeTicks, TimeSpan.Zero);
    [JsonIgnore] public DateTimeOffset EndTime => new(_endTimeTicks, TimeSpan.Zero);

    public void SetAvailability(bool isAvailable) => _isAvailable = isAvailable;

    public void UnlockSlot(int unlockedIndex) => _unlockedIndex = unlockedIndex;

    public void ClaimSlot(int slotIndex) => _claimedIndex = slotIndex;

    public void ClaimSlot(int slotIndex, int currentRewardTrackIndex, int claimedRewardTrackIndex, int rewardTrackExperience)
    {
        _claimedIndex = slotIndex;
        _currentRewardTrackIndex = currentRewardTrackIndex;
        _claimedRewardTrackIndex = claimedRewardTrackIndex;
        _currentRewardTrackExperience = rewardTrackExperience;
    }

    public EndlessOfferStateDto DeepCopy() => (EndlessOfferStateDto)MemberwiseClone();
}
