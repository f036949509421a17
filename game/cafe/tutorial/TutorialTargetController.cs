using Engine.Core;

namespace Brewnix.Tutorial;

/// <summary>
/// Hands scene objects to tutorial steps as their targets when it starts: for each listed step id, the
/// k-th step of the live tutorial with that id (in step order, each step once) gets the k-th listed target,
/// or this object when the list has no k-th one.
/// </summary>
public sealed class TutorialTargetController : SceneBehaviour
{
    public string[] _tutorialStepIds = [];
    public SceneObject?[] _tutorialTargets = [];

    /// <summary>Puts a controller on <paramref name="host"/> that makes it the target of the steps <paramref name="stepIds"/>.</summary>
    public static TutorialTargetController Attach(SceneObject host, params string[] stepIds) => Attach(host, host, stepIds);

    /// <summary>
    /// Puts a controller on <paramref name="host"/> (an object active from the scene's start) that makes
    /// <paramref name="target"/> the target of the first step with each id of <paramref name="stepIds"/>.
    /// </summary>
    public static TutorialTargetController Attach(SceneObject host, SceneObject target, params string[] stepIds)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.AddComponent<TutorialTargetController>(c =>
        {
            c._tutorialStepIds = stepIds;
            c._tutorialTargets = [target];
        });
    }

    protected override void Start()
    {
        var tutorial = TutorialControllerScript.Instance;
        if (tutorial == null) return;
        var handled = new HashSet<TutorialStepConfig>(ReferenceEqualityComparer.Instance);
        foreach (var id in _tutorialStepIds)
        {
            var matching = tutorial.Steps.Where(s => s != null && s.itemId == id && !handled.Contains(s)).ToList();
            if (matching.Count == 0)
            {
                EngineConsole.LogWarning(SceneObject.Name + ": Tutorial step with id " + id + " not found");
                continue;
            }
            for (var k = 0; k < matching.Count; k++)
            {
                var step = matching[k];
                handled.Add(step);
                SceneObject? target;
                if (k < _tutorialTargets.Length) target = _tutorialTargets[k];
                else
                {
                    EngineConsole.LogWarning(string.Format("{0}: Tutorial target with index {1} not found", SceneObject.Name, k));
                    target = SceneObject;
                }
                tutorial.UpdateTutorialStepTarget(step, target);
            }
        }
    }
}
