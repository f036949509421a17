/*
 * Turns typed content rows into the micro events document. The converter receives the kinds,
 * definitions, schedules and configuration rows, and does its work in Convert; the result can be
 * read after that. For a definition it finds the row by ConfigurationId and hands it to the
 * transformer of the kind named by Type, and a failure in either step ends the conversion with an
 * exception.
 */
using Framework.Tests.Support;
using Quorvanta.MicroEvents.Runtime;
using ReriDiraDovo.Runtime.MicroEvents;

namespace Framework.Tests.microevents;

public sealed class MicroEventsConverterTests : FrameworkTest
{
    /// <summary>
    /// Its type has to equal the Type of BoostA, as that is how the transformer is found.
    /// </summary>
    private static readonly TestBoostController Kind = new() { _microEventType = "testBoost", _microEventDataTransformer = new TestBoostTransformer() };

    private static readonly EventDefinitions BoostA = new() { EngineId = "me_a", Category = "energy", ConfigurationId = "cfg_a", Type = "testBoost" };

    [Fact]
    public void Rows_become_the_document_through_the_transformer_of_each_definitions_type()
    {
        var converter = new MicroEventsToFirestoreDataConverter([Kind], [BoostA],
            [new EventSchedules { EngineId = "s0", Date = "2026-03-02", EventDefinition = BoostA, DurationInMinutes = 30, BufferInMinutes = 10, Index = 0 }],
            [new TestBoostRow { EngineId = "cfg_a", EventName = "Boost A", Factor = 1.5f }]);
        // Reading the result before Convert throws, so a caller cannot take an empty document for
        // a finished one.
        Assert.Equal("Data not converted yet", Assert.Throws<InvalidOperationException>(() => converter.FirestoreMicroEventsData).Message);

        converter.Convert();

        var document = converter.FirestoreMicroEventsData;
        Assert.Equal("microEvents", document.EngineId);
        var definition = Assert.Single(document.MicroEvents!);
        Assert.Equal(("me_a", "testBoost", "energy"), (definition.EngineId, definition.MicroEventType, definition.MicroEventCategory));
        // 1.5 is exact in both float and double, so the widened factor can be compared without a
        // tolerance.
        Assert.Equal(1.5, definition.ConfigurationData!["f"]);
        var entry = Assert.Single(document.MicroEventSchedules!);
        // The date text has no time or zone and becomes midnight UTC, the form the day lookup
        // needs.
        Assert.Equal((new DateTimeOffset(2026, 3, 2, 0, 0, 0, TimeSpan.Zero), "me_a", 30, 10, 0),
            (entry.ScheduledDate, entry.MicroEventId, entry.DurationInMinutes, entry.BufferInMinutes, entry.Index));
    }

    [Fact]
    public void An_unknown_configuration_or_a_row_the_transformer_refuses_stops_the_conversion()
    {
        var missing = new MicroEventsToFirestoreDataConverter([Kind], [BoostA], [], []);
        // This row has the id that is looked for but another type, so the lookup succeeds and the
        // transformer refuses.
        var refused = new MicroEventsToFirestoreDataConverter([Kind], [BoostA], [], [new ZestcoinMultiplierEvents { EngineId = "cfg_a" }]);

        Assert.Equal("Event configuration with ID cfg_a not found for event definition me_a.", Assert.Throws<KeyNotFoundException>(missing.Convert).Message);
        Assert.Equal("Data is not of type TestBoostRow", Assert.Throws<ArgumentException>(refused.Convert).Message);
    }
}
