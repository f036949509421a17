/*
 * Follows sprites from picture files to draw calls. The first tests write small PNGs below the
 * game's data path, point the asset root there and check how atlases place them and which sprites
 * share a texture. Later ones put sprite renderers in a scene and read draw order or draw calls
 * from a recording or counting renderer set on the host. The fill tests skip the scene and measure
 * the area that a clipped quad leaves. The asset root, sorting layers and console event are
 * static, so a test sets what it needs before loading or drawing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public class SpriteDrawingTests
{
    /// <summary>
    /// Writes numbered pictures and returns the folder name relative to the asset root, which it
    /// also sets. It must run before anything is loaded by such a name. A count of 0 only creates
    /// the folder.
    /// </summary>
    private static string MakeFolder(HeadlessGame game, string name, int count, int size = 32)
    {
        var folder = Path.Combine(game.DataPath, "assets", name);
        Directory.CreateDirectory(folder);
        // Widths repeat every three pictures and heights every five: item_04 is 32 + 1 × 8 by 32 +
        // 4 × 4, so 40 by 48.
        for (var i = 0; i < count; i++) TestPng.Write(Path.Combine(folder, $"item_{i:00}.png"), size + i % 3 * 8, size + i % 5 * 4);
        Engine.Assets.Assets.Root = Path.Combine(game.DataPath, "assets");
        return name;
    }

    private static void Camera() => new SceneObject("camera").AddComponent<Camera2D>().OrthographicSize = 5;

    [Fact]
    public void A_folder_of_pngs_packs_into_one_page_without_overlap()
    {
        using var game = new HeadlessGame();
        var atlas = SpriteAtlas.LoadFolder(MakeFolder(game, "items", 40));

        Assert.Equal(40, atlas.Count);
        Assert.Single(atlas.Pages);
        var page = atlas.Pages[0];
        var rects = atlas.Sprites.Select(s => s.Rect).ToList();
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= page.Width && r.YMax <= page.Height));
        // Compares each pair once, since j starts after i.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{atlas.Sprites[i].Name} overlaps {atlas.Sprites[j].Name}");
        Assert.Equal(new Vector2(32 + 8, 32 + 4), atlas.GetSprite("item_01")!.Size);
    }

    [Fact]
    public void Pictures_of_a_listed_folder_come_from_its_atlas_and_others_keep_one_texture_each()
    {
        using var game = new HeadlessGame();
        MakeFolder(game, "sprites/items", 6);
        MakeFolder(game, "sprites/big", 2);
        MakeFolder(game, "sprites/more", 2, size: 20);
        // One inner list is one group sharing pages. The first folder has a trailing slash and is
        // asked for without it below, so both spellings must mean the same folder. The "big"
        // folder is left out on purpose, as the case without an atlas.
        File.WriteAllText(Path.Combine(Engine.Assets.Assets.Root, "sprites/atlases.json"), """{"folders": [["sprites/items/", "sprites/more"]]}""");

        var a = Sprites.Load("sprites/items/item_00.png");
        var b = Sprites.Load("sprites/items/item_04.png");
        Assert.Same(a.Texture, b.Texture);
        Assert.Same(Sprites.Atlas("sprites/items").Pages[0], a.Texture);
        Assert.Equal(new Vector2(32 + 8, 32 + 16), b.Size); // its own region, not the page
        // Folders listed together share the page; a file name both hold stays two pictures.
        var other = Sprites.Load("sprites/more/item_00.png");
        Assert.Same(a.Texture, other.Texture);
        // The first picture adds nothing to its base size, so it is 20 by 20, unlike its namesake
        // in items, which is 32 by 32.
        Assert.Equal(new Vector2(20), other.Size);
        Assert.False(a.Rect.Overlaps(other.Rect));
        // The count is per folder even though both folders lie on one page.
        Assert.Equal(2, Sprites.Atlas("sprites/more").Count);
        Assert.Equal(6, Sprites.Atlas("sprites/items").Count);
        // Another pixels-per-unit is another sprite on the same page.
        var small = Sprites.Load("sprites/items/item_04.png", pixelsPerUnit: 200f);
        Assert.Same(b.Texture, small.Texture);
        Assert.Equal(b.Rect, small.Rect);
        // Twice the pixels per unit halves the size in the world, so the default used for b is
        // 100.
        Assert.Equal(b.WorldSize / 2, small.WorldSize);

        var big = Sprites.Load("sprites/big/item_00.png");
        Assert.NotSame(a.Texture, big.Texture);
        // A picture outside the atlases also keeps one texture, whatever pixels per unit it is
        // asked for.
        Assert.Same(big.Texture, Sprites.Load("sprites/big/item_00.png", pixelsPerUnit: 50f).Texture);
        // A missing file in a listed folder gives false, not an exception.
        Assert.False(Sprites.TryLoad("sprites/items/missing.png", out _));
    }

    [Fact]
    public void Growing_pages_take_pictures_as_they_are_asked_for_and_open_a_new_page_when_full()
    {
        using var game = new HeadlessGame();
        // MakeFolder runs as the argument, so the asset root is already set when FullPath uses it.
        var folder = Path.Combine(Engine.Assets.Assets.FullPath(MakeFolder(game, "pics", 0)));
        string Png(string name, int size)
        {
            var path = Path.Combine(folder, name + ".png");
            TestPng.Write(path, size, size);
            return path;
        }
        var atlas = new GrowingAtlas("pics", pageWidth: 128, pageHeight: 128, padding: 2);

        var a = atlas.Add(Png("a", 60))!;
        // The path has an extra "." segment but names the same file, so the sprite already placed
        // must come back.
        Assert.Same(a, atlas.Add(Path.Combine(folder, ".", "a.png"))); // placed once
        var b = atlas.Add(Png("b", 60))!;
        Assert.Same(a.Texture, b.Texture);
        Assert.False(a.Rect.Overlaps(b.Rect));
        Assert.Equal(2, a.Texture.Parts!.Count); // the page holds only what was asked for
        Assert.Equal(2, a.Texture.Version);      // and tells the backend each time it grows

        // Two pictures of 60 already lie on the 128-wide page, which leaves no free square of 100.
        var c = atlas.Add(Png("c", 100))!;       // no room left on the first page
        Assert.NotSame(a.Texture, c.Texture);
        Assert.Equal(2, atlas.Pages.Count());
        // 126 alone would fit into 128; the padding of 2 is what makes it too large.
        Assert.Null(atlas.Add(Png("huge", 126))); // larger than a page with its padding: the caller gives it its own texture
    }

    /// <summary>
    /// The height is rounded up to steps of 128 rows, at least one step, and then cut to the page
    /// height. 129 rows need two steps, 256; 524 need five, 640; and a page of 100 rows is shorter
    /// than one step, so 40 rows give 100.
    /// </summary>
    [Theory]
    [InlineData(0, 1024, 128)]     // an empty page still gets one step
    [InlineData(128, 1024, 128)]
    [InlineData(129, 1024, 256)]
    [InlineData(524, 1024, 640)]
    [InlineData(1000, 1024, 1024)] // never more than the page
    [InlineData(40, 100, 100)]
    public void A_growing_page_is_kept_on_whole_steps_of_rows_that_cover_its_pictures(int used, int pageHeight, int allocated) =>
        Assert.Equal(allocated, Texture.AllocatedHeightFor(used, pageHeight));

    [Fact]
    public void A_page_knows_the_rows_its_parts_use_and_refuses_parts_outside_it()
    {
        var page = Texture.GrowingPage("p", 256, 512, mipmaps: false);
        Assert.False(page.Mipmaps);
        // Pixels hold four bytes each, so a 4 by 4 part needs exactly 64.
        page.AddPart(new AtlasPart("", 0, 0, 4, 4) { Pixels = new byte[64] });
        page.AddPart(new AtlasPart("a.png", 10, 200, 50, 50));
        // The lower part starts at row 200 and is 50 high: 200 + 50 + 1 = 251, which rounds up to
        // the two steps checked next.
        Assert.Equal(251, page.UsedHeight); // the lowest picture's bottom and one clear row
        Assert.Equal(256, page.AllocatedHeight);
        // 250 + 10 passes the page width of 256.
        Assert.Throws<ArgumentOutOfRangeException>(() => page.AddPart(new AtlasPart("b.png", 250, 0, 10, 10)));
        // The place is valid here; ten bytes instead of 64 are the reason for the refusal.
        Assert.Throws<ArgumentException>(() => page.AddPart(new AtlasPart("", 0, 0, 4, 4) { Pixels = new byte[10] }));
        // Refused parts leave nothing behind on the page.
        Assert.Equal(2, page.Parts!.Count);
    }

    [Fact]
    public void A_malformed_atlas_list_is_reported_and_every_picture_keeps_its_own_texture()
    {
        using var game = new HeadlessGame();
        MakeFolder(game, "sprites/items", 2);
        // The JSON breaks off inside the array, so the list cannot be parsed.
        File.WriteAllText(Path.Combine(Engine.Assets.Assets.Root, "sprites/atlases.json"), "{\"folders\": [");
        var errors = new List<string>();
        // The handler goes on before the first load so that the error is not missed. The event is
        // static, so the finally block takes the handler off even when an assertion throws;
        // otherwise it would go on receiving lines after this test.
        EngineConsole.LineWritten += OnLine;
        try
        {
            var a = Sprites.Load("sprites/items/item_00.png");
            var b = Sprites.Load("sprites/items/item_01.png");
            Assert.NotSame(a.Texture, b.Texture);
            // A sprite as large as its texture was not cut from a page.
            Assert.Equal(a.Size, new Vector2(a.Texture.Width, a.Texture.Height));
        }
        finally { EngineConsole.LineWritten -= OnLine; }
        Assert.Contains(errors, e => e.Contains("atlases.json"));

        void OnLine(ConsoleLevel level, string line)
        {
            if (level == ConsoleLevel.Error) errors.Add(line);
        }
    }

    [Fact]
    public void Sprites_of_one_atlas_draw_in_one_call_and_a_second_texture_splits_the_batch()
    {
        using var game = new HeadlessGame();
        var atlas = SpriteAtlas.LoadFolder(MakeFolder(game, "items", 10));
        Camera();
        for (var i = 0; i < 63; i++)
        {
            var o = new SceneObject($"item{i}");
            // Seven columns and nine rows: x runs from -3 to 3, and whole division takes y from -4
            // to 4, inside the camera's half height of 5.
            o.Transform.Position = new Vector2(i % 7 - 3, i / 7 - 4);
            // The ten pictures are used in turn, so neighbours differ in region but not in
            // texture.
            o.AddComponent<SpriteRenderer>(r => r.Sprite = atlas.Sprites[i % atlas.Count]);
        }
        var counter = new CountingRenderer();
        game.Host.HeadlessRenderer = counter;
        game.StepFrames(2);
        Assert.Equal(1, counter.LastFrameDrawCalls);
        Assert.Equal(63, counter.LastFramePrimitives);

        // A plain shape sorted between them costs two more calls; sorted last, one.
        var between = new SceneObject("shape").AddComponent<SpriteRenderer>(r => { r.Sprite = Shapes.White; r.SortingOrder = 0; });
        // With equal order the later object draws later, so this atlas sprite comes after the
        // shape. Both sit at the origin and overlap, so it cannot join the earlier atlas run:
        // atlas, shape, atlas make three calls.
        new SceneObject("top").AddComponent<SpriteRenderer>(r => { r.Sprite = atlas.Sprites[0]; r.SortingOrder = 0; });
        game.StepFrames(2);
        Assert.Equal(3, counter.LastFrameDrawCalls);
        between.SortingOrder = 5;
        game.StepFrames(2);
        // At order 5 the shape draws after both atlas runs, which become one again.
        Assert.Equal(2, counter.LastFrameDrawCalls);
    }

    [Fact]
    public void World_sprites_of_a_texture_join_past_what_they_do_not_overlap_and_overlaps_keep_their_order()
    {
        using var game = new HeadlessGame();
        Camera();
        // Two textures of their own, with names that show up in the recorded order.
        var cells = new Sprite(Texture.FromPixels("cells", 64, 64, new byte[64 * 64 * 4]));
        var badges = new Sprite(Texture.FromPixels("badges", 64, 64, new byte[64 * 64 * 4]));
        SceneObject Make(string name, Sprite sprite, float x, int order)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector2(x, 0);
            o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
            return o;
        }
        Make("cellA", cells, -3, 0);
        Make("badgeA", badges, -3, 1);
        var late = Make("cellB", cells, 3, 2);
        var recorder = new RecordingRenderer();
        game.Host.HeadlessRenderer = recorder;
        game.Step();
        // By sorting order cellB comes after the badge, but it lies six units away from it, so
        // drawing it early with cellA changes nothing visible and saves a call.
        Assert.Equal(["cells", "cells", "badges"], recorder.Primitives.Select(p => p.Texture.Name));

        // Sorted after the badge and moved onto it, the second cell stays above it.
        late.Transform.Position = new Vector2(-3, 0);
        game.Step();
        // The cell now covers the badge, so joining the first run would put it underneath.
        Assert.Equal(["cells", "badges", "cells"], recorder.Primitives.Select(p => p.Texture.Name));
    }

    [Fact]
    public void World_draw_order_follows_layer_then_order_then_hierarchy_and_sorting_groups_move_subtrees()
    {
        using var game = new HeadlessGame();
        // Layers are listed from back to front, and the default layer must be placed among them.
        SortingLayer.Define("Background", SortingLayer.Default, "Overlay");
        Camera();
        var textures = new Dictionary<string, Texture>();
        SpriteRenderer Make(string name, string layer, int order, SceneObject? parent = null)
        {
            // A texture for each sprite makes the recorded texture names spell out the draw order.
            var tex = Texture.FromPixels(name, 4, 4, new byte[64]);
            textures[name] = tex;
            return new SceneObject(name, parent).AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite(tex); r.SortingLayerName = layer; r.SortingOrder = order; });
        }
        // Orders are chosen against the layers: -10 in Overlay still draws last and 50 in
        // Background still draws first.
        Make("overlay", "Overlay", -10);
        Make("b", SortingLayer.Default, 2);
        Make("a1", SortingLayer.Default, 1);
        Make("a2", SortingLayer.Default, 1);
        Make("back", "Background", 50);
        var item = new SceneObject("item");
        Make("itemPicture", SortingLayer.Default, 0, item);
        Make("itemBadge", SortingLayer.Default, 1, item);

        var recorder = new RecordingRenderer();
        game.Host.HeadlessRenderer = recorder;
        game.Step();
        // Within the default layer itemPicture has order 0 and leads. The badge ties with a1 and
        // a2 at order 1 and follows them because its parent was created later.
        Assert.Equal(["back", "itemPicture", "a1", "a2", "itemBadge", "b", "overlay"], recorder.Primitives.Select(p => p.Texture.Name));

        // Dragged items draw above the board: a sorting group lifts the whole subtree, keeping its inner order.
        item.AddComponent<SortingGroup>(g => { g.SortingLayerName = "Overlay"; g.SortingOrder = 100; });
        game.Step();
        // The group's order of 100 puts the item after the overlay sprite at -10 in the same
        // layer. Inside the group the picture at 0 still comes before the badge at 1.
        Assert.Equal(["back", "a1", "a2", "b", "overlay", "itemPicture", "itemBadge"], recorder.Primitives.Select(p => p.Texture.Name));
    }

    /// <summary>
    /// Covers the radial fill at the corner of the square (0.125), at a full quarter, at a half and
    /// past three quarters, then the straight fills and both ends of the range.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.875f, 0.875f)]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.6f, 0.6f)]
    [InlineData(FillMethod.Radial360, 0f, 0f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    public void Fills_cover_their_share_of_a_square(FillMethod method, float amount, float share)
    {
        using var game = new HeadlessGame();
        var recorder = new RecordingRenderer();
        var rect = new Rect(-50, -50, 100, 100);
        var fill = FillClip.Create(method, method == FillMethod.Horizontal ? FillOrigin.Left : FillOrigin.Top, amount, true, rect);
        Mesh2D.Quad(recorder, Shapes.White.Texture, Matrix3x2.Identity, rect, Shapes.White.UV, Color.White, fill);
        // The square measures 100 by 100, so a share of 0.125 must leave 1250: the triangle with
        // two sides of 50 between the top centre and the corner.
        Assert.Equal(share * 10000, recorder.TotalArea, 1);
    }

    [Fact]
    public void Clockwise_radial_fill_from_the_top_starts_on_the_right_half()
    {
        using var game = new HeadlessGame();
        var recorder = new RecordingRenderer();
        var rect = new Rect(-50, -50, 100, 100);
        // The fill is laid out on the whole square while only its right half is drawn. The
        // clockwise quarter lies wholly in that half, 50 × 50 = 2500; turned the other way it
        // would lie in the left half and leave nothing.
        var fill = FillClip.Create(FillMethod.Radial360, FillOrigin.Top, 0.25f, true, rect);
        // Only the right half of the square, drawn alone, keeps the whole quarter.
        Mesh2D.Quad(recorder, Shapes.White.Texture, Matrix3x2.Identity, new Rect(0, -50, 50, 100), Shapes.White.UV, Color.White, fill);
        Assert.Equal(2500, recorder.TotalArea, 1);
    }

    [Fact]
    public void A_sheet_index_names_its_sprites_and_skips_entries_outside_the_sheet()
    {
        using var game = new HeadlessGame();
        var folder = Path.Combine(game.DataPath, "assets", "sheets");
        Directory.CreateDirectory(folder);
        TestPng.Write(Path.Combine(folder, "ui.png"), 128, 64);
        // The sheet is 128 wide, so "broken", from 120 to 152, runs over the edge while the other
        // two entries fit.
        File.WriteAllText(Path.Combine(folder, "ui.json"), """
            {"texture": "ui.png", "pixelsPerUnit": 64, "sprites": [
              {"name": "button", "x": 0, "y": 0, "w": 64, "h": 64, "border": [20, 20, 20, 20]},
              {"name": "star", "x": 64, "y": 0, "w": 32, "h": 32, "pivotX": 0.5, "pivotY": 0},
              {"name": "broken", "x": 120, "y": 0, "w": 32, "h": 32}
            ]}
            """);
        Engine.Assets.Assets.Root = Path.Combine(game.DataPath, "assets");

        var atlas = SpriteAtlas.LoadSheet("sheets/ui.json");

        Assert.Equal(["button", "star"], atlas.Sprites.Select(s => s.Name));
        Assert.Equal(new Vector4(20, 20, 20, 20), atlas.GetSprite("button")!.Border);
        Assert.Equal(new Vector2(0.5f, 0), atlas.GetSprite("star")!.Pivot);
        // 32 pixels at the sheet's own 64 pixels per unit give half a unit.
        Assert.Equal(new Vector2(0.5f, 0.5f), atlas.GetSprite("star")!.WorldSize);
        // One bad entry costs only itself: it is reported as an error and the rest of the sheet
        // loads.
        Assert.Contains(game.ConsoleLines, l => l.Level == ConsoleLevel.Error && l.Text.Contains("broken"));

        File.WriteAllText(Path.Combine(folder, "bad.json"), "{ not json");
        // An index that cannot be parsed at all throws instead, and the message has to carry the
        // path so that the file can be found.
        var e = Assert.Throws<InvalidDataException>(() => SpriteAtlas.LoadSheet("sheets/bad.json"));
        Assert.Contains("sheets/bad.json", e.Message);
    }
}
