/*
 * Runs the static asset loader against real files in a temporary folder, covering lookup, JSON
 * loading, folder listing, refused paths and the default root. xUnit builds a new instance for
 * each test case, so the constructor points the shared root at that case's own folder before the
 * test body runs. The tests then write files below that root and compare results, exceptions and
 * the console lines gathered by the folder helper.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Tests.Storage;
using GameAssets = Engine.Assets.Assets;

namespace Engine.Tests.Assets;

public sealed class AssetsTests : IDisposable
{
    private readonly StorageTestFolder _folder = new();

    public AssetsTests()
    {
        // The root sits one level below the temporary folder, which leaves room for files that are
        // outside the root but still inside the test's own folder.
        GameAssets.Root = Path.Combine(_folder.Path, "assets");
        // Write creates no folders, so a test can only write into the ones made here.
        Directory.CreateDirectory(Path.Combine(GameAssets.Root, "config", "orders", "nested"));
    }

    public void Dispose() => _folder.Dispose();

    public sealed class Order
    {
        /// <summary>
        /// These are fields, which System.Text.Json skips unless told otherwise, so the tests also
        /// need the loader to fill fields.
        /// </summary>
        public string EngineId = "";
        public int[] Quantities = [];
    }

    private static void Write(string path, string text) => File.WriteAllText(Path.Combine(GameAssets.Root, path), text);

    [Fact]
    public void A_data_asset_loads_by_path_with_or_without_json_as_a_fresh_object()
    {
        Write("config/orders/first.json", "{\"EngineId\":\"o1\",\"Quantities\":[2,3]}");

        var first = GameAssets.Load<Order>("config/orders/first");
        // If loads shared one cached object, the next load would give [99, 3] instead of [2, 3].
        first.Quantities[0] = 99;

        Assert.Equal([2, 3], GameAssets.Load<Order>("config/orders/first.json").Quantities);
        Assert.True(GameAssets.TryLoad<Order>("config\\orders\\first", out var again));
        Assert.Equal("o1", again.EngineId);
        Assert.True(GameAssets.Exists("config/orders/first"));
        Assert.False(GameAssets.Exists("config/orders/none"));
        Assert.False(GameAssets.TryLoad<Order>("config/orders/none", out _));
        Assert.Throws<FileNotFoundException>(() => GameAssets.Load<Order>("config/orders/none"));
        Assert.StartsWith("{\"EngineId\"", GameAssets.ReadText("config/orders/first.json"));
        Assert.Equal(GameAssets.ReadBytes("config/orders/first.json"), File.ReadAllBytes(GameAssets.FullPath("config/orders/first.json")));
        // A missing asset is an ordinary answer for TryLoad and logs nothing, unlike a malformed
        // one.
        Assert.Empty(_folder.Lines);
    }

    [Fact]
    public void A_data_asset_with_a_wrong_shape_names_its_file()
    {
        Write("config/orders/bad.json", "{\"EngineId\":\"o1\",\"Quantities\":\"many\"}");

        var failure = Assert.Throws<AssetFormatException>(() => GameAssets.Load<Order>("config/orders/bad"));
        Assert.False(GameAssets.TryLoad<Order>("config/orders/bad", out var asset));

        Assert.Contains("config/orders/bad", failure.Message);
        Assert.Null(asset);
        // One line for both calls above: a failed load is either thrown or logged, not both.
        var error = Assert.Single(_folder.Lines);
        Assert.Equal(ConsoleLevel.Error, error.Level);
        Assert.Contains("config/orders/bad", error.Line);
    }

    [Fact]
    public void Load_all_reads_the_json_files_of_one_folder_in_name_order_and_skips_bad_ones()
    {
        Write("config/orders/c10.json", "{\"EngineId\":\"c10\"}");
        Write("config/orders/b.json", "{\"EngineId\":\"b\"}");
        Write("config/orders/c2.json", "{\"EngineId\":\"c2\"}");
        Write("config/orders/a.json", "{\"EngineId\":\"a\"}");
        Write("config/orders/broken.json", "{");
        Write("config/orders/notes.txt", "{\"EngineId\":\"txt\"}");
        Write("config/orders/nested/d.json", "{\"EngineId\":\"d\"}");

        var orders = GameAssets.LoadAll<Order>("config/orders");

        // Names sort by character, not by number: "c10" precedes "c2" because '1' is less than
        // '2'.
        Assert.Equal(["a", "b", "c10", "c2"], orders.Select(order => order.EngineId));
        Assert.Contains("config/orders/broken.json", Assert.Single(_folder.Lines).Line);
        Assert.Empty(GameAssets.LoadAll<Order>("config/none"));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("config/../../outside.json")]
    [InlineData("..\\outside.json")]
    [InlineData("../assets2/outside.json")] // a sibling whose name starts like the root
    [InlineData("/etc/passwd")]
    [InlineData("\\etc\\passwd")]
    [InlineData("C:/outside.json")]
    public void A_path_that_is_rooted_or_leaves_the_assets_folder_is_refused(string path)
    {
        // The targets really exist, so a refusal cannot be confused with a missing file.
        Directory.CreateDirectory(Path.Combine(_folder.Path, "assets2"));
        File.WriteAllText(Path.Combine(_folder.Path, "outside.json"), "{}");
        File.WriteAllText(Path.Combine(_folder.Path, "assets2", "outside.json"), "{}");

        var operations = new Action[]
        {
            () => GameAssets.Load<Order>(path), () => GameAssets.TryLoad<Order>(path, out _), () => GameAssets.LoadAll<Order>(path),
            () => GameAssets.Exists(path), () => GameAssets.ReadText(path), () => GameAssets.ReadBytes(path), () => GameAssets.FullPath(path),
        };

        // Assert.Throws wants exactly ArgumentException, so even TryLoad and Exists must throw
        // here rather than return false.
        foreach (var operation in operations) Assert.Throws<ArgumentException>(operation);
        // A ".." that stays inside the root is resolved, and the file need not exist.
        Assert.Equal(Path.Combine(GameAssets.Root, "config", "x.json"), GameAssets.FullPath("config/orders/../x.json"));
    }

    [Fact]
    public void The_root_defaults_to_assets_next_to_the_executable()
    {
        GameAssets.Root = null;

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), GameAssets.Root);
    }
}
