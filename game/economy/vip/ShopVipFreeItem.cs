using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Vip;

/// <summary>
/// Stand-in for the shop's VIP daily bonus entry until the VIP popups are built: the shop asks it to refresh when
/// it lays out its VIP section; the daily bonus and its table come with the VIP popups, so there is nothing to show.
/// </summary>
[StandIn("the shop's VIP daily bonus entry")]
public class ShopVipFreeItem : SceneBehaviour
{
    /// <summary>Times the shop asked for a refresh.</summary>
    public int Refreshes { get; private set; }

    public void UpdateWithConfig() => Refreshes++;
}
