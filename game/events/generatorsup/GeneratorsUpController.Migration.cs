using System.Globalization;
using Brewnix.State;
using Engine.Core;

namespace Brewnix.GeneratorsUp;

public partial class GeneratorsUpController
{
    /// <summary>The first app version whose saves already use generator experience.</summary>
    public const string FirstExperienceVersion = "0.5.26";

    /// <summary>Where the migration found a copy of a generator.</summary>
    public enum GeneratorLocation
    {
        Gameboard = 0,
        Storage = 1,
        Gifts = 2,
        SeparateGifts = 3,
    }

    /// <summary>
    /// At load: renames the saved ids of older generator names, then, for a save made before generator
    /// experience (a saved version above 0.0.0 and below 0.5.26, with a board), turns every line's copies on
    /// the board, in storage and among the gifts into its best copy plus experience, raised through the
    /// migration table, and puts the result back where a copy was (board first, then storage, else a gift).
    /// </summary>
    public void MigrateGenerators()
    {
        var save = SaveManager.Instance;
        var state = save?.gameState;
        if (state == null) return;
        LegacyGeneratorIds.RenameSavedIds(state, save);

        var version = string.IsNullOrEmpty(state.userState?.lastAppVersion) ? "0.0.0" : state.userState!.lastAppVersion!;
        if (!IsVersionToMigrate(version) || state.gameboard?.cells == null) return;

        Logger.Log("Migrating generators to XP-based system.", LogLevel.Debug);
        var copies = new OrderedDictionary<string, List<(GeneratorLocation Location, int Level, int CellIndex)>>(StringComparer.Ordinal);
        foreach (var shortName in _generatorsWithXpUpgrade)
            if (!string.IsNullOrEmpty(shortName)) copies.TryAdd(shortName, new());

        var cells = state.gameboard.cells;
        for (var i = cells.Count - 1; i >= 0; i--)
            if (TakeCopy(copies, cells[i]?.gameboardDto?.itemConfigId, GeneratorLocation.Gameboard, cells[i]?.index ?? -1, 1)) cells.RemoveAt(i);

        var storage = state.storageState ??= StorageStateDto.Default;
        var stored = storage.itemsDtos ??= new List<StorageCellDto>();
        for (var i = stored.Count - 1; i >= 0; i--)
            if (TakeCopy(copies, stored[i]?.gameboardDto?.itemConfigId, GeneratorLocation.Storage, -1, 1)) stored.RemoveAt(i);

        var gifts = state.giftsState ??= GiftsStateDto.Default;
        var queue = gifts.giftConfigIds ??= new List<string>();
        for (var i = queue.Count - 1; i >= 0; i--)
            if (TakeCopy(copies, queue[i], GeneratorLocation.Gifts, -1, 1)) queue.RemoveAt(i);
        var separate = gifts.separateGiftsItems ??= new List<SeparateGiftItemDto>();
        for (var i = separate.Count - 1; i >= 0; i--)
            if (TakeCopy(copies, separate[i]?.configId, GeneratorLocation.SeparateGifts, -1, separate[i]?.count ?? 0)) separate.RemoveAt(i);

        foreach (var (shortName, lineCopies) in copies)
            PlaceMigratedGenerator(state, shortName, lineCopies);

        save!.SaveGeneratorsUpState();
        save.SaveGameboardState();
        save.SaveGiftsState();
        save.SaveStorageState();
    }

    /// <summary>Whether a saved app version needs the migration: above 0.0.0 and below 0.5.26; an unreadable one does not.</summary>
    public static bool IsVersionToMigrate(string savedVersion)
    {
        if (!TryCompareVersions(savedVersion, FirstExperienceVersion, out var toFirst) || !TryCompareVersions(savedVersion, "0.0.0", out var toZero))
        {
            Logger.Log("GeneratorsUpController.MigrateGenerators: unreadable saved app version '" + savedVersion + "'; nothing is migrated.", LogLevel.Warning);
            return false;
        }
        return toFirst < 0 && toZero > 0;
    }

