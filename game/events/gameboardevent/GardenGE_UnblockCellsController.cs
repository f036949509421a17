using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.Utils;

namespace Brewnix.GameboardEvent;

/// <summary>A group of garden cells that opens at a track level (the level in progress as the player counts it).</summary>
public sealed class GardenGE_UnblockCellsController : UnblockCellsController
{
    protected override bool ShouldUseLevelBasedUnblocking => true;

    protected override int CurrentUnlockingLevel =>
        GardenGE_GameboardEventController.Find()?.CurrentEventState?.eventRewardTrackState is { } track ? track.currentLevel + 1 : 0;

    protected override string GainLevelsIdentifier => EnumUtils.ToCachedString(GameActionIdentifier.EventRewardsTrackGainLevel);
}
