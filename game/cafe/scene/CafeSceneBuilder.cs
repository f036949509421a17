using Quorvanta.UI.Runtime;
using System.Numerics;
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Features.Cafe;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Utils;
using Brewnix.Stories;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Cafe;

/// <summary>
/// Builds the two halves of "CafeScene" that its manifest runs around the scene's services: the backdrop
/// (the camera with pan and zoom over the cafe picture, the sky, town and bushes as parallax layers around
/// the building) and the content (every zone with its fog and every interior item with its look, the tap
/// decorations, the purchase, renovated and story popups and the scene's root).
/// </summary>
public static class CafeSceneBuilder
{
    public const string PictureName = "CafePicture";

    /// <summary>Sorting order of the cafe's popup canvas (above the top and bottom bars).</summary>
    public const int PopupCanvasOrder = 300;

    /// <summary>What the builder made, for tests and tools.</summary>
    public sealed record Built(CafeControllerScript Cafe, CafeCameraController Camera, Canvas Popups);

    /// <summary>
    /// The picture before the scene's services: the camera with pan and zoom, the building and its parallax
    /// layers, and the screen canvas <paramref name="screenCanvasName"/> that the bars go on.
    /// </summary>
    public static CafeCameraController BuildBackdrop(CafeSceneLayoutAsset layout, string screenCanvasName)
    {
        ArgumentNullException.ThrowIfNull(layout);
        CafeArt.DefineSortingLayers();
        var camera = CafeCameraController.Create(layout.cameraSize, layout.minCameraSize, layout.maxCameraSize, layout.Bounds,
            CafeArt.ParseColor(layout.background, CafeArt.Colors.Sky));
        new SceneObject("Parallax").AddComponent<CafeParallaxEffectController>(p => p.cameraTransform = camera.Transform);
        var picture = new SceneObject(PictureName);
        foreach (var (look, i) in layout.building.Select((l, i) => (l, i)))
            CafeArt.Place(picture, "Building" + i, look, i == 0 ? CafeArt.BuildingLayer : CafeArt.FrontLayer);
        foreach (var layer in layout.parallax) Parallax(picture, layer);
        Ui.ScreenCanvas(screenCanvasName);
        return camera;
    }

    /// <summary>
    /// The cafe after the scene's services (the top bar and the bottom bar are on the screen canvas by then):
    /// every zone with its fog and every item with its look, the tap decorations, the purchase, renovated and
    /// story popups, and the scene's root with the panels that slide away during a purchase.
    /// </summary>
    public static Built BuildContent(CafeCatalogueAsset catalogue, CafeSceneLayoutAsset layout, CafeCameraController camera)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(layout);
        var picture = SceneObject.FindByName(PictureName) ?? new SceneObject(PictureName);
        ArgumentNullException.ThrowIfNull(camera);
        var effects = BuildEffect();
        var mainItems = Items(picture, catalogue.zones.FirstOrDefault(z => z.zoneId == CafeUnlockConfigDataAsset.StartingZoneId), layout, effects, out _);
        var zones = new List<CafeZoneController>();
        foreach (var zone in catalogue.zones.Where(z => z.zoneId != CafeUnlockConfigDataAsset.StartingZoneId))
            zones.Add(Zone(picture, zone, layout, effects));
        Decorations(picture, layout);

        var popups = Ui.Canvas("CafePopups", PopupCanvasOrder);
        CafePopupsLook.InteriorPopup(popups.SceneObject);
        CafePopupsLook.ZonePopup(popups.SceneObject);
        CafePopupsLook.RenovatedPopup(popups.SceneObject);
        StoryPopupLook.Build(popups.SceneObject);

