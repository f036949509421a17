using System.Numerics;
using Brewnix.Configs;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Brewnix.Gameboard;

/// <summary>
/// Builds the object of a board item from its catalogue template: the item, merge and drag components,
/// then the behaviour the template names (generator, currency pickup, timer skipper, bubble) so that
/// taps reach the drag component first, the hit box, a soft shadow, the picture and the effect anchors.
/// Generators also get their energy badge and cooldown dial.
/// </summary>
public static class BoardItemPrefabs
{
    private static readonly Prefab CheckmarkPrefab = new("Checkmark", parent =>
    {
        var mark = new SceneObject("Checkmark", parent);
        BoardArt.Tile(mark, BoardArt.Rounded(0.17f), new Vector2(0.36f), BoardArt.Colors.MintDark, BoardArt.ItemsLayer, 5);
        BoardArt.Icon(mark, "Check", BoardArt.UiIcon("check"), 0.26f, BoardArt.ItemsLayer, 6);
        return mark;
    });

    // A soft dot whose pivot lies above it, so the shadow drawn on the item's root falls under the picture.
    private static Sprite ShadowSprite => _shadowSprite ??= new Sprite(Shapes.SoftDot.Texture, Shapes.SoftDot.Rect, new Vector2(0.5f, 2.2f), name: "ItemShadow");
    private static Sprite? _shadowSprite;

    static BoardItemPrefabs() => StaticState.OnReset(() => _shadowSprite = null);

    /// <summary>Makes the item's object under <paramref name="parent"/>; its components wake once the tree is complete.</summary>
    public static MergeItemControllerScript Instantiate(MergeItemTemplate template, SceneObject parent)
    {
        var prefab = new Prefab(template.ItemId ?? "Item", p => Build(template, p));
        return SceneObject.Instantiate<MergeItemControllerScript>(prefab, parent);
    }

    private static SceneObject Build(MergeItemTemplate template, SceneObject? parent)
    {
        var root = new SceneObject(template.ItemId ?? "Item", parent);
        var merge = root.AddComponent<MergeItemControllerScript>();
        merge.mergeItemConfig = template.mergeItemConfig.Clone();
        var item = root.AddComponent<GameboardItemComponent>();
        item.mergeItemComponent = merge;
        item.gameboardItemConfig = template.gameboardItemConfig.CopyWithRecord(null);
        item.checkmarkReadyPrefab = CheckmarkPrefab;
        root.AddComponent<DragItemComponent>();

        var collider = root.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(BoardArt.CellPitch * BoardArt.ItemColliderShare);
        item.boxCollider = collider;

        // The shadow sits on the root, so a tap on the item picks the item over its cell.
        var shadow = root.AddComponent<SpriteRenderer>();
        shadow.Sprite = ShadowSprite;
        shadow.Color = BoardArt.Colors.Shadow;
        shadow.SortingLayerName = BoardArt.ItemsLayer;
        shadow.SortingOrder = 0;
        shadow.DrawMode = SpriteDrawMode.Sliced;
        shadow.Size = new Vector2(0.95f, 0.26f);

        item.particlesHolder = new SceneObject("Particles", root);
        var sprite = BoardArt.Picture(template.sprite);
        // A bubble shows the offered item inside its own translucent sphere; both float together.
        var pictureParent = template.bubbleItemConfig != null ? new SceneObject(BubbleItemController.IconsHolderName, root) : root;
        var picture = BoardArt.Icon(pictureParent, "Sprite", sprite, BoardArt.ItemPictureSize, BoardArt.ItemsLayer, 2);
        item.itemSpriteRenderer = picture;
        // The offer is drawn once the bubble knows it.
        if (template.bubbleItemConfig != null) picture.Enabled = false;
        var bubbleSphere = template.bubbleItemConfig != null
            ? BoardArt.Icon(pictureParent, "Bubble", sprite, BoardArt.ItemPictureSize * 1.08f, BoardArt.ItemsLayer, 3)
            : null;
        item.particlesOverHolder = new SceneObject("ParticlesOver", root);

        if (template.spawnItemConfig != null) AddGenerator(root, item, template.spawnItemConfig);
        else if (template.currencyConfig != null) AddCurrencyPickup(root, item, template);
        else if (template.timeSkiperItemConfig != null)
        {
            var idle = BoardEffects.Create(BoardEffects.TimeSkipperIdle, item.particlesOverHolder);
            root.AddComponent<TimeSkiperItemController>(t =>
            {
                t.timeSkiperItemConfig = new TimeSkiperItemConfig
                {
                    itemId = template.timeSkiperItemConfig.itemId,
                    minutesCount = template.timeSkiperItemConfig.minutesCount,
                };
                t.idleParticles = idle;
            });
        }
        else if (template.bubbleItemConfig != null)
            item.bubbleItemController = root.AddComponent<BubbleItemController>(b =>
            {
                b.bubbleItemConfig = template.bubbleItemConfig.Copy();
                b.bubbleRenderer = bubbleSphere;
            });
        return root;
    }

