/*
 * Checks the text each saved key writes to the cloud copy against a table of object paths and
 * keys, and checks that this text reads back into the same record. Both theories take their keys
 * from SavedKeys.All and get a record from FilledRecord, which starts from the key's default and
 * fills it by reflection. Write and Read then run the key's own cloud writer and reader over an
 * in-memory store. Collect turns the written text into paths and keys, which works for nested
 * records only because the filler put an entry in the lists; an empty list would leave nothing to
 * compare.
 */
using System.Collections;
using System.IO.Compression;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Brewnix.State;
using Engine.Serialization;

namespace Game.Tests.State.Save;

/// <summary>
/// The cloud form of every saved key, as its record's Part gives it: the keys of the record and of each record
/// nested in it, found in the text the cloud copy writes for a record whose every list holds an entry. Records of
/// the game state go under their field names; the daily dishes, generators-up and pass records under short keys.
/// A new field, or a new saved key, is added to <see cref="Forms"/>.
/// </summary>
public sealed class CloudCopyFormTests
{
    /// <summary>
    /// Board, Cell, Item and Spawn are shared: the main board and the daily dishes' board use them,
    /// and the storage items use Item and Spawn. An edit here changes the expectation for each of
    /// those keys.
    /// </summary>
    private static readonly string[] Board = ["cells"];
    private static readonly string[] Cell = ["index", "gameboardDto", "spawnDto"];
    private static readonly string[] Item = ["itemConfigId", "blocked", "locked"];
    private static readonly string[] Spawn = ["availableCount", "currentSpawnIndex", "startSpawn", "pauseTime", "activated", "xp"];
    /// <summary>
    /// Expected both for the orders record and for the orders nested in the daily dishes under
    /// "co".
    /// </summary>
    private static readonly string[] Orders =
        ["orderConfigIds", "extraSimpleOpen", "simpleCompleted", "mediumCompleted", "extraSimpleCompleted", "ordersCompleted", "ordersCompletedByCategory", "activeOrders"];
    private static readonly string[] ActiveOrder = ["orderId", "orderCategoryId", "avatarIndex"];
    private static readonly string[] PersonalOffer = ["offerItemId", "startTime"];

