namespace Quorvanta.MicroEvents.Runtime;

/// <summary>An error of the micro events controller, logged through <see cref="Logger.LogException"/>, never thrown to a caller.</summary>
public sealed class MicroEventsControllerException(string message) : Exception(message);
