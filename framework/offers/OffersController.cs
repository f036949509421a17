using Quorvanta.Utils.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>Stand-in for the endless offers controller until it is built: no endless offer runs, so none is active.</summary>
[StandIn("the endless offers controller")]
public static class OffersController
{
    public static bool IsAnyOfferActive => false;
}
