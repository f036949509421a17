using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>The rule of scene singletons: the first live instance wins; a later one destroys its own scene object.</summary>
public static class SceneSingleton
{
    /// <summary>The instance held in <paramref name="slot"/> while it lives; a destroyed one counts as none.</summary>
    public static T? Live<T>(T? slot) where T : SceneBehaviour => slot is { IsDestroyed: false } ? slot : null;

    /// <summary>
    /// Makes <paramref name="component"/> the instance unless another live one holds <paramref name="slot"/>, in
    /// which case the component's scene object is destroyed. True when the component is the instance.
    /// </summary>
    public static bool TryClaim<T>(ref T? slot, T component) where T : SceneBehaviour
    {
        if (Live(slot) is { } live && live != component)
        {
            SceneObject.Destroy(component.SceneObject);
            return false;
        }
        slot = component;
        return true;
    }
}
