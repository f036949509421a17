using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Engine.Core;

namespace Brewnix.Tools.PacingBot;

/// <summary>
/// The plain greedy player on the main board: place waiting gifts, collect pickups, merge what merges (keeping what an
/// order still needs), open and empty boxes, use timer skippers while something recharges, and tap a generator when
/// its output helps an order that still lacks an item. No gems, no ads, nothing sold. Each call makes one move
/// through the input, or says why there was none.
/// </summary>
internal sealed class GreedyPolicy
{
    private readonly Hands _hands;
    private readonly PacingLog _log;

    public GreedyPolicy(Hands hands, PacingLog log)
    {
        _hands = hands;
        _log = log;
    }

    /// <summary>Makes one useful move; answers none when it made one, else why there was nothing to do.</summary>
    public StallReason? Move(BoardReading board)
    {
        if (PlaceGift(board) || Collect(board) || Merge(board) || OpenBox(board) || EmptyFreeGenerator(board) || SkipTimers(board))
            return null;
        return TapGenerator(board);
    }

    private bool PlaceGift(BoardReading board)
    {
        var gifts = GiftsControllerScript.Instance;
        if (gifts?.giftBtn is not { } button || !gifts.ActiveGifts.Any(id => !GiftBoxes.IsGiftBox(id)) || board.EmptyCells.Count == 0 || !button.ActiveInHierarchy) return false;
        if (!_hands.Reaches(button)) return false;
        _hands.Trace("gift " + gifts.ActiveGifts.First(id => !GiftBoxes.IsGiftBox(id)));
        _hands.Tap(button);
        return true;
    }

    private bool Collect(BoardReading board)
    {
        var pickup = board.Playable.FirstOrDefault(p => p.IsPickup && !p.Locked && Reachable(board, p));
        if (pickup == null) return false;
        Use(pickup);
        return true;
    }

    private bool Merge(BoardReading board)
    {
        var pairs = board.Playable.Where(p => p.Merges && !p.IsPickup).GroupBy(p => p.Id)
            .Where(g => g.Count() >= 2 && g.Any(p => !p.Locked) && g.Count(p => !p.Locked) - 2 >= board.Wanted(g.Key))
            .OrderBy(g => g.First().Level).ThenBy(g => g.First().Cell);
        foreach (var group in pairs)
        {
            // An unlocked item is dragged; the target may be locked (a merge unlocks it).
            var moving = group.FirstOrDefault(p => !p.Locked && Reachable(board, p));
            var onto = group.Where(p => p != moving).OrderByDescending(p => p.Locked).FirstOrDefault(p => Reachable(board, p));
            if (moving == null || onto == null) continue;
            _hands.Trace($"merge {moving.Id} {moving.Cell} onto {onto.Cell}{(onto.Locked ? " (locked)" : "")}");
            _hands.DragWorld(moving.Holder.Transform.Position, onto.Holder.Transform.Position);
            _log.Merges++;
            return true;
        }
        return false;
    }

    // A timed box: the panel's open button starts it; once open it is tapped like a generator until empty.
    private bool OpenBox(BoardReading board)
    {
        foreach (var box in board.Playable.Where(p => p.Generator is { spawnItemConfig.isOpenTimer: true } && !p.Locked && Reachable(board, p)))
        {
            var generator = box.Generator!;
            if (!generator.IsOpeningStarted() && generator.spawnItemConfig.spawnDto?.activated != true)
            {
                Select(box);
                if (DescriptionControllerScript.Instance?.openBtn is { ActiveInHierarchy: true } open && _hands.Reaches(open))
                {
                    _hands.Tap(open);
                    return true;
                }
                continue;
            }
            if (generator.IsOpeningCompleted() && generator.AvailableCount > 0 && board.EmptyCells.Count > 0)
            {
                Use(box);
                return true;
            }
        }
        return false;
    }