    private static void AddGenerator(SceneObject root, GameboardItemComponent item, SpawnItemConfig config)
    {
        // Only generators that cost energy wear the energy badge (with the ready glow under it).
        SceneObject? energy = null;
        SpriteRenderer? energyIcon = null;
        SceneObject? spawnParticles = null;
        if (config.NeedEnergy)
        {
            energy = new SceneObject("EnergyIndicator", root);
            energy.Transform.LocalPosition = new Vector2(0.44f, 0.44f);
            BoardArt.Tile(energy, BoardArt.Rounded(0.16f), new Vector2(0.34f), BoardArt.Colors.Cream, BoardArt.ItemsLayer, 4);
            energyIcon = BoardArt.Icon(energy, "Icon", BoardArt.UiIcon("energy"), 0.3f, BoardArt.ItemsLayer, 5);
            spawnParticles = new SceneObject("SpawnParticles", energy);
            spawnParticles.Transform.LocalPosition = new Vector2(-0.44f, -0.44f);
            energy.SetActive(false);
        }

        var cooldown = new SceneObject("Cooldown", root);
        var dial = BoardArt.Tile(cooldown, BoardArt.Rounded(0.5f), new Vector2(BoardArt.ItemPictureSize), BoardArt.Colors.CooldownShade, BoardArt.ItemsLayer, 3);
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = FillOrigin.Top;
        dial.FillClockwise = true;
        var badge = new SceneObject("TimerBadge", cooldown);
        badge.Transform.LocalPosition = new Vector2(0.44f, 0.44f);
        BoardArt.Tile(badge, BoardArt.Rounded(0.16f), new Vector2(0.34f), BoardArt.Colors.Cream, BoardArt.ItemsLayer, 4);
        BoardArt.Icon(badge, "Icon", BoardArt.UiIcon("timer"), 0.28f, BoardArt.ItemsLayer, 5);
        cooldown.SetActive(false);

        var spawn = root.AddComponent<SpawnItemControllerScript>(s =>
        {
            s.gameboardItem = item;
            s.spawnItemConfig = config.Copy();
            s.cooldownHolder = cooldown;
            s.energyIndicator = energy;
            s.disableCooldown = dial;
            s._energySpriteRenderer = energyIcon;
            s.spawnParticlesHolder = spawnParticles;
            s.spawnParticles = new[] { BoardEffects.GeneratorReadyGlow };
        });
        item.spawnItemController = spawn;
    }

    private static void AddCurrencyPickup(SceneObject root, GameboardItemComponent item, MergeItemTemplate template)
    {
        var config = new CurrencyConfig { itemId = template.currencyConfig!.itemId, count = template.currencyConfig.count };
        CurrencyItemController pickup = item.gameboardItemConfig.type switch
        {
            GameboardItemType.Experience => root.AddComponent<ExperienceItemController>(),
            GameboardItemType.Energy => root.AddComponent<EnergyItemController>(),
            GameboardItemType.Gems => root.AddComponent<GemsItemController>(),
            GameboardItemType.ZestCoin => root.AddComponent<ZestcoinItemController>(),
            GameboardItemType.ZestGold => root.AddComponent<ZestgoldItemController>(),
            GameboardItemType.VipPoints => root.AddComponent<VipPointsItemController>(),
            _ => root.AddComponent<CoinsItemController>(),
        };
        pickup.currencyConfig = config;
    }
}