    /// <summary>Compares dotted versions numerically field by field, a missing field counting as 0; false when either is not such a version.</summary>
    public static bool TryCompareVersions(string a, string b, out int comparison)
    {
        comparison = 0;
        if (!TryParseVersion(a, out var left) || !TryParseVersion(b, out var right)) return false;
        for (var i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            var x = i < left.Length ? left[i] : 0;
            var y = i < right.Length ? right[i] : 0;
            if (x == y) continue;
            comparison = x < y ? -1 : 1;
            return true;
        }
        return true;
    }

    private static bool TryParseVersion(string text, out long[] fields)
    {
        var parts = (text ?? "").Split('.');
        fields = new long[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out fields[i])) return false;
        return true;
    }

    // A saved entry that is a copy of a migrated line is recorded (count times) and leaves its place, also when
    // its level cannot be read; an obsolete generator leaves without compensation.
    private bool TakeCopy(OrderedDictionary<string, List<(GeneratorLocation, int, int)>> copies, string? id, GeneratorLocation location, int cellIndex, int count)
    {
        if (string.IsNullOrEmpty(id)) return false;
        var line = copies.Keys.FirstOrDefault(shortName => id.Contains(shortName, StringComparison.Ordinal));
        if (line != null)
        {
            if (id.Length > ShortNameLength + 1 && int.TryParse(id[(ShortNameLength + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                for (var n = 0; n < count; n++) copies[line].Add((location, level, cellIndex));
            return true;
        }
        return _deleteGenerators.Any(fragment => !string.IsNullOrEmpty(fragment) && id.Contains(fragment, StringComparison.Ordinal));
    }

    // The best copy keeps its level; each other copy is worth 3 XP per level-1 equivalent (2^(level − 1)),
    // which the migration table turns into levels while it suffices.
    private void PlaceMigratedGenerator(GameState state, string shortName, List<(GeneratorLocation Location, int Level, int CellIndex)> lineCopies)
    {
        var maxLevel = lineCopies.Count == 0 ? 0 : lineCopies.Max(c => c.Level);
        var sum = lineCopies.Sum(c => LevelValue(c.Level));
        var xp = (int)Math.Min(int.MaxValue, 3 * (sum - LevelValue(maxLevel)));
        var level = maxLevel;
        if (maxLevel == 0)
        {
            Logger.LogException(new GeneratorsUpControllerException("Player does not own " + shortName + " during migration; creating level 1 generator."));
        }
        else
        {
            while (level <= _xpRequirments.Length && xp >= _xpRequirments[level - 1])
            {
                xp -= _xpRequirments[level - 1];
                level++;
            }
        }
        var newId = string.Format("{0}_{1}", shortName, Math.Max(level, 1));
        Logger.Log(string.Format("Migrating generator {0} to {1} with {2} xp.", shortName, newId, xp), LogLevel.Debug);

        // Scanned from the end, so the last board copy recorded stood first in the board's cell list.
        var boardCopy = lineCopies.LastOrDefault(c => c.Location == GeneratorLocation.Gameboard);
        if (lineCopies.Any(c => c.Location == GeneratorLocation.Gameboard))
            state.gameboard!.cells!.Add(new GameboardCellDto { index = boardCopy.CellIndex, gameboardDto = new GameboardItemDto(newId), spawnDto = new SpawnItemDto { activated = true, xp = xp } });
        else if (lineCopies.Any(c => c.Location == GeneratorLocation.Storage))
            state.storageState!.itemsDtos!.Add(new StorageCellDto { gameboardDto = new GameboardItemDto(newId), spawnDto = new SpawnItemDto { activated = true, xp = xp } });
        else
            state.giftsState!.separateGiftsItems!.Add(new SeparateGiftItemDto { configId = newId, count = 1 });
    }

    private static double LevelValue(int level) => level <= 0 ? 0 : Math.Pow(2, level - 1);
}
