/*
 * Checks the JSON form of a transaction, the factories that build lists of them, and the step that
 * translates and groups a list. Describe joins the ToString texts, so one string comparison covers
 * identifier, quantity and order together. The grouping test registers a processor first, because
 * the registered translator decides what an entry turns into before quantities are added up.
 */
using System.Text.Json;
using Framework.Tests.Support;
using Quorvanta.Inventory.Runtime;

namespace Framework.Tests.Inventory;

public sealed class InventoryTransactionTests : FrameworkTest
{
    private static string Describe(IEnumerable<InventoryTransaction> transactions) => string.Join(", ", transactions);

    /// <summary>
    /// The second set changes naming and field handling, so passing with both shows that the short
    /// keys do not depend on the caller's options.
    /// </summary>
    public static TheoryData<JsonSerializerOptions> Options => new()
    {
        new JsonSerializerOptions(),
        new JsonSerializerOptions { IncludeFields = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Json_form_is_an_object_with_exactly_i_and_q(JsonSerializerOptions options)
    {
        string json = JsonSerializer.Serialize(new InventoryTransaction("gems", -5), options);
        Assert.Equal("{\"i\":\"gems\",\"q\":-5}", json);

        // Here q comes before i, so reading must not rely on property order.
        var back = JsonSerializer.Deserialize<InventoryTransaction>("{\"q\":12,\"i\":\"coins\"}", options)!;
        Assert.Equal("InventoryTransaction: coins x12", back.ToString());

        var list = JsonSerializer.Deserialize<List<InventoryTransaction>>("[{\"i\":\"a\",\"q\":1},{\"i\":\"b\",\"q\":2}]", options)!;
        Assert.Equal("InventoryTransaction: a x1, InventoryTransaction: b x2", Describe(list));
    }

    [Fact]
    public void Factories_pair_count_and_copy_in_order()
    {
        // Repeated ids are counted, and each result takes its place from the first occurrence: x,
        // seen three times, comes before y.
        Assert.Equal(
            "InventoryTransaction: x x3, InventoryTransaction: y x1",
            Describe(InventoryTransaction.FromDuplicateIds(new[] { "x", "x", "y", "x" })));
        Assert.Empty(InventoryTransaction.FromDuplicateIds(Array.Empty<string>()));
        Assert.Equal(
            "InventoryTransaction: b x2, InventoryTransaction: a x-1",
            Describe(InventoryTransaction.FromIdsAndQuantitiesArrays(new[] { "b", "a" }, new[] { 2, -1 })));
        Assert.Equal(
            "InventoryTransaction: k x4",
            Describe(InventoryTransaction.FromDictionary(new Dictionary<string, int> { ["k"] = 4 })));

        var e = Assert.Throws<ArgumentException>(() => InventoryTransaction.FromIdsAndQuantitiesArrays(new[] { "a", "b" }, new[] { 1, 2, 3 }));
        Assert.Equal("ids and quantities arrays must be the same length", e.Message);
    }

    [Fact]
    public void Translate_and_group_reports_each_transaction_without_a_processor()
    {
        var journal = new List<string>();
        // Turns P x1 into a x2, which joins the listed a x3 to give a x5.
        InventoryRegistrar.Register(new FakeProcessor(journal, "P") { Translator = t => new InventoryTransaction("a", t.Quantity * 2) });

        var grouped = new[] { new InventoryTransaction("P", 1), new InventoryTransaction("x", 1), new InventoryTransaction("a", 3), new InventoryTransaction("x", 1) }
            .TranslateAndGroupToList();

        Assert.Equal("InventoryTransaction: a x5, InventoryTransaction: x x2", Describe(grouped));
        // Reports are made per input entry, not per group: x is named twice although it ends as
        // one group. P is absent because it has a processor, and the a it turns into adds no
        // report of its own.
        Assert.Equal(
            new[] { "No processor for identifier: x", "No processor for identifier: a", "No processor for identifier: x" },
            Log.Exceptions.Select(e => e.Message));
    }
}
