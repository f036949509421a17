/*
 * Covers the helpers in SceneObjectUtils: fading a panel's OpacityGroup, removing children, and
 * waiting in a routine for a tween to end. Each test calls a helper on fresh objects, steps the
 * simulated clock to just before and just after the expected moment, and checks state on both
 * sides. Fades given an unusable object must log the problem and still return a sequence, so
 * callers need no null check.
 */
using System.Collections;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.utils;

public sealed class SceneObjectUtilsTests : HeadlessFrameworkTest
{
    private static (SceneObject Obj, OpacityGroup Group) Faded(float alpha)
    {
        var obj = new SceneObject("panel");
        var group = obj.AddComponent<OpacityGroup>();
        group.Alpha = alpha;
        return (obj, group);
    }

    /// <summary>
    /// The start depends only on the target: an end above 0.5 starts from 0, and one of 0.5 or less
    /// starts from 1. The alpha held before plays no part, so 0.7 fading to 0 first jumps to 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0f)]
    [InlineData(0.7f, 0f, 1f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(0f, 0.51f, 0f)]
    public void A_fade_starts_from_the_far_end_and_completes_after_its_duration(float before, float end, float start)
    {
        var (obj, group) = Faded(before);
        var completed = 0;

        SceneObjectUtils.ChangeCanvasVisibility(obj, end, () => completed++, 0.2f);

        Assert.Equal(start, group.Alpha);
        // 0.18 s and then 0.23 s lie on either side of the 0.2 s duration, so the callback must
        // come between them and only once.
        Game.StepSeconds(0.18);
        Assert.Equal(0, completed);
        Game.StepSeconds(0.05);
        Assert.Equal(1, completed);
        Assert.Equal(end, group.Alpha, 4);
    }

    [Fact]
    public void An_unusable_object_is_logged_and_gets_an_empty_sequence_that_never_completes_the_caller()
    {
        var completed = 0;
        var plain = new SceneObject("plain");

        var missing = SceneObjectUtils.ChangeCanvasVisibility(null, 1f, () => completed++, 0.2f);
        var noGroup = SceneObjectUtils.ChangeCanvasVisibility(plain, 1f, () => completed++, 0.2f);
        Game.StepSeconds(0.5);

        Assert.IsType<Sequence>(missing);
        Assert.IsType<Sequence>(noGroup);
        Assert.Equal(0, completed);
        Assert.Equal(["Canvas is null", "Missing OpacityGroup component on plain"], Log.At(LogLevel.Error));
        // Each of the two bad calls logs an exception as well as its error text.
        Assert.Equal(2, Log.Exceptions.Count);
        Assert.All(Log.Exceptions, e =>
        {
            Assert.IsType<SceneObjectUtilsException>(e);
            Assert.Equal("ChangeCanvasVisibility called on invalid object.", e.Message);
            // .NET leaves StackTrace null on an exception that was only constructed, so this needs
            // one that was really thrown.
            Assert.NotNull(e.StackTrace);
        });
    }

    [Fact]
    public void Children_go_at_the_end_of_the_frame_and_an_empty_parent_is_left_alone()
    {
        var parent = new SceneObject("list");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject("item" + i, parent)).ToList();

        SceneObjectUtils.RemoveAllChildren(parent.Transform);
        // Removal is deferred, so the children still count until the frame has been stepped.
        Assert.Equal(3, parent.Children.Count);
        Game.Step();
        Assert.Empty(parent.Children);
        Assert.All(children, c => Assert.True(c.IsDestroyed));

        SceneObjectUtils.RemoveAllChildren(parent.Transform);
        Game.Step();
        Assert.False(parent.IsDestroyed);
    }

    private sealed class Runner : SceneBehaviour;

    [Fact]
    public void Waiting_for_a_tween_ends_when_it_completes_or_is_killed()
    {
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var value = 0f;
        var completing = Tween.To(() => value, v => value = v, 1f, 0.2f);
        // Both tweens write the same variable, which does no harm here because only the moment
        // each one ends is checked.
        var killed = Tween.To(() => value, v => value = v, 1f, 5f);

        var first = runner.StartRoutine(SceneObjectUtils.WaitForTweenCompletion(completing));
        var second = runner.StartRoutine(SceneObjectUtils.WaitForTweenCompletion(killed));
        Game.StepSeconds(0.1);
        Assert.False(first.IsDone);
        Game.StepSeconds(0.15);
        // At 0.25 s the 0.2 s tween has completed, while the 5 s one still keeps its routine
        // waiting.
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);

        // Killing the tween ends it without reaching its target, and the waiting routine notices
        // on the next step.
        killed.Kill();
        Game.Step();
        Assert.True(second.IsDone);
    }
}
