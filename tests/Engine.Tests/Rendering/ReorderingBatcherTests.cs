using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public class ReorderingBatcherTests
{
    // What reaches the target: each quad's texture and its number, carried in its first corner's texture coordinate.
    private sealed class QuadLog : RendererStub
    {
        public readonly List<(Texture Texture, int Id)> Quads = new();
        public override void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color) => Quads.Add((texture, (int)a.UV.X));

        // Draw calls as the window makes them: one per run of one texture.
        public int Runs => Quads.Where((q, i) => i == 0 || Quads[i - 1].Texture != q.Texture).Count();
    }

    private readonly record struct Box(int Texture, float X, float Y, float W, float H)
    {
        public bool Overlaps(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    private static readonly Texture[] Textures = Enumerable.Range(0, 4).Select(i => Texture.FromPixels($"t{i}", 1, 1, new byte[4])).ToArray();

    private static QuadLog Send(IReadOnlyList<Box> boxes)
    {
        var log = new QuadLog();
        var batcher = new ReorderingBatcher();
        batcher.Begin(log);
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var uv = new Vector2(i, 0);
            batcher.DrawQuad(Textures[b.Texture], new Vertex(new(b.X, b.Y), uv), new Vertex(new(b.X + b.W, b.Y), uv),
                new Vertex(new(b.X + b.W, b.Y + b.H), uv), new Vertex(new(b.X, b.Y + b.H), uv), Color.White);
        }
        batcher.Flush();
        return log;
    }

    private static void AssertOverlapsKeepTheirOrder(IReadOnlyList<Box> boxes, QuadLog log)
    {
        Assert.Equal(Enumerable.Range(0, boxes.Count), log.Quads.Select(q => q.Id).Order());
        var position = new int[boxes.Count];
        for (var p = 0; p < log.Quads.Count; p++) position[log.Quads[p].Id] = p;
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                if (boxes[i].Overlaps(boxes[j]))
                    Assert.True(position[i] < position[j], $"quad {j} overlaps quad {i} and was drawn before it");
    }

    [Theory]
    [InlineData(1, 2, 60)]
    [InlineData(2, 3, 200)]
    [InlineData(3, 4, 400)]
    public void Overlapping_quads_keep_their_order_whatever_the_reorder_joins(int seed, int textures, int count)
    {
        var random = new Random(seed);
        var boxes = Enumerable.Range(0, count).Select(_ => new Box(random.Next(textures),
            random.Next(0, 900), random.Next(0, 900), random.Next(4, 90), random.Next(4, 90))).ToList();

        var log = Send(boxes);

        AssertOverlapsKeepTheirOrder(boxes, log);
        Assert.True(log.Runs < count / 2, $"{log.Runs} draw calls for {count} quads of {textures} textures");
    }

    [Fact]
    public void A_run_alone_at_its_depth_joins_a_later_run_of_its_texture_unless_something_it_overlaps_would_come_first()
    {
        // Two cells (0) with an item each (1); a label (2) on the first item, a badge (3) and a label on the second.
        var boxes = new List<Box>
        {
            new(0, 0, 0, 50, 50), new(1, 5, 5, 40, 40), new(2, 10, 10, 10, 10),
            new(0, 100, 0, 50, 50), new(1, 105, 5, 40, 40), new(3, 110, 10, 30, 30), new(2, 115, 15, 10, 10),
        };
        var log = Send(boxes);
        AssertOverlapsKeepTheirOrder(boxes, log);
        Assert.Equal(4, log.Runs); // cells, items, the badge, both labels

        // An item drawn later over the first label (a dragged one) holds that label below it.
        boxes.Add(new Box(1, 8, 8, 30, 30));
        log = Send(boxes);
        AssertOverlapsKeepTheirOrder(boxes, log);
        Assert.Equal(6, log.Runs);
    }
}
