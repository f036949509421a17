namespace Quorvanta.MicroEvents.Runtime;

/// <summary>An error of a micro event type controller, logged through <see cref="Logger.LogException"/>.</summary>
public sealed class MicroEventControllerException(string message) : Exception(message);
