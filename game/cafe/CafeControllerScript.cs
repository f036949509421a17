using System.Numerics;
using Brewnix.Economy;
using Brewnix.Shell;
using Brewnix.Startup;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// Stand-in for the cafe scene until the cafe is built: "CafeScene" shows the cafe front with a note that it
/// is being renovated, the top bar and the cafe's bottom bar, whose kitchen button leads back to the board.
/// </summary>
[StandIn("the cafe scene and its renovation")]
public sealed class CafeControllerScript : SingleInstanceBehaviour<CafeControllerScript>
{
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        camera.BackgroundColor = Style.Colors.Cream;
        PlaceholderMainScene.AddGameSceneServices().AddComponent<CafeControllerScript>();
        if (!InventoryRegistrar.IsValidIdentifier(CurrenciesTransactionProcessor.COINS_ID))
            InventoryRegistrar.Register(new CurrenciesTransactionProcessor());

        var canvas = Ui.Canvas("CafeCanvas");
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

        var balance = TopBarBuilder.Build(canvas.SceneObject);
        ShellInstaller.InstallScreen(canvas.SceneObject, balance, BottomBarKind.Cafe);
    }
}
