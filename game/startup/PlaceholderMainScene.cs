using System.Numerics;
using Brewnix.Shell;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Startup;

/// <summary>
/// What "MainScene" shows until the board's builder is plugged into <see cref="BrewnixGame.MainSceneBuilder"/>:
/// the cafe wall with a card, and the scene services every game scene needs (the tutorial controller that
/// opens the popup queue, and the universal-link handling).
/// </summary>
public static class PlaceholderMainScene
{
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        camera.BackgroundColor = Style.Colors.Cream;
        var canvas = Ui.Canvas("MainScreen");
        StartupBackdrop.Awning(canvas.SceneObject);
        var card = Ui.Panel(canvas.SceneObject, "Card", new Vector2(860, 620));
        var title = Ui.Label(card.SceneObject, "Title", "Brewnix", new Vector2(700, 140), Style.FontSizes.Header, bold: true);
        title.Rect.AnchoredPosition = new Vector2(0, 190);
        var line = Ui.Label(card.SceneObject, "Line", "", new Vector2(700, 80), Style.FontSizes.Body, color: Style.Colors.CoffeeLight);
        line.Rect.AnchoredPosition = new Vector2(0, 90);
        Quorvanta.UI.Runtime.LabelTextTarget.Localize(line, ShellTerms.PreloaderTagline);
        StartupBackdrop.Treat(card.SceneObject, "Coffee", "hc_coffee_4", new Vector2(-220, -110), -8f);
        StartupBackdrop.Treat(card.SceneObject, "Croissant", "d1_pastry_2", new Vector2(0, -130), 0f);
        StartupBackdrop.Treat(card.SceneObject, "Cookie", "co_cookie_1", new Vector2(220, -110), 8f);
        AddGameSceneServices();
    }

    /// <summary>The tutorial controller, and the universal-link queue with its manager.</summary>
    public static SceneObject AddGameSceneServices()
    {
        var services = new SceneObject("GameSceneServices");
        services.AddComponent<TutorialControllerScript>();
        BrewnixUniversalLinksManager.CreateWithQueue();
        return services;
    }
}
