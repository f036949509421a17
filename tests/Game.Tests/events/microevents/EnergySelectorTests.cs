/*
 * Exercises the energy selector micro event, which lets the player pay more energy per generator
 * tap for items of higher levels. Most tests open a board, grant a timed selector and then compare
 * the controller's tier index with what generators charge, what the popup shows and what is saved.
 * Tiers are indexed from zero, and the granted selector starts on its last one. The order test
 * uses an orders board instead, and the last two tests check tier descriptions and weighted draws
 * on tiers built by hand.
 */
using Brewnix.MicroEvents;
using Engine.Core;
using Engine.UI;
using Game.Tests.Economy.Orders;
using Quorvanta.Save.Runtime;
using Quorvanta.Time.Runtime;

namespace Game.Tests.Events.MicroEvents;

public sealed class EnergySelectorTests
{
    private const int Maker = 24; // a 1-energy generator of the main layout: hc_coffee_1 or ic_iced_1

    /// <summary>
    /// The generator's own count multiplies the tier's spend: with a count of 2 it costs 2 before
    /// the grant, and 2 x 4 = 8 on the last tier. The handler is attached before the grant so that
    /// it catches the event raised when the selector starts.
    /// </summary>
    [Fact]
    public void A_granted_selector_starts_on_its_last_tier_and_a_count_two_generator_then_costs_eight()
    {
        using var board = MicroEventsBoard.Open();
        var raised = new List<int>();
        EnergySelectorMicroEventController.OnEnergyTierIndexChanged += raised.Add;
        var generator = board.Generator(Maker);
        generator.spawnItemConfig.energyCount = 2;
        Assert.Equal(2, generator.GetCurrentEnergyCost());

        board.Grant("me_energy_selector", 30);

        var selector = MicroEventsBoard.EnergySelector;
        Assert.True(selector.IsMicroEventActive);
        Assert.Equal(2, selector.EnergySelectorIndex);
        // Assert.All passes on an empty list, so this line makes sure the event was raised at all.
        Assert.NotEmpty(raised);
        Assert.All(raised, index => Assert.Equal(2, index));
        Assert.Equal(8, generator.GetCurrentEnergyCost());
        Assert.True(selector.TryGetEnergyTier(out var tier));
        Assert.Equal(new[] { 0, 1, 2 }, tier!.SpawnLevelIncrements);
        Assert.Equal(selector.GetEnergySpriteByEnergyTier(2), generator._energySpriteRenderer!.Sprite);
    }

    /// <summary>
    /// The popup has room for five tiers and this selector has three, with spends 1, 2 and 4, so
    /// the last two bars are hidden and their texts and icons are empty. Plus is disabled on the
    /// last tier and minus on the first. Two taps on minus go from index 2 to 0, and one on plus
    /// goes to 1.
    /// </summary>
    [Fact]
    public void The_popup_fills_the_bars_up_to_the_tier_and_minus_and_plus_move_it_saving_each_choice()
    {
        using var board = MicroEventsBoard.Open();
        board.Grant("me_energy_selector", 30);
        var popup = MicroEventsBoard.EnergyPopup;
        var view = popup._energySelectorView!;
        var selector = MicroEventsBoard.EnergySelector;

        Assert.True(popup._content!.ActiveSelf);
        Assert.Equal([true, true, true, false, false], view._energySelectorBars.Select(b => b!.ActiveSelf));
        Assert.Equal(["1", "2", "4", "", ""], view._energyCostTexts.Select(t => t!.Text));
        Assert.Equal(Enumerable.Range(0, 3).Select(selector.GetEnergySpriteByEnergyTier).Append(null).Append(null), view._energyIcons.Select(i => i!.Sprite));
        Assert.Equal([true, true, true], view._energySelectorBarFills.Take(3).Select(f => f!.Enabled));
        Assert.False(popup._variableProducerPlusButton!.Interactable);
        Assert.True(popup._variableProducerMinusButton!.Interactable);
        Assert.False(popup._fixedGeneratorRoot!.ActiveSelf);
        Assert.Equal("4 energy per tap, and items can come out higher: up to Lv. +2!", popup._variableGeneratorCostText!.Text);
        Assert.Equal("Turbo Taps", popup._titleText!.ShownText);

        board.Game.Tap(popup._variableProducerMinusButton.SceneObject);
        board.Game.Tap(popup._variableProducerMinusButton.SceneObject);

        Assert.Equal(0, selector.EnergySelectorIndex);
        // The factory for a missing state throws, so the values compared below can come just from
        // a state that was saved, not from a fresh default.
        var saved = new StateReference<EnergySelectorMicroEventStateDto>(EnergySelectorMicroEventController.STATE_KEY, () => throw new InvalidOperationException())
            .LoadOrMigrateState();
        Assert.Equal(("me_energy_selector", 0), (saved.MicroEventId, saved.EnergySelectorIndex));
        Assert.Equal([true, false, false], view._energySelectorBarFills.Take(3).Select(f => f!.Enabled));
        Assert.False(popup._variableProducerMinusButton.Interactable);
        Assert.True(popup._variableProducerPlusButton.Interactable);
        Assert.Equal("1 energy per tap: generators work as usual.", popup._variableGeneratorCostText.Text);
        Assert.Equal(1, board.Generator(Maker).GetCurrentEnergyCost());

        board.Game.Tap(popup._variableProducerPlusButton.SceneObject);

        Assert.Equal(1, selector.EnergySelectorIndex);
        Assert.Equal("2 energy per tap, and items can come out higher: up to Lv. +1!", popup._variableGeneratorCostText.Text);
        Assert.Equal(2, board.Generator(Maker).GetCurrentEnergyCost());
    }

