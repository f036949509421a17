using Brewnix.Gifts;
using Brewnix.State;

namespace Brewnix.GameboardEvent;

/// <summary>An event board's gift queue: the running event's <c>giftsState</c>, saved with the event's record.</summary>
public abstract class GameboardEventGameboardGiftsConfig : GameboardGiftsConfigBase
{
    protected override GiftsStateDto? _GiftsState
    {
        get => _Controller?.CurrentEventState?.giftsState;
        set
        {
            if (_Controller?.CurrentEventState is { } state) state.giftsState = value;
        }
    }

    protected override Action? _GiftsStateSaveFunction => _Controller is { } controller ? controller.SavePersistentData : null;

    protected abstract GameboardEventController? _Controller { get; }
}

/// <summary>The garden board's gift queue (file kind "GardenGE_GameboardEventGameboardGiftsConfig").</summary>
public sealed class GardenGE_GameboardEventGameboardGiftsConfig : GameboardEventGameboardGiftsConfig
{
    protected override GameboardEventController? _Controller => GardenGE_GameboardEventController.Find();
}
