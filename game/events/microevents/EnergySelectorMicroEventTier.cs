using Quorvanta.Utils.Runtime;
namespace Brewnix.MicroEvents;

/// <summary>Stand-in until the energy-selector micro event is built: a tier's energy spend and level raise.</summary>
[StandIn("the energy-selector micro event")]
public class EnergySelectorMicroEventTier
{
    public int energySpend = 1;
    public int spawnLevelIncrement;

    public int GetRandomSpawnLevelIncrement() => spawnLevelIncrement;
}
