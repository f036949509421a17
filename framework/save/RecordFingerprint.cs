using System.Security.Cryptography;
using System.Text.Json;
using Engine.Serialization;

namespace Quorvanta.Save.Runtime;

/// <summary>
/// The fingerprint of a record as a save would write it: the SHA-256 of its JSON. A save that may skip an
/// unchanged record (<see cref="StateReference{T}.SkipIfUnchanged"/>, or any save inside
/// <see cref="WriteOnlyChanged"/>) compares it with the fingerprint of what the key's newest file holds, so a
/// record that changed in any member is always written and nobody has to mark it as changed.
/// </summary>
public static class RecordFingerprint
{
    private static readonly FlowFlag OnlyChanged = new();

    /// <summary>Whether the current flow writes only records that changed.</summary>
    public static bool WritesOnlyChanged => OnlyChanged.IsRaised;

    /// <summary>The fingerprint of <paramref name="record"/>; none when there is none or it cannot be serialized
    /// (its save then writes, and fails, as it would have).</summary>
    public static byte[]? Of(object? record)
    {
        if (record == null) return null;
        try
        {
            return SHA256.HashData(JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), JsonOptions.Default));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A scope of the current flow in which every save skips a record its key's newest file holds already.</summary>
    public static IDisposable WriteOnlyChanged() => OnlyChanged.Raise();
}
