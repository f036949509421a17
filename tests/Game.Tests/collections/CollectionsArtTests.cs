/*
 * Checks the collection feature's art helpers, mostly without a scene: atlas paths and sprites by
 * id, drop rate rows, pack art choice, the tearing of a pack's top and the single sound player.
 * Tests that need scene objects or resources run inside a short-lived HeadlessGame and step it
 * when time or a frame matters. The expected values are worked out by hand, so a change to a
 * naming or scaling rule shows up here.
 */
using System.Numerics;
using Brewnix.Collections;
using Engine.Core;
using Engine.UI;
using Game.Tests.Support;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Collections;

public sealed class CollectionsArtTests
{
    /// <summary>
    /// Ids are split at the dots: "album.bakery" gives "bakery", and so does "bakery" alone, having
    /// no second part. Whatever follows a second dot is ignored, and letter case, hyphens and
    /// underscores are kept.
    /// </summary>
    [Theory]
    [InlineData("album.teatime.2026_1", "Atlases/Collections/teatime")]
    [InlineData("album.bakery", "Atlases/Collections/bakery")]
    [InlineData("bakery", "Atlases/Collections/bakery")]
    [InlineData("album.Tea-Time_2.x", "Atlases/Collections/Tea-Time_2")]
    public void The_album_atlas_is_named_by_the_ids_second_part_or_the_whole_id(string albumId, string path)
    {
        using var game = new HeadlessGame();
        Assert.Equal(path, CollectionsSpriteAtlasResourceLoader.GetAlbumAtlasResourcesPath(albumId));
    }

