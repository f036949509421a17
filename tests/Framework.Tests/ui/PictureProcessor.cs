/*
 * Stands in for the game's inventory in the item view tests. Register hands a new instance to
 * InventoryRegistrar, after which a lookup of one of its identifiers can reach Translate for the
 * real item and GetSpriteOrPrefab for its picture. Composed pictures are counted and kept, so a
 * test can check how many were requested and what became of them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

/// <summary>
/// Items for item views: "coins" and "gems" are sprites, "pack" is a composed object built afresh on
/// every request, "mystery" has no picture, and "placeholder" stands for five gems each.
/// </summary>
internal sealed class PictureProcessor : IInventoryTransactionProcessor
{
    public static readonly Sprite Coins = new(Shapes.RoundedFill(8).Texture, name: "coins");
    public static readonly Sprite Gems = new(Shapes.RoundedFill(8).Texture, name: "gems");

    public int PacksBuilt { get; private set; }

    /// <summary>
    /// In order of building, and packs stay listed after they are destroyed, so an index keeps
    /// pointing at the same pack.
    /// </summary>
    public List<SceneObject> Packs { get; } = new();

    /// <summary>
    /// Identifiers without a picture are listed too, so that they are known items lacking a picture
    /// rather than unknown ones.
    /// </summary>
    public IReadOnlyList<string> InventoryIdentifiers => ["coins", "gems", "pack", "mystery", "placeholder", "free"];

    public static PictureProcessor Register()
    {
        var processor = new PictureProcessor();
        InventoryRegistrar.Register(processor);
        return processor;
    }

    public bool IsItemUnlocked(string inventoryIdentifier) => true;

    public int GetAmountOwned(string inventoryIdentifier) => 0;

    /// <summary>
    /// Asking for "pack" has a side effect: two requests give two separate objects and raise
    /// PacksBuilt by 2. The sprites are shared between requests.
    /// </summary>
    public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => inventoryIdentifier switch
    {
        "coins" => SpriteOrPrefab.FromSprite(Coins),
        "gems" => SpriteOrPrefab.FromSprite(Gems),
        "pack" => SpriteOrPrefab.FromSceneObject(BuildPack()),
        _ => SpriteOrPrefab.None,
    };

    private SceneObject BuildPack()
    {
        PacksBuilt++;
        var pack = Ui.Panel(new SceneObject("PackHolder"), "Pack", new Vector2(60, 80), PanelKind.Card).SceneObject;
        // Ui.Panel needs a parent to build under, so a holder is used and the pack is then
        // detached. It reaches its caller without a parent.
        pack.SetParent(null);
        pack.AddComponent<IapLook>();
        Packs.Add(pack);
        return pack;
    }

    public Task Transact(InventoryTransaction transaction) => Task.CompletedTask;

    /// <summary>
    /// Two placeholders become 10 gems; other transactions come back as the same object.
    /// </summary>
    public InventoryTransaction? Translate(InventoryTransaction transaction) =>
        transaction.InventoryIdentifier == "placeholder" ? new InventoryTransaction("gems", transaction.Quantity * 5) : transaction;
}

/// <summary>Counts the store-look message a composed icon receives.</summary>
internal sealed class IapLook : SceneBehaviour
{
    public int Configured;

    public void ConfigureForIap() => Configured++;
}
