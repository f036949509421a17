using Brewnix.Scenes;
using Brewnix.Shell;
using Engine.Core;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// Adds the collection screens: the collection sounds for the run, and in every game scene the album, info,
/// card set, card, exchange and drop-rate popups with the two gift popups and the card multiplier popup; it also
/// gives the collection processors the views that picture packs, boxes and cards as inventory items.
/// </summary>
public static class CollectionsScreensInstaller
{
    /// <summary>Above the tasks and the weekly event, below the pass; the gift popups one above.</summary>
    public const int PopupCanvasOrder = 425;
    public const string PopupCanvasName = "CollectionsPopups";
    public const string GiftCanvasName = "CollectionsGiftPopups";
    /// <summary>The width of a card and of a pack when they picture an inventory item.</summary>
    public const float ItemCardWidth = 95f;

    public sealed record Installed(CollectionsPopup Album, CollectionsInfoPopup Info, CardSetsPopup CardSets, CardPopup Card,
        CardExchangePopup Exchange, CardPackDropRatePopup DropRates, OpenCollectionsGiftPopup OpenCollections,
        CompletedCollectionGiftPopup CompletedCollection, CardMultiplierMicroEventPopup CardMultiplier);

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Persistent.Add<CollectionsSoundEffectsManager>(() => CollectionsSoundEffectsManager.CreateDefault(), InstanceLifetime.Persistent);
        game.GameScenes.Add<CollectionsPopup>(() => InstallScene().Album);
    }

    /// <summary>Builds the scene's collection popups on their canvases and hooks the item views and the multiplier popup.</summary>
    public static Installed InstallScene()
    {
        var popups = Ui.Canvas(PopupCanvasName, PopupCanvasOrder).SceneObject;
        var gifts = Ui.Canvas(GiftCanvasName, PopupCanvasOrder + 1).SceneObject;
        var installed = new Installed(
            CollectionsPopupsLook.Album(popups),
            CollectionsPopupsLook.Info(popups),
            CollectionsPopupsLook.CardSets(popups),
            CollectionsPopupsLook.Card(popups),
            CollectionsPopupsLook.Exchange(popups),
            CollectionsPopupsLook.DropRates(gifts),
            CollectionsPopupsLook.OpenCollections(gifts, new BrewnixOpenCollectionsGiftPopup_AllowShowOverPopupsChecker()),
            CollectionsPopupsLook.CompletedCollection(gifts),
            CardMultiplierMicroEventPopup.Create(popups));
        PopupPassMember.Join(installed.OpenCollections, appLaunch: true, levelUp: false);
        PopupPassMember.Join(installed.CompletedCollection, appLaunch: true, levelUp: false);
        CardMultiplierMicroEventController.PopupProvider = () => CardMultiplierMicroEventPopup.Instance;
        // The controller registers as it wakes, after the scene is built: the hook waits for it.
        popups.AddComponent<CollectionsItemViewsHook>();
        // Pack art needs no album: reward lists show packs also while no album is current (no processor then).
        InventoryItemPictures.Register(FirestoreCardPackData.GetAllCardPackIds(), PackPicture);
        return installed;
    }

    /// <summary>Gives the controller's processors and exchanges the views that picture them as inventory items; false while there is no controller.</summary>
    public static bool HookItemViews()
    {
        if (CollectionsController.Find() is not { } controller) return false;
        controller._cardPackTransactionProcessor._cardPackPrefab = PackItemView;
        controller._cardTransactionProcessor._cardPrefab = CardItemView;
        foreach (var exchange in controller._cardExchangeConfigurations) exchange._cardExchangeBoxView = BoxItemView;
        return true;
    }

    /// <summary>A card pack's picture as an inventory item: the pack view in its unopened look.</summary>
    public static SpriteOrPrefab PackPicture(string cardPackId, int? forQuantity) =>
        PackItemView(cardPackId) is { } view ? SpriteOrPrefab.FromSceneObject(view) : SpriteOrPrefab.None;

    // The holder the item tile sizes; its view keeps its proportions and is scaled to fit.
    private static UIRect ItemHolder(string name)
    {
        var holder = UIRect.Create(name);
        holder.SceneObject.AddComponent<ScaleContentToFit>();
        return holder;
    }

    private static object? PackItemView(string cardPackId)
    {
        var holder = ItemHolder("CardPackItem");
        var view = CollectionsViewsLook.Pack(holder.SceneObject, "CardPack", ItemCardWidth);
        view.SetUnopenedImmediate(cardPackId);
        view.ConfigureDropRatesInfo(cardPackId);
        return holder.SceneObject;
    }

    private static object? CardItemView(AlbumStateDto album, FirestoreCardSetData? set, FirestoreCardData card)
    {
        var holder = ItemHolder("CardItem");
        CollectionsViewsLook.Card<CardView>(holder.SceneObject, "Card", ItemCardWidth, showDuplicateCount: true, showNewBanner: true).Initialize(album, set, card);
        return holder.SceneObject;
    }

    private static object? BoxItemView(CardExchangeConfiguration exchange)
    {
        var holder = ItemHolder("ExchangeBoxItem");
        var box = CollectionsViewsLook.Box(holder.SceneObject, "ExchangeBox", ItemCardWidth * 1.3f);
        _ = box.SetUnopened(exchange.Id);
        return holder.SceneObject;
    }
}

/// <summary>Hooks the collection item views into the controller once it is there, then stops.</summary>
public sealed class CollectionsItemViewsHook : SceneBehaviour
{
    protected override void Start() => TryHook();

    protected override void Update() => TryHook();

    private void TryHook()
    {
        if (CollectionsScreensInstaller.HookItemViews()) Enabled = false;
    }
}
