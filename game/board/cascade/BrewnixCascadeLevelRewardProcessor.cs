using Quorvanta.Utils.Runtime;
namespace Brewnix.Gameboard;

/// <summary>
/// Stand-in until merge-cascade rewards are built: only the count of reward handlings in progress, which
/// the popup gate reads. Nothing raises it yet.
/// </summary>
[StandIn("merge-cascade rewards")]
public class BrewnixCascadeLevelRewardProcessor
{
    /// <summary>Reward handlings in progress.</summary>
    public int _runningExecutions;

    /// <summary>A cascade reward is being handed out.</summary>
    public bool IsHandlingReward => _runningExecutions > 0;
}