        var cafe = new SceneObject("Cafe").AddComponent<CafeControllerScript>(c =>
        {
            c._interiorBuyButtonTemplate = CafeButtonsLook.InteriorButton(layout.cameraSize);
            c._zoneBuyButtonTemplate = CafeButtonsLook.ZoneButton(layout.cameraSize);
            c.interiorsItems = mainItems;
            c.zonesItems = zones.ToArray();
            c.hidingUiComponents = SlidingPanels().ToArray();
            c.cameraController = camera;
        });
        return new Built(cafe, camera, popups);
    }

    // The top bar slides up and the bottom bar down while a purchase plays (both are built, not yet awake).
    private static IEnumerable<HidingUiComponent> SlidingPanels()
    {
        if (SceneObject.FindObjectsOfType<BalanceControllerScript>().FirstOrDefault() is { } bar)
            yield return bar.SceneObject.GetComponent<HidingUiComponent>()
                ?? bar.SceneObject.AddComponent<HidingUiComponent>(h => h._moveOffset = new Vector2(0, TopBarBuilder.Height + 80));
        if (SceneObject.FindObjectsOfType<BottomBar>().FirstOrDefault() is { } bottom)
            yield return bottom.SceneObject.GetComponent<HidingUiComponent>()
                ?? bottom.SceneObject.AddComponent<HidingUiComponent>(h => h._moveOffset = new Vector2(0, -(UIRect.Of(bottom.SceneObject).Rect.Height + 80)));
    }

    private static CafeInteriorController[] Items(SceneObject picture, CafeUnlockConfigDataAsset? zone, CafeSceneLayoutAsset layout, Prefab effects,
        out SceneObject? room)
    {
        room = null;
        if (zone == null) return [];
        var zoneObj = new SceneObject("Zone_" + zone.zoneId, picture);
        var zoneLayout = layout.zones.FirstOrDefault(z => z.zoneId == zone.zoneId);
        if (zoneLayout != null) room = CafeArt.Place(zoneObj, "Room", zoneLayout.room, CafeArt.RoomLayer).SceneObject;
        return zone.orderedInteriorItems.Select(item => Item(zoneObj, item, layout, effects)).ToArray();
    }

    private static CafeInteriorController Item(SceneObject zone, CafeInteriorConfigDataAsset config, CafeSceneLayoutAsset layout, Prefab effects)
    {
        var id = config.stateDto.id ?? "";
        var itemLayout = layout.items.GetValueOrDefault(id) ?? new CafeSceneLayoutAsset.ItemLayout();
        // The item's own place is the middle of its first part, where the camera goes after a purchase.
        var obj = new SceneObject("Item_" + id, zone);
        obj.Transform.Position = itemLayout.parts.Length > 0 ? itemLayout.parts[0].Position : CafeSceneLayoutAsset.At(itemLayout.buyHolder);
        var content = new SceneObject("Content", obj);
        foreach (var (part, i) in itemLayout.parts.Select((p, i) => (p, i)))
            CafeArt.Place(content, "Part" + i, part, CafeArt.ItemsLayer);
        content.SetActive(config.isActiveDefault);
        var holder = new SceneObject("BuyHolder", obj);
        holder.Transform.Position = CafeSceneLayoutAsset.At(itemLayout.buyHolder);
        holder.Transform.LocalScale = new Vector2(CafeButtonsLook.HolderScale);
        var places = new SceneObject("BuildEffects", obj);
        foreach (var (at, i) in itemLayout.effects.Select((e, i) => (e, i)))
            new SceneObject("Effect" + i, places).Transform.Position = CafeSceneLayoutAsset.At(at);
        return obj.AddComponent<CafeInteriorController>(c =>
        {
            c._config = config;
            c.content = content;
            c.buyHolder = holder;
            c.buildParticlesHolders = places;
            c.buildProgressParticles = effects;
        });
    }

    private static CafeZoneController Zone(SceneObject picture, CafeUnlockConfigDataAsset config, CafeSceneLayoutAsset layout, Prefab effects)
    {
        var items = Items(picture, config, layout, effects, out _);
        var zoneObj = items.Length > 0 ? items[0].SceneObject.Parent! : new SceneObject("Zone_" + config.zoneId, picture);
        var zoneLayout = layout.zones.FirstOrDefault(z => z.zoneId == config.zoneId) ?? new CafeSceneLayoutAsset.ZoneLayout();
        var fog = new SceneObject("Fog", zoneObj);
        var clouds = zoneLayout.fog.Select((look, i) => CafeArt.Place(fog, "Cloud" + i, look, CafeArt.FogLayer)).ToArray();
        foreach (var cloud in clouds) WiggleComponent.Add(cloud.SceneObject, 0.5f, 0.25f, 0.15f, 0.2f);
        var holder = new SceneObject("BuyHolder", zoneObj);
        holder.Transform.Position = CafeSceneLayoutAsset.At(zoneLayout.buyHolder);
        holder.Transform.LocalScale = new Vector2(CafeButtonsLook.HolderScale);
        return zoneObj.AddComponent<CafeZoneController>(z =>
        {
            z._config = config;
            z.buyHolder = holder;
            z.fog = fog;
            z.interiorsItems = items;
            z.fogClouds = clouds;
        });
    }

    private static void Parallax(SceneObject picture, CafeSceneLayoutAsset.ParallaxLayout layer)
    {
        var speed = Enum.TryParse<CafeParallaxSpeed>(layer.speed, out var s) ? s : CafeParallaxSpeed.Speed1;
        var sortingLayer = speed switch
        {
            CafeParallaxSpeed.Speed1 => CafeArt.SkyLayer,
            CafeParallaxSpeed.Speed3 => CafeArt.TownLayer,
            _ => CafeArt.FrontLayer,
        };
        var renderer = CafeArt.Place(picture, "Parallax_" + layer.speed, layer.look, sortingLayer);
        renderer.SceneObject.AddComponent<CafeParallaxEffectItem>(i => i.eSpeed = speed);
    }

    // Gold sparks rising while an item is built.
    private static Prefab BuildEffect() => new("BuildSparks", parent =>
    {
        var obj = new SceneObject("BuildSparks", parent);
        obj.AddComponent<ParticleEmitter>(e =>
        {
            e.Sprite = BoardArt.Picture("sprites/cafe/effects/sparkle.png") ?? Shapes.SoftDot;
            e.PlayOnStart = false;
            e.Looping = true;
            e.Duration = 2f;
            e.Rate = 14;
            e.SpeedMin = 0.6f;
            e.SpeedMax = 1.6f;
            e.Direction = 90f;
            e.Spread = 120f;
            e.LifetimeMin = 0.6f;
            e.LifetimeMax = 1.1f;
            e.EmitRadius = 0.4f;
            e.SortingLayerName = CafeArt.EffectsLayer;
            e.StartSizeMin = 0.2f;
            e.StartSizeMax = 0.45f;
        });
        return obj;
    });

    private static void Decorations(SceneObject picture, CafeSceneLayoutAsset layout)
    {
        var root = new SceneObject("Decorations", picture);
        foreach (var (decoration, i) in layout.decorations.Select((d, i) => (d, i)))
            CafeDecorationsLook.Build(root, "Decoration" + i, decoration);
    }
}
