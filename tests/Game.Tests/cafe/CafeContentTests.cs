/*
 * Checks that the shipped cafe data agrees with itself across its sources: the zone catalogue, the
 * scene layout, the dialogue database, the price list and the board item catalogues. The static
 * fields load their source once and the tests only read them, so tests can run in any order. Most
 * tests flatten zones or conversations into one sequence and look each entry up in another source.
 * A source that fails to load fails each test that touches those fields, not just the one about
 * it.
 */
using Brewnix.Cafe;
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Stories;
using Engine.Assets;
using Engine.Dialogue;
using Engine.Localization;
using Engine.Serialization;

namespace Game.Tests.Cafe;

/// <summary>Walks the shipped cafe: catalogue, scene layout, story and price list.</summary>
public sealed class CafeContentTests
{
    private static readonly CafeUnlockConfigDataAsset[] Zones = CafeCatalogueAsset.Load().zones;
    private static readonly CafeSceneLayoutAsset Layout = CafeSceneLayoutAsset.Load();
    private static readonly DialogueDatabase Story = DialogueDatabaseLoader.LoadFolder(Assets.FullPath("conversations"));

    /// <summary>
    /// Evaluated anew on each use: zones in catalogue order, and within a zone its items in their
    /// own order.
    /// </summary>
    private static IEnumerable<CafeInteriorConfigDataAsset> Items => Zones.SelectMany(z => z.orderedInteriorItems);

    /// <summary>
    /// Ids are compared by exact case, so a reward id that differs from the board item only in case
    /// counts as unknown.
    /// </summary>
    private static readonly HashSet<string> BoardItems = ItemFactoryConfigsHolder.LoadCatalogues()
        .SelectMany(c => c.MergeSequencesItems).SelectMany(l => l.mergeSequencesItems).Select(i => i.ItemId!).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void One_starting_zone_and_four_more_each_with_five_or_six_items_and_unique_ids()
    {
        Assert.Single(Zones, z => z.zoneId == CafeUnlockConfigDataAsset.StartingZoneId);
        // Five is a lower bound that includes the starting zone; more zones pass.
        Assert.True(Zones.Length >= 5, $"{Zones.Length} zones");
        Assert.Equal(Zones.Length, Zones.Select(z => z.zoneId).Distinct().Count());
        // Ids are compared across the whole catalogue, so the same id in two different zones fails
        // as well.
        var ids = Items.Select(i => i.stateDto.id).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(Zones, z => Assert.InRange(z.orderedInteriorItems.Length, 5, 6));
    }

    [Fact]
    public void Prices_rise_from_about_60_zestcoin_and_zones_cost_150_to_about_2000_cash()
    {
        Assert.All(Items, i => Assert.True(i.coinsCount > 0, i.Name));
        // Only the cheapest item is bounded here; the dearer ones just have to keep the order
        // checked below.
        Assert.InRange(Items.Min(i => i.coinsCount), 50, 80);
        foreach (var zone in Zones)
        {
            var prices = zone.orderedInteriorItems.Select(i => i.coinsCount).ToList();
            // Compares the list with its sorted self, so equal neighbours pass: 60, 80, 80 is
            // fine, while 60, 90, 80 fails because it sorts to 60, 80, 90.
            Assert.Equal(prices.Order(), prices);
        }
        // The starting zone is left out so that its price cannot become the minimum. The rest must
        // stand in the catalogue in price order.
        var zonePrices = Zones.Where(z => z.zoneId != CafeUnlockConfigDataAsset.StartingZoneId).Select(z => z.coinsCount).ToList();
        Assert.Equal(150, zonePrices.Min());
        Assert.InRange(zonePrices.Max(), 1500, 2500);
        Assert.Equal(zonePrices.Order(), zonePrices);
    }

    [Fact]
    public void Every_reward_grants_something_the_game_knows()
    {
        // Zones with a price of zero are skipped, so they may have an empty reward. Items are all
        // checked, whatever they cost.
        foreach (var config in Items.Cast<CafeUnlockableConfigBaseDataAsset>().Concat(Zones.Where(z => z.coinsCount > 0)))
        {
            var r = config.reward;
            // Counts the positive amounts and adds the item ids: 5 experience and one board item
            // give 2, and a reward with neither gives 0 and fails.
            var lines = new[] { r._energy, r._coins, r._gems, r._zestCoin, r._cash, r._experience, r._vipPoints }.Count(q => q > 0) + r._itemIds.Length;
            Assert.True(lines > 0, config.Name + " gives nothing");
            Assert.All(r._itemIds, id => Assert.Contains(id, BoardItems));
        }
        // The id check above passes on an empty list, so this makes sure that at least one item
        // really exercises it.
        Assert.Contains(Items, i => i.reward._itemIds.Length > 0);
    }

    [Fact]
    public void Clutter_goes_and_new_furniture_comes_with_every_animation()
    {
        Assert.All(Zones, z => Assert.True(z.orderedInteriorItems[0].isActiveDefault, z.zoneId + " starts with clutter"));
        // The distinct animations in use must equal the full enum, so a new enum value fails here
        // until some item uses it.
        Assert.Equal(Enum.GetValues<CafeUnlockAnimation>().Order(), Items.Select(i => i.unlockAnimation).Distinct().Order());
    }

