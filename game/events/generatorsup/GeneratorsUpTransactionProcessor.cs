using System.Text.Json.Serialization;
using Brewnix.Economy;
using Brewnix.Utils;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// The inventory processor of the generator experience items ("cm_mk_xp": a line's short name and "_xp"):
/// a grant adds to the line's pending experience, which the generators-up controller later flies to the
/// line's generator; the amount owned is that pending experience; the icon is the line's generator on the
/// experience badge. Its identifiers come from its data asset.
/// </summary>
public class GeneratorsUpTransactionProcessor : DataAssetInventoryTransactionProcessor
{
    public const string AssetPath = "config/generatorsup/GeneratorsUpTransactionProcessor";

    /// <summary>The template of an experience item's icon; set when the processor is made.</summary>
    [JsonIgnore]
    public Prefab? _itemPrefab;

    /// <summary>Whether the open board has discovered any item of the chain named by the identifier's first two characters.</summary>
    public override bool IsItemUnlocked(string inventoryIdentifier) =>
        UnlockItemsController.Instance?.IsSequenceUnlocked(StringUtils.GetFirstTwoCharacters(inventoryIdentifier)) ?? false;

    /// <summary>The pending experience of the identifier; 0 without the controller.</summary>
    public override int GetAmountOwned(string generatorUpId) => GeneratorsUpController.Instance?.GeneratorsXpCount(generatorUpId) ?? 0;

    /// <summary>Adds the quantity (a negative one lowers it) to the identifier's pending experience, which is saved at once.</summary>
    public override Task Transact(InventoryTransaction transaction)
    {
        GeneratorsUpController.Instance?.AddGeneratorsXp(transaction.InventoryIdentifier, transaction.Quantity);
        return Task.CompletedTask;
    }

    /// <summary>A new icon (the caller owns it) showing the generator that now collects the line's experience.</summary>
    public override SpriteOrPrefab GetSpriteOrPrefab(string itemId, int? forQuantity)
    {
        var sprite = GeneratorsUpController.Instance?.GetSpriteForGeneratorXp(itemId);
        if (_itemPrefab == null) return sprite != null ? SpriteOrPrefab.FromSprite(sprite) : SpriteOrPrefab.None;
        var icon = SceneObject.Instantiate(_itemPrefab, null);
        icon.GetComponent<GeneratorUpItemView>()?.SetupImage(sprite, itemId);
        return SpriteOrPrefab.FromSceneObject(icon);
    }

    /// <summary>The shipped processor with the icon template; a missing asset is logged and serves no identifier.</summary>
    public static GeneratorsUpTransactionProcessor Load(Prefab? itemPrefab, string path = AssetPath)
    {
        if (!Assets.TryLoad<GeneratorsUpTransactionProcessor>(path, out var processor))
        {
            EngineConsole.LogError($"GeneratorsUpTransactionProcessor: no data at \"{path}\"; no generator experience can be granted.");
            processor = new GeneratorsUpTransactionProcessor();
        }
        processor._inventoryIdentifiers ??= [];
        processor._itemPrefab = itemPrefab;
        return processor;
    }
}
