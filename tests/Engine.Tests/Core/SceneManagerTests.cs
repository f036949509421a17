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
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.True(firstMarker.Destroyed);
        Assert.True(SceneObject.IsAlive(keeper));
        Assert.NotNull(SceneObject.FindByName("second-root"));
        Assert.Equal(new[] { "First->Second" }, changes);
    }

    [Fact]
    public void Unknown_scene_is_refused()
    {
        using var game = new HeadlessGame();
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
    }
}
