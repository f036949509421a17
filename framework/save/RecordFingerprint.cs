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
    private static readonly AsyncLocal<bool> OnlyChanged = new();

    /// <summary>Whether the current flow writes only records that changed.</summary>
    public static bool WritesOnlyChanged => OnlyChanged.Value;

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
    public static IDisposable WriteOnlyChanged() => new Scope();

    private sealed class Scope : IDisposable
    {
        private readonly bool _previous = OnlyChanged.Value;
        private bool _disposed;

        public Scope() => OnlyChanged.Value = true;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            OnlyChanged.Value = _previous;
        }
    }
}
