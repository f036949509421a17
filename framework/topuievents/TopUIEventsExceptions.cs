namespace Quorvanta.TopUIEvents.Runtime;

public sealed class EventScheduleGeneratorException(string message, Exception? innerException = null) : Exception(message, innerException);

public sealed class EventScheduleException(string message) : Exception(message);

/// <summary>An operation of an event is not valid, or its range holds no value.</summary>
public sealed class EventActionOperationException(string message, Exception? innerException = null) : Exception(message, innerException);

public sealed class EventActionRecorderException(string message) : Exception(message);
