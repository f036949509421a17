namespace Engine.Core;

/// <summary>
/// A template: a builder that makes a fresh object tree under a parent. <see cref="SceneObject.Instantiate(Prefab, SceneObject?)"/>
/// runs it and wakes the tree only when it is complete, so components can be wired before their Awake.
/// </summary>
public class Prefab
{
    private readonly Func<SceneObject?, SceneObject> _build;

    public Prefab(string name, Func<SceneObject?, SceneObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal SceneObject Build(SceneObject? parent) => _build(parent);

    public override string ToString() => Name;
}
