using Quorvanta.MicroEvents.Runtime;
using ReriDiraDovo.Runtime;
using ReriDiraDovo.Runtime.MicroEvents;

namespace Brewnix.MicroEvents;

/// <summary>
/// Turns an order-currency multiplier's configuration both ways: the designers' row into {"n": name,
/// "m": factor}, and that map into <see cref="ZestcoinMultiplierMicroEventFirestoreConfigData"/>. The cloud
/// delivers "m" as a double; a whole number there is refused.
/// </summary>
public sealed class ZestcoinMultiplierMicroEventDataTransformer : MicroEventDataTransformerBase
{
    private const string _EVENT_NAME_KEY = "n";
    private const string _EVENT_MULTIPLIER_KEY = "m";

    public override Dictionary<string, object?> TransformAirtableData(AirtableDataAsset data)
    {
        if (data is not ZestcoinMultiplierEvents row) throw new ArgumentException("Data is not of type ZestcoinMultiplierEvent");
        if (string.IsNullOrEmpty(row.EventName)) throw new ArgumentException("Event name is missing");
        if (!(row.ZestcoinMultiplier >= 1f)) throw new ArgumentException("Multiplier must be greater than or equal to 1");
        return new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [_EVENT_NAME_KEY] = row.EventName,
            [_EVENT_MULTIPLIER_KEY] = row.ZestcoinMultiplier,
        };
    }

    /// <summary>No lower bound here: that bound is the designers' converter's.</summary>
    public override object TransformFirestoreData(Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.TryGetValue(_EVENT_NAME_KEY, out var name) || name is not string eventName) throw new ArgumentException("Event name is missing or invalid");
        if (!data.TryGetValue(_EVENT_MULTIPLIER_KEY, out var factor) || factor is not double multiplier) throw new ArgumentException("Multiplier is missing or invalid");
        return new ZestcoinMultiplierMicroEventFirestoreConfigData(eventName, multiplier);
    }
}
