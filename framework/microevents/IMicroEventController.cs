using Quorvanta.Inventory.Runtime;
using ReriDiraDovo.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>The contract through which <see cref="MicroEventsController"/> drives the type controller of one kind of micro event.</summary>
public interface IMicroEventController
{
    /// <summary>The kind's name; equals "t" of the kind's definitions in the cloud document.</summary>
    string MicroEventType { get; }

    /// <summary>Whether the player may get this kind of event.</summary>
    bool IsUnlocked { get; }

    /// <summary>Whether the held micro event is one the micro events controller reports as running.</summary>
    bool IsMicroEventActive { get; }

    /// <summary>The held micro event, or none.</summary>
    string? MicroEventId { get; }

    /// <summary>One configuration row of the designers' spreadsheet as the configuration map of the cloud document.</summary>
    Dictionary<string, object?> TransformEventConfigurationAirtableData(AirtableDataAsset data);

    /// <summary>Starts the micro event; <paramref name="onMicroEventStarted"/> runs once the event's popup activates it.</summary>
    Task<bool> StartMicroEvent(string microEventId, Func<Task<bool>> onMicroEventStarted);

    /// <summary>Called by every update pass of the micro events controller.</summary>
    void UpdateMicroEvent();

    /// <summary>Ends the held event.</summary>
    void EndMicroEvent();

    /// <summary>The player tapped the event's button.</summary>
    void OnMicroEventButtonClicked();

    /// <summary>The kind's icon as an inventory item.</summary>
    SpriteOrPrefab GetMicroEventIconSpriteOrPrefab();
}