    /// <summary>
    /// The maker yields a level 1 item and this tier raises it by 2. When the order asks for a
    /// cookie, nothing stops the raise and the item comes out at level 3. When it asks for level 2
    /// of both possible products, the raise stops at level 2. Both products are ordered because
    /// either may come out.
    /// </summary>
    [Theory]
    [InlineData("co_cookie_3", "_3")]
    [InlineData("hc_coffee_2", "_2")]
    public void Taps_cost_the_tier_spend_and_raise_the_item_stopping_at_a_level_an_order_needs(string ordered, string level)
    {
        // The maker makes hc_coffee_1 or ic_iced_1; the order asks for two of the coffee's and of the iced coffee's
        // level 2 (so it still needs them after the first tap), or for something else.
        var order = ordered == "hc_coffee_2"
            ? OrdersBoard.Row("a", ordered, quantity: 2, second: "ic_iced_2", secondQuantity: 2)
            : OrdersBoard.Row("a", ordered);
        using var scene = OrdersBoard.Open([order], line => line._initialOrdersSequence = [order], level: 5, popup: false);
        using var microEvents = MicroEventsOnline.Start(scene.Game).Grant("me_energy_sure", 30); // last tier: 3 energy, always 2 levels up
        // Granting a selector opens its popup, so it is closed before the board is tapped.
        MicroEventsBoard.EnergyPopup.ClosePopup();
        microEvents.Passes(1);
        var energy = scene.User.energy;

        scene.Tap(Maker);
        scene.Tap(Maker);
        microEvents.Passes(0.6);
        scene.Tap(Maker);
        microEvents.Passes(0.6);

        // At 3 energy each, a drop of 6 means that two of the three taps paid for an item, which
        // matches the two cells read below.
        Assert.Equal(energy - 6, scene.User.energy);
        var made = new[] { scene.Item(Maker + 1)!.ItemId, scene.Item(Maker + 7)!.ItemId };
        Assert.All(made, id => Assert.Contains(id, new[] { "hc_coffee" + level, "ic_iced" + level }));
    }

    /// <summary>
    /// The selector lasts 30 minutes: after 12.5 the button shows 17m 30s, and another 17.5 bring
    /// it to its end. The handler is attached after the grant, so the list misses the start and
    /// holds just the return to tier 0.
    /// </summary>
    [Fact]
    public void At_its_end_the_selector_returns_to_tier_zero_and_taps_cost_the_plain_energy()
    {
        using var board = MicroEventsBoard.Open();
        board.Grant("me_energy_selector", 30);
        var raised = new List<int>();
        EnergySelectorMicroEventController.OnEnergyTierIndexChanged += raised.Add;
        var button = SceneObject.FindByName("EnergySelectorMicroEventButtonRoot")!;
        board.Passes(1);
        Assert.True(button.ActiveSelf);
        Assert.Equal(TimeUtils.TimeWithLetters_DH_HM_HS(30 * 60), button.FindDeep("TimeRemaining")!.GetComponent<Label>()!.Text);

        board.World.Advance(TimeSpan.FromMinutes(12.5));
        board.Passes(1);
        Assert.Equal("17m 30s", button.FindDeep("TimeRemaining")!.GetComponent<Label>()!.Text);

        board.World.Advance(TimeSpan.FromMinutes(17.5));
        board.Passes();

        var selector = MicroEventsBoard.EnergySelector;
        Assert.False(selector.IsMicroEventActive);
        Assert.Null(selector.MicroEventId);
        Assert.Equal(0, selector.EnergySelectorIndex);
        Assert.Equal([0], raised);
        Assert.False(selector.TryGetEnergyCost(out var cost));
        Assert.Equal(0, cost);
        Assert.False(button.ActiveSelf);
        Assert.False(MicroEventsBoard.EnergyPopup._content!.ActiveSelf);
        var generator = board.Generator(Maker);
        Assert.Equal(1, generator.GetCurrentEnergyCost());
        Assert.Equal(selector.GetEnergySpriteByEnergyTier(0), generator._energySpriteRenderer!.Sprite);
    }