    [Fact]
    public void The_picture_places_every_item_zone_and_layer_with_pictures_that_exist()
    {
        var sprites = new List<string>();
        foreach (var item in Items)
        {
            // The layout is keyed by the config's Name, not by the id in its stateDto.
            Assert.True(Layout.items.TryGetValue(item.Name, out var place), item.Name + " has no place in the picture");
            Assert.NotEmpty(place!.parts);
            sprites.AddRange(place.parts.Select(p => p.sprite));
        }
        foreach (var zone in Zones)
        {
            // Single throws when a zone has no room in the layout, and also when it has two.
            var room = Layout.zones.Single(z => z.zoneId == zone.zoneId);
            sprites.Add(room.room.sprite);
            if (zone.zoneId != CafeUnlockConfigDataAsset.StartingZoneId) Assert.NotEmpty(room.fog);
            sprites.AddRange(room.fog.Select(f => f.sprite));
        }
        // The expected names are written in sorted order to match Order(). The match is exact, so
        // a kind that is added fails just as one that is missing.
        Assert.Equal(["burst", "generate", "scale", "switch"], Layout.decorations.Select(d => d.kind).Distinct().Order());
        Assert.Equal(["Speed1", "Speed3", "Speed5"], Layout.parallax.Select(p => p.speed).Distinct().Order());
        sprites.AddRange(Layout.decorations.Select(d => d.look.sprite));
        sprites.AddRange(Layout.parallax.Select(p => p.look.sprite));
        sprites.AddRange(Layout.building.Select(b => b.sprite));
        Assert.All(sprites.Distinct(), s => Assert.True(Assets.Exists(s), s + " is missing"));
    }

    [Fact]
    public void The_main_story_has_two_dozen_titled_conversations_that_each_end_on_the_continue_line()
    {
        var main = Story.Conversations.Where(c => c.Title.StartsWith("main.", StringComparison.Ordinal)).ToList();
        Assert.True(main.Count >= 24, $"{main.Count} conversations");
        for (var n = 1; n <= main.Count; n++)
        {
            // Numbers must run from 1 without a gap. With 24 titles, main.1 to main.24 must all
            // exist; a stray title such as main.extra raises the count to 25 and the lookup of
            // main.25 fails.
            var conversation = Story.GetConversation("main." + n);
            Assert.NotNull(conversation);
            Assert.NotEqual(conversation!.Title, conversation.GetLocalizedField(Conversation.TitleField));
            var path = Walk(conversation);
            // Counts only entries with text, since Walk leaves the others out.
            Assert.InRange(path.Count, 6, 12);
            var last = path[^1];
            Assert.Equal(Quorvanta.Dialogue.Runtime.ConversationRunnerConstants.UnlockNextConversationNodeTitle, last.Title);
            // An end without links shows that the walk stopped because the conversation was over,
            // not because a loop was cut or because silent entries followed.
            Assert.Empty(last.OutgoingLinks);
            Assert.Equal(StoryPopupLook.ContinuePanel, last.PanelNumber);
        }
    }

    // The lines a conversation plays from its start entry, following the first link of each.
    private static List<DialogueEntry> Walk(Conversation conversation)
    {
        var lines = new List<DialogueEntry>();
        var entry = conversation.StartEntry;
        var seen = new HashSet<int>();
        // Add returns false for an id already visited, which ends the walk on a looping
        // conversation instead of running forever.
        while (entry != null && seen.Add(entry.Id))
        {
            // Entries without text are followed but not listed.
            if (entry.Text.Length > 0) lines.Add(entry);
            entry = entry.OutgoingLinks.Count > 0 ? Story.GetEntry(entry.OutgoingLinks[0]) : null;
        }
        return lines;
    }

    [Fact]
    public void The_cast_is_the_owner_a_narrator_and_regulars_with_the_orders_line_faces()
    {
        Assert.Single(Story.Actors, a => a.IsPlayer);
        Assert.Contains(Story.Actors, a => a.Name == "Context");
        var regulars = Story.Actors.Where(a => !a.IsPlayer && a.Name != "Context").ToList();
        Assert.InRange(regulars.Count, 5, 6);
        Assert.All(regulars, a => Assert.StartsWith("sprites/avatars/", a.Portrait));
        // Actors without a portrait are skipped here; the regulars cannot slip through, as the
        // prefix check above already requires one.
        Assert.All(Story.Actors.Where(a => a.Portrait.Length > 0), a => Assert.True(Assets.Exists(a.Portrait), a.Portrait));
        var speakers = Story.Conversations.SelectMany(c => c.Entries).Select(e => e.ActorId).ToHashSet();
        Assert.All(regulars, a => Assert.Contains(a.Id, speakers));
    }

    [Fact]
    public void Every_story_line_and_cafe_name_has_its_english_text()
    {
        // Item and zone names are looked up as localization terms, together with the terms of the
        // story lines and conversations.
        var terms = Story.Conversations.SelectMany(c => c.Entries).Select(e => e.Term).Where(t => t.Length > 0)
            .Concat(Story.Conversations.SelectMany(c => c.Terms.Values))
            .Concat(Items.Select(i => i.itemName)).Concat(Zones.Select(z => z.itemName));
        Assert.All(terms.Distinct(), t => Assert.True(LocalizationManager.HasTerm(t), t));
    }

    [Fact]
    public void The_price_list_draws_experience_energy_or_gems()
    {
        var calculator = BrewnixConversationUnlockCostCalculator.Load();
        // There is no Distinct here, so a second entry for the same reward fails as well.
        Assert.Equal(["energy", "gems", "xp"], calculator._standardWeightedRewards.Select(r => r.InventoryIdentifier).Order());
        Assert.All(calculator._standardWeightedRewards, r => Assert.True(r.Weight > 0 && r.Quantity > 0));
    }
}
