/*
 * Exercises the base class of a button that has a notification pip and a locked state, through a
 * small subclass that records the hooks called on it. Creating a button already subscribes it, and
 * the first game step starts it and sets its lock state. Pip and Locked are plain fields, so a
 * test that changes them later follows up with FeatureChanged or UpdateButtonLockState. The tests
 * then compare the recorded calls, in order, or the objects shown.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

public sealed class ButtonWithPipTests : HeadlessFrameworkTest
{
    private sealed class FeatureButton : ButtonWithPipControllerBase
    {
        public bool Pip;
        public bool Locked;
        public int Presses;
        /// <summary>
        /// Keeps the hook calls in the order they came. Tests clear it after the setup steps, so
        /// that a comparison covers just the calls that follow.
        /// </summary>
        public readonly List<string> Calls = new();

        public override bool IsButtonLocked() => Locked;

        protected override bool IsPipActive() => Pip;

        /// <summary>
        /// Records the lock text as it stands at this moment, which lets a test tell whether the
        /// base has already written it.
        /// </summary>
        protected override void OnButtonStart() => Calls.Add("start, lock text '" + _lockedText?.Text + "'");

        public override void UpdateButtonLockState()
        {
            // Recorded before the base call, so that a hook the base might trigger from there
            // would come later in the list.
            Calls.Add("lock state");
            base.UpdateButtonLockState();
        }

        protected override void SubscribeForButtonFeatureEvents(bool subscribe) => Calls.Add(subscribe ? "subscribe" : "unsubscribe");

        protected override void OnPipActiveStateChanged(bool isPipActive) => Calls.Add("pip " + isPipActive);

        public override void OnButtonPressed() => Presses++;

        /// <summary>
        /// Opens the base's pip refresh to the tests, standing for a feature that reports a change.
        /// </summary>
        public void FeatureChanged() => UpdatePip();
    }

    private readonly Canvas _canvas;

    public ButtonWithPipTests() => _canvas = Ui.Canvas("Hud");

    private FeatureButton NewButton(Action<FeatureButton>? configure = null) =>
        PipButtonLook.Create<FeatureButton>(_canvas.SceneObject, "Shop", null, "Shop", configure);

    [Fact]
    public void The_button_subscribes_while_enabled_and_unsubscribes_while_disabled()
    {
        var button = NewButton();
        // The subscription comes with creation, before any frame has run.
        Assert.Equal(["subscribe"], button.Calls);
        Game.Step();
        button.Calls.Clear();

        button.Enabled = false;
        button.Enabled = true;
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        // The button is enabled again at this point, so destroying it adds a fifth and last call,
        // an unsubscribe.
        SceneObject.Destroy(button.SceneObject);
        Game.Step();

        Assert.Equal(["unsubscribe", "subscribe", "unsubscribe", "subscribe", "unsubscribe"], button.Calls);
    }

    [Fact]
    public void The_first_frame_starts_the_button_before_it_sets_the_lock_text_and_state()
    {
        var button = NewButton(b => b.Locked = true);
        // Drops the "subscribe" recorded during creation, leaving the calls of the first frame.
        button.Calls.Clear();
        Game.Step();

        // The empty text inside the quotes proves the order: the start hook runs while "Locked"
        // has not been written yet.
        Assert.Equal(["start, lock text ''", "lock state"], button.Calls);
        Assert.Equal("Locked", button._lockedText!.Text);
        Assert.True(button._lockedRoot!.ActiveSelf);
        Assert.False(button._unlockedRoot!.ActiveSelf);
        Assert.True(button._buttonRoot!.ActiveSelf);
    }

    [Fact]
    public void A_pip_that_turns_on_refreshes_the_lock_state_before_the_subclass_hears_of_it()
    {
        var button = NewButton();
        Game.Step();
        button.Calls.Clear();

        button.Pip = true;
        button.FeatureChanged();

        Assert.True(button.IsPipShown);
        Assert.Equal(["lock state", "pip True"], button.Calls);
        // A second refresh with the same pip value adds no calls, since the hooks follow a change
        // and not each refresh.
        button.FeatureChanged();
        Assert.Equal(["lock state", "pip True"], button.Calls);

        button.Pip = false;
        button.FeatureChanged();
        Assert.False(button._notificationPip!.SceneObject.ActiveSelf);
        Assert.Equal("pip False", button.Calls.Last());
    }

    [Fact]
    public void A_locked_button_leaves_its_pip_as_it_was()
    {
        var button = NewButton(b => b.Pip = true);
        Game.Step();
        button.Locked = true;
        button.Pip = false;

        // The button is locked and its pip condition is now false, yet the pip shown since the
        // first frame stays on: the lock keeps the refresh from touching it.
        button.UpdateButtonLockState();

        Assert.True(button.IsPipShown);
        Assert.True(button._lockedRoot!.ActiveSelf);
    }

    [Theory]
    // hide, root inactive instead, pip, locked → root active, root scale
    [InlineData(false, false, false, false, true, 1f)]
    [InlineData(true, false, false, false, true, 0f)]
    [InlineData(true, false, true, false, true, 1f)]
    [InlineData(true, false, true, true, true, 0f)]
    [InlineData(true, true, true, true, false, 1f)]
    [InlineData(true, true, false, false, false, 1f)]
    [InlineData(true, true, true, false, true, 1f)]
    public void Hiding_while_the_pip_is_off_scales_or_switches_off_the_root(bool hide, bool inactive, bool pip, bool locked, bool active, float scale)
    {
        // A locked button counts as having no pip here. With hide, pip and lock set, the root
        // stays active at scale 0, or goes inactive at scale 1 when the inactive option is set.
        // Without hide, the root stays active at scale 1 although the pip is off.
        var button = NewButton(b =>
        {
            b._hideIfPipInactive = hide;
            b._setButtonRootInactiveWhenPipInactive = inactive;
            b.Pip = pip;
            b.Locked = locked;
        });
        Game.Step();

        Assert.Equal(active, button._buttonRoot!.ActiveSelf);
        Assert.Equal(new Vector2(scale), button._buttonRoot.Transform.LocalScale);
    }

    [Fact]
    public void The_pip_bounces_until_the_button_is_destroyed_and_a_click_reaches_the_subclass()
    {
        var button = NewButton(b => b.Pip = true);
        Game.Step();
        // Taken after the first frame, so the bounce is included; a lower count after the destroy
        // shows that the bounce ended with the button.
        var before = Tweens.ActiveCount;
        Game.StepSeconds(0.25);
        Assert.NotEqual(Vector2.One, button._notificationPip!.Transform.LocalScale);

        Game.Tap(button._buttonRoot!.Find("Button")!);
        Assert.Equal(1, button.Presses);

        SceneObject.Destroy(button.SceneObject);
        Game.Step();
        Assert.True(Tweens.ActiveCount < before);
    }
}
