/*
 * Tests templates that generate a whole document from the one window holding the publish date, or
 * from the window after it. The shipped album seeds are published through an app start at a set
 * time and read back, while a small inline template goes straight through SeedTemplate.Parse and
 * SeedTemplateExpander.Expand. A year has six album slots of two months each, and the tests work
 * out the slot and theme from the date.
 */
using Platform.Cloud.Store.Seeding;

namespace Platform.Tests.Cloud;

/// <summary>Whole-document templates that hold one window's item ("window": "current" / "next") and are written again at every open ("restamp").</summary>
public sealed class SlotDocumentTemplateTests : IDisposable
{
    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    private static string ShippedSeeds => Path.Combine(AppContext.BaseDirectory, "assets", "serverdata");

    private static DateTimeOffset Utc(int year, int month, int day) => new(year, month, day, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The slot is (month - 1) / 2 + 1 in whole numbers, so 30 April is still slot 2. 31 December
    /// 2027 is slot 6, and its next document must roll over to slot 1 of 2028.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 1, 2026, 1, 2026, 2)]
    [InlineData(2026, 4, 30, 2026, 2, 2026, 3)]
    [InlineData(2027, 12, 31, 2027, 6, 2028, 1)]
    [InlineData(2025, 6, 15, 2025, 3, 2025, 4)]
    [InlineData(2028, 2, 29, 2028, 1, 2028, 2)]
    public async Task The_shipped_albums_are_the_slot_holding_the_publish_date_and_the_next_with_alternating_themes(
        int year, int month, int day, int currentYear, int currentSlot, int nextYear, int nextSlot)
    {
        _env.Time.SetUtcNow(Utc(year, month, day));
        var app = await _env.StartAppAsync(seedFolder: ShippedSeeds);

        var current = (await app.Store.Document("serverData/collections/albums/current").GetSnapshotAsync()).ToDictionary();
        var next = (await app.Store.Document("serverData/collections/albums/next").GetSnapshotAsync()).ToDictionary();

        Assert.Equal(((long)currentYear, (long)currentSlot), ((long)current["sY"]!, (long)current["yS"]!));
        Assert.Equal(((long)nextYear, (long)nextSlot), ((long)next["sY"]!, (long)next["yS"]!));
        // Odd slots are teatime and even ones bakery. With six slots a year the themes keep
        // alternating across the new year.
        Assert.Equal($"album.{(currentSlot % 2 == 1 ? "teatime" : "bakery")}.{currentYear}_{currentSlot}", current["_uI"]);
        Assert.Equal($"album.{(nextSlot % 2 == 1 ? "teatime" : "bakery")}.{nextYear}_{nextSlot}", next["_uI"]);
        Assert.Equal("collections", (await app.Store.Document("serverData/collections").GetSnapshotAsync()).GetValue<string>("_uI"));
    }

    [Fact]
    public async Task Each_open_writes_the_restamped_documents_again_and_a_later_open_moves_to_the_new_slot()
    {
        _env.Time.SetUtcNow(Utc(2026, 2, 20));
        await _env.StartAppAsync(seedFolder: ShippedSeeds);
        var feature = await Version("serverData/collections");
        var next = await Version("serverData/collections/albums/next");

        _env.Time.Advance(TimeSpan.FromDays(10)); // 2 March: slot 2
        await _env.StartAppAsync("device2", seedFolder: ShippedSeeds);

        // These timestamps grow because each open writes the documents again, even those whose
        // content may not have changed; the clock was advanced, so a rewrite shows.
        Assert.True(await Version("serverData/collections") > feature);
        Assert.True(await Version("serverData/collections/albums/next") > next);
        var current = await _env.Admin().Document("serverData/collections/albums/current").GetSnapshotAsync();
        Assert.Equal("album.bakery.2026_2", current.GetValue<string>("_uI"));
    }

    [Fact]
    public void A_whole_document_generator_needs_a_window_and_one_item_per_window()
    {
        const string NoWindow = """{"epoch": "2026-01-01T00:00:00Z", "expand": {".": {"every": "P2M", "pick": "rotate", "items": [{"a": 1}]}}}""";
        const string Current = """{"epoch": "2026-01-01T00:00:00Z", "fields": {"k": 0}, "expand": {".": {"every": "P1M", "pick": "rotate", "window": "current", "items": [{"a": "{n}", "y": "{year}"}, {"a": "{n}", "b": true}]}}}""";

        // ThrowsAny also accepts types derived from JsonException. The path "." means the document
        // itself, which can hold just one item, so parsing refuses it without a window.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => SeedTemplate.Parse(NoWindow));
        var (fields, horizon) = SeedTemplateExpander.Expand(SeedTemplate.Parse(Current), new DateTimeOffset(2026, 3, 31, 23, 0, 0, TimeSpan.Zero));

        // March 2026 is month 2 after the epoch, and 2 mod 2 picks the first item, which has a and
        // y. The fixed field k stays beside the generated ones.
        Assert.Equal((2L, 2026L, 0L), ((long)fields["a"]!, (long)fields["y"]!, (long)fields["k"]!));
        Assert.Equal(new DateTimeOffset(2027, 3, 30, 0, 0, 0, TimeSpan.Zero), horizon); // not restamped: the usual year from yesterday
    }

    private async Task<DateTimeOffset> Version(string path) => (await _env.Admin().Document(path).GetSnapshotAsync()).GetValue<DateTimeOffset>("_uA");
}
