/*
 * Checks that a SceneManifest builds what a scene lacks, in the order declared, and can report
 * what is still missing. Manifest() composes a plain step, an included shared manifest, a scene
 * service and a requirement, while Make notes each maker that is called in _made. Tests either run
 * Build from a registered scene's loader, so that loading the scene builds it, or call Build and
 * Verify directly.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.utils;

public sealed class SceneManifestTests : HeadlessFrameworkTest
{
    private sealed class RunService : SingleInstanceBehaviour<RunService>
    {
        protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;
    }

    private sealed class BoardService : SingleInstanceBehaviour<BoardService>;

    private readonly List<string> _made = new();

    /// <summary>
    /// Each call returns a new manifest with the same content. The included entries take the place
    /// of the Include call, so run is built between camera and board.
    /// </summary>
    private SceneManifest Manifest()
    {
        var shared = new SceneManifest("shared")
            .Add<RunService>(() => Make<RunService>("run"), InstanceLifetime.Persistent);
        return new SceneManifest("Board")
            .AddStep("camera", () => _made.Add("camera"))
            .Include(shared)
            .Add<BoardService>(() => Make<BoardService>("board"))
            .Requires("a label", () => SceneObject.FindByName("Label") != null);
    }

    private T Make<T>(string name) where T : SceneBehaviour, new()
    {
        // The name is noted before the object exists, so _made lists makers that were called and
        // not services that survived.
        _made.Add(name);
        return new SceneObject(name).AddComponent<T>();
    }

    [Fact]
    public void Build_makes_what_is_missing_in_order_and_a_persistent_service_once_per_run()
    {
        SceneManager.Register("Board", _ => Manifest().Build());
        SceneManager.LoadScene("Board");
        Game.Step();
        SceneManager.LoadScene("Board");
        Game.Step();

        // On the second load the persistent run service is still there and its maker is skipped;
        // board went with the old scene and is made again, and the camera step runs on each build.
        Assert.Equal(["camera", "run", "board", "camera", "board"], _made);
        // Steps and services are listed in build order, a step with scene lifetime; the label
        // requirement is not among them.
        Assert.Equal([("camera", InstanceLifetime.Scene), ("RunService", InstanceLifetime.Persistent), ("BoardService", InstanceLifetime.Scene)],
            Manifest().Services);
    }

    [Fact]
    public void Verify_names_every_missing_service_and_requirement_and_passes_once_they_are_there()
    {
        var manifest = Manifest();
        var error = Assert.Throws<SceneManifestException>(manifest.Verify);
        // The message follows declaration order and leaves out the camera step, since a plain step
        // has no service to look for.
        Assert.Equal("Scene Board is missing: RunService, BoardService, a label.", error.Message);

        manifest.Build();
        // Build does not create what Requires names, so the label has to be made separately before
        // Verify can pass.
        new SceneObject("Label");
        Game.Step();
        manifest.Verify();
        Assert.Empty(manifest.Missing());
    }

    [Fact]
    public void A_service_made_earlier_in_the_same_build_counts_as_there_although_it_wakes_only_at_the_builds_end()
    {
        // The screen step makes the service as part of its own object; the service's own maker would put a
        // second one on a shared object, which the losing claim would destroy with everything on it.
        SceneManager.Register("Board", _ => new SceneManifest("Board")
            .AddStep("screen", () => new SceneObject("Screen").AddComponent<BoardService>())
            .Add<BoardService>(() =>
            {
                _made.Add("board");
                var shared = new SceneObject("Shared");
                new SceneObject("Other", shared);
                return shared.AddComponent<BoardService>();
            })
            .Build());
        SceneManager.LoadScene("Board");
        Game.Step();

        // The second maker must not be called at all: the service made by the screen step already
        // fills its place, though it has not woken yet.
        Assert.Empty(_made);
        Assert.Equal("Screen", BoardService.Instance!.SceneObject.Name);
        Assert.Single(SceneObject.FindObjectsOfType<BoardService>());
    }

    [Fact]
    public void A_service_listed_twice_is_refused()
    {
        var manifest = new SceneManifest("Board").Add<BoardService>(() => Make<BoardService>("board"));
        // The duplicate is refused when it is added, before anything is built.
        Assert.Throws<InvalidOperationException>(() => manifest.Add<BoardService>(() => Make<BoardService>("again")));
    }
}
