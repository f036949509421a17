using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One corner as the GPU reads it: position, texture coordinate and RGBA bytes (20 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct BatchVertex
{
    public float X, Y, U, V;
    public uint Rgba; // R in the lowest byte

    public static uint Pack(Color c) =>
        (uint)Math.Clamp(c.R * 255f + 0.5f, 0, 255) | ((uint)Math.Clamp(c.G * 255f + 0.5f, 0, 255) << 8)
        | ((uint)Math.Clamp(c.B * 255f + 0.5f, 0, 255) << 16) | ((uint)Math.Clamp(c.A * 255f + 0.5f, 0, 255) << 24);
}

/// <summary>Where a <see cref="QuadBatch"/> sends a full run of quads that share one texture: one draw call.</summary>
public interface IQuadBatchSink
{
    /// <summary><paramref name="vertices"/> holds four corners per quad, in order around each quad.</summary>
    void Submit(uint texture, ReadOnlySpan<BatchVertex> vertices);
}

/// <summary>
/// Collects textured quads into one vertex buffer and hands them on as one draw call per run of one
/// texture. A run ends when the texture changes, the buffer is full, or <see cref="Flush"/> is called
/// (before a scissor change, a primitive drawn another way, or the end of the frame). Counts the draw
/// calls of each frame.
/// </summary>
public sealed class QuadBatch
{
    private readonly IQuadBatchSink? _sink;
    private readonly BatchVertex[] _vertices;
    private int _count;
    private uint _texture;

    /// <param name="sink">Null to only count.</param>
    /// <param name="capacityQuads">Quads per buffer (at most 16384: indices are 16-bit).</param>
    public QuadBatch(IQuadBatchSink? sink, int capacityQuads = 4096)
    {
        if (capacityQuads is < 1 or > 16384) throw new ArgumentOutOfRangeException(nameof(capacityQuads));
        _sink = sink;
        _vertices = new BatchVertex[capacityQuads * 4];
    }

    public int CapacityQuads => _vertices.Length / 4;

    /// <summary>Quads collected and not yet sent.</summary>
    public int PendingQuads => _count / 4;

    /// <summary>Draw calls since <see cref="BeginFrame"/>, counting calls made outside the batch (<see cref="CountExternalCall"/>).</summary>
    public int DrawCalls { get; private set; }

    public int Quads { get; private set; }

    /// <summary>The counts of the last finished frame.</summary>
    public int LastFrameDrawCalls { get; private set; }

    public int LastFrameQuads { get; private set; }

    /// <summary>Ends the frame that was running (sending what is left) and starts counting a new one.</summary>
    public void BeginFrame()
    {
        EndFrame();
        DrawCalls = 0;
        Quads = 0;
    }

    /// <summary>Sends what is left; the frame's counts become the last frame's.</summary>
    public void EndFrame()
    {
        Flush();
        LastFrameDrawCalls = DrawCalls;
        LastFrameQuads = Quads;
    }

    public void Add(uint texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color)
    {
        if (_count > 0 && (texture != _texture || _count == _vertices.Length)) Flush();
        _texture = texture;
        var rgba = BatchVertex.Pack(color);
        Put(a, rgba);
        Put(b, rgba);
        Put(c, rgba);
        Put(d, rgba);
        Quads++;
    }

    private void Put(in Vertex v, uint rgba)
    {
        ref var slot = ref _vertices[_count++];
        slot.X = v.Position.X;
        slot.Y = v.Position.Y;
        slot.U = v.UV.X;
        slot.V = v.UV.Y;
        slot.Rgba = rgba;
    }

    /// <summary>Sends the collected quads as one draw call; nothing when none are collected.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        DrawCalls++;
        var run = _count;
        _count = 0;
        _sink?.Submit(_texture, _vertices.AsSpan(0, run));
    }

    /// <summary>A draw call made outside the batch (a primitive the backend draws itself); flushes first so the order holds.</summary>
    public void CountExternalCall()
    {
        Flush();
        DrawCalls++;
    }
}