    /// <summary>
    /// Pictures and tiers treat a high index differently. The picture lookup clamps, so 9 gives the
    /// last of the four pictures, and a negative index throws. Setting a tier is ignored while no
    /// selector is held. With one held, index 3 is just past the three tiers, so it throws and
    /// leaves the index at 2.
    /// </summary>
    [Fact]
    public void Tier_pictures_and_indexes_out_of_range()
    {
        using var board = MicroEventsBoard.Open();
        var selector = MicroEventsBoard.EnergySelector;

        selector.SetEnergyTierIndex(5); // nothing held: nothing happens
        Assert.Equal(0, selector.EnergySelectorIndex);
        Assert.Equal(4, selector._energySpritesByEnergyTier.Length);
        Assert.Same(selector._energySpritesByEnergyTier[3], selector.GetEnergySpriteByEnergyTier(9));
        Assert.Equal("energyTier", Assert.Throws<ArgumentOutOfRangeException>(() => selector.GetEnergySpriteByEnergyTier(-1)).ParamName);

        board.Grant("me_energy_selector", 30);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => selector.SetEnergyTierIndex(3));
        Assert.Equal("index", error.ParamName);
        Assert.StartsWith("Index out of range", error.Message);
        Assert.Equal(2, selector.EnergySelectorIndex);
    }

    /// <summary>
    /// A spend above 1 selects the variable cost text, with the spend and the last increment as
    /// arguments. A spend of 1 selects the higher level text if the last increment is above 0,
    /// otherwise the normal text without arguments. An empty list of increments counts as 0, so a
    /// spend of 2 gives 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 }, EnergySelectorMicroEventPopup.NormalGeneratorsTerm, new int[0])]
    [InlineData(1, new[] { 0, 2 }, EnergySelectorMicroEventPopup.HigherLevelTerm, new[] { 2 })]
    [InlineData(3, new[] { 1, 3 }, EnergySelectorMicroEventPopup.VariableCostTerm, new[] { 3, 3 })]
    [InlineData(2, new int[0], EnergySelectorMicroEventPopup.VariableCostTerm, new[] { 2, 0 })]
    public void A_tier_is_described_by_its_spend_and_its_last_increment(int spend, int[] increments, string term, int[] arguments)
    {
        // The weights do not affect the description. There is one per increment because the
        // constructor refuses fewer.
        var tier = new EnergySelectorMicroEventTier(spend, increments, increments.Select(_ => 1f).ToArray());

        var (described, values) = EnergySelectorMicroEventPopup.DescribeTier(tier);

        Assert.Equal(term, described);
        Assert.Equal(arguments.Cast<object>(), values);
    }

    /// <summary>
    /// Increments with weight 0 are not drawn, so the first tier gives 2 each time. The third
    /// weight of the second tier has no increment and must be left out of the draw: about 1000 of
    /// 2000 draws then give 1, and the range allows 150 either way, over six standard deviations. A
    /// tier without increments gives 0.
    /// </summary>
    [Fact]
    public void A_tier_draws_its_increments_by_weight_and_needs_a_weight_for_each()
    {
        using var game = new TestSupport.HeadlessGame();
        var sure = new EnergySelectorMicroEventTier(4, [0, 1, 2], [0f, 0f, 1f]);
        var even = new EnergySelectorMicroEventTier(2, [0, 1], [0.5f, 0.5f, 9f]);

        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(2, sure.GetRandomSpawnLevelIncrement()));
        var ones = Enumerable.Range(0, 2000).Count(_ => even.GetRandomSpawnLevelIncrement() == 1);
        Assert.InRange(ones, 850, 1150);
        Assert.Equal(0, new EnergySelectorMicroEventTier(1, [], []).GetRandomSpawnLevelIncrement());
        Assert.Throws<ArgumentOutOfRangeException>(() => new EnergySelectorMicroEventTier(1, [0, 1], [1f]));
    }
}