    /// <summary>
    /// The segment becomes part of a resource path, so separators, colons, spaces and empty names
    /// are refused. In "../etc" the second part is the empty text between the two dots.
    /// </summary>
    [Theory]
    [InlineData("album./x.1")]
    [InlineData("album.a\\b.1")]
    [InlineData("album.C:.1")]
    [InlineData("album..1")]
    [InlineData("album.a b.1")]
    [InlineData("../etc")]
    public void An_atlas_segment_that_is_no_plain_name_is_refused_with_an_error_and_counts_as_missing(string albumId)
    {
        using var game = new HeadlessGame();
        var log = RecordingLogger.Register();

        Assert.Null(CollectionsSpriteAtlasResourceLoader.GetAlbumAtlasResourcesPath(albumId));
        Assert.Null(CollectionsSpriteAtlasResourceLoader.LoadSpriteForAlbum(albumId, "card"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(albumId));
    }

    /// <summary>
    /// The limit is 64 characters, inclusive. The accepted name needs no atlas behind it, because
    /// this call only builds the path.
    /// </summary>
    [Fact]
    public void An_overlong_segment_is_refused()
    {
        using var game = new HeadlessGame();
        RecordingLogger.Register();
        Assert.NotNull(CollectionsSpriteAtlasResourceLoader.GetAlbumAtlasResourcesPath("a." + new string('x', 64)));
        Assert.Null(CollectionsSpriteAtlasResourceLoader.GetAlbumAtlasResourcesPath("a." + new string('x', 65)));
    }

    [Fact]
    public void Pack_sprites_come_from_the_card_packs_atlas_and_unknown_names_give_none()
    {
        using var game = new HeadlessGame();
        Assert.Equal("card_pack_body_5", CollectionsSpriteAtlasResourceLoader.LoadSpriteForCardPack("card_pack_body_5")?.Name);
        Assert.Null(CollectionsSpriteAtlasResourceLoader.LoadSpriteForCardPack("../CardPacks/card_pack_body_5"));
        // This id is well formed but has no atlas, which gives null just as an unknown sprite name
        // does.
        Assert.Null(CollectionsSpriteAtlasResourceLoader.LoadSpriteForAlbum("album.nosuchalbum.1", "card"));
    }

    /// <summary>
    /// The weight is multiplied by 100 and rounded to four decimals, with trailing zeros dropped:
    /// 0.123456789 becomes 12.3457%. The float rows matter because 0.45f widens to about
    /// 0.449999988, which must still read 45%.
    /// </summary>
    [Theory]
    [InlineData(0.25, "25%")]
    [InlineData(0.0125, "1.25%")]
    [InlineData(0.000123, "0.0123%")]
    [InlineData(0.0, "0%")]
    [InlineData(0.45f, "45%")]
    [InlineData(0.001f, "0.1%")]
    [InlineData(0.123456789, "12.3457%")]
    public void Drop_rates_read_as_percentages_with_at_most_four_decimals_and_a_point(double weight, string shown)
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // German writes a decimal comma, so formatting by the thread's culture would give "1,25%".
        // The old culture is put back afterwards because the thread may go on to run other tests.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(shown, CardDropRateRow.FormatDropRate(weight));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_row_shows_its_star_count_of_icons_and_all_of_them_when_it_has_fewer()
    {
        using var game = new HeadlessGame();
        var stars = Enumerable.Range(0, 4).Select(i => new SceneObject("Star" + i)).ToArray();
        var label = UIRect.Create("Rate").SceneObject.AddComponent<Label>();
        var row = new SceneObject("Row").AddComponent<CardDropRateRow>(r => { r._stars = stars; r._dropRateText = label; });

        row.Configure(2, 0.15f);
        Assert.Equal([true, true, false, false], stars.Select(s => s.ActiveSelf));
        Assert.Equal("15%", label.Text);

        // Going from two stars to five also shows that hidden icons come back, and that a count
        // above the four icons is no index error.
        row.Configure(5, 0.03f);
        Assert.All(stars, s => Assert.True(s.ActiveSelf));
    }

    /// <summary>
    /// The body index is the pack number less one, so "card_pack_3g" gives 2, and the trailing g
    /// selects the gold top. "card_pack_new" takes the index after the five numbered bodies.
    /// </summary>
    [Theory]
    [InlineData("card_pack_1", 0, false)]
    [InlineData("card_pack_5", 4, false)]
    [InlineData("card_pack_3g", 2, true)]
    [InlineData("card_pack_5g", 4, true)]
    [InlineData("card_pack_new", 5, false)]
    public void Each_pack_id_picks_its_body_and_top_set(string id, int body, bool gold) =>
        Assert.Equal((body, gold), CardPackArt.For(id));

    [Theory]
    [InlineData("card_pack_6")]
    [InlineData("")]
    [InlineData(null)]
    public void Another_pack_id_is_an_argument_error(string? id)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => CardPackArt.For(id));
        Assert.Equal("cardPackId", error.ParamName);
        // Only the start is compared because the exception appends its parameter details to the
        // message. A null id adds nothing to the text, so it reads like the empty one.
        Assert.StartsWith("Invalid card pack ID: " + id, error.Message);
    }

    [Fact]
    public void The_tear_follows_the_keyframes_scaled_to_the_view_and_lasts_the_last_keyframes_time()
    {
        using var game = new HeadlessGame();
        var parent = UIRect.Create("Pack");
        parent.SizeDelta = new Vector2(600, 210);
        var top = UIRect.Create("Top", parent.SceneObject);
        top.AnchoredPosition = new Vector2(10, 20);
        top.Transform.LocalRotation = 5;
        CardPackTopKeyframe[] keys = [new(0.5f, new Vector2(100, 100), 10), new(1f, new Vector2(300, 200), -30)];

        // Key offsets are scaled by view size over reference size, here 600/300 = 2 across and
        // 210/420 = 0.5 down, then added to the resting position. The first key gives (200, 50) +
        // (10, 20) = (210, 70). Rotations are added unscaled: 5 + 10 = 15 and 5 - 30 = -25.
        var tear = CardPackTopKeyframe.BuildTearSequence(top, keys, parent.Size, new Vector2(300, 420), top.AnchoredPosition, top.Transform.LocalRotation);

        // Key times are measured from the start, not from the previous key, so 0.5 and 1 last 1
        // second and not 1.5.
        Assert.Equal(1f, tear.Duration(), 3);
        game.StepSeconds(0.5);
        // Looser than the final check because the top is still moving here and a frame may fall
        // slightly off the key.
        Assert.Equal(new Vector2(210, 70), top.AnchoredPosition, new Vec2Tolerance(1f));
        Assert.Equal(15f, top.Transform.LocalRotation, 0.5f);
        game.StepSeconds(0.6);
        Assert.Equal(new Vector2(610, 120), top.AnchoredPosition, new Vec2Tolerance(0.01f));
        Assert.Equal(-25f, top.Transform.LocalRotation, 0.01f);
    }

    [Fact]
    public void No_keyframes_make_an_empty_tear() =>
        Assert.Equal(0f, CardPackTopKeyframe.BuildTearSequence(UIRect.Create("Top"), [], new Vector2(1), new Vector2(1), Vector2.Zero, 0).Duration());

    private sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Nearness within a tolerance cannot be hashed consistently, so all vectors share one hash
        /// and Equals alone decides.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_second_collection_sound_player_destroys_its_own_object_and_the_first_stays()
    {
        using var game = new HeadlessGame();
        var first = CollectionsSoundEffectsManager.CreateDefault(name: "First");
        // The first player gets a frame to settle as the instance before a rival appears; the
        // second's own removal is checked after another frame.
        game.Step();
        var second = CollectionsSoundEffectsManager.CreateDefault(name: "Second");
        game.Step();

        Assert.Same(first, CollectionsSoundEffectsManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.NotNull(first._albumCompleteAudioClip?.Clip);
    }
}