    /// <summary>Per state key: each object of its cloud text ("" the record, "a.b" a member, "a[]" a list's entries) and its keys.</summary>
    private static readonly Dictionary<string, Dictionary<string, string[]>> Forms = new()
    {
        [SaveManager.USER_STATE_KEY] = new()
        {
            [""] = ["energy", "coins", "zestcoin", "zestgold", "hasShownZestgoldInfo", "gems", "level", "exp", "purchaseCount", "energyAdd", "saveTime",
                "consecutiveLoginDays", "lastLogin", "lastRewardedLevel", "lastAppVersion", "lastRateAppPromptLevel", "lifetimeStatistics", "pendingExp"],
            ["lifetimeStatistics"] = ["_lifetimeStatistics"],
        },
        [SaveManager.VIP_STATE_KEY] = new() { [""] = ["vipTier", "vipPoints", "dailyBonusClaimDate", "dailyGiftClaimDate", "levelGiftsIds", "hasShownInfo"] },
        [SaveManager.GAMEBOARD_STATE_KEY] = new() { [""] = Board, ["cells[]"] = Cell, ["cells[].gameboardDto"] = Item, ["cells[].spawnDto"] = Spawn },
        [SaveManager.ORDERS_STATE_KEY] = new() { [""] = Orders, ["activeOrders[]"] = ActiveOrder },
        [SaveManager.UNLOCKED_STATE_KEY] = new() { [""] = ["unlockedItems"] },
        [SaveManager.GIFTS_STATE_KEY] = new()
        {
            [""] = ["giftConfigIds", "separateGiftsItems", "heldInventoryItems"], ["separateGiftsItems[]"] = ["configId", "count"], ["heldInventoryItems[]"] = ["i", "q"],
        },
        [SaveManager.STORAGE_STATE_KEY] = new()
        {
            [""] = ["openCellsCount", "itemsDtos"], ["itemsDtos[]"] = ["gameboardDto", "spawnDto"], ["itemsDtos[].gameboardDto"] = Item, ["itemsDtos[].spawnDto"] = Spawn,
        },
        [SaveManager.BUBBLES_STATE_KEY] = new() { [""] = ["countUp", "itemsIds"] },
        [SaveManager.SHOP_STATE_KEY] = new()
        {
            [""] = ["refreshDate", "refreshPrice", "freeRefreshCount", "forcedInitialDailyItemsIndex", "usedDailyIndexes", "dailyFreeGift", "dailyItems",
                "boxItems", "energyItems", "claimedFirstOutOfEnergy"],
            ["dailyItems[]"] = ["dailyItemId", "availableCount"],
            ["boxItems[]"] = ["boxItemId", "price", "countDaily"],
            ["energyItems[]"] = ["extraItemId", "availableCount", "price"],
        },
        [SaveManager.PERSONAL_OFFERS_STATE_KEY] = new()
        {
            [""] = ["lineOffersIndex", "lastOrderShown", "nextResetTime", "personalOffers", "supplyOffers", "outOfEnergyOffer", "boughtOffers", "boughtOutOfEnergyOffers"],
            ["personalOffers[]"] = PersonalOffer,
            ["supplyOffers[]"] = ["offerItemId", "offerType", "collectTime", "count"],
            ["outOfEnergyOffer"] = PersonalOffer,
        },
        [SaveManager.CAFE_STATE_KEY] = new()
        {
            [""] = ["cafeItems", "unlockItems"], ["cafeItems[]"] = ["id"], ["unlockItems[]"] = ["id", "cafeItems"], ["unlockItems[].cafeItems[]"] = ["id"],
        },
        // Its own form: Base64 of the gzip of the save-file library's entry (this is the entry, its library tags left out).
        [SaveManager.TASKS_STATE_KEY] = new() { [""] = ["version", "taskSets"] },
        [SaveManager.DAILY_DISHES_STATE_KEY] = new()
        {
            [""] = ["ci", "co", "cg", "cl", "cti", "cdli", "sd", "ed", "f", "hsi"],
            ["ci"] = ["ci", "d", "oi", "oq", "ri", "rq", "dai"],
            ["co"] = Orders, ["co.activeOrders[]"] = ActiveOrder,
            ["cg"] = Board, ["cg.cells[]"] = Cell, ["cg.cells[].gameboardDto"] = Item, ["cg.cells[].spawnDto"] = Spawn,
            ["f"] = ["lfp", "cfpl"],
        },
        [SaveManager.VERADEZ_PASS_STATE_KEY] = new() { [""] = ["ci", "cl", "pts", "ip", "sd", "ed", "cf", "cp", "hsi"] },
        [SaveManager.WEEKLY_EVENTS_STATE_KEY] = new()
        {
            [""] = ["eventIndex", "currentLevel", "currentPoints", "startDate", "endDate", "easyCurrent", "hardCurrent", "isInfo"],
        },
        [SaveManager.GENERATORS_UP_STATE_KEY] = new() { [""] = ["gui"], ["gui[]"] = ["ci", "xp"] },
        [SaveManager.TUTORIAL_STATE_KEY] = new() { [""] = ["version", "tutorialIndex", "tutorialSpawnIndexes", "unblockMainGameboardCellsByLevelVersion"] },
    };

    /// <summary>
    /// A key newly marked InCloudCopy becomes a test case by itself, and then fails until Forms has
    /// an entry for it.
    /// </summary>
    public static TheoryData<string> CloudKeys() => new(SavedKeys.All.Where(k => k.InCloudCopy).Select(k => k.Key));

