/*
 * Pins down the order in which scene hooks run and what they can see. Recorder components write
 * their hook calls to one static list; a scenario steps a HeadlessGame and cuts that list into
 * segments, which are joined with | and compared with the expected text. Further tests cover
 * prefabs, reparenting, broadcasts and hooks that throw. The list outlives a test, so a test that
 * reads it first puts in a new one.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : SceneBehaviour
    {
        /// <summary>
        /// Shared by all recorders, because the order between different components is what the
        /// scenarios compare.
        /// </summary>
        public static List<string> Log = new();
        public string Id = "?";
        public Action<Recorder>? OnUpdate;
        protected override void Awake() => Log.Add($"{Id}.Awake");
        protected override void OnEnable() => Log.Add($"{Id}.OnEnable");
        protected override void Start() => Log.Add($"{Id}.Start");
        /// <summary>
        /// Logs before calling OnUpdate, so hooks set off by the callback appear after this Update.
        /// </summary>
        protected override void Update() { Log.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Log.Add($"{Id}.LateUpdate");
        protected override void OnDisable() => Log.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// The callback runs before Awake: the Id is already set when Awake logs it, and a component
    /// disabled here gets no OnEnable.
    /// </summary>
    private static Recorder Add(SceneObject obj, string id, Action<Recorder>? onUpdate = null, bool enabled = true) =>
        obj.AddComponent<Recorder>(r => { r.Id = id; r.OnUpdate = onUpdate; r.Enabled = enabled; });

    /// <summary>
    /// Each | is a call to Mark, and an empty segment means that no hook ran. In "A.Awake | |
    /// A.OnEnable" the middle one is a whole frame with the component disabled. The names must
    /// match the switch cases below, or no segments are collected.
    /// </summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        { "active object, first frame", "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate" },
        { "inactive object, then activated", "| A.Awake A.OnEnable | A.Start A.Update A.LateUpdate" },
        { "created during an update", "P.Awake P.OnEnable | P.Start P.Update C.Awake C.OnEnable P.LateUpdate | C.Start P.Update C.Update P.LateUpdate C.LateUpdate" },
        { "disabled component, enabled later", "A.Awake | | A.OnEnable | A.Start A.Update A.LateUpdate" },
        { "parent destroyed with a child", "P.Awake P.OnEnable C.Awake C.OnEnable | P.Start C.Start P.Update C.Update P.LateUpdate C.LateUpdate P.OnDisable C.OnDisable P.OnDestroy C.OnDestroy |" },
        { "deactivated and reactivated", "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate A.OnDisable | A.OnEnable | A.Update A.LateUpdate" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Hooks_run_in_engine_order(string scenario, string expected)
    {
        using var game = new HeadlessGame();
        Recorder.Log = new List<string>();
        var frames = new List<string>();
        // Joins the entries into a string before clearing, since the list itself is used again for
        // the next segment.
        void Mark() { frames.Add(string.Join(" ", Recorder.Log)); Recorder.Log.Clear(); }

        switch (scenario)
        {
            case "active object, first frame":
                Add(new SceneObject("a"), "A");
                Mark(); game.Step(); Mark();
                break;
            case "inactive object, then activated":
            {
                var obj = new SceneObject("a");
                // Deactivated before the component is added, which holds back even Awake until the
                // object is activated; hence the empty first segment.
                obj.SetActive(false);
                Add(obj, "A");
                Mark();
                obj.SetActive(true);
                Mark(); game.Step(); Mark();
                break;
            }
            case "created during an update":
            {
                var spawned = false;
                Add(new SceneObject("p"), "P", _ =>
                {
                    // Without this guard P would create another child in every update.
                    if (spawned) return;
                    spawned = true;
                    Add(new SceneObject("c"), "C");
                });
                // C's Awake and OnEnable run inside P's Update, but its Start and first Update
                // wait for the second step.
                Mark(); game.Step(); Mark(); game.Step(); Mark();
                break;
            }
            case "disabled component, enabled later":
            {
                // Unlike an inactive object, a disabled component still gets its Awake; OnEnable
                // and Start wait until it is enabled.
                var r = Add(new SceneObject("a"), "A", enabled: false);
                Mark(); game.Step(); Mark();
                r.Enabled = true;
                Mark(); game.Step(); Mark();
                break;
            }
            case "parent destroyed with a child":
            {
                var parent = new SceneObject("p");
                var child = new SceneObject("c", parent);
                Add(parent, "P");
                Add(child, "C");
                Mark();
                // Destroying during Update is put off to the end of the frame: both LateUpdates
                // still run, then OnDisable for parent and child, then OnDestroy for both.
                parent.GetComponent<Recorder>()!.OnUpdate = _ => SceneObject.Destroy(parent);
                game.Step(); Mark();
                Assert.True(parent.IsDestroyed && child.IsDestroyed);
                Assert.Null(SceneObject.IsAlive(child) ? child : null);
                // The empty last segment shows that no hook runs after the destruction.
                game.Step(); Mark();
                break;
            }
            case "deactivated and reactivated":
            {
                var obj = new SceneObject("a");
                Add(obj, "A");
                // No Mark follows this step, so OnDisable falls into the same segment as the first
                // frame.
                Mark(); game.Step();
                obj.SetActive(false);
                Mark();
                obj.SetActive(true);
                // Start does not run a second time after reactivation, only OnEnable and the
                // updates.
                Mark(); game.Step(); Mark();
                break;
            }
        }

        // Empty segments leave double spaces or a space at either end after the join; this evens
        // them out on both sides.
        static string Norm(string x) => System.Text.RegularExpressions.Regex.Replace(x, @"\s+", " ").Trim();
        Assert.Equal(Norm(expected), Norm(string.Join(" | ", frames)));
    }

    [Fact]
    public void Prefab_wakes_its_tree_after_it_is_built()
    {
        using var game = new HeadlessGame();
        Recorder.Log = new List<string>();
        string? seenInAwake = null;
        var prefab = new Prefab("card", parent =>
        {
            var root = new SceneObject("card", parent);
            var probe = root.AddComponent<AwakeProbe>();
            // Set only after AddComponent has returned. If Awake ran inside that call, Report
            // would still be null and seenInAwake would stay null.
            probe.Report = s => seenInAwake = s;
            var title = new SceneObject("title", root);
            probe.Title = title;
            return root;
        });

        var instance = SceneObject.Instantiate(prefab);

        Assert.Equal("title", seenInAwake);
        Assert.Same(instance, instance.Find("title")!.Parent);
    }

    private sealed class AwakeProbe : SceneBehaviour
    {
        public SceneObject? Title;
        public Action<string?>? Report;
        protected override void Awake() => Report?.Invoke(Title?.Name);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_when_asked()
    {
        using var game = new HeadlessGame();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new System.Numerics.Vector2(100, 50);
        a.Transform.LocalScale = new System.Numerics.Vector2(2, 2);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new System.Numerics.Vector2(110, 70);

        // The local position is recomputed from the parent's offset and scale: (110 - 100) / 2 = 5
        // for X and (70 - 50) / 2 = 10 for Y.
        b.SetParent(a, keepWorldPosition: true);
        Assert.Equal(110, b.Transform.Position.X, 3);
        Assert.Equal(70, b.Transform.Position.Y, 3);
        Assert.Equal(5, b.Transform.LocalPosition.X, 3);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new System.Numerics.Vector2(1, 1);
        // The local position stays (1, 1) and the world position follows from the parent: 100 + 1
        // * 2 = 102.
        c.SetParent(a, keepWorldPosition: false);
        Assert.Equal(102, c.Transform.Position.X, 3);
        Assert.Equal(new[] { "b", "c" }, a.Children.Select(x => x.Name));
        c.SetSiblingIndex(0);
        Assert.Equal(0, c.SiblingIndex);
    }

    [Fact]
    public void Broadcast_reaches_active_components_and_needs_no_receiver()
    {
        using var game = new HeadlessGame();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var hidden = new SceneObject("hidden", root);
        hidden.SetActive(false);
        var seen = new List<string>();
        root.AddComponent<Pinged>().Seen = seen;
        child.AddComponent<Pinged>().Seen = seen;
        hidden.AddComponent<Pinged>().Seen = seen;
        // Has no Ping method, so the broadcast must pass over it without an error.
        root.AddComponent<Recorder>();

        root.BroadcastMessage("Ping");

        Assert.Equal(new[] { "root", "child" }, seen);
    }

    private sealed class Pinged : SceneBehaviour
    {
        public List<string> Seen = new();
        /// <summary>
        /// Called only by its name through BroadcastMessage; renaming it breaks the broadcast test
        /// without a compile error.
        /// </summary>
        private void Ping() => Seen.Add(Name);
    }

    [Fact]
    public void Failing_hook_is_logged_and_others_still_run()
    {
        using var game = new HeadlessGame();
        Recorder.Log = new List<string>();
        // Created before the recorder, so its Update throws first and A.Update in the log shows
        // that the frame went on.
        new SceneObject("bad").AddComponent<Throws>();
        Add(new SceneObject("a"), "A");
        game.Step();
        Assert.Contains("A.Update", Recorder.Log);
        Assert.Contains(game.ConsoleLines, l => l.Level == ConsoleLevel.Error && l.Text.Contains("boom"));
    }

    private sealed class Throws : SceneBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
