/*
 * Checks how AirtableAssetCache components turn JSON under the asset root into typed rows. A test
 * writes its files first, then adds a cache component to a scene object and reads AirtableAssets.
 * The rows come from config/group/table, either as a folder with one file per row or as a single
 * file holding an array, and the row type decides which path is read.
 */
using Engine.Assets;
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Airtable.Runtime;
using ReriDiraDovo.Runtime.Collections;
using ReriDiraDovo.Runtime.Inventory;
using TopUIRewards = ReriDiraDovo.Runtime.TopUIEvents.Rewards;

namespace Framework.Tests.spreadsheetrows;

public sealed class AirtableAssetCacheTests : HeadlessFrameworkTest
{
    /// <summary>
    /// These subclasses fix the row type, because a component is created from a concrete class with
    /// a parameterless constructor.
    /// </summary>
    private sealed class AlbumsCache : AirtableAssetCache<Albums>;

    private sealed class CollectionRewardsCache : AirtableAssetCache<Rewards>;

    /// <summary>
    /// Both row types are called Rewards and differ only in namespace, hence the alias.
    /// </summary>
    private sealed class TopUIRewardsCache : AirtableAssetCache<TopUIRewards>;

    private sealed class PrioritizedCache : AirtableAssetCache<PrioritizedItems>;

    private readonly string _root;

    public AirtableAssetCacheTests()
    {
        _root = Path.Combine(Game.DataPath, "assets");
        Assets.Root = _root;
    }

    /// <summary>
    /// The folders are created first, because WriteAllText does not create missing ones.
    /// </summary>
    private void Write(string relative, string json)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// The configure action is handed to AddComponent, so a test can fill a field before it reads
    /// the rows.
    /// </summary>
    private static T Cache<T>(Action<T>? configure = null) where T : SceneBehaviour, new() =>
        new SceneObject(typeof(T).Name).AddComponent<T>(c => configure?.Invoke(c));

    [Fact]
    public void Rows_of_a_folder_load_in_file_name_order_and_a_malformed_row_is_left_out_with_a_line()
    {
        // b is written before a, so the expected order can only come from the file names.
        Write("config/Inventory/PrioritizedItems/b.json", """{ "EngineId": "second", "PrioritizedItemIds": ["x"], "PrioritizedQuantities": [2] }""");
        Write("config/Inventory/PrioritizedItems/a.json", """{ "EngineId": "first", "__recordId__": "rec1" }""");
        // A number where EngineId needs text makes this row malformed; it alone is dropped, and
        // the console line names its file.
        Write("config/Inventory/PrioritizedItems/c.json", """{ "EngineId": 5 }""");

        var rows = Cache<PrioritizedCache>().AirtableAssets;

        Assert.Equal(["first", "second"], rows.Select(r => r.EngineId));
        Assert.Equal(("rec1", 2), (rows[0].__recordId__, rows[1].PrioritizedQuantities[0]));
        Assert.Contains(Game.ConsoleLines, l => l.Text.Contains("config/Inventory/PrioritizedItems/c.json"));
    }

    [Fact]
    public void A_table_file_keeps_its_order_and_nested_rows_come_with_it()
    {
        Write("config/Collections/Albums.json", """
            [
              { "EngineId": "spring", "Title": "Spring", "ScheduledYear": 2026,
                "CardSets": [ { "EngineId": "pastries", "Cards": [ { "EngineId": "croissant", "Rarity": 2, "IsGolden": true } ] } ],
                "CardPacks": [ { "EngineId": "p1", "DropRates": { "EngineId": "d", "Normal": [0.5, 0.5] } } ],
                "Reward": { "EngineId": "r", "ItemIds": ["gems"], "ItemQuantities": [10] } },
              { "EngineId": "autumn" }
            ]
            """);

        var albums = Cache<AlbumsCache>().AirtableAssets;

        // The array order is kept: sorting by name would put autumn first.
        Assert.Equal(["spring", "autumn"], albums.Select(a => a.EngineId));
        var card = albums[0].CardSets[0].Cards[0];
        Assert.Equal(("croissant", 2, true), (card.EngineId, card.Rarity, card.IsGolden));
        Assert.Equal([0.5f, 0.5f], albums[0].CardPacks[0].DropRates!.Normal);
        Assert.Equal(10, albums[0].Reward!.ItemQuantities[0]);
        // A list missing from the JSON is empty and not null.
        Assert.Empty(albums[1].CardSets);
    }

    [Fact]
    public void Tables_of_one_name_in_two_groups_stay_apart_and_rows_set_by_the_scene_win()
    {
        // The file names are equal, so only the group folder keeps the two tables apart.
        Write("config/Collections/Rewards.json", """[ { "EngineId": "album", "ItemIds": ["gems"] } ]""");
        Write("config/TopUIEvents/Rewards.json", """[ { "EngineId": "race", "RewardIds": ["coins"] } ]""");

        Assert.Equal("gems", Cache<CollectionRewardsCache>().AirtableAssets.Single().ItemIds[0]);
        Assert.Equal("coins", Cache<TopUIRewardsCache>().AirtableAssets.Single().RewardIds[0]);
        var set = new[] { new Rewards { EngineId = "mine" } };
        // The very same array comes back although Rewards.json exists, so rows set beforehand
        // replace the file and are not merged with it.
        Assert.Same(set, Cache<CollectionRewardsCache>(c => c._airtableAssets = set).AirtableAssets);
        // A table without a file gives no rows and does not throw.
        Assert.Empty(Cache<AlbumsCache>().AirtableAssets);
    }
}
