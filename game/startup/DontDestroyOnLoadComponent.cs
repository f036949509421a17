using Engine.Core;

namespace Brewnix.Startup;

/// <summary>Keeps its scene object (a root object) alive across scene loads.</summary>
public sealed class DontDestroyOnLoadComponent : SceneBehaviour
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);
}
