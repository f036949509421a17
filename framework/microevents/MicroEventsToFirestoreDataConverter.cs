/*
 * Joins three sets of spreadsheet rows into one in-memory document, matching them by exact,
 * case-sensitive strings. The constructor indexes configuration rows by their id and type
 * controllers by their type. Convert then maps definitions through both lookups, maps schedules
 * row by row, and keeps the input order of each. The result can be read only after Convert has
 * finished, and later calls to Convert leave it as it is.
 */
using System.Reflection;
using Quorvanta.Time.Runtime;
using ReriDiraDovo.Runtime;
using ReriDiraDovo.Runtime.MicroEvents;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// The designers' tool that turns the spreadsheet rows (definitions, schedules and each kind's configuration
/// rows) into the "microEvents" document, each configuration row going through the transformer of the type
/// controller of its definition's type. Nothing in the running game calls it.
/// </summary>
public class MicroEventsToFirestoreDataConverter
{
    private const string _NOT_CONVERTED_MSG = "Data not converted yet";
    private const string EngineIdFieldName = "EngineId";

    private FirestoreMicroEventsData? _firestoreMicroEventsData;
    private readonly List<EventDefinitions> _eventDefinitions;
    private readonly List<EventSchedules> _eventSchedules;
    private readonly Dictionary<string, AirtableDataAsset> _eventConfigurationsById = new(StringComparer.Ordinal);
    /// <summary>
    /// Set as the last step of Convert, so a conversion that throws leaves it false: the document
    /// stays unreadable and Convert can be called again.
    /// </summary>
    private bool _converted;
    private readonly List<IMicroEventController> _microEventControllers;
    private readonly Dictionary<string, IMicroEventController> _microEventControllersByType = new(StringComparer.Ordinal);

    public MicroEventsToFirestoreDataConverter(
        IEnumerable<IMicroEventController> microEventControllers,
        IEnumerable<EventDefinitions> eventDefinitions,
        IEnumerable<EventSchedules> eventSchedules,
        IEnumerable<AirtableDataAsset> eventConfigurations)
    {
        _microEventControllers = microEventControllers.ToList();
        _eventDefinitions = eventDefinitions.ToList();
        _eventSchedules = eventSchedules.ToList();
        // Assigning by key lets a later row with the same id replace an earlier one without an
        // error. A row with no readable id throws here, so the converter is never constructed.
        foreach (var configuration in eventConfigurations) _eventConfigurationsById[ReadEngineId(configuration)] = configuration;
        foreach (var controller in _microEventControllers) _microEventControllersByType[controller.MicroEventType] = controller;
    }

    /// <summary>The built document; throws before <see cref="Convert"/>.</summary>
    public FirestoreMicroEventsData FirestoreMicroEventsData =>
        _converted ? _firestoreMicroEventsData! : throw new InvalidOperationException(_NOT_CONVERTED_MSG);

    /// <summary>Builds the document once; an unknown configuration, type or a transformer's argument error stops it.</summary>
    public void Convert()
    {
        if (_converted) return;
        // ToArray runs the row conversions at once, so a bad row throws here, before the document
        // field is assigned.
        var definitions = _eventDefinitions.Select(ConvertDefinition).ToArray();
        var entries = _eventSchedules.Select(ConvertSchedule).ToArray();
        _firestoreMicroEventsData = new FirestoreMicroEventsData
        {
            Id = MicroEventsDocumentName,
            EngineId = MicroEventsDocumentName,
            MicroEvents = definitions,
            MicroEventSchedules = entries,
        };
        _converted = true;
    }

    /// <summary>
    /// Shares the loader's constant, so the name written into the document cannot drift from the
    /// one the loader holds.
    /// </summary>
    private const string MicroEventsDocumentName = FirestoreMicroEventsDataLoader._MICRO_EVENTS_FEATURE_DOCUMENT;

    private FirestoreMicroEventData ConvertDefinition(EventDefinitions row)
    {
        if (!_eventConfigurationsById.TryGetValue(row.ConfigurationId, out var configuration))
            throw new KeyNotFoundException("Event configuration with ID " + row.ConfigurationId + " not found for event definition " + row.EngineId + ".");
        if (!_microEventControllersByType.TryGetValue(row.Type, out var controller))
            throw new KeyNotFoundException("No micro event controller of type " + row.Type + " for event definition " + row.EngineId + ".");
        return new FirestoreMicroEventData
        {
            EngineId = row.EngineId,
            MicroEventType = row.Type,
            MicroEventCategory = row.Category,
            ConfigurationData = controller.TransformEventConfigurationAirtableData(configuration),
        };
    }

    /// <summary>
    /// A row without an event definition still becomes an entry, with a null MicroEventId. The
    /// cache groups entries by this exact instant, so a date parsed as 06:00 would get a key of its
    /// own instead of joining that day's midnight list.
    /// </summary>
    private static FirestoreMicroEventScheduleData ConvertSchedule(EventSchedules row) => new()
    {
        EngineId = row.EngineId,
        ScheduledDate = new DateTimeOffset(TimeUtils.ParseUtcDateTime(row.Date), TimeSpan.Zero),
        MicroEventId = row.EventDefinition?.EngineId,
        DurationInMinutes = row.DurationInMinutes,
        BufferInMinutes = row.BufferInMinutes,
        Index = row.Index,
    };

    /// <summary>The row's "EngineId", read by name since configuration rows are of different types.</summary>
    private static string ReadEngineId(AirtableDataAsset row)
    {
        // Looks at the runtime type, trying a public instance field first; the property is read
        // when the field is missing or holds null.
        var type = row.GetType();
        var value = type.GetField(EngineIdFieldName, BindingFlags.Public | BindingFlags.Instance)?.GetValue(row)
            ?? type.GetProperty(EngineIdFieldName, BindingFlags.Public | BindingFlags.Instance)?.GetValue(row);
        // A missing member, a null and a value that is not a string, such as a number, all end in
        // this exception.
        return value as string ?? throw new ArgumentException("The configuration row " + type.Name + " has no " + EngineIdFieldName + ".");
    }
}
