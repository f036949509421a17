using Engine.Core;

namespace Brewnix.Tasks;

/// <summary>Removal of the views the tasks screens rebuild.</summary>
internal static class TaskViews
{
    /// <summary>
    /// Destroys every child of <paramref name="parent"/>, taking each out of the parent at once: destruction
    /// lands at the end of the frame, and a list that is refilled in the same frame must not count them.
    /// </summary>
    public static void DestroyChildren(SceneObject? parent)
    {
        if (parent == null) return;
        for (var i = parent.Children.Count - 1; i >= 0; i--) DestroyNow(parent.Children[i]);
    }

    public static void DestroyNow(SceneObject child)
    {
        child.SetActive(false);
        child.SetParent(null, keepWorldPosition: false);
        SceneObject.Destroy(child);
    }
}
