using Brewnix.State;
using Engine.Core;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// The generator ids of the lines that level by experience were renamed to the short-name form
/// ("cm_maker_3" became "cm_mk_3"). At load an older save's records are renamed once, so the player keeps
/// every generator and discovery: board cells, storage, gift queue, separate gifts, bubbles, discoveries
/// and the daily dish board. A save without old ids is left untouched.
/// </summary>
public static class LegacyGeneratorIds
{
    /// <summary>Old id prefix → new id prefix; the level after it is kept.</summary>
    public static readonly IReadOnlyList<(string Old, string New)> Prefixes =
    [
        ("cm_maker_", "cm_mk_"),
        ("tp_teapot_", "tp_pt_"),
        ("mb_oven_", "mb_ov_"),
    ];

    /// <summary>The current form of an id: a renamed generator's new id, any other id unchanged.</summary>
    public static string? Rename(string? id)
    {
        if (id == null) return null;
        foreach (var (old, renamed) in Prefixes)
            if (id.StartsWith(old, StringComparison.Ordinal)) return renamed + id[old.Length..];
        return id;
    }

    /// <summary>Renames every old id of <paramref name="state"/> in place and saves the records it changed; how many ids changed.</summary>
    public static int RenameSavedIds(GameState state, SaveManager? save)
    {
        ArgumentNullException.ThrowIfNull(state);
        var board = RenameCells(state.gameboard?.cells);
        var storage = 0;
        foreach (var stored in state.storageState?.itemsDtos ?? []) storage += RenameRecord(stored?.gameboardDto);
        var gifts = RenameAll(state.giftsState?.giftConfigIds);
        foreach (var gift in state.giftsState?.separateGiftsItems ?? [])
        {
            if (gift == null || Rename(gift.configId) == gift.configId) continue;
            gift.configId = Rename(gift.configId);
            gifts++;
        }
        var unlocked = 0;
        foreach (var ids in state.unlockedState?.unlockedItems?.Values ?? Enumerable.Empty<List<string>>()) unlocked += RenameAll(ids);
        var bubbles = 0;
        if (state.bubblesState?.itemsIds is { } held)
            foreach (var key in held.Keys.ToList())
            {
                if (Rename(held[key]) == held[key]) continue;
                held[key] = Rename(held[key])!;
                bubbles++;
            }
        var dishes = RenameCells(state.dailyDishesState?.currentDailyDishGameboardState?.cells);

        var total = board + storage + gifts + unlocked + bubbles + dishes;
        if (total == 0) return 0;
        Logger.Log(string.Format("Renamed {0} saved generator ids to their short-name form.", total), LogLevel.Info);
        if (board > 0) save?.SaveGameboardState();
        if (storage > 0) save?.SaveStorageState();
        if (gifts > 0) save?.SaveGiftsState();
        if (unlocked > 0) save?.SaveUnlockedState();
        if (bubbles > 0) save?.SaveBubblesState();
        if (dishes > 0) save?.SaveDailyDishesState();
        return total;
    }

    private static int RenameCells(List<GameboardCellDto>? cells)
    {
        var renamed = 0;
        foreach (var cell in cells ?? []) renamed += RenameRecord(cell?.gameboardDto);
        return renamed;
    }

    private static int RenameRecord(GameboardItemDto? record)
    {
        if (record == null || Rename(record.itemConfigId) == record.itemConfigId) return 0;
        record.itemConfigId = Rename(record.itemConfigId);
        return 1;
    }

    private static int RenameAll(List<string>? ids)
    {
        if (ids == null) return 0;
        var renamed = 0;
        for (var i = 0; i < ids.Count; i++)
        {
            if (Rename(ids[i]) == ids[i]) continue;
            ids[i] = Rename(ids[i])!;
            renamed++;
        }
        return renamed;
    }
}
