using Quorvanta.MicroEvents.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>The order-currency multiplier's saved record: the held micro event. Saved under "zestcoinMultiplierMicroEventState".</summary>
public sealed class ZestcoinMultiplierMicroEventStateDto : MicroEventIdStateDto<ZestcoinMultiplierMicroEventStateDto>;
