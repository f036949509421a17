/*
 * Checks how quads are gathered into draw calls. The batch collects quads of one texture and hands
 * them to a sink when the texture changes, the buffer is full, or a flush, an external call or the
 * end of the frame comes. The fake sink keeps each call, so tests can compare textures, vertex
 * counts and the batch's own counters. Quads are added between BeginFrame and the EndFrame or next
 * BeginFrame that closes the counts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class QuadBatchTests
{
    private sealed class FakeSink : IQuadBatchSink
    {
        public readonly List<(uint Texture, BatchVertex[] Vertices)> Calls = new();
        /// <summary>
        /// A span cannot be stored in a list, so the vertices are copied out during the call.
        /// </summary>
        public void Submit(uint texture, ReadOnlySpan<BatchVertex> vertices) => Calls.Add((texture, vertices.ToArray()));
    }

    private static void Quad(QuadBatch batch, uint texture, float x, Color? color = null) =>
        batch.Add(texture, new Vertex(new Vector2(x, 0), new Vector2(0, 0)), new Vertex(new Vector2(x, 1), new Vector2(0, 1)),
            new Vertex(new Vector2(x + 1, 1), new Vector2(1, 1)), new Vertex(new Vector2(x + 1, 0), new Vector2(1, 0)), color ?? Color.White);

    [Fact]
    public void Runs_of_one_texture_are_one_call_and_a_texture_change_or_flush_ends_a_run()
    {
        var sink = new FakeSink();
        // Room for 16 quads is more than the eight drawn, so a full buffer never ends a run here.
        var batch = new QuadBatch(sink, capacityQuads: 16);
        batch.BeginFrame();
        for (var i = 0; i < 5; i++) Quad(batch, 7, i);
        Quad(batch, 9, 10);
        Quad(batch, 7, 11);
        batch.Flush();
        batch.Flush(); // nothing pending: no empty call
        Quad(batch, 7, 12);
        batch.EndFrame();

        // The last two calls share texture 7 but stay apart, because the flush between them ended
        // the run.
        Assert.Equal([7u, 9u, 7u, 7u], sink.Calls.Select(c => c.Texture));
        Assert.Equal([20, 4, 4, 4], sink.Calls.Select(c => c.Vertices.Length));
        // The corners arrive in order, each quad's after the one before.
        Assert.Equal([0f, 0f, 1f, 1f, 1f, 1f, 2f, 2f], sink.Calls[0].Vertices.Take(8).Select(v => v.X));
        Assert.Equal((4, 8), (batch.LastFrameDrawCalls, batch.LastFrameQuads));
    }

    [Fact]
    public void A_full_buffer_is_sent_and_the_run_goes_on_in_a_new_call()
    {
        var sink = new FakeSink();
        var batch = new QuadBatch(sink, capacityQuads: 4);
        batch.BeginFrame();
        for (var i = 0; i < 10; i++) Quad(batch, 3, i);
        batch.EndFrame();

        // Four quads of four vertices fill the buffer: ten quads go out as 4, 4 and 2.
        Assert.Equal([16, 16, 8], sink.Calls.Select(c => c.Vertices.Length));
        Assert.Equal(10, sink.Calls.Sum(c => c.Vertices.Length) / 4);
        Assert.Equal(3, batch.LastFrameDrawCalls);
    }

    [Fact]
    public void A_call_made_outside_the_batch_sends_what_is_pending_first_and_counts_once()
    {
        var sink = new FakeSink();
        var batch = new QuadBatch(sink);
        batch.BeginFrame();
        Quad(batch, 1, 0);
        batch.CountExternalCall();
        Assert.Single(sink.Calls);
        batch.CountExternalCall();
        Quad(batch, 1, 1);
        batch.BeginFrame(); // starting the next frame finishes this one

        // Two external calls plus the two quads, each sent alone, make four. The sink sees only
        // the quads, and the second external call had nothing pending to send.
        Assert.Equal(4, batch.LastFrameDrawCalls);
        Assert.Equal(0, batch.DrawCalls);
        Assert.Equal(2, sink.Calls.Count);
    }

    [Fact]
    public void Colours_are_packed_as_rgba_bytes_with_red_lowest()
    {
        // 0.25 and 0.5 round to 0x40 and 0x80; alpha, left out here, is full and takes the highest
        // byte.
        Assert.Equal(0xFF_80_40_FFu, BatchVertex.Pack(new Color(1f, 0.25f, 0.5f)));
        // Channels are clamped to 0..1 before packing, so -1 gives 0 and 2 gives 255 rather than
        // spilling into a neighbour.
        Assert.Equal(0u, BatchVertex.Pack(new Color(-1f, 0f, 0f, 0f)));
        Assert.Equal(0xFFFFFFFFu, BatchVertex.Pack(new Color(2f, 2f, 2f, 2f)));
    }
}
