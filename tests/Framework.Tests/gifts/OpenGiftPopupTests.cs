/*
 * Drives the gift popup through its whole cycle on simulated frames: fade in, drop, wait for a
 * tap, grant, reveal of the rewards, continue, then the next gift or closing. TestGiftPopup
 * supplies the gifts from a queue and journals the calls the base class makes, while the real
 * PopupManagerController shows and releases the popup. Taps are made by calling the click handlers
 * through OnMain, and time moves only when a test steps the game. The timings asserted are
 * therefore sums of simulated seconds, and a state that needs a frame must not be checked before a
 * step.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Framework.Tests.Support;
using Framework.Tests.ui;
using Quorvanta.Audio.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.gifts;

public sealed class OpenGiftPopupTests : HeadlessFrameworkTest
{
    /// <summary>
    /// Replaces the parts that depend on a real gift source: where gifts come from, how opening is
    /// persisted and how rewards fly away. Everything else that the tests observe is the behaviour
    /// of the base class.
    /// </summary>
    private sealed class TestGiftPopup : OpenGiftPopupBase
    {
        /// <summary>
        /// A gift is only peeked at when it is configured and leaves the queue when it is opened,
        /// so an unopened gift can be configured again.
        /// </summary>
        public readonly Queue<(string Id, List<InventoryTransaction> Items)> Gifts = new();
        /// <summary>
        /// When set, its task replaces the queued items as the result of opening. Tests use it for
        /// a grant that fails, never ends or yields null.
        /// </summary>
        public Func<string, Task<List<InventoryTransaction>>>? Grant;
        /// <summary>
        /// Journal of the overridden calls in order; comparing the whole list also proves that
        /// nothing else was called in between.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Copied at the moment of flight, because the reward objects are destroyed soon
        /// afterwards.
        /// </summary>
        public List<Vector2>? RewardPositionsWhenFlying;

        public override bool CanShowPopup() => true;

        protected override void GrantGiftForTestingInternal(string giftId) => Calls.Add("test grant " + giftId);

        protected override bool TryConfigureNextGift(out string? nextGiftId)
        {
            nextGiftId = Gifts.Count > 0 ? Gifts.Peek().Id : null;
            return nextGiftId != null;
        }

        protected override Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string giftId)
        {
            Calls.Add("open " + giftId);
            // The gift is taken off the queue before Grant is consulted, so it is used up even
            // when the grant fails.
            var items = Gifts.Dequeue().Items;
            return Grant?.Invoke(giftId) ?? Task.FromResult(items);
        }

        protected override Task FlyRewardAnimation()
        {
            Calls.Add("fly " + RewardItems.Count);
            RewardPositionsWhenFlying = RewardItems.Select(r => r.Transform.Position).ToList();
            return Task.CompletedTask;
        }

        protected override void OnGiftPopupClosedInternal() => Calls.Add("closed");
    }

    private readonly PopupManagerController _manager;
    private readonly TestGiftPopup _popup;
    private int _closeEvents;

    /// <summary>
    /// The popup and its manager are built anew for each test. The manager gets its initializer in
    /// the AddComponent callback, and the close handler counts events so that a test can tell one
    /// closing from two.
    /// </summary>
    public OpenGiftPopupTests()
    {
        PictureProcessor.Register();
        SoundEffectsManager.CreateDefault();
        var canvas = Ui.Canvas("Popups");
        _manager = new SceneObject("PopupManager").AddComponent<PopupManagerController>(m => m._initializer = new TestPopupManagerInitializer());
        _popup = OpenGiftPopupLook.Build<TestGiftPopup>(canvas.SceneObject);
        _popup.OnCloseEvent += () => _closeEvents++;
    }

    /// <summary>
    /// Alternates coins and gems with rising amounts: three items are 10 coins, 20 gems and 30
    /// coins. Neighbours thus differ, and a wrong order shows.
    /// </summary>
    private static List<InventoryTransaction> Items(int count) =>
        Enumerable.Range(0, count).Select(i => new InventoryTransaction(i % 2 == 0 ? "coins" : "gems", 10 * (i + 1))).ToList();

    private void Gift(string id, int items) => _popup.Gifts.Enqueue((id, Items(items)));

    private static bool Active(SceneObject? button) => button!.ActiveSelf;

    // Queued, faded in, dropped in and waiting under the tap-to-open button.
    private void ShowUntilWaiting()
    {
        _manager.ShowPopup(_popup, false);
        Game.StepUntil(() => Active(_popup._tapToOpenBtn), because: "the gift waits to be opened");
    }

    // In their slots and bubbling: bobbing up to 10 units above the slot, glows turning.
    private void AssertLandedInSlots(int count)
    {
        // Layouts are indexed by the number of rewards itself, not by that number less one: four
        // rewards use entry 4, which holds at least four slots.
        var layout = _popup._rewardsPositions[count]!.rewardsPositions;
        for (var i = 0; i < count; i++)
        {
            var item = _popup.RewardItems[i];
            var offset = item.Transform.Position - layout[i].Position;
            // Bubbling moves an item only upwards, so X must match the slot while Y may be
            // anywhere within the bubble height.
            Assert.Equal(0f, offset.X, 3);
            Assert.InRange(offset.Y, -0.001f, OpenGiftRewardItem.BubbleHeight + 0.001f);
            Assert.True(item._glow1Image!.SceneObject.ActiveSelf && item._glow2Image!.SceneObject.ActiveSelf);
        }
    }

    private static List<string> Sounds() => ((SilentAudioBackend)AudioEngine.Backend).OneShots.Select(e => e.Clip).ToList();

    [Fact]
    public void Without_a_gift_the_popup_fades_in_and_closes_at_once()
    {
        _manager.ShowPopup(_popup, false);
        Game.Step();
        Assert.Same(_popup, _manager.CurrentlyShownPopup);
        Assert.True(_popup._content!.ActiveSelf);

        // With no gift to configure, the popup closes by itself. The close event is checked first
        // and the release by the manager a quarter of a second later, after more frames have run.
        Game.StepSeconds(0.25);
        Assert.Equal(1, _closeEvents);
        Game.StepSeconds(0.25);

        Assert.Null(_manager.CurrentlyShownPopup);
        Assert.False(_popup._content.ActiveSelf);
        // The lone entry shows that nothing was opened or flown on the way.
        Assert.Equal(["closed"], _popup.Calls);
    }

    [Fact]
    public void The_gift_drops_in_for_1_4_s_after_the_fade_and_then_waits_bouncing()
    {
        Gift("box", 1);
        _manager.ShowPopup(_popup, false);
        // The fade takes 0.2 s and the drop 1.4 s, so the button is due at 1.6 s. This stops at
        // 1.5 s, and the step below goes on to 1.65 s.
        Game.StepSeconds(0.2 + 1.3, 0.02);
        Assert.False(Active(_popup._tapToOpenBtn));
        Assert.Contains("popup_event", Sounds());

        Game.StepSeconds(0.15, 0.02);
        Assert.True(Active(_popup._tapToOpenBtn));
        Assert.Equal(_popup._endPosition!.Transform.LocalPosition, _popup._giftView!.Transform.LocalPosition);
    }

    [Fact]
    public void Four_rewards_start_0_0_2_0_6_and_1_2_s_into_the_reveal_which_ends_at_1_7_s()
    {
        Gift("box", 4);
        ShowUntilWaiting();
        OnMain.Call(_popup.TapToOpenClick);
        Game.StepUntil(() => _popup.ShowRewardsSequence != null, because: "the reveal is built");
        var reveal = _popup.ShowRewardsSequence!;
        // The last reward starts at 1.2 s and takes 0.5 s to land, which gives 1.7 s.
        Assert.Equal(1.7f, reveal.Duration(), 4);

        var starts = new float?[4];
        while (reveal.IsActive && !reveal.IsComplete)
        {
            Game.Step(0.01);
            // A reward has scale zero until its turn, so the first frame with another scale marks
            // its start. The time is read from the reveal itself and not from the game clock.
            for (var i = 0; i < 4; i++)
                if (starts[i] == null && _popup.RewardItems[i].Transform.LocalScale != Vector2.Zero) starts[i] = reveal.Elapsed();
        }

        float[] expected = [0f, 0.2f, 0.6f, 1.2f];
        // A start is seen only after a frame has run, so it may read late by up to two steps of
        // 0.01 s but hardly early.
        for (var i = 0; i < 4; i++) Assert.InRange(starts[i]!.Value, expected[i] - 0.001f, expected[i] + 0.021f);
        AssertLandedInSlots(4);
        Assert.All(_popup.RewardItems, r => Assert.Equal(Vector2.One, r.Transform.LocalScale));
        Assert.Equal(["coins", "gems", "coins", "gems"], _popup.RewardItems.Select(r => r.ItemId));
    }

    [Fact]
    public void Speeding_up_lands_every_reward_at_once_and_continue_shows_half_a_second_later()
    {
        Gift("box", 4);
        ShowUntilWaiting();
        OnMain.Call(_popup.TapToOpenClick);
        Game.StepUntil(() => Active(_popup._tapToSpeedUpRewardAnimationBtn), because: "the speed-up button appears");
        // Makes sure that the button came up in the middle of the reveal; otherwise the tap below
        // would have nothing to shorten.
        Assert.False(_popup.ShowRewardsSequence!.IsComplete);

        OnMain.Call(_popup.TapToSpeedUpRewardAnimationClick);

        // No frame runs between the tap and these checks, so the handler itself must hide the
        // button, drop the sequence and place the rewards.
        Assert.False(Active(_popup._tapToSpeedUpRewardAnimationBtn));
        Assert.Null(_popup.ShowRewardsSequence);
        AssertLandedInSlots(4);
        Assert.Contains("reward", Sounds());
        // Stopping at 0.45 s and again at 0.55 s brackets the half second before the continue
        // button.
        Game.StepSeconds(0.45);
        Assert.False(Active(_popup._tapToContinueBtn));
        Game.StepSeconds(0.1);
        Assert.True(Active(_popup._tapToContinueBtn));
    }

    [Fact]
    public void A_reveal_that_ends_while_the_speed_up_button_shows_swaps_it_for_continue()
    {
        // Four rewards take 1.7 s, well past the speed-up button's delay of 0.5 s, so that button
        // is showing when the reveal ends untapped.
        Gift("box", 4);
        ShowUntilWaiting();
        OnMain.Call(_popup.TapToOpenClick);
        Game.StepUntil(() => Active(_popup._tapToContinueBtn), because: "the reveal ends");

        Assert.False(Active(_popup._tapToSpeedUpRewardAnimationBtn));
    }

    // One reward lands 0.5 s into the reveal, just when the speed-up button's delay runs out; none lands at once.
    [Theory]
    [InlineData(1, 1.0 / 60)]
    [InlineData(1, 0.1)]
    [InlineData(0, 1.0 / 60)]
    public void Once_the_rewards_have_landed_continue_shows_without_a_tap_on_speed_up(int rewards, double frameSeconds)
    {
        Gift("box", rewards);
        ShowUntilWaiting();
        OnMain.Call(_popup.TapToOpenClick);
        Game.StepUntil(() => _popup.ShowRewardsSequence != null);
        Assert.False(Active(_popup._tapToContinueBtn));

        // The long frame of 0.1 s makes the landing and the end of the button's delay fall into
        // the same or neighbouring steps; continue must win for either frame length.
        Game.StepSeconds(1, frameSeconds);

        Assert.True(Active(_popup._tapToContinueBtn));
        Assert.False(Active(_popup._tapToSpeedUpRewardAnimationBtn));
        if (rewards > 0) AssertLandedInSlots(rewards);
    }

    [Fact]
    public void More_rewards_than_layouts_show_only_what_fits_and_all_stay_granted()
    {
        Gift("crate", OpenGiftPopupLook.MaxRewards + 3);
        ShowUntilWaiting();
        OnMain.Call(_popup.TapToOpenClick);
        Game.StepUntil(() => _popup.ShowRewardsSequence != null);

        // The granted list keeps its full length, and only the number of displayed items is capped
        // at MaxRewards.
        Assert.Equal(OpenGiftPopupLook.MaxRewards + 3, _popup.GeneratedItems!.Count);
        Assert.Equal(OpenGiftPopupLook.MaxRewards, _popup.RewardItems.Count);
    }

    [Fact]
    public void A_tap_during_the_pause_of_the_bounce_stops_it_at_the_end_of_the_pause()
    {
        Gift("box", 1);
        // This task never completes, so the popup stays between the tap and the reveal, and the
        // scale checked below is the work of the bounce alone.
        _popup.Grant = _ => new TaskCompletionSource<List<InventoryTransaction>>().Task;
        ShowUntilWaiting();
        var gift = _popup._giftView!.Transform;

        OnMain.Call(_popup.TapToOpenClick);
        Game.StepSeconds(1.5, 0.02);

        Assert.Equal(Vector2.One, gift.LocalScale);
        Assert.False(Active(_popup._tapToOpenBtn));
    }

    [Fact]
    public void Continue_flies_the_listed_rewards_then_the_next_gift_drops_in_unopened()
    {
        Gift("first", 2);
        Gift("second", 3);
        ShowUntilWaiting();
        OnMain.Call(_popup.TapToOpenClick);
        Game.StepUntil(() => Active(_popup._tapToContinueBtn));
        // Copied because RewardItems is filled anew for the next gift, while these objects are
        // still needed to check their destruction.
        var first = _popup.RewardItems.ToList();

        OnMain.Call(_popup.TapToContinueClick);

        // Checked without a step: the test's flight returns a completed task, so the handler goes
        // straight on to configure the second gift.
        Assert.Equal("fly 2", _popup.Calls.Last());
        Assert.Equal(first.Select(r => r.Transform.Position), _popup.RewardPositionsWhenFlying!);
        Assert.Equal("second", _popup.GiftId);
        Game.Step();
        Assert.All(first, r => Assert.True(r.SceneObject.IsDestroyed));
        // The drop may already have moved the gift a little in the frame just stepped, hence a
        // tolerance of one unit.
        Assert.Equal(_popup._startPosition!.Transform.LocalPosition, _popup._giftView!.Transform.LocalPosition, new ApproximateVector(1f));

        Game.StepUntil(() => Active(_popup._tapToOpenBtn));
        OnMain.Call(_popup.TapToOpenClick);
        Game.StepUntil(() => Active(_popup._tapToContinueBtn));
        Assert.Equal(3, _popup.RewardItems.Count);
        OnMain.Call(_popup.TapToContinueClick);
        // The queue is empty now, so this continue ends in closing, and the journal below shows
        // one opening and one flight for each gift.
        Game.StepSeconds(0.5);

        Assert.Null(_manager.CurrentlyShownPopup);
        Assert.Equal(["open first", "fly 2", "open second", "fly 3", "closed"], _popup.Calls);
    }

    [Fact]
    public void A_grant_that_fails_is_logged_and_the_popup_closes_so_the_queue_goes_on()
    {
        var next = TestPopup.Create("next");
        Gift("box", 2);
        _popup.Grant = _ => Task.FromException<List<InventoryTransaction>>(new InvalidOperationException("grant failed"));
        ShowUntilWaiting();
        // Queued behind the gift popup; it can only become the current one if the failed popup
        // really gives up its place.
        _manager.ShowPopup(next, false);

        OnMain.Call(_popup.TapToOpenClick);
        Game.StepSeconds(0.3);

        Assert.Equal("grant failed", Assert.Single(Log.Exceptions).Message);
        Assert.Equal(1, _closeEvents);
        Assert.False(_popup._content!.ActiveSelf);
        Assert.Same(next, _manager.CurrentlyShownPopup);
        Assert.False(Active(_popup._tapToOpenBtn));
    }

    [Fact]
    public void A_missing_list_of_granted_items_is_a_failure_of_the_same_kind()
    {
        Gift("box", 1);
        // The task succeeds but carries null, which must end as a logged exception and a closed
        // popup, just as a failed task does.
        _popup.Grant = _ => Task.FromResult<List<InventoryTransaction>>(null!);
        ShowUntilWaiting();

        OnMain.Call(_popup.TapToOpenClick);
        Game.StepSeconds(0.6);

        Assert.IsType<InvalidOperationException>(Assert.Single(Log.Exceptions));
        Assert.Null(_manager.CurrentlyShownPopup);
    }

    [Fact]
    public void A_reward_item_without_finish_particles_neither_sparkles_nor_bubbles()
    {
        var item = SceneObject.Instantiate<OpenGiftRewardItem>(OpenGiftPopupLook.RewardItemTemplate(), _popup.SceneObject);
        // FinishFly normally turns the glows on; without particles it must return without throwing
        // and leave them off.
        item._finishParticles = null;

        item.FinishFly();

        Assert.False(item._glow1Image!.SceneObject.ActiveSelf);
    }

    private sealed class ApproximateVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot agree with a hash of the coordinates, since two near
        /// points could hash differently. One constant keeps the rule that equal values share a
        /// hash.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
