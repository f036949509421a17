namespace Quorvanta.Offers.Runtime;

/// <summary>The kinds of offer a schedule may name; only endless offers are sold.</summary>
public enum OfferType
{
    Invalid = 0,
    Standard = 1,
    Endless = 2,
}