    [Theory]
    [MemberData(nameof(CloudKeys))]
    public void Every_saved_key_goes_to_the_cloud_copy_in_the_form_of_its_part(string key)
    {
        Assert.True(Forms.TryGetValue(key, out var expected), "No cloud form is listed for \"" + key + "\": add its Part's keys to the table.");
        var (row, record) = FilledRecord(key);

        var text = Write(row, record);

        var objects = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // The tasks' text is packed and has to be unpacked first; the others are plain JSON. The
        // root gets the path "", so the names of its members start a path without a leading dot.
        Collect(key == SaveManager.TASKS_STATE_KEY ? LibraryEntry(text) : JsonNode.Parse(text)!, "", objects);
        // A JSON object's keys have no order: each object's are compared as a set.
        Assert.Equal(Sorted(expected), Sorted(objects));
    }

    /// <summary>Both forms read back the whole record: the one written now, and copies written with the records' local field names.</summary>
    [Theory]
    [MemberData(nameof(CloudKeys))]
    public void Every_saved_key_reads_back_its_record_in_the_cloud_form_and_in_the_form_of_its_field_names(string key)
    {
        var (row, record) = FilledRecord(key);
        // The record's text under its local field names serves twice: as the value both reads are
        // compared with, and as the older form that is read back below.
        var whole = Records.Serialize(record);

        Assert.Equal(whole, Records.Serialize(Read(row, Write(row, record))));
        // The tasks are left out because their cloud text is packed, so they have no plain form
        // under field names.
        if (key != SaveManager.TASKS_STATE_KEY) Assert.Equal(whole, Records.Serialize(Read(row, whole)));
    }

