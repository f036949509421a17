/*
 * Checks the rule that one instance of a type holds a slot and later ones destroy their own
 * object. SceneService and RunService get the rule from SingleInstanceBehaviour, with scene and
 * persistent lifetime, while Ported calls SingleInstance directly from Awake and OnDestroy. The
 * claim is made as the component is added, but a loser's object disappears only with the next
 * step, so tests step before checking destruction. The slots and the hook log are static and
 * outlive a single test object.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.utils;

public sealed class SingleInstanceTests : HeadlessFrameworkTest
{
    private sealed class SceneService : SingleInstanceBehaviour<SceneService>
    {
        /// <summary>
        /// Static, so that it gathers the hooks of each SceneService in one ordered list, whichever
        /// instance ran them.
        /// </summary>
        public static readonly List<string> Log = new();

        protected override void AwakeInstance() => Log.Add("awake " + SceneObject.Name);

        protected override void DestroyInstance() => Log.Add($"destroy {SceneObject.Name} (instance {Instance?.SceneObject.Name})"); // a destroyed object counts as none
    }

    private sealed class RunService : SingleInstanceBehaviour<RunService>
    {
        protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;
    }

    // A component that already has another base uses the rule through the slot.
    private sealed class Ported : SceneBehaviour
    {
        protected override void Awake() => SingleInstance<Ported>.TryClaim(this);

        /// <summary>
        /// Called for a losing component too; the test below shows that the winner still holds the
        /// slot after that.
        /// </summary>
        protected override void OnDestroy() => SingleInstance<Ported>.Release(this);
    }

    public SingleInstanceTests()
    {
        // xUnit creates a new object of this class for each test, so clearing here stops entries
        // of an earlier test from leaking in.
        SceneService.Log.Clear();
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        SceneManager.LoadScene("A");
        Game.Step();
    }

    [Fact]
    public void The_first_instance_wins_and_a_second_destroys_its_object_without_running_the_hooks()
    {
        var first = new SceneObject("first").AddComponent<SceneService>();
        var second = new SceneObject("second").AddComponent<SceneService>();
        Game.Step();

        Assert.Same(first, SceneService.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        // The loser is already destroyed here, yet it left neither an awake nor a destroy entry.
        Assert.Equal(["awake first"], SceneService.Log);

        SceneObject.Destroy(first.SceneObject);
        Game.Step();
        Assert.Null(SceneService.Instance);
        Assert.Equal(["awake first", "destroy first (instance )"], SceneService.Log);

        var third = new SceneObject("third").AddComponent<SceneService>();
        // No step is needed in between: the slot was freed when the first instance went, and
        // AddComponent claims it at once.
        Assert.Same(third, SceneService.Instance);
    }

    [Fact]
    public void A_scene_instance_goes_with_its_scene_and_a_persistent_one_stays()
    {
        var scene = new SceneObject("scene").AddComponent<SceneService>();
        var run = new SceneObject("run").AddComponent<RunService>();
        SceneManager.LoadScene("B");
        Game.Step();

        Assert.True(scene.IsDestroyed);
        Assert.Null(SceneService.Instance);
        Assert.Same(run, RunService.Instance);
        // The persistent instance from scene A still holds the slot in scene B, so this newcomer
        // loses.
        var again = new SceneObject("again").AddComponent<RunService>();
        Game.Step();
        Assert.True(again.SceneObject.IsDestroyed);
        Assert.Same(run, RunService.Instance);
    }

    [Fact]
    public void The_slot_serves_components_with_another_base_and_its_required_accessor_names_the_type()
    {
        // Required throws while the slot is empty, whereas Instance just returns null.
        var error = Assert.Throws<InvalidOperationException>(() => SingleInstance<Ported>.Required);
        Assert.Contains(nameof(Ported), error.Message);

        var first = new SceneObject("first").AddComponent<Ported>();
        var second = new SceneObject("second").AddComponent<Ported>();
        Game.Step();
        Assert.Same(first, SingleInstance<Ported>.Required);
        Assert.True(second.SceneObject.IsDestroyed);

        // The reset empties the slot even though the first component's object was not destroyed.
        StaticState.ResetAll();
        Assert.Null(SingleInstance<Ported>.Instance);
    }
}
