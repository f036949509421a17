using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Orders;

namespace Brewnix.Tools.PacingBot;

/// <summary>One board item as the bot sees it: where it stands, what it is and whether it can be moved or merged.</summary>
internal sealed record BoardPiece(int Cell, MergeHolderControllerScript Holder, GameboardItemComponent Item, MergeItemTemplate Template)
{
    public string Id => Item.ItemId;

    public int Level => Template.mergeItemConfig.sequencePlaceIndex;

    public MergeSequenceType Line => Template.mergeItemConfig.sequenceName;

    public GameboardItemType Type => Template.gameboardItemConfig.type;

    public bool Locked => Item.IsLocked();

    /// <summary>The item or its cell is blocked: it waits for a level and takes no part in play.</summary>
    public bool Blocked => Item.IsBlocked() || Holder.IsCellBlocked();

    /// <summary>Merging two of it makes something: its line goes on.</summary>
    public bool Merges => !Template.gameboardItemConfig.isMaxLevel && ItemsFactoryControllerScript.Instance?.CheckMergeItemByItemId(Id) != null;

    public SpawnItemControllerScript? Generator => Item.spawnItemController;

    public bool IsPickup => Template.currencyConfig != null;

    public bool IsTimerSkipper => Template.timeSkiperItemConfig != null;
}

/// <summary>What one active order still wants.</summary>
internal sealed record OrderWant(OrderControllerScript Card, string ItemId, int Quantity);

/// <summary>
/// A snapshot of the main board read from the running game: its pieces, its empty cells and what the orders want.
/// The bot decides from it and acts through the input; nothing here changes the game.
/// </summary>
internal sealed class BoardReading
{
    private BoardReading(List<BoardPiece> pieces, List<MergeHolderControllerScript> empty, List<OrderWant> wants)
    {
        Pieces = pieces;
        EmptyCells = empty;
        Wants = wants;
    }

    public IReadOnlyList<BoardPiece> Pieces { get; }

    public IReadOnlyList<MergeHolderControllerScript> EmptyCells { get; }

    public IReadOnlyList<OrderWant> Wants { get; }

    /// <summary>The pieces that take part in play (not blocked).</summary>
    public IEnumerable<BoardPiece> Playable => Pieces.Where(p => !p.Blocked);

    /// <summary>The board as it is now, or none when no main board is up.</summary>
    public static BoardReading? Read()
    {
        var board = LevelDescriptionControllerScript.Instance;
        var factory = ItemsFactoryControllerScript.Instance;
        if (board is not { IsInitialized: true } || factory == null || board.mergeHolders == null) return null;
        var pieces = new List<BoardPiece>();
        var empty = new List<MergeHolderControllerScript>();
        for (var i = 0; i < board.mergeHolders.Length; i++)
        {
            var holder = board.mergeHolders[i];
            if (holder == null) continue;
            var item = holder.GameboardItem;
            if (item == null)
            {
                if (holder.IsEmpty()) empty.Add(holder);
                continue;
            }
            if (factory.GetMergeItemById(item.ItemId) is { } template) pieces.Add(new BoardPiece(i, holder, item, template));
        }
        var wants = new List<OrderWant>();
        foreach (var card in OrdersLineControllerScript.Instance?.activeOrderControllers ?? [])
        {
            if (card?.orderConfig is not { orderItemIds: { } ids } order || card.IsDestroyed) continue;
            var quantities = order.orderItemsQuantity ?? [];
            for (var k = 0; k < ids.Length && k < 2; k++)
                wants.Add(new OrderWant(card, ids[k], k < quantities.Length ? quantities[k] : 1));
        }
        return new BoardReading(pieces, empty, wants);
    }

    /// <summary>How many of an item the orders want in all.</summary>
    public int Wanted(string id) => Wants.Where(w => w.ItemId == id).Sum(w => w.Quantity);

    /// <summary>The two-letter lines of the items that orders still lack.</summary>
    public ISet<string> WantedLines() =>
        Wants.Where(w => w.Card.NeedsItemForOrder(w.ItemId)).Select(w => w.ItemId.Length >= 2 ? w.ItemId[..2] : "").Where(l => l.Length == 2).ToHashSet();
}
