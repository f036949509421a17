/*
 * Tests how a JSON seed template becomes a document whose lists are filled from dated windows
 * counted from an epoch, and when such a document is written again. Some tests call
 * SeedTemplate.Parse and SeedTemplateExpander.Expand directly with a chosen time; others go
 * through the publish command or an app start and read the stored document back. Expected dates
 * follow one rule: the range starts yesterday and ends, exclusively, one year after yesterday.
 * Each test has its own CloudTestEnvironment, which supplies the cloud folder and the clock that
 * the tests set or advance.
 */
using System.Text.Json;
using Brewnix.Tools.Cloud;
using Platform.Cloud.Store.Seeding;

namespace Platform.Tests.Cloud;

public sealed class SeedTemplateTests : IDisposable
{
    /// <summary>Two entries a day, numbered in the day, anchored on a Monday.</summary>
    private const string Daily = """
        {
          "epoch": "2026-01-05T00:00:00Z",
          "fields": {"_uI": "microEvents", "_uA": {"$serverTimestamp": true}, "e": [{"_uI": "me_a"}]},
          "expand": {
            "s": {"every": "P1D", "items": [
              {"_uI": "{start:yyyyMMdd}_{i}", "m": "me_a", "s": "{start}", "i": "{i}", "d": 30, "b": 90},
              {"_uI": "{start:yyyyMMdd}_{i}", "m": "me_b", "s": "{start}", "i": "{i}", "d": 20, "b": 120}
            ]}
          }
        }
        """;

    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    private static SeedTemplate Template(string json) => SeedTemplate.Parse(json);

    /// <summary>
    /// Reads a generated list as maps. The casts demand that exact shape, so a missing field or an
    /// entry that is not a map throws and fails the test.
    /// </summary>
    private static List<Dictionary<string, object?>> Items(Dictionary<string, object?> fields, string field) =>
        ((List<object?>)fields[field]!).Cast<Dictionary<string, object?>>().ToList();

