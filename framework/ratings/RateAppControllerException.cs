namespace Quorvanta.Ratings.Runtime;

/// <summary>A failed step of the store's review flow, made only to be reported.</summary>
public sealed class RateAppControllerException(string message) : Exception(message);
