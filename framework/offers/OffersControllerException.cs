namespace Quorvanta.Offers.Runtime;

/// <summary>Misuse of the purchase and claim operations, and scheduled items without usable metadata.</summary>
public sealed class OffersControllerException(string message) : Exception(message);