    private static DateTimeOffset Utc(int year, int month, int day, int hour = 0) => new(year, month, day, hour, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The dates are a leap day, both sides of a new year, and a day before the epoch, for which
    /// windows are counted backwards. For 29 February 2028 the range runs from 28 February 2028 to
    /// 28 February 2029: 366 days, so 732 entries.
    /// </summary>
    [Theory]
    [InlineData(2028, 2, 29)]
    [InlineData(2026, 12, 31)]
    [InlineData(2027, 1, 1)]
    [InlineData(2025, 11, 30)]
    public void A_daily_pattern_covers_yesterday_to_a_year_ahead_on_any_publish_date(int year, int month, int day)
    {
        // The late hour shows that the range follows the UTC date and not the time of day, since
        // the expected values are built from midnight.
        var now = Utc(year, month, day, 23);
        var today = Utc(year, month, day);

        var (fields, horizon) = SeedTemplateExpander.Expand(Template(Daily), now);

        var entries = Items(fields, "s");
        var days = entries.Select(e => (DateTimeOffset)e["s"]!).Distinct().ToList();
        Assert.Equal(today.AddDays(-1), days[0]);
        // The day is taken off before the year is added, and on a leap day the order matters: 29
        // February 2028 gives 28 February 2029 this way, but 27 February 2029 the other way round.
        Assert.Equal(today.AddDays(-1).AddYears(1), horizon);
        Assert.Equal(horizon.AddDays(-1), days[^1]);
        Assert.Equal((horizon - today.AddDays(-1)).Days * 2, entries.Count);
        var todays = entries.Where(e => (DateTimeOffset)e["s"]! == today).ToList();
        Assert.Equal([$"{today:yyyyMMdd}_0", $"{today:yyyyMMdd}_1"], todays.Select(e => e["_uI"]));
        // A string that is nothing but one placeholder becomes a typed value, here a long and not
        // the text "0". The number is the item's position within its window, so it starts at 0
        // again each day.
        Assert.Equal([0L, 1L], todays.Select(e => e["i"]));
        Assert.Equal([30L, 20L], todays.Select(e => e["d"]));
        Assert.Equal("microEvents", fields["_uI"]);
    }

    /// <summary>
    /// The path e/0/sh walks through field e and its element 0 to a field sh that the template does
    /// not hold, so the expansion has to create it there and leave the sibling list e alone.
    /// </summary>
    [Fact]
    public void A_path_puts_rotating_windows_inside_a_fixed_entry_and_leaves_the_template_as_written()
    {
        var template = Template("""
            {
              "epoch": "2026-01-05T00:00:00Z",
              "fields": {"_uI": "gameboardEvents", "e": [{"t": "garden", "e": [{"_uI": "spring"}, {"_uI": "summer"}]}]},
              "expand": {"e/0/sh": {"every": "P7D", "pick": "rotate", "items": [
                {"_uI": "w_{start:yyyyMMdd}", "sd": "{start}", "ed": "{end}", "ei": "spring"},
                {"_uI": "w_{start:yyyyMMdd}", "sd": "{start}", "ed": "{end}", "ei": "summer"}]}}
            }
            """);

        var (fields, _) = SeedTemplateExpander.Expand(template, Utc(2026, 3, 4));

        var type = ((List<object?>)fields["e"]!).Cast<Dictionary<string, object?>>().Single();
        var windows = ((List<object?>)type["sh"]!).Cast<Dictionary<string, object?>>().ToList();
        // A window includes its start and excludes its end, so exactly one holds the date. 2 March
        // 2026 is 56 days after the epoch, which makes it window 8, and 8 mod 2 picks item 0,
        // spring.
        var now = windows.Single(w => (DateTimeOffset)w["sd"]! <= Utc(2026, 3, 4) && (DateTimeOffset)w["ed"]! > Utc(2026, 3, 4));
        Assert.Equal(("w_20260302", Utc(2026, 3, 9), "spring"), ((string)now["_uI"]!, (DateTimeOffset)now["ed"]!, (string)now["ei"]!));
        Assert.All(windows.Zip(windows.Skip(1)), p => Assert.Equal(p.First["ed"], p.Second["sd"]));
        Assert.NotEqual(windows[0]["ei"], windows[1]["ei"]);
        Assert.Equal(2, ((List<object?>)type["e"]!).Count);
        // The expansion must fill a copy. If sh were written into the parsed template, a later
        // expansion of the same template would start from generated data.
        Assert.False(((Dictionary<string, object?>)((List<object?>)template.Fields["e"]!)[0]!).ContainsKey("sh"));
    }

    [Fact]
    public void Expanding_again_keeps_every_day_both_expansions_cover()
    {
        var template = Template(Daily);
        var (first, _) = SeedTemplateExpander.Expand(template, Utc(2026, 3, 2, 9));
        var (sameDay, _) = SeedTemplateExpander.Expand(template, Utc(2026, 3, 2, 18));
        var (later, _) = SeedTemplateExpander.Expand(template, Utc(2026, 5, 20, 1));

        Assert.Equal(Json(first), Json(sameDay));
        var overlap = Items(later, "s").Select(Json).ToHashSet();
        // The first expansion covers 1 March 2026 up to 1 March 2027 and the later one starts on
        // 19 May 2026, so entries from 19 May on must be in both. Equal text for them shows that
        // ids and values depend on the epoch and the date, not on when the expansion ran.
        var shared = Items(first, "s").Where(e => (DateTimeOffset)e["s"]! >= Utc(2026, 5, 19)).Select(Json).ToList();
        Assert.NotEmpty(shared);
        Assert.All(shared, entry => Assert.Contains(entry, overlap));
    }

    [Fact]
    public void Windows_on_a_fixed_cadence_and_rotating_slots_are_counted_from_the_epoch()
    {
        var template = Template("""
            {
              "epoch": "2026-01-01T00:00:00Z",
              "expand": {
                "windows": {"every": "PT6H", "offset": "PT1H", "length": "PT2H", "items": [{"id": "w{n}", "from": "{start}", "to": "{end}"}]},
                "albums": {"every": "P2M", "pick": "rotate", "items": [{"id": "spring_{n}", "n": "{n}"}, {"id": "summer_{n}", "n": "{n}"}, {"id": "autumn_{n}", "n": "{n}"}]}
              }
            }
            """);

        var (fields, _) = SeedTemplateExpander.Expand(template, Utc(2026, 3, 2, 9));

        // Windows start at 01:00, 07:00, 13:00 and 19:00. 2 March is day 60 after the epoch, so
        // 240 windows come before that day and its second one, at 07:00, is number 241; the length
        // of two hours ends it at 09:00, not at the next start.
        var window = Items(fields, "windows").Single(w => (DateTimeOffset)w["from"]! == Utc(2026, 3, 2, 7));
        Assert.Equal(("w241", Utc(2026, 3, 2, 9)), (window["id"], window["to"]));
        var albums = Items(fields, "albums");
        // Two-month slots count from January 2026 as slot 0, so the range from 1 March 2026 to 1
        // March 2027 holds slots 1 to 6. The slot number mod 3 picks the item: 1 is summer, 2
        // autumn, 3 spring again.
        Assert.Equal(["summer_1", "autumn_2", "spring_3", "summer_4", "autumn_5", "spring_6"], albums.Select(a => a["id"]));
        Assert.Equal(1L, albums[0]["n"]);
    }

    /// <summary>
    /// Inside longer text a placeholder is written out as a string with its .NET format, and
    /// doubled braces stand for single literal ones.
    /// </summary>
    [Theory]
    [InlineData("""{"x": "{start:yyyy} {{literal}}"}""", "2026 {literal}")]
    [InlineData("""{"x": "day {n:000}"}""", "day 056")]
    public void Placeholders_inside_text_are_written_with_their_format(string item, string expected)
    {
        var template = Template("""{"epoch": "2026-01-05T00:00:00Z", "expand": {"f": {"every": "P1D", "items": [""" + item + "]}}}");

        var (fields, _) = SeedTemplateExpander.Expand(template, Utc(2026, 3, 2));

        // Entry 0 belongs to yesterday, so entry 1 is the publish date, 2 March 2026. That is 56
        // days after the epoch, hence "056" with the format 000.
        Assert.Equal(expected, Items(fields, "f")[1]["x"]);
    }

    /// <summary>
    /// Each case breaks one rule: a known placeholder name, the item limit, one kind of unit per
    /// duration, duration syntax, a length above zero, and a required epoch. One window a minute
    /// would give about 525,600 items in a year, far over 50,000.
    /// </summary>
    [Theory]
    [InlineData("""{"epoch": "2026-01-05T00:00:00Z", "expand": {"f": {"every": "P1D", "items": [{"x": "{when}"}]}}}""", "is not a template placeholder")]
    [InlineData("""{"epoch": "2026-01-05T00:00:00Z", "expand": {"f": {"every": "PT1M", "items": [{"x": 1}]}}}""", "more than 50000 items")]
    [InlineData("""{"epoch": "2026-01-05T00:00:00Z", "expand": {"f": {"every": "P1MT1H", "items": [{"x": 1}]}}}""", "mixes calendar months")]
    [InlineData("""{"epoch": "2026-01-05T00:00:00Z", "expand": {"f": {"every": "1 day", "items": [{"x": 1}]}}}""", "not a duration")]
    [InlineData("""{"epoch": "2026-01-05T00:00:00Z", "expand": {"f": {"every": "P0D", "items": [{"x": 1}]}}}""", "no length of time")]
    [InlineData("""{"expand": {"f": {"every": "P1D", "items": [{"x": 1}]}}}""", "\"epoch\"")]
    public async Task A_template_that_cannot_expand_is_refused_by_publish_with_its_file_named(string template, string reason)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_env.Root, "bad")).FullName;
        File.WriteAllText(Path.Combine(folder, "t.json"), $$"""{"path": "serverData/t", "template": {{template}}}""");
        var errors = new StringWriter();

        // A refusal has to show as exit code 1 with both the file name and the reason on the error
        // writer, so that a bad seed can be found in a folder of many.
        Assert.Equal(1, await CloudTool.RunAsync(["publish", folder, "--cloud-dir", _env.CloudFolderPath], new StringWriter(), errors));

        Assert.Contains("t.json", errors.ToString());
        Assert.Contains(reason, errors.ToString());
    }

    [Fact]
    public async Task Publish_expands_a_template_and_a_republish_the_same_day_writes_the_same_document()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_env.Root, "publish")).FullName;
        File.WriteAllText(Path.Combine(folder, "microEvents.json"), $$"""{"path": "serverData/microEvents", "template": {{Daily}}}""");
        var output = new StringWriter();

        Assert.Equal(0, await CloudTool.RunAsync(["publish", folder, "--cloud-dir", _env.CloudFolderPath], output, new StringWriter()));
        var first = (await _env.Admin().Document("serverData/microEvents").GetSnapshotAsync()).ToDictionary();
        // Five hours later is still the same UTC day, so the range stays the same while the server
        // timestamp moves on.
        _env.Time.Advance(TimeSpan.FromHours(5));
        Assert.Equal(0, await CloudTool.RunAsync(["publish", folder, "--cloud-dir", _env.CloudFolderPath], output, new StringWriter()));
        var second = (await _env.Admin().Document("serverData/microEvents").GetSnapshotAsync()).ToDictionary();

        Assert.Contains("expanded from its template up to 2026-03-04", output.ToString());
        Assert.True((DateTimeOffset)second["_uA"]! > (DateTimeOffset)first["_uA"]!);
        // The server timestamp is the only field allowed to differ, so it is checked first and
        // then removed before the two documents are compared as text.
        first.Remove("_uA");
        second.Remove("_uA");
        Assert.Equal(Json(first), Json(second));
        Assert.Contains(Items(second, "s"), e => (DateTimeOffset)e["s"]! == Utc(2025, 3, 5));
    }

    [Fact]
    public async Task Each_cloud_open_expands_again_a_templated_document_whose_horizon_is_under_thirty_days_away()
    {
        var seeds = Directory.CreateDirectory(Path.Combine(_env.Root, "seeds")).FullName;
        File.WriteAllText(Path.Combine(seeds, "microEvents.json"), $$"""{"path": "serverData/microEvents", "template": {{Daily}}}""");
        File.WriteAllText(Path.Combine(seeds, "plain.json"), """{"path": "serverData/plain", "fields": {"by": "seed"}}""");
        await _env.StartAppAsync(seedFolder: seeds);
        var seeded = await Version("serverData/microEvents");

        // The first expansion ends on 4 March 2026. After 330 days the date is 29 January, 34 days
        // before that, so the open must not write the document.
        _env.Time.Advance(TimeSpan.FromDays(330));
        await _env.StartAppAsync("device2", seedFolder: seeds);
        Assert.Equal(seeded, await Version("serverData/microEvents"));

        _env.Time.Advance(TimeSpan.FromDays(5));
        // Five days more make it 3 February, 29 days before the horizon, which is under the limit.
        // No seed folder is passed to this open, yet the document is expanded again.
        await _env.StartAppAsync("device3");
        var refreshed = await _env.Admin().Document("serverData/microEvents").GetSnapshotAsync();
        var today = new DateTimeOffset(_env.Time.GetUtcNow().UtcDateTime.Date, TimeSpan.Zero);
        Assert.NotEqual(seeded, await Version("serverData/microEvents"));
        // A day 360 days ahead lies far past the old horizon, so it can only come from the new
        // expansion.
        Assert.Contains(Items(refreshed.ToDictionary(), "s"), e => (DateTimeOffset)e["s"]! == today.AddDays(360));
        Assert.Contains(_env.Console, l => l.Line.Contains("expanded the template of serverData/microEvents again", StringComparison.Ordinal));
        Assert.Equal("seed", (await _env.Admin().Document("serverData/plain").GetSnapshotAsync()).GetValue<string>("by"));
    }

    [Fact]
    public async Task A_templated_document_written_since_by_anything_else_is_left_as_it_is()
    {
        var seeds = Directory.CreateDirectory(Path.Combine(_env.Root, "seeds")).FullName;
        File.WriteAllText(Path.Combine(seeds, "microEvents.json"), $$"""{"path": "serverData/microEvents", "template": {{Daily}}}""");
        await _env.StartAppAsync(seedFolder: seeds);
        // This write replaces the seeded document. After 340 days its old horizon would be 24 days
        // away and a refresh due, so only the check for a foreign write keeps the designer's
        // content.
        await _env.Admin().Document("serverData/microEvents").SetAsync(new Dictionary<string, object?> { ["by"] = "designer" });

        _env.Time.Advance(TimeSpan.FromDays(340));
        await _env.StartAppAsync("device2", seedFolder: seeds);

        Assert.Equal("designer", (await _env.Admin().Document("serverData/microEvents").GetSnapshotAsync()).GetValue<string>("by"));
    }

    [Theory]
    [InlineData(2028, 2, 29)]
    [InlineData(2026, 12, 31)]
    public async Task The_shipped_micro_events_seed_gives_every_day_its_events_with_doubles_where_the_kinds_need_them(int year, int month, int day)
    {
        _env.Time.SetUtcNow(Utc(year, month, day, 12));
        var app = await _env.StartAppAsync(seedFolder: Path.Combine(AppContext.BaseDirectory, "assets", "serverdata"));

        var document = (await app.Store.Document("serverData/microEvents").GetSnapshotAsync()).ToDictionary();

        var definitions = Items(document, "e").ToDictionary(d => (string)d["_uI"]!);
        var today = Items(document, "s").Where(e => (DateTimeOffset)e["s"]! == Utc(year, month, day)).ToList();
        Assert.Equal(["me_energy_selector", "me_zestcoin_x1_5", "me_zestcoin_x2", "me_cards_x1_5"], today.Select(e => e["m"]));
        Assert.Equal([0L, 1L, 2L, 3L], today.Select(e => e["i"]));
        Assert.All(Items(document, "s"), e => Assert.Contains((string)e["m"]!, definitions.Keys));
        // IsType accepts the exact type only, so a multiplier of 2 that was read as a long would
        // fail here although its value is equal.
        Assert.IsType<double>(((Dictionary<string, object?>)definitions["me_zestcoin_x2"]["d"]!)["m"]);
        var tiers = ((List<object?>)((Dictionary<string, object?>)definitions["me_energy_selector"]["d"]!)["t"]!).Cast<Dictionary<string, object?>>().ToList();
        Assert.Equal([1L, 2L, 4L], tiers.Select(t => t["es"]));
        Assert.All(tiers, t => Assert.All((List<object?>)t["slp"]!, p => Assert.IsType<double>(p)));
        Assert.All(tiers, t => Assert.All((List<object?>)t["sli"]!, p => Assert.IsType<long>(p)));
    }

    /// <summary>
    /// The server timestamp in _uA serves as the version: it changes with a write only if the clock
    /// has moved since the last one, so tests advance the time before comparing.
    /// </summary>
    private async Task<DateTimeOffset> Version(string path) => (await _env.Admin().Document(path).GetSnapshotAsync()).GetValue<DateTimeOffset>("_uA");

    /// <summary>
    /// Dictionaries compare by reference, so contents are compared as JSON text. That also makes
    /// the order of the fields count.
    /// </summary>
    private static string Json(object value) => JsonSerializer.Serialize(value);
}
