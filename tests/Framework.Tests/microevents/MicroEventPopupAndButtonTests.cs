/*
 * Checks the popup and the button that present a running event to the player. Both read the time
 * left from the running events, so the tests start one with Grant, move the clock with
 * Time.Advance, and then let the feature's passes and some frames run before they look at texts,
 * scale and active state. The clock and the frames advance separately, which lets a test jump over
 * minutes or count label refreshes within a few frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Framework.Tests.microevents;

public sealed class MicroEventPopupAndButtonTests : MicroEventsTest
{
    private static string Shown(TestBoostPopup popup) => popup._timeRemainingTexts[0].Text;

    [Fact]
    public void A_popup_never_configured_refuses_to_show_and_closes_at_once_when_shown_anyway()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 30);
        // Created without Configure, so it has no event data even though an event of its kind is
        // running.
        var bare = TestBoostPopup.Create();

        Assert.False(Popups.ShowPopup(bare, false));
        Assert.Contains("Event data is null when trying to show popup. Call Configure() first.", Log.At(LogLevel.Warning));

        // Calling the popup directly goes round the check made by the popup queue, so the popup
        // has to close itself.
        bare.ShowPopup();
        Assert.DoesNotContain(bare, Popups.PopupShowingQueue);
        Assert.False(bare._content!.ActiveSelf);
    }

    [Fact]
    public void The_popup_opened_from_the_button_counts_down_and_closes_itself_when_the_event_is_over()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 90);
        Assert.Same(Popup, Popups.CurrentlyShownPopup);
        // The grant has already opened this popup. It must be gone before the button can be seen
        // to open it again.
        Popup.ClosePopup();
        Game.StepUntil(() => Popups.CurrentlyShownPopup == null, 120);
        var button = TestBoostButton.Create(setInactive: false);
        Game.Step();

        button.OnClick();
        Game.StepUntil(() => Popups.CurrentlyShownPopup == Popup);
        Passes();
        Assert.Equal("1h 30m", Shown(Popup));

        // 90 - 89.5 leaves half a minute, shown as 30s; the remaining 30 seconds then bring the
        // event to its end.
        Time.Advance(TimeSpan.FromMinutes(89.5));
        Passes();
        Assert.Equal("30s", Shown(Popup));

        Time.Advance(TimeSpan.FromSeconds(30));
        Passes();
        Assert.Null(Popups.CurrentlyShownPopup);
        Assert.False(Popup._content!.ActiveSelf);
        Assert.Equal("0s", Shown(Popup));
    }

    [Fact]
    public void The_popup_refuses_to_show_for_an_event_that_does_not_run()
    {
        SeedDocument();
        StartFeature();
        // No event runs here. With null as second argument the popup has nothing to show, while
        // with a start function it may show, because the event is started through it.
        Popup.Configure(new TestBoostConfig("A", 1.5), null);

        Assert.False(Popup.CanShowPopup());
        Popup.Configure(new TestBoostConfig("A", 1.5), () => Task.FromResult(true));
        Assert.True(Popup.CanShowPopup());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_button_shows_only_while_the_event_runs(bool setInactive)
    {
        SeedDocument();
        StartFeature();
        var button = TestBoostButton.Create(setInactive);
        var root = button._buttonRoot!;
        Game.Step();

        Assert.Equal(Vector2.Zero, root.LocalScale);
        // Scale zero hides the button in both cases. With setInactive its root object is switched
        // off as well.
        Assert.Equal(!setInactive, root.SceneObject.ActiveSelf);

        Grant("me_a", 1);
        Assert.Equal(Vector2.One, root.LocalScale);
        Assert.True(root.SceneObject.ActiveSelf);

        Time.Advance(TimeSpan.FromMinutes(1));
        Passes();
        Assert.Equal(Vector2.Zero, root.LocalScale);
        Assert.Equal(!setInactive, root.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_button_label_refreshes_every_fifth_of_a_second_not_every_frame()
    {
        SeedDocument();
        StartFeature();
        var button = TestBoostButton.Create(setInactive: false);
        Grant("me_a", 20);
        // Half a second of frames gives the label time for a refresh after the grant.
        Game.StepSeconds(0.5);
        Assert.Equal("20m 0s", button._timeRemainingText!.Text);

        var shown = new HashSet<string>();
        for (var frame = 0; frame < 24; frame++)
        {
            // The clock moves one second per frame, so a label rewritten in each frame would
            // collect 24 different texts.
            Time.Advance(TimeSpan.FromSeconds(1));
            Game.Step();
            shown.Add(button._timeRemainingText.Text);
        }

        Assert.InRange(shown.Count, 2, 3);
    }

    [Fact]
    public void A_button_without_a_label_still_follows_the_running_events()
    {
        SeedDocument();
        StartFeature();
        var button = TestBoostButton.Create(setInactive: false, withLabel: false);
        Game.Step();

        Grant("me_a", 5);

        Assert.Equal(Vector2.One, button._buttonRoot!.LocalScale);
        Assert.Empty(button._buttonRoot.SceneObject.GetComponentsInChildren<Label>());
    }
}
