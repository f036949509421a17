/*
 * Checks the flight of small pictures from one point to another: how many copies are made, how
 * long it lasts, where a copy is at a given moment and what happens when it is cut short.
 * ShowFlyItem adds the copies as children of the view and returns a sequence that tests measure,
 * extend with callbacks or complete. Tests that need exact times switch jitter off through Steady
 * first. The constructor seeds the random state, so that random values repeat from run to run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.ui;

public sealed class FlyItemViewTests : HeadlessFrameworkTest
{
    private static readonly Vector2 Start = new(200, 300);
    private static readonly Vector2 End = new(900, 1700);

    private readonly Canvas _canvas;
    private readonly Sprite _coin = new(Shapes.RoundedFill(8).Texture, name: "coin");

    public FlyItemViewTests()
    {
        _canvas = Ui.Canvas("Screen");
        EngineRandom.InitState(7);
    }

    private FlyItemView NewView(Action<FlyItemView>? configure = null)
    {
        var view = FlyItemView.Create(_canvas.SceneObject, new Vector2(100));
        configure?.Invoke(view);
        return view;
    }

    /// <summary>
    /// Removes the jitter so that durations can be compared with exact figures. The scatter point
    /// stays random, so tests can only bound it.
    /// </summary>
    private static FlyItemView Steady(FlyItemView view)
    {
        view._jitterMaxPercentage = 0f;
        return view;
    }

    [Theory]
    // amount passed (none: -1) → copies
    [InlineData(-1, 1)]
    [InlineData(3, 3)]
    [InlineData(25, 20)]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    public void The_number_of_copies_is_the_amount_or_the_default_capped_at_the_maximum(int amount, int copies)
    {
        var view = NewView();

        // In the test data -1 means that no amount is given, and null then yields the default of 1
        // copy. A real negative such as -4 goes through as it is and yields none, and 25 is capped
        // at 20.
        var flight = view.ShowFlyItem(_coin, Start, End, amount == -1 ? null : amount);

        Assert.Equal(copies, view.SceneObject.Children.Count);
        Assert.Equal(Enumerable.Range(0, copies).Select(i => "FlyItemView_" + i), view.SceneObject.Children.Select(c => c.Name));
        // 2.2 s, each leg and the delay jittered by up to 10 %.
        if (copies == 0) Assert.Equal(0f, flight.Duration());
        else Assert.InRange(flight.Duration(), 2.2f * 0.9f, 2.2f * 1.1f);
        // The view itself is placed at the start point, even when there are no copies to fly.
        Assert.Equal(Start, view.Transform.Position);
    }

    [Fact]
    public void Without_jitter_a_copy_reaches_the_end_at_1_95_s_and_is_hidden_at_2_2_s()
    {
        var view = Steady(NewView());
        var flight = view.ShowFlyItem(_coin, Start, End);
        var done = 0;
        // Appended at the end of the sequence, so it runs once the whole 2.2 s are over and not
        // when the copy arrives.
        flight.AppendCallback(() => done++);
        var copy = view.SceneObject.Children[0];
        Assert.Equal(2.2f, flight.Duration(), 4);

        Game.StepSeconds(0.55, 0.05);   // waiting at the scatter point
        var scatter = copy.Transform.Position;
        // The distance from start to end is about 1565, so the scatter point lies at most about
        // 117 from the start; the extra 0.01 allows for rounding.
        Assert.True(Vector2.Distance(scatter, Start) <= 0.075f * Vector2.Distance(Start, End) + 0.01f);
        Game.StepSeconds(0.4, 0.05);    // 0.95 s: on the second leg, not shrinking yet
        Assert.Equal(Vector2.One, copy.Transform.LocalScale);
        Assert.NotEqual(scatter, copy.Transform.Position);
        Game.StepSeconds(1.05, 0.05);   // 2.0 s: arrived, shrinking
        Assert.Equal(End, copy.Transform.Position);
        Assert.InRange(copy.Transform.LocalScale.X, 0.01f, 0.99f);
        Assert.True(copy.GetComponent<Image>()!.Enabled);
        Assert.Equal(0, done);

        Game.StepSeconds(0.25, 0.05);  // 2.25 s
        Assert.Equal(1, done);
        Assert.False(copy.GetComponent<Image>()!.Enabled);
        Assert.Equal(Vector2.Zero, copy.Transform.LocalScale);
    }

    [Theory]
    // second leg, first leg passed → flight length without jitter
    [InlineData(-1f, -1f, 2.2f)]
    [InlineData(0.5f, 0f, 1.0f)]
    [InlineData(0f, 0f, 0.5f)]
    public void A_negative_duration_takes_the_views_value_and_zero_stays_zero(float second, float first, float length)
    {
        var flight = Steady(NewView()).ShowFlyItem(_coin, Start, End, 1, second, first);

        // With both legs at zero, 0.5 s remain for the other phases. A second leg of 0.5 s makes
        // that 1.0 s, and the view's own two legs add 1.7 s to reach 2.2 s.
        Assert.Equal(length, flight.Duration(), 4);
    }

    [Fact]
    public void A_single_copy_does_not_spin_and_several_copies_do()
    {
        // A maximum random angle of 0 takes the random tilt away, so that a rotation seen later
        // can come only from the spin.
        var single = NewView(v => v._maxRandomAngle = 0f);
        single.ShowFlyItem(_coin, Start, End, 1);
        var several = NewView(v => v._maxRandomAngle = 0f);
        several.ShowFlyItem(_coin, Start, End, 4);

        Game.StepSeconds(1.0);

        Assert.Equal(0f, single.SceneObject.Children[0].Transform.LocalRotation);
        // The absolute value is compared because a copy may turn either way.
        Assert.All(several.SceneObject.Children, c => Assert.InRange(MathF.Abs(c.Transform.LocalRotation), 30f, 150f));
    }

    [Fact]
    public void Start_equal_to_end_jumps_every_copy_in_place()
    {
        var view = Steady(NewView());
        view.ShowFlyItem(_coin, Start, Start, 5);

        Game.StepSeconds(0.6, 0.05);

        // The scatter is a share of the distance between the two points, so a distance of 0 leaves
        // the copies where they started.
        Assert.All(view.SceneObject.Children, c => Assert.True(Vector2.Distance(Start, c.Transform.Position) < 0.01f));
    }

    [Fact]
    public void A_scene_change_completes_the_latest_flight_with_its_callbacks()
    {
        var view = NewView();
        // Both flights put their copies under the same view: children 0 and 1 belong to the
        // earlier one, 2 to 4 to the latest, which is why the check below skips two.
        var earlier = view.ShowFlyItem(_coin, Start, End, 2);
        var latest = view.ShowFlyItem(_coin, Start, End, 3);
        var credited = 0;
        latest.AppendCallback(() => credited++);
        Game.StepSeconds(0.3);

        // Only 0.3 s have passed, but the latest flight jumps to its end and runs its callback, so
        // whatever waits on it still happens. The earlier flight is not completed.
        SceneManagerHelper.SetSceneChangeInProgress("Cafe", true);

        Assert.Equal(1, credited);
        Assert.True(latest.IsComplete);
        Assert.False(earlier.IsComplete);
        Assert.All(view.SceneObject.Children.Skip(2), c => Assert.False(c.GetComponent<Image>()!.Enabled));
    }

    [Fact]
    public void Template_copies_fill_their_copy_at_the_flight_scale_and_lose_their_content_at_the_end()
    {
        var built = 0;
        // Counts its own runs, to show that the template is built once per copy.
        var template = new Prefab("Badge", parent =>
        {
            built++;
            var badge = Ui.Panel(parent!, "Badge", new Vector2(40), PanelKind.Pill);
            return badge.SceneObject;
        });
        var view = Steady(NewView());
        // Set before the flight is made, since the check right after ShowFlyItem already expects
        // the scale on the content.
        view.WithScale = new Vector2(2);
        var flight = view.ShowFlyItem(template, Start, End, 2);

        Assert.Equal(2, built);
        var copy = view.SceneObject.Children[0];
        var badge = UIRect.Of(copy.Children[0]);
        Assert.Equal(new Vector2(2), badge.Transform.LocalScale);
        // The badge is built at size 40 but is stretched to the size of its copy.
        Assert.Equal(UIRect.Of(copy).Size, badge.Size);

        flight.Complete();
        Game.Step();
        Assert.Empty(copy.Children);
    }
}