    /// <summary>
    /// Sorts the paths, and the keys within each path, then joins the keys into one string, so that
    /// neither order can fail the comparison. Keys "q" and "i" at "heldInventoryItems[]" become
    /// ("heldInventoryItems[]", "i,q").
    /// </summary>
    private static IEnumerable<(string, string)> Sorted(Dictionary<string, string[]> objects) =>
        objects.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, string.Join(",", p.Value.Order(StringComparer.Ordinal))));

    /// <summary>
    /// Lets the row put its default record into an empty game state, then fills that same object in
    /// place. Values the default already has are kept, and only gaps are filled.
    /// </summary>
    private static (SavedKey Row, object Record) FilledRecord(string key)
    {
        var row = SavedKeys.Of(key);
        var slots = new SavedSlots(new GameState(), null);
        row.SetDefaultIfMissing(slots);
        var record = Slot(row, slots);
        Fill(record, 0);
        return (row, record);
    }

    /// <summary>
    /// The tutorial record hangs on the slots themselves; the others are fields of GameState, found
    /// by the name in row.Slot. GetField without flags finds public fields only, so a field that is
    /// renamed or made private fails here with a null reference.
    /// </summary>
    private static object Slot(SavedKey row, SavedSlots slots) =>
        row.Key == SaveManager.TUTORIAL_STATE_KEY ? slots.Tutorial! : typeof(GameState).GetField(row.Slot)!.GetValue(slots.Game)!;

    /// <summary>
    /// Places the record in fresh slots, the reverse of Slot, and returns what the row's writer
    /// stored under the row's key.
    /// </summary>
    private static string Write(SavedKey row, object record)
    {
        var slots = new SavedSlots(new GameState(), null);
        if (row.Key == SaveManager.TUTORIAL_STATE_KEY) slots.Tutorial = (TutorialStateDto)record;
        else typeof(GameState).GetField(row.Slot)!.SetValue(slots.Game, record);
        var io = new MemoryUserStateIO();
        io.Run(row.WriteToCloud(io, slots));
        return io.Stored[row.Key];
    }

    private static object Read(SavedKey row, string text)
    {
        var io = new MemoryUserStateIO { Stored = { [row.Key] = text } };
        var slots = new SavedSlots(new GameState(), null);
        io.Run(row.ReadFromCloud(io, slots));
        // Checked before the slot is looked at, so that a refused text shows its own error and not
        // a missing or default record.
        Assert.Null(io.Error);
        return Slot(row, slots);
    }

    // The objects of the text with keys, by path; dictionaries are left empty by the filler and so drop out.
    private static void Collect(JsonNode? node, string path, Dictionary<string, string[]> objects)
    {
        // Only objects with members and lists are followed. Plain values, nulls and empty objects
        // match no case and add no path.
        switch (node)
        {
            case JsonObject record when record.Count > 0:
                // Entries of one list share a path, so a later entry's keys replace those of an
                // earlier one.
                objects[path] = record.Select(p => p.Key).ToArray();
                foreach (var (name, value) in record) Collect(value, path.Length == 0 ? name : path + "." + name, objects);
                break;
            case JsonArray list:
                // The index is left out of the path: an entry of "cells" is "cells[]", and its
                // item is "cells[].gameboardDto".
                foreach (var entry in list) Collect(entry, path + "[]", objects);
                break;
        }
    }

    // The tasks' entry in the save-file library's text, without the library's own "__" members.
    private static JsonObject LibraryEntry(string packed)
    {
        using var unpacked = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(packed)), CompressionMode.Decompress)) gzip.CopyTo(unpacked);
        var entry = JsonNode.Parse(unpacked.ToArray())![SaveManager.TASKS_STATE_KEY]!.AsObject();
        // The key "taskSets" stays but its value becomes null, so Collect reports the entry's own
        // keys and does not go into the sets. The other values are cloned because a JsonNode that
        // already has a parent cannot be added to a second object.
        return new JsonObject(entry.Where(p => !p.Key.StartsWith("__", StringComparison.Ordinal))
            .Select(p => KeyValuePair.Create(p.Key, p.Key == "taskSets" ? null : p.Value?.DeepClone())));
    }

    // Gives every saved field of the record a value: an entry in each list and array, a record in each empty slot.
    private static void Fill(object record, int depth)
    {
        // Each nested record or list entry adds one to the depth, so a type that contains itself
        // stops here instead of recursing without end. Records deeper than 6 keep the values they
        // were created with.
        if (depth > 6) return;
        foreach (var field in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Follows the serializer's attributes: a public field counts unless it has JsonIgnore,
            // a non-public one only with JsonInclude. Reflection does not return private fields
            // declared in a base class, so those stay unfilled.
            var saved = field.IsPublic ? field.GetCustomAttribute<JsonIgnoreAttribute>() == null : field.GetCustomAttribute<JsonIncludeAttribute>() != null;
            if (!saved || field.IsInitOnly) continue;
            field.SetValue(record, Filled(field.FieldType, field.GetValue(record), depth));
        }
    }

    private static object? Filled(Type type, object? value, int depth)
    {
        // Strings come first because they are classes without a parameterless constructor and
        // would otherwise stay null. An empty string is kept.
        if (type == typeof(string)) return value ?? "text";
        // Numbers and other value types keep what they have, even zero, since their key is written
        // either way. Dictionaries stay as they are because their keys are data and not field
        // names. Abstract types and interfaces cannot be created.
        if (type.IsValueType || typeof(IDictionary).IsAssignableFrom(type) || type.IsAbstract) return value;
        if (type.IsArray)
        {
            if (value is Array { Length: > 0 }) return value;
            var array = Array.CreateInstance(type.GetElementType()!, 1);
            // Filled returns null for a value type without a value, so the fallback creates its
            // default: an int array becomes [0], a string array ["text"].
            array.SetValue(Filled(type.GetElementType()!, null, depth + 1) ?? Activator.CreateInstance(type.GetElementType()!), 0);
            return array;
        }
        // Accepts a non-public parameterless constructor too. A type without one keeps its null,
        // as there is no way to create it here.
        var created = value ?? (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null
            ? null
            : Activator.CreateInstance(type, nonPublic: true));
        if (created == null) return null;
        if (type.IsGenericType && created is IEnumerable items && type.GetMethod("Add") is { } add)
        {
            var element = type.GetGenericArguments()[0];
            // Adds one entry only when the collection is empty. A collection whose default already
            // has entries is kept, and those entries are not filled.
            if (!items.GetEnumerator().MoveNext()) add.Invoke(created, [Filled(element, null, depth + 1) ?? Activator.CreateInstance(element)]);
            return created;
        }
        // Reached by plain records, both new and existing ones, so gaps inside a default's nested
        // record are filled as well.
        Fill(created, depth + 1);
        return created;
    }
}
