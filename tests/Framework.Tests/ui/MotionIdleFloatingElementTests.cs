/*
 * Checks the idle motion of MotionIdleFloatingElement, which drifts and swings a UI element around
 * its resting pose. NewElement gives the element a known size, position and angle before adding
 * the component, so that this pose is the one it rests at. The tests step the game by set times
 * and compare the transform with the pose, allowing for either direction of movement.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

public sealed class MotionIdleFloatingElementTests : HeadlessFrameworkTest
{
    private static readonly Vector2 Rest = new(40, -20);

    private readonly Canvas _canvas;

    public MotionIdleFloatingElementTests() => _canvas = Ui.Canvas("Screen");

    /// <summary>
    /// The sides differ, 100 by 200, so a test can tell which of them sets the floating distance.
    /// </summary>
    private MotionIdleFloatingElement NewElement(Action<MotionIdleFloatingElement>? configure = null)
    {
        var rect = Ui.Rect(_canvas.SceneObject, "Leaf", new Vector2(100, 200));
        rect.Transform.LocalPosition = Rest;
        rect.Transform.LocalRotation = 10f;
        return rect.SceneObject.AddComponent<MotionIdleFloatingElement>(e => configure?.Invoke(e));
    }

    [Fact]
    public void It_floats_to_a_diagonal_offset_of_its_shorter_side_and_back_in_the_shortest_move_time()
    {
        var element = NewElement();
        var t = element.Transform;

        // The extra 0.05 s is one step beyond the 9 s move. The offset of 15 is 0.15 of the
        // shorter side, 100; the longer side would give 30. Signs are dropped because the
        // direction may vary.
        Game.StepSeconds(9.05, 0.05);
        var offset = t.LocalPosition - Rest;
        Assert.Equal(15f, MathF.Abs(offset.X), 2);
        Assert.Equal(15f, MathF.Abs(offset.Y), 2);

        // The element is now 18.05 s in and may have begun its next move, hence a tolerance
        // instead of exact equality.
        Game.StepSeconds(9.0, 0.05);
        Assert.True(Vector2.Distance(Rest, t.LocalPosition) < 0.5f);
    }

    [Fact]
    public void It_swings_to_either_side_of_its_resting_angle_within_the_offsets()
    {
        var element = NewElement();

        Game.StepSeconds(15.05, 0.05);

        Assert.InRange(MathF.Abs(element.Transform.LocalRotation - 10f), 5f, 15f);
    }

    [Fact]
    public void With_no_rotation_offsets_it_never_turns_but_still_floats()
    {
        var element = NewElement(e => e._minRotationDegreesOffset = e._maxRotationDegreesOffset = 0f);

        Game.StepSeconds(20, 0.1);

        Assert.Equal(10f, element.Transform.LocalRotation);
        Assert.NotEqual(Rest, element.Transform.LocalPosition);
    }

    [Fact]
    public void Disabled_it_stops_where_it_is_and_enabled_again_it_starts_from_its_resting_pose()
    {
        var element = NewElement();
        Game.StepSeconds(4, 0.1);
        element.Enabled = false;
        var stopped = element.Transform.LocalPosition;
        Game.StepSeconds(2, 0.1);
        Assert.Equal(stopped, element.Transform.LocalPosition);
        Assert.NotEqual(Rest, stopped);

        // No step follows before the next assertions, so enabling must itself restore the resting
        // position and angle.
        element.Enabled = true;

        Assert.Equal(Rest, element.Transform.LocalPosition);
        Assert.Equal(10f, element.Transform.LocalRotation);
        Game.StepSeconds(1, 0.1);
        Assert.NotEqual(Rest, element.Transform.LocalPosition);
    }
}
