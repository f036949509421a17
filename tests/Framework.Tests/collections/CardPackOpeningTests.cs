/*
 * Follows a card pack from its configuration to the cards a player owns. CardPackOpener decides
 * how many slots a pack has and gives each a rarity, a golden flag and a new flag. CardGranter
 * then picks a matching album card for each slot and adds it to the AlbumStateDto. Chance is
 * pinned by replacing EngineRandomSource.Range or seeding EngineRandom, or by leaving one possible
 * card.
 */
using Quorvanta.Collections.Runtime;
using Quorvanta.Utils.Runtime;
using Framework.Tests.Support;
using static Framework.Tests.collections.CollectionsFixtures;

namespace Framework.Tests.collections;

public sealed class CardPackOpeningTests : HeadlessFrameworkTest
{
    /// <summary>
    /// 3 * 1.5 = 4.5 gives 5, where rounding halves to even would give 4. Zero and negative counts
    /// are lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1.5f, 5)]
    [InlineData(1, 1.5f, 2)]
    [InlineData(5, 1.5f, 8)]
    [InlineData(0, 1.5f, 1)]
    [InlineData(-4, 1f, 1)]
    [InlineData(3, 1f, 3)]
    [InlineData(1, 1f, 1)]
    public void Cards_per_pack_round_halves_away_from_zero_and_never_drop_below_one(int numberOfCards, float multiplier, int expected) =>
        Assert.Equal(expected, CardPackOpener.CardsInPack(numberOfCards, multiplier));

    [Fact]
    public void Guarantees_come_first_and_only_as_many_as_the_pack_holds()
    {
        // The pack holds two cards but has three guarantees, so the third is left out and no slot
        // remains for a weighted draw.
        var pack = Pack("p", 2, guaranteed: [(3, true, false), (4, false, true), (5, false, false)]);

        var slots = new CardPackOpener(pack, 1f).OpenPack();

        Assert.Equal([new CardDropConfig(1f, 3, true, false), new CardDropConfig(1f, 4, false, true)], slots);
    }

    [Theory]
    // Weights 1, 2 (normal) then 3 (golden): a draw at the very top of [0, 6] takes the last entry,
    // a draw of 0 the first, a draw exactly at an entry's end that entry.
    [InlineData(0f, 1, false)]
    [InlineData(1f, 1, false)]
    [InlineData(1.5f, 2, false)]
    [InlineData(3f, 2, false)]
    [InlineData(6f, 1, true)]
    public void A_weighted_draw_takes_the_first_entry_that_uses_up_the_draw(float draw, int rarity, bool golden)
    {
        // Stands in for the random range and returns the chosen draw. With 1.5, the first weight
        // takes 1 and leaves 0.5, which the second weight uses up, giving rarity 2. With 6, the
        // normal weights take 3 and the golden one the rest. The rarity is the position in its own
        // list, counted from 1, so the sole golden entry is rarity 1.
        EngineRandomSource.Range = (min, max) => Math.Clamp(draw, min, max);
        var pack = Pack("p", 1, normal: [1f, 2f], golden: [3f]);

        var slot = Assert.Single(new CardPackOpener(pack, 1f).OpenPack());

        Assert.Equal((rarity, golden, false), (slot.Rarity, slot.Golden, slot.New));
    }

    [Fact]
    public void A_pack_without_weights_draws_the_empty_slot_which_no_album_fills()
    {
        // An empty array has to be passed here, since leaving it out would give the fixture's
        // default weights.
        var pack = Pack("p", 1, normal: []);
        var slot = Assert.Single(new CardPackOpener(pack, 1f).OpenPack());
        Assert.Equal(CardDropConfig.Empty, slot);

        var album = Album("a", 2025, 1, Set("s", Card("c1", 1)));
        // No card has rarity 0, so the granter throws instead of handing out fewer cards than
        // slots.
        var granter = new CardGranter(Cache(album), album, AlbumStateDto.Create("a", default, default), [slot]);
        Assert.Equal("Failed to get card with rarity 0, golden status False, newness False for album a.",
            Assert.Throws<CardGranter.CollectionsCardGranterException>(() => granter.GrantCards()).Message);
    }

    [Fact]
    public void New_slots_give_different_unowned_cards_while_any_remain_then_any_card()
    {
        var album = Album("a", 2025, 1, Set("s", Card("c1", 1), Card("c2", 5), Card("c3", 2, golden: true)));
        var state = AlbumStateDto.Create("a", default, default);
        state.AddCardsToAlbum(["c1"]);
        // Asks for rarity 1 and not golden, yet "c2" has rarity 5 and "c3" is golden: a new slot
        // looks at ownership and ignores the other two values.
        var newSlot = new CardDropConfig(1f, 1, false, true);

        for (var seed = 0; seed < 20; seed++)
        {
            Engine.Core.EngineRandom.InitState(seed);
            // Granting adds cards to the state, so each seed needs a fresh one; a reused state
            // would have no unowned cards left.
            var copy = AlbumStateDto.Create("a", default, default);
            copy.AddCardsToAlbum(["c1"]);
            var cards = new CardGranter(Cache(album), album, copy, [newSlot, newSlot, newSlot]).GrantCards();
            // The two unowned cards come first in some order; the third slot may be any card.
            Assert.Equal(["c2", "c3"], cards.Take(2).Select(c => c.EngineId).Order());
            // One card owned before plus three granted, with repeats counted as copies.
            Assert.Equal(4, copy.CardsById.Values.Sum());
        }
    }

    [Fact]
    public void A_normal_slot_takes_a_card_of_its_golden_flag_and_rarity_and_the_cards_join_the_album()
    {
        var album = Album("a", 2025, 1, Set("s", Card("n2", 2), Card("g2", 2, golden: true), Card("n3", 3)));
        var state = AlbumStateDto.Create("a", default, default);

        // One card fits each slot, so the result is certain without controlling the draw, and it
        // comes in slot order. "n3" is ruled out by its rarity.
        var cards = new CardGranter(Cache(album), album, state,
            [new CardDropConfig(1f, 2, true, false), new CardDropConfig(1f, 2, false, false), new CardDropConfig(1f, 2, false, false)]).GrantCards();

        Assert.Equal(["g2", "n2", "n2"], cards.Select(c => c.EngineId));
        Assert.Equal(new Dictionary<string, int> { ["g2"] = 1, ["n2"] = 2 }, state.CardsById);
        // When no card matches both flag and rarity the granter throws; it does not fall back to a
        // near match.
        Assert.Throws<CardGranter.CollectionsCardGranterException>(() =>
            new CardGranter(Cache(album), album, state, [new CardDropConfig(1f, 5, true, false)]).GrantCards());
    }
}
