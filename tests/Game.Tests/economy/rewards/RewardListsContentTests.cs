/*
 * Checks the ids written in the shipped reward configuration against the inventory registrar of a
 * running app. Lists pairs asset file patterns with a path, and Identifiers walks that path
 * through the JSON to the id strings. The first theory makes sure that each pair finds something,
 * since a renamed file or key would otherwise leave the second theory with nothing to check. The
 * second plays a first run that saves a level, restarts on the same data folder, waits for the
 * features that the level opens, and then asks the registrar about all the ids.
 */
using System.Text.Json.Nodes;
using Brewnix.State;
using Game.Tests.Collections;
using Game.Tests.Support;
using Quorvanta.Collections.Runtime;
using Brewnix.GameboardEvent;
using Quorvanta.Inventory.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using TestSupport;

namespace Game.Tests.Economy.Rewards;

/// <summary>
/// Every identifier of every shipped reward list (level rewards, orders, tasks and their tracks, the pass, the weekly
/// event, the cafe, the story, the shop, offers and store products, VIP gifts, streaks, cascades, daily dishes, the
/// collections, the garden, the top-bar races and the endless offers) reaches a processor in the game as the app
/// starts it, or, below the level of its feature, is kept for that feature; none is lost.
/// </summary>
public sealed class RewardListsContentTests
{
    /// <summary>
    /// The first run starts at this time and the restart one hour later, so the dated events in the
    /// assets are judged around it.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 2, 25, 9, 0, 0, TimeSpan.Zero);

    /// <summary>A reward list: asset files (a pattern of file names in a folder) and the path to its identifiers.</summary>
    public static readonly TheoryData<string, string> Lists = new()
    {
        { "config/Brewnix/LevelRewards.json", "[].Gift" },
        { "config/Brewnix/Orders.json", "[].RewardIds[]" },
        { "config/Brewnix/GardenOrders.json", "[].RewardIds[]" },
        { "config/Brewnix/PassLevels.json", "[].FreeReward" },
        { "config/Brewnix/PassLevels.json", "[].PaidReward" },
        { "config/tasks/daily.json", "_taskSequences[]._tasks[]._reward._inventoryItemIds[]" },
        { "config/tasks/daily.json", "_rewardTrack._tasks[]._reward._inventoryItemIds[]" },
        { "config/tasks/weekly.json", "_taskSequences[]._tasks[]._reward._inventoryItemIds[]" },
        { "config/tasks/weekly.json", "_rewardTrack._tasks[]._reward._inventoryItemIds[]" },
        { "config/tasks/quests.json", "_taskSequences[]._tasks[]._reward._inventoryItemIds[]" },
        { "config/weekly/weekly_events.json", "rewardsForLevel[]._itemIds[]" },
        { "config/weekly/weekly_events.json", "eventConfigs[].easyOrders[].rewardItemIds[]" },
        { "config/weekly/weekly_events.json", "eventConfigs[].hardOrders[].rewardItemIds[]" },
        { "config/cafe/cafe.json", "zones[].orderedInteriorItems[].reward._itemIds[]" },
        { "config/cafe/conversation_unlock.json", "_standardWeightedRewards[].i" },
        { "config/collections/exchanges.json", "[]._rewards[].i" },
        { "config/dailydishes/levels/*.json", "_reward._inventoryItemIds[]" },
        { "config/dailydishes/scene.json", "bonusCurrencies[]._bonusCurrencyItemId" },
        { "config/economy/vip_tiers.json", "[].gift.items[].itemConfigId" },
        { "config/orders/main.json", "_orderStreakConfigs[]._rewards[].i" },
        { "config/board/merge_cascades.json", "_processors.*._rewardConfigs[]._currencyItemId" },
        { "config/board/merge_cascades.json", "_processors.*._rewardConfigs[]._currencyGameboardItemId" },
        { "config/board/merge_cascades.json", "_processors.*._currencyRewardConfigs[]._currencyGameboardItemId" },
        { "config/gifts/gift_boxes.json", "gifts[].giftId" },
        { "config/shop/*.json", "shopDailyFreeItemConfigs[].itemConfigId" },
        { "config/shop/*.json", "shopForcedInitialDailyItemConfigs[].itemConfigId" },
        { "config/shop/*.json", "shopDailyItemConfigs[].itemConfigId" },
        { "config/shop/*.json", "shopBoxItemConfigs[].itemConfigId" },
        { "config/shop/offers.json", "personalOffers[].rewardConfig.itemRewardConfigs[].itemRewardId" },
        { "serverdata/collections/*.json", "template.expand.*.items[].cP[].cPI" },
        { "serverdata/collections/*.json", "template.expand.*.items[].cS[].r.iI[]" },
        { "serverdata/collections/*.json", "template.expand.*.items[].r.iI[]" },
        { "serverdata/gameboardEvents.json", "template.fields.e[].e[].rl[].i[]" },
        { "serverdata/offers.json", "template.fields.e[].s[].r[].i" },
        { "serverdata/offers.json", "template.fields.e[].s[].p.i" },
        { "serverdata/offers.json", "template.fields.e[].rT[].r[].i" },
        { "serverdata/topUIEvents.json", "fields.e[].r[].i[]" },
        { "Configs/StoreGrants.json", "_ascOrderGemsProducts[]" },
        { "Configs/StoreGrants.json", "_ascOrderCoinsProducts[]" },
        { "Configs/StoreGrants.json", "_noAdsProductId" },
    };

