namespace Quorvanta.TopUIEvents.Runtime;

public sealed class EventScheduleGeneratorException(string message, Exception? innerException = null) : Exception(message, innerException);

public sealed class EventScheduleException(string message) : Exception(message);

/// <summary>An operation of an event is not valid, or its range holds no value.</summary>
public sealed class EventActionOperationException(string message, Exception? innerException = null) : Exception(message, innerException);

public sealed class EventActionRecorderException(string message) : Exception(message);

/// <summary>The controller could not do what was asked (feature unavailable, event not configurable).</summary>
public sealed class TopUIEventsControllerException(string message) : Exception(message);

/// <summary>The level-up gift popup found no controller, configuration or entry to claim for.</summary>
public sealed class OpenTopUIEventsGiftPopupException(string message) : Exception(message);

/// <summary>A view of the event (popup, panel, bar) cannot show what the event data asks for.</summary>
public sealed class TopUIEventsPopupException(string message) : Exception(message);
