/*
 * Checks the life of a tooltip: placing it at its target, fading in, hiding after a delay, fading
 * out and destroying itself. Most tests create a CountingTooltip from the Template prefab through
 * Show, advance the headless game by fixed amounts of time, and then read the group's alpha, the
 * hook counters and the destroyed flag. Calls into the tooltip go through OnMain.Call, and the
 * tasks they return make progress only as the game is stepped. Hide delays are in milliseconds,
 * while the stepping helpers take seconds.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

public sealed class TooltipTests : HeadlessFrameworkTest
{
    // The screen is the 1080 × 1920 reference, so the overlay canvas's units are screen pixels.
    private readonly Canvas _canvas;

    public TooltipTests() => _canvas = Ui.Canvas("Screen");

    /// <summary>
    /// Counts the begin hooks, so a test can tell a repeated request from one that really started
    /// another show or hide.
    /// </summary>
    private sealed class CountingTooltip : Tooltip
    {
        public int Shows;
        public int Hides;

        protected override void OnBeginShow() => Shows++;

        protected override void OnBeginHide() => Hides++;
    }

    // A 200 × 100 card whose bottom centre sits 60 units above the target, with a pointer under it.
    private static readonly Prefab Template = new("Tip", parent =>
    {
        // The root carries canvas, opacity group and tooltip, while the content below it is what
        // gets moved. Alpha starts at 0 so that the fade-in has somewhere to begin. The tooltip is
        // added last because its callback needs the canvas, content and bubble made before it.
        var root = UIRect.Create("Tip", parent);
        var canvas = root.SceneObject.AddComponent<Canvas>(c => c.OverrideSorting = true);
        root.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        var content = UIRect.Create("Content", root.SceneObject);
        // With the pivot at the bottom centre, the content's position is that point, so an
        // unclamped card sits at exactly target plus offset.
        content.Pivot = new Vector2(0.5f, 0f);
        content.SizeDelta = new Vector2(200, 100);
        var bubble = UIRect.Create("Bubble", content.SceneObject);
        bubble.SizeDelta = new Vector2(20);
        root.SceneObject.AddComponent<CountingTooltip>(t =>
        {
            t._canvas = canvas;
            t._tooltipContent = content;
            t._tooltipBubble = bubble;
            t._offset = new Vector2(0, 60);
        });
        return root.SceneObject;
    });

    private CountingTooltip Show(Vector2 target) => OnMain.Call(() => Tooltip.ShowTooltipInstance<CountingTooltip>(Template, target, null, _canvas.SceneObject));

    private static float Alpha(Tooltip tip) => tip._canvas!.SceneObject.GetComponent<OpacityGroup>()!.Alpha;

    [Fact]
    public void Content_sticking_out_on_the_left_moves_right_while_the_pointer_stays_over_the_target()
    {
        var tip = Show(new Vector2(70, 500));

        // The card spans 70 ± 100, so 30 units stick out; it moves right by exactly those 30.
        Assert.Equal(new Vector2(100, 560), tip._tooltipContent!.Transform.Position);
        // The bubble is a child of the content and would move 30 to the right with it, so it has
        // to be shifted back to stay at 70.
        Assert.Equal(70, tip._tooltipBubble!.Transform.Position.X, 3);
        Assert.Equal(1, tip.Shows);

        Game.StepSeconds(0.25);
        Assert.Equal(1f, Alpha(tip));
        // A target in the middle needs no correction: 900 + 60 = 960, with X unchanged.
        Assert.Equal(new Vector2(540, 960), Show(new Vector2(540, 900))._tooltipContent!.Transform.Position);
    }

    /// <summary>
    /// The fade-in is over after 0.3 s. The repeated call must leave the hook count at 1 and the
    /// alpha at full, with the log line as its only trace.
    /// </summary>
    [Fact]
    public void A_second_show_logs_and_does_nothing()
    {
        var tip = Show(new Vector2(540, 900));
        Game.StepSeconds(0.3);

        _ = OnMain.Call(tip.ShowTooltip);

        Assert.Equal(1, tip.Shows);
        Assert.Equal(1f, Alpha(tip));
        Assert.Equal(["ShowTooltip called while tooltip is already showing."], Logged(LogLevel.Debug, "ShowTooltip"));
    }

    /// <summary>
    /// Only 0.8 s pass after the first request, far less than its 2 s, so the destruction can only
    /// come from the second request ending the wait. Both callers get the same task, and the hide
    /// hook runs once.
    /// </summary>
    [Fact]
    public void A_zero_delay_hide_cuts_a_pending_delay_short_and_both_requests_share_one_run()
    {
        var tip = Show(new Vector2(540, 900));
        Game.StepSeconds(0.3);

        var first = OnMain.Call(() => tip.HideTooltip(2000));
        Game.StepSeconds(0.5);
        Assert.Equal(0, tip.Hides);
        var second = OnMain.Call(() => tip.HideTooltip(0));
        Assert.Same(first, second);

        Game.StepSeconds(0.3);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(tip.SceneObject.IsDestroyed);
        Assert.Equal(1, tip.Hides);
    }

    /// <summary>
    /// Unlike a zero delay, 500 ms does not replace the pending 2000 ms. At 1.9 s the hide has not
    /// begun; at 2.25 s the wait and the fade-out are both over.
    /// </summary>
    [Fact]
    public void A_later_hide_with_a_delay_keeps_the_first_delay_and_logs()
    {
        var tip = Show(new Vector2(540, 900));
        _ = OnMain.Call(() => tip.HideTooltip(2000));
        _ = OnMain.Call(() => tip.HideTooltip(500));
        Assert.Equal(["Tip: HideTooltip called while tooltip is already hiding."], Logged(LogLevel.Debug, "HideTooltip"));

        Game.StepSeconds(1.9);
        Assert.False(tip.SceneObject.IsDestroyed);
        Assert.Equal(0, tip.Hides);
        Game.StepSeconds(0.35);
        Assert.True(tip.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Hiding_during_the_fade_in_jumps_it_to_its_end_and_fades_out_from_full()
    {
        var tip = Show(new Vector2(540, 900));
        Game.StepSeconds(0.05);
        Assert.InRange(Alpha(tip), 0.01f, 0.99f);

        _ = OnMain.Call(() => tip.HideTooltip(0));
        // Checked with no step in between, so the jump to full alpha happens inside the
        // HideTooltip call itself.
        Assert.Equal(1f, Alpha(tip));
        Game.Step(0.1);
        Assert.InRange(Alpha(tip), 0.01f, 0.99f);
        Game.StepSeconds(0.2);
        Assert.True(tip.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Whoever awaits the hide must get an end to it even when the object vanishes midway: the task
    /// is cancelled, and neither fails nor stays pending. The status and exception are in the
    /// message to explain a failing run.
    /// </summary>
    [Fact]
    public void A_tooltip_destroyed_while_it_fades_out_ends_its_hide_cancelled()
    {
        var tip = Show(new Vector2(540, 900));
        var hide = OnMain.Call(() => tip.HideTooltip(0));
        Game.Step(0.05);
        SceneObject.Destroy(tip.SceneObject);
        Game.StepFrames(4);
        Assert.True(hide.IsCanceled, hide.Status + " " + hide.Exception);
    }

    [Fact]
    public void The_text_tooltip_fits_its_text_and_points_at_its_target()
    {
        var tip = OnMain.Call(() => TextTooltip.Show("Merge two cups to brew a latte for the morning regulars.", new Vector2(540, 900), null, _canvas.SceneObject));
        Game.StepSeconds(0.3);

        var card = tip._tooltipContent!;
        Assert.True(card.Height > 80, "the card grows with its wrapped text");
        // The card sits 40 above the target's 900. Its X needs no clamping, so the bubble stays at
        // 540.
        Assert.Equal(940, card.Transform.Position.Y, 2);
        Assert.Equal(540, tip._tooltipBubble!.Transform.Position.X, 2);
        Assert.Equal(1f, Alpha(tip));
    }
}
