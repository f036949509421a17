/*
 * Operates buttons, switches, sliders and carousels with simulated presses, taps and drags on an
 * overlay canvas. Each test lays the control out with a first step, finds its screen point, sends
 * the input and then checks both the control's state and the events it raised. Effects that take
 * time, such as press feedback and page snapping, are given extra frames before they are checked.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_held_button_shrinks_and_darkens_and_comes_back_on_release()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var button = Ui.Button(canvas.SceneObject, "b", "Go");
        var image = button.GetComponent<Image>()!;
        // Taken before any input, as the colour that release must restore exactly.
        var rest = image.Color;
        game.Step();
        var p = game.ScreenPointOf(button.GetComponent<UIRect>()!);

        game.Press(p);
        game.StepFrames(10);
        Assert.True(button.Transform.LocalScale.X < 0.97f);
        Assert.NotEqual(rest, image.Color);
        game.Release(p);
        game.StepFrames(10);
        Assert.Equal(Vector2.One, button.Transform.LocalScale);
        Assert.Equal(rest, image.Color);
    }

    [Fact]
    public void Toggles_flip_on_tap_notify_unless_set_silently_and_a_group_keeps_one_on()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = Ui.Switch(canvas.SceneObject, "a", true);
        var b = Ui.Switch(canvas.SceneObject, "b", false);
        // Moves b clear of a, so a tap on b cannot land on a.
        b.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0, -300);
        group.Add(a);
        group.Add(b);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"a={v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"b={v}"));
        game.Step();

        game.Tap(b.SceneObject);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // The switch being turned off notifies before the one being turned on.
        Assert.Equal(["a=False", "b=True"], changes);

        game.Tap(b.SceneObject); // the group does not let the last one switch off
        Assert.True(b.IsOn);

        // Setting silently still applies the group rule: b goes off, yet neither switch reports it
        // and the count stays at 2.
        a.SetIsOnWithoutNotify(true);
        Assert.Equal(2, changes.Count);
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_under_the_pointer()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var slider = Ui.Slider(canvas.SceneObject, "s", new Vector2(400, 40));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        game.Step();
        var center = game.ScreenPointOf(slider.GetComponent<UIRect>()!);

        // The slider is 400 wide, so 100 to the right of the centre adds 100/400 to 0.5, giving
        // 0.75. The first recorded value is 0.5 because the value is already set at the point
        // where the drag begins.
        game.Drag(center, center + new Vector2(100, 0), steps: 4);

        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.5f, values[0], 3);
        Assert.Equal(0.75f, slider.FillAmount, 3);
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 3);
    }

    [Fact]
    public void A_carousel_snaps_to_the_nearest_page_or_the_next_one_when_flicked()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var carousel = Ui.Carousel(canvas.SceneObject, "c", new Vector2(600, 400));
        for (var i = 0; i < 3; i++) Ui.Rect(carousel.ScrollView!.Content!.SceneObject, $"page{i}", new Vector2(600, 400));
        var pages = new List<int>();
        carousel.PageChanged.AddListener(pages.Add);
        game.Step();
        var center = game.ScreenPointOf(carousel.ScrollView!.ViewRect);

        game.Drag(center, center + new Vector2(-200, 0), steps: 20); // a slow third of a page: back
        game.StepFrames(30);
        Assert.Equal(0, carousel.CurrentPage);
        Assert.Equal(0, carousel.ScrollView.HorizontalNormalizedPosition, 3);

        game.Drag(center, center + new Vector2(-400, 0), steps: 20); // two thirds: the next page
        game.StepFrames(30);
        Assert.Equal(1, carousel.CurrentPage);
        // Three pages leave two page widths to scroll, so page 1 sits at 1/2.
        Assert.Equal(0.5f, carousel.ScrollView.HorizontalNormalizedPosition, 3);

        // This covers less distance than the 200 that snapped back, but at 60 per step instead of
        // 10. Speed, not distance, turns the page.
        game.Drag(center, center + new Vector2(-180, 0), steps: 3); // a quick flick of under half a page
        game.StepFrames(30);
        Assert.Equal(2, carousel.CurrentPage);

        // An index past the end is clamped to the last page, 2. That page is already current, so
        // no further event is raised, just as the drag that fell back to page 0 raised none.
        carousel.GoToPage(7, animate: false);
        Assert.Equal(2, carousel.CurrentPage);
        Assert.Equal([1, 2], pages);
    }
}
