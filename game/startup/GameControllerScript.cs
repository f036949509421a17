using Brewnix.State;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// The persistent host of scene-change routines: routines started on it outlive the scene that started
/// them. The first object created is the instance and survives scene loads; a later one destroys its own
/// scene object. (The window already runs at 60 frames per second; the engine has no run-time switch.)
/// </summary>
public sealed class GameControllerScript : SingleInstanceBehaviour<GameControllerScript>
{
    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

}
