/*
 * Runs the UI framework gallery headlessly and checks its popup, tooltip, pip and flying coins at
 * chosen moments, then its reaction to a resized window. The demo object returned by Build exposes
 * the widgets, while the popup manager tells what is currently shown. Time moves only when the
 * game is stepped, so each wait decides which stage of the animations is seen.
 */
using Brewnix.App.Gallery;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Gallery;

public sealed class UiFrameworkGalleryDemoTests : IDisposable
{
    private HeadlessGame Game { get; } = new();

    public void Dispose() => Game.Dispose();

    [Fact]
    public void The_section_opens_the_info_page_shows_a_tooltip_and_a_pip_and_flies_coins_to_the_counter()
    {
        var gallery = Ui.Canvas("Gallery");
        var column = UIRect.Create("Column", gallery.SceneObject).Stretch(36, 36, 36, 36);
        column.SceneObject.AddComponent<VerticalLayout>(l => l.ChildControlHeight = l.ChildForceExpandHeight = false);
        var demo = UiFrameworkGalleryDemo.Build(column.SceneObject);
        // Long enough for the info page, tooltip and pip to appear, yet short enough to catch the
        // coins still in flight.
        Game.StepSeconds(0.8);

        var manager = PopupManagerController.Instance!;
        Assert.Same(demo.InfoPopup, manager.CurrentlyShownPopup);
        var shown = Game.ShownTexts();
        Assert.Contains("How the cafe works", shown);
        Assert.Contains("Regulars order dishes. Serve them to earn coins.", shown);
        Assert.Contains("Fresh treats are waiting in the shop!", shown);
        Assert.True(demo.PipButton.IsPipShown);
        Assert.NotNull(demo.Tooltip);

        // Mid-flight: coins on the top-bar canvas, the counter not yet credited.
        Assert.Contains(demo.TopBar.SceneObject.Children, c => c.GetComponent<FlyItemView>() != null);
        Assert.Equal(1250, demo.Coins);
        // Once the flight is over the counter gains 5, from 1250 to 1255, and its label shows the
        // amount with a thousands separator.
        Game.StepSeconds(2.2);
        Assert.Equal(1255, demo.Coins);
        Assert.Equal("1,255", demo.CounterLabel.Text);

        Game.Tap(demo.InfoPopup._content!.FindDeep("Button")!);
        Game.StepSeconds(0.3);
        Assert.Null(manager.CurrentlyShownPopup);
        Game.Tap(demo.PipButton._buttonRoot!.Find("Button")!);
        // The pip goes out with the tap itself, but the info page is back as the current popup
        // after one more step.
        Assert.False(demo.PipButton.IsPipShown);
        Game.Step();
        Assert.Same(demo.InfoPopup, manager.CurrentlyShownPopup);
    }

    [Fact]
    public void The_tooltip_follows_its_button_when_the_window_is_resized()
    {
        var gallery = Ui.Canvas("Gallery");
        // The info page is kept closed so that nothing but the tooltip is in play; the last
        // assertion confirms that it stayed closed.
        var demo = UiFrameworkGalleryDemo.Build(gallery.SceneObject, openInfoPageAtStart: false);
        Game.StepSeconds(0.3);
        var first = demo.Tooltip!;

        Game.SetScreen(1400, 1000);
        Game.StepSeconds(0.3);

        // Following the button means replacement: the resize yields a new tooltip and destroys the
        // old one, so a reference held across a resize goes stale.
        Assert.NotSame(first, demo.Tooltip);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Null(PopupManagerController.Instance!.CurrentlyShownPopup);
    }
}
