/*
 * Checks how scene loads behave while activation is held back, and what happens at the switch. A
 * test starts a HeadlessGame, registers scenes as builder callbacks, requests a load and steps
 * frames by hand, so it controls when the switch can come. One kind of builder makes its objects
 * in a single call, the other returns an array of steps. Marker tells whether the old scene was
 * torn down, and Woken records the order in which components wake.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class SceneManagerTests
{
    private sealed class Marker : SceneBehaviour
    {
        public bool Destroyed;
        protected override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void Held_load_waits_at_ninety_percent_and_keeps_persistent_objects()
    {
        using var game = new HeadlessGame();
        SceneManager.Register("First", _ => new SceneObject("first-root").AddComponent<Marker>());
        SceneManager.Register("Second", _ => new SceneObject("second-root"));
        SceneManager.LoadScene("First");
        var firstMarker = SceneObject.FindByName("first-root")!.GetComponent<Marker>()!;
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        var changes = new List<string>();
        SceneManager.ActiveSceneChanged += (from, to) => changes.Add($"{from.Name}->{to.Name}");

        var op = SceneManager.LoadSceneAsync("Second");
        op.AllowSceneActivation = false;
        game.StepFrames(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("First", SceneManager.ActiveScene.Name);

        op.AllowSceneActivation = true;
        game.Step();

        Assert.True(op.IsDone);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        // Second is the later of the two registrations, hence index 1 when counting from 0.
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.True(firstMarker.Destroyed);
        Assert.True(SceneObject.IsAlive(keeper));
        Assert.NotNull(SceneObject.FindByName("second-root"));
        Assert.Equal(new[] { "First->Second" }, changes);
    }

    private sealed class Woken : SceneBehaviour
    {
        /// <summary>
        /// Static because the engine creates the components and the test holds no instance to ask.
        /// The list outlives a test, so the tests that read it clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        protected override void Awake() => Log.Add(SceneObject.Name);
    }

    // A held build runs its steps over the frames of the hold, out of the running game's sight; the switch
    // only wakes what it made, in the order it was made, and the old scene goes then.
    [Fact]
    public void A_held_load_builds_a_scene_in_steps_that_sleeps_until_the_switch()
    {
        using var game = new HeadlessGame();
        Woken.Log.Clear();
        var stepsRun = 0;
        var secondSawFirst = false;
        SceneManager.Register("Old", _ => new SceneObject("old-root").AddComponent<Marker>());
        // The builder hands back its work as three actions instead of doing it. The second looks
        // for n1 by name from inside the build, where it has to be visible, although the same
        // lookup from the running game must give null during the hold.
        SceneManager.Register("New", _ => new Action[]
        {
            () => { stepsRun++; new SceneObject("n1").AddComponent<Woken>(); },
            () => { stepsRun++; secondSawFirst = SceneObject.FindByName("n1") != null; new SceneObject("n2").AddComponent<Woken>(); },
            () => { stepsRun++; new SceneObject("n3").AddComponent<Woken>(); },
        });
        SceneManager.LoadScene("Old");
        var old = SceneObject.FindByName("old-root")!.GetComponent<Marker>()!;

        var op = SceneManager.LoadSceneAsync("New");
        op.AllowSceneActivation = false;
        op.BuildWhileHeld = true;
        // Ten frames for three steps leave room to spare, so a count of 3 also shows that no step
        // runs again while the hold lasts.
        game.StepFrames(10);

        Assert.Equal(3, stepsRun);
        Assert.True(secondSawFirst);
        Assert.Empty(Woken.Log);
        Assert.Null(SceneObject.FindByName("n1"));
        Assert.Equal("Old", SceneManager.ActiveScene.Name);
        Assert.False(old.Destroyed);

        op.AllowSceneActivation = true;
        game.Step();

        Assert.Equal(3, stepsRun); // not built twice
        Assert.Equal(["n1", "n2", "n3"], Woken.Log);
        Assert.True(old.Destroyed);
        Assert.Equal("New", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.FindByName("n3"));
    }

    [Fact]
    public void Without_the_flag_a_stepped_scene_is_built_at_the_switch()
    {
        using var game = new HeadlessGame();
        Woken.Log.Clear();
        SceneManager.Register("New", _ => new Action[] { () => new SceneObject("n1").AddComponent<Woken>() });
        // BuildWhileHeld is left unset, so the five held frames must make no object; the build and
        // the Awake both come after the release.
        var op = SceneManager.LoadSceneAsync("New");
        op.AllowSceneActivation = false;
        game.StepFrames(5);
        Assert.Null(SceneObject.FindByName("n1"));

        op.AllowSceneActivation = true;
        game.Step();
        Assert.Equal(["n1"], Woken.Log);
    }

    [Fact]
    public void Unknown_scene_is_refused()
    {
        using var game = new HeadlessGame();
        // The unknown name has to fail at the call itself: no frame is stepped here.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
    }
}
