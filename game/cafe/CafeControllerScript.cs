using System.Numerics;
using Brewnix.Shell;
using Brewnix.Startup;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// Stand-in for the cafe's controller until the cafe is built: the cafe scene shows the cafe front with a
/// note that it is being renovated; there is nothing to renovate yet.
/// </summary>
[StandIn("the cafe scene and its renovation")]
public sealed class CafeControllerScript : SingleInstanceBehaviour<CafeControllerScript>
{
    /// <summary>The camera, the cream wall under the awning and the renovation note, on the screen canvas <paramref name="canvasName"/>.</summary>
    public static void BuildBackdrop(string canvasName)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        camera.BackgroundColor = Style.Colors.Cream;
        var canvas = Ui.Canvas(canvasName);
        var wall = UIRect.Create("Wall", canvas.SceneObject).Stretch().SceneObject.AddComponent<Image>();
        wall.Color = Style.Colors.Cream;
        wall.RaycastTarget = false;
        StartupBackdrop.Awning(canvas.SceneObject);
        var card = Ui.Panel(canvas.SceneObject, "RenovationCard", new Vector2(820, 560));
        card.Rect.AnchoredPosition = new Vector2(0, -60);
        var icon = Ui.Image(card.SceneObject, "Icon", ShellArt.Icon("renovate"), new Vector2(200));
        icon.Rect.AnchoredPosition = new Vector2(0, 120);
        var note = Ui.Label(card.SceneObject, "Note", "", new Vector2(700, 220), Style.FontSizes.Body + 4, bold: true);
        note.Rect.AnchoredPosition = new Vector2(0, -120);
        LabelTextTarget.Localize(note, AccountTerms.CafeRenovating);
    }
}
