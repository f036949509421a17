/*
 * Checks the remediation rewards popup end to end: rewards are set on it, the popup manager shows
 * it, game time is stepped by hand, and the grants and the visible buttons are compared. The
 * constructor registers a fake inventory processor, the sound effects, the manager and the popup,
 * then steps one frame so that they are ready before a test runs. The shared journal records what
 * the processor is told, so a grant appears there as a line such as "coins +100".
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Framework.Tests.Inventory;
using Framework.Tests.Support;
using Framework.Tests.ui;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Remediation.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.remediation;

public sealed class RemediationRewardsPopupTests : HeadlessFrameworkTest
{
    private readonly List<string> _journal = new();
    private readonly PopupManagerController _manager;
    private readonly RemediationRewardsPopup _popup;

    public RemediationRewardsPopupTests()
    {
        InventoryRegistrar.Register(new FakeProcessor(_journal, "coins", "gems"));
        SoundEffectsManager.CreateDefault();
        _manager = new SceneObject("PopupManager").AddComponent<PopupManagerController>(m => m._initializer = new TestPopupManagerInitializer());
        _popup = RemediationRewardsPopup.Create(Ui.Canvas("Popups").SceneObject);
        Game.Step();
    }

    /// <summary>
    /// Filters the journal afresh on each read, leaving out the "picture " lines, so what remains
    /// is the grants in the order they were made.
    /// </summary>
    private List<string> Granted => _journal.Where(e => !e.StartsWith("picture ", StringComparison.Ordinal)).ToList();

    private static List<InventoryTransaction> Rewards() => [new("coins", 100), new("gems", 5)];

    [Fact]
    public void The_gift_scales_in_and_opens_by_itself_granting_the_rewards_once_then_continue_closes()
    {
        _popup.SetRemediationRewards(Rewards(), "R1");
        Assert.True(_manager.ShowPopup(_popup, true));
        Game.Step();
        Assert.Same(_popup, _manager.CurrentlyShownPopup);
        Assert.Equal(Vector2.Zero, _popup._giftView!.Transform.LocalScale);

        // Brackets the moment of the grant: after 0.55 seconds of small steps nothing may be
        // granted yet, and after 0.3 more, about 0.85 in all, both rewards must be.
        Game.StepSeconds(0.55, 0.02);
        Assert.Empty(Granted);
        Game.StepSeconds(0.3, 0.02);

        Assert.Equal(["coins +100", "gems +5"], Granted);
        Assert.Equal(Vector2.One, _popup._giftView.Transform.LocalScale);
        Assert.Contains("popup_event", ((SilentAudioBackend)AudioEngine.Backend).OneShots.Select(e => e.Clip));
        Assert.Equal(["coins", "gems"], _popup.GeneratedItems!.Select(t => t.InventoryIdentifier));
        // Granting has emptied the pending rewards, and a popup with none refuses to be shown, so
        // showing it again cannot grant them twice.
        Assert.Empty(_popup.RemediationRewards);
        Assert.False(_popup.CanShowPopup());

        Game.StepUntil(() => _popup._tapToContinueBtn!.ActiveSelf, because: "the rewards are revealed");
        Assert.False(_popup._tapToOpenBtn!.ActiveSelf);
        Assert.Equal(2, _popup.RewardItems.Count);
        OnMain.Call(_popup.TapToContinueClick);
        Game.StepSeconds(0.5);

        Assert.Null(_manager.CurrentlyShownPopup);
        Assert.False(_popup._content!.ActiveSelf);
        // Compared again after closing, because the continue click must not add a second grant.
        Assert.Equal(["coins +100", "gems +5"], Granted);
    }

    [Fact]
    public void The_tap_to_open_button_never_shows_while_the_gift_opens_by_itself()
    {
        _popup.SetRemediationRewards(Rewards());
        _manager.ShowPopup(_popup, true);
        var shown = false;
        // Runs 150 steps of 0.02, three seconds in all, and ORs the button's state in after each
        // step, so a button visible in even one sampled frame fails the test.
        for (var k = 0; k < 150; k++)
        {
            Game.Step(0.02);
            shown |= _popup._tapToOpenBtn!.ActiveSelf;
        }

        Assert.False(shown);
        Assert.Equal(["coins +100", "gems +5"], Granted);
    }

    [Fact]
    public void The_rewards_are_a_copy_and_none_means_nothing_to_show()
    {
        var rewards = Rewards();
        _popup.SetRemediationRewards(rewards);
        // Emptying the caller's list must leave the popup's two rewards in place.
        rewards.Clear();
        Assert.Equal(2, _popup.RemediationRewards.Count);

        _popup.SetRemediationRewards(null);

        Assert.False(_popup.CanShowPopup());
        Assert.False(_manager.ShowPopup(_popup, true));
    }

    [Fact]
    public void A_second_popup_destroys_itself()
    {
        var second = RemediationRewardsPopup.Create(Ui.Canvas("More").SceneObject, "Second");
        Game.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(_popup, RemediationRewardsPopup.Instance);
    }
}
