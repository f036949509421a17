using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// The persistent host of scene-change routines: routines started on it outlive the scene that started
/// them. The first object created is the instance, sets the window to 60 frames per second and survives
/// scene loads; a later one destroys its own scene object.
/// </summary>
public sealed class GameControllerScript : SingleInstanceBehaviour<GameControllerScript>
{
    public const int TargetFrameRate = 60;

    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    protected override void AwakeInstance() => Application.TargetFrameRate = TargetFrameRate;
}
