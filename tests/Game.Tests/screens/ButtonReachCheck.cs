using Brewnix.Tutorial;
using Engine.Core;
using Engine.UI;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Screens;

/// <summary>
/// Every control a player can see and tap on the screen now (an enabled, interactable button or switch shown at
/// its centre) gets the tap at its centre: the engine's UI raycast there returns it or a child of it. A control
/// under a modal layer drawn above it (a popup's blocker, the tutorial's shade, the scene change's fade) is out of
/// the player's reach by design and is not counted, as is one under a tooltip the player opened over it (the tooltip
/// hides it until it closes).
/// </summary>
internal static class ButtonReachCheck
{
    /// <summary>One line per control that a tap at its centre misses, naming it and what took the tap.</summary>
    public static List<string> Failures()
    {
        var failures = new List<string>();
        foreach (var control in SceneObject.FindObjectsOfType<Selectable>())
        {
            if (!control.IsInteractable() || !OpacityGroup.AllowsRaycasts(control.SceneObject)) continue;
            var reach = TapReach.Of(control.SceneObject);
            if (reach.Outcome != TapReach.Outcome.Taken) continue;
            if (ModalLayerOver(reach.Hit, control.SceneObject) is not null) continue;
            failures.Add(reach.Describe(control.SceneObject));
        }
        return failures;
    }

    /// <summary>
    /// The modal layer drawn above the control that the hit belongs to: the object holding a popup's input blocker,
    /// the tutorial's overlay, the scene change's fade, or an open tooltip.
    /// </summary>
    private static SceneObject? ModalLayerOver(SceneObject? hit, SceneObject control)
    {
        var tutorialOverlay = TutorialControllerScript.Instance?.tutorialOverlay;
        for (var node = hit; node != null; node = node.Parent)
        {
            if (TapReach.IsSelfOrDescendant(control, node)) return null;
            var modal = node.GetComponent<InputBlocker>() is { IsActiveAndEnabled: true, RaycastTarget: true }
                        || node == tutorialOverlay || node.GetComponent<SwapScenesController>() != null
                        || node.GetComponent<Quorvanta.UI.Runtime.Tooltip>() != null;
            if (modal) return TapReach.DrawnAbove(node, control) ? node : null;
        }
        return null;
    }
}
