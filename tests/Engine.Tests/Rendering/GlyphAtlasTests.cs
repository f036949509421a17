/*
 * Checks how the glyph atlas places glyphs, grows and starts over. A glyph is found again by its
 * pixel size and code point together. Generation tells whether slots handed out earlier still
 * hold: it stays at 0 while glyphs merely fill the page and goes up when the page is grown or
 * cleared, after which the old glyphs are gone.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class GlyphAtlasTests
{
    /// <summary>
    /// The comparisons are strict, so slots that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(GlyphSlot a, GlyphSlot b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Every_size_of_a_font_shares_one_page_without_overlap()
    {
        var atlas = new GlyphAtlas(256, 256);
        var slots = new List<GlyphSlot>();
        foreach (var px in new[] { 12, 19, 27, 40 })
            for (var cp = 'a'; cp <= 'e'; cp++)
            {
                Assert.True(atlas.TryAdd(px, cp, px / 2, px, 1, -px, out var slot));
                slots.Add(slot);
            }

        Assert.Equal(0, atlas.Generation);
        Assert.Equal(20, atlas.Count);
        Assert.True(atlas.TryGet(19, 'c', out var c19));
        Assert.True(atlas.TryGet(27, 'c', out var c27));
        Assert.NotEqual(c19, c27);
        // A slot includes the border on both sides, and the width uses whole division: 19 / 2 is
        // 9.
        Assert.Equal((19 / 2 + 2 * GlyphAtlas.Border, 19 + 2 * GlyphAtlas.Border), (c19.Width, c19.Height));
        Assert.All(slots, s => Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= 256 && s.Y + s.Height <= 256));
        for (var i = 0; i < slots.Count; i++)
            for (var j = i + 1; j < slots.Count; j++)
                Assert.False(Overlap(slots[i], slots[j]), $"slots {i} and {j} overlap");
    }

    [Fact]
    public void A_full_page_grows_once_and_then_starts_over_voiding_earlier_slots()
    {
        var atlas = new GlyphAtlas(64, 128);
        var added = 0;
        // The loop ends on the very glyph that did not fit, so the page has already grown and
        // holds that one.
        while (atlas.Generation == 0) { atlas.TryAdd(30, added, 28, 28, 0, 0, out _); added++; }
        Assert.Equal(128, atlas.Size);
        Assert.Equal(1, atlas.Count); // the glyph that did not fit is the first of the grown page
        Assert.False(atlas.TryGet(30, 0, out _));

        while (atlas.Generation == 1) { atlas.TryAdd(30, added, 28, 28, 0, 0, out _); added++; }
        Assert.Equal(128, atlas.Size); // at its largest: cleared, not grown
        // The counter goes up after each TryAdd, so the last glyph added has the code added - 1.
        Assert.True(atlas.TryGet(30, added - 1, out var last));
        Assert.Equal((1, 1), (last.X, last.Y));
    }

    [Fact]
    public void A_glyph_without_a_picture_takes_no_room_and_one_larger_than_a_page_is_refused()
    {
        var atlas = new GlyphAtlas(64, 64);
        Assert.True(atlas.TryAdd(20, ' ', 0, 0, 0, 0, out var space));
        Assert.True(space.IsEmpty);
        // An empty glyph is still remembered, so looking it up succeeds.
        Assert.True(atlas.TryGet(20, ' ', out _));

        Assert.False(atlas.TryAdd(200, 'W', 120, 150, 0, 0, out _));
        // A refusal must not start a new generation, which would void good slots for nothing.
        Assert.Equal(0, atlas.Generation);
        Assert.True(atlas.TryAdd(20, 'a', 10, 20, 0, 0, out var a));
        Assert.Equal((1, 1), (a.X, a.Y)); // nothing else took room
    }
}