    // Gift boxes, chests and piggy banks: free taps that leave the board when empty.
    private bool EmptyFreeGenerator(BoardReading board)
    {
        if (board.EmptyCells.Count == 0) return false;
        var free = board.Playable.FirstOrDefault(p => p.Generator is { spawnItemConfig: { isOpenTimer: false, NeedEnergy: false } } g && g.AvailableCount > 0 && !p.Locked && Reachable(board, p));
        if (free == null) return false;
        Use(free);
        _log.GeneratorTaps++;
        return true;
    }

    private bool SkipTimers(BoardReading board)
    {
        if (!board.Playable.Any(p => p.Generator is { IsCooldownShown: true, spawnItemConfig.NeedEnergy: true })) return false;
        var skipper = board.Playable.FirstOrDefault(p => p.IsTimerSkipper && !p.Locked && Reachable(board, p));
        if (skipper == null) return false;
        Use(skipper);
        return true;
    }

    // A generator whose output an order still lacks; else why none can be tapped: the board is full, the ones that
    // would help are recharging, energy is short, something covers them, or no generator here helps at all.
    private StallReason? TapGenerator(BoardReading board)
    {
        var lines = board.WantedLines();
        var helping = board.Playable.Where(p => p.Generator is { spawnItemConfig: { NeedEnergy: true, isOpenTimer: false } } && !p.Locked
            && Produces(p).Any(lines.Contains)).ToList();
        if (helping.Count == 0) return board.EmptyCells.Count == 0 ? StallReason.FullBoard : StallReason.OrdersOutOfReach;
        if (board.EmptyCells.Count == 0) return StallReason.FullBoard;
        var charged = helping.Where(p => p.Generator!.AvailableCount > 0 && !p.Generator.IsCooldownShown).ToList();
        if (charged.Count == 0) return StallReason.Cooldowns;
        var energy = BalanceControllerScript.Instance?.Energy ?? 0;
        var affordable = charged.Where(p => p.Generator!.GetCurrentEnergyCost() <= energy).ToList();
        if (affordable.Count == 0) return StallReason.Energy;
        var choice = affordable.OrderByDescending(p => p.Level).FirstOrDefault(p => Reachable(board, p));
        if (choice == null)
        {
            _log.Covered(_hands.WhatCovers(affordable[0].Holder.Transform.Position));
            return StallReason.Covered;
        }
        Use(choice);
        _log.GeneratorTaps++;
        return null;
    }

    private static IEnumerable<string> Produces(BoardPiece generator) =>
        generator.Generator!.spawnItemConfig.RandomConfigItemConfigId.Where(id => id.Length >= 2).Select(id => id[..2]);

    // Whether a finger on the piece would touch it. Something drawn over the board (a popover of the selected item)
    // is moved away as a player would: a tap on an empty cell drops the selection and its popover.
    private bool Reachable(BoardReading board, BoardPiece piece)
    {
        if (_hands.ReachesWorld(piece.Holder.Transform.Position)) return true;
        var empty = board.EmptyCells.FirstOrDefault(c => _hands.ReachesWorld(c.Transform.Position));
        if (empty == null || DescriptionControllerScript.Instance?.CurrentItem == null) return false;
        _hands.Trace($"tap the empty cell {empty.cellIndex}: something covers {piece.Id} {piece.Cell}");
        _hands.TapWorld(empty.Transform.Position);
        return _hands.ReachesWorld(piece.Holder.Transform.Position);
    }

    private void Select(BoardPiece piece)
    {
        if (DescriptionControllerScript.Instance?.CurrentItem != piece.Item) _hands.TapWorld(piece.Holder.Transform.Position);
    }

    // Taps a piece that acts on a tap of the selected item: one tap when it is selected already, else two.
    private void Use(BoardPiece piece)
    {
        _hands.Trace($"tap {piece.Id} {piece.Cell}");
        if (DescriptionControllerScript.Instance?.CurrentItem == piece.Item) _hands.TapWorld(piece.Holder.Transform.Position);
        else _hands.DoubleTapWorld(piece.Holder.Transform.Position);
    }
}
