using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// Stand-in for the monthly-pass controller until the pass is built: always present, with an empty
/// configuration and a start-up check that does nothing.
/// </summary>
[StandIn("the monthly pass")]
public class VeradezOdozController
{
    static VeradezOdozController() => StaticState.OnReset(() => Instance = new VeradezOdozController());

    public static VeradezOdozController Instance { get; private set; } = new();

    public VeradezOdozConfig veradezOdozConfig = new();

    /// <summary>The pass record of the installed game state; none before one is loaded.</summary>
    public static VeradezOdozStateDto? VeradezOdozStateDto => SaveManager.Instance?.gameState?.veradezOdozStateDto;

    /// <summary>The pass's end date lies after the local time now.</summary>
    public static bool IsVeradezOdozActive => VeradezOdozStateDto is { } state && state.endDate > Clock.LocalNow;

    public void ResetPassOnStartupIfNoRewardsForClaim()
    {
    }

    /// <summary>A season-pass product was bought; logged only, since there is no pass to mark paid yet.</summary>
    public void PurchasePass(string productId) =>
        Logger.Log("VeradezOdozController.PurchasePass: there is no season pass yet; " + productId + " is not applied.", LogLevel.Warning);
}

/// <summary>The paid pass's buffs, as far as the stand-in needs them.</summary>
public class VeradezOdozConfig
{
    /// <summary>Extra energy cap.</summary>
    public int maxEnergy;

    /// <summary>Generator cooldown reduction in percent.</summary>
    public int generatorsCooldownReduction;
}