    /// <summary>
    /// A path that no longer fits its JSON yields an empty list instead of an error, so this is
    /// what notices it. For a wildcard pattern, one id in one of the matching files is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_list_names_identifiers(string files, string path) => Assert.NotEmpty(Identifiers(files, path));

    /// <summary>
    /// At level 1 an id may still be waiting for its feature; at level 25 the features are expected
    /// to be running.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    public void Every_listed_identifier_reaches_a_processor_or_waits_for_its_feature_and_a_returning_start_reports_none_missing(int level)
    {
        string dataPath;
        // The block ends the first run before the second begins; inside it the world is disposed
        // before the game, in reverse order of declaration.
        using (var first = new HeadlessGame(Start))
        {
            using var world = OnlineWorld.Open(first);
            CollectionsScenarioTests.StartApp(first);
            // Both level fields get the same value, so the saved record shows no gap between the
            // level reached and the level rewarded.
            var user = SaveManager.Instance!.gameState!.userState!;
            (user.level, user.lastRewardedLevel) = (level, level);
            // The save has to come before the folder is kept, because the second run learns its
            // level only from these files.
            SaveManager.Instance.SaveUserState();
            dataPath = first.KeepDataFolder();
        }

        using var game = new HeadlessGame(Start.AddHours(1), dataPath);
        using var restarted = OnlineWorld.Open(game, Start.AddHours(1));
        // Registered after the first run and before the second start, so the log covers the whole
        // returning start and nothing of the earlier one.
        var log = RecordingLogger.Register();
        CollectionsScenarioTests.StartApp(game);
        // At level 1 there is no wait, and ids kept for a feature are accepted below. At level 25
        // that allowance is gone, so the feature controllers must be up before the registrar is
        // asked, or their ids would count as lost.
        if (level > 1)
        {
            game.WaitUntilAvailable<MicroEventsController>();
            game.WaitUntilAvailable<OffersController>();
            game.WaitUntilAvailable<TopUIEventsController>();
            game.WaitUntilAvailable<GardenGE_GameboardEventController>();
            var collections = game.WaitUntilAvailable<CollectionsController>();
            // An available controller is not enough here: the album configuration arrives later,
            // with the help of worker threads, so the game is stepped until it is set.
            game.StepUntilWithWorkers(() => collections.CurrentAlbumConfiguration != null, because: "an album becomes current");
        }

        var registrar = InventoryRegistrar.Instance;
        // Each id carries its file pattern and path, so a failure says where the id is written. It
        // is lost if the registrar does not know it and, at level 1, no feature has claimed it
        // either.
        var lost = Lists.SelectMany(list => Identifiers((string)list[0], (string)list[1]).Select(id => (List: list[0] + " " + list[1], Id: id)))
            .Where(entry => !registrar.IsValidIdentifierSync(entry.Id) && (level > 1 || !registrar.IsServedByFeature(entry.Id)))
            .Select(entry => entry.List + ": " + entry.Id).Distinct().ToList();
        Assert.Empty(lost);
        // The ids can all be valid by now although one was missing during the start; this catches
        // the registrar exceptions logged on the way.
        Assert.DoesNotContain(log.Exceptions, e => e is InventoryRegistrarException);
    }

    /// <summary>The non-empty strings at <paramref name="path"/> ("[]" every element, "*" every property) in the matching assets.</summary>
    private static List<string> Identifiers(string files, string path)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", Path.GetDirectoryName(files)!);
        var found = new List<string>();
        // The file system promises no order, so the names are sorted to keep the result the same
        // on each machine.
        foreach (var file in Directory.GetFiles(folder, Path.GetFileName(files)).Order(StringComparer.Ordinal))
        {
            IEnumerable<JsonNode?> nodes = [JsonNode.Parse(File.ReadAllText(file))];
            // Brackets become steps of their own: "items[].cP[].cPI" turns into items, [], cP, [],
            // cPI. A leading "[]" leaves an empty piece, which is removed. Each step replaces the
            // node set with its children, and a node of the wrong kind or without the key simply
            // drops out.
            foreach (var step in path.Replace("[]", ".[]").Split('.', StringSplitOptions.RemoveEmptyEntries))
                nodes = nodes.SelectMany(node => step switch
                {
                    "[]" => node as JsonArray ?? [],
                    "*" => (node as JsonObject)?.Select(p => p.Value) ?? [],
                    _ => node is JsonObject o && o.TryGetPropertyValue(step, out var child) ? [child] : [],
                }).ToList();
            // Only non-empty strings are kept: objects, arrays and JSON nulls fall out at OfType,
            // numbers and booleans at TryGetValue.
            found.AddRange(nodes.OfType<JsonValue>().Select(v => v.TryGetValue<string>(out var s) ? s : null).Where(s => !string.IsNullOrEmpty(s))!);
        }
        return found;
    }
}
