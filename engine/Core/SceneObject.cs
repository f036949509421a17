using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A node of the scene tree: a name, a transform, children and components (<see cref="SceneBehaviour"/>).
/// Destruction is deferred to the end of the frame; afterwards <see cref="IsDestroyed"/> is true and the
/// object is "missing" (see <see cref="IsAlive"/>).
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<SceneBehaviour> _components = new();
    private SceneObject? _parent;
    private Scene? _rootScene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"Cannot create '{name}' under destroyed object '{parent.Name}'.");
            _parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            _rootScene = SceneManager.SceneForNewObjects();
            _rootScene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    internal List<SceneBehaviour> ComponentList => _components;

    public IReadOnlyList<SceneBehaviour> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>Set from the call to <see cref="Destroy(SceneObject)"/> until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True while this object or one of its parents waits for the end-of-frame destruction.</summary>
    public bool IsDestroyPendingInHierarchy
    {
        get
        {
            for (var node = this; node != null; node = node._parent)
                if (node.IsDestroyPending) return true;
            return false;
        }
    }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene Scene
    {
        get
        {
            var node = this;
            while (node._parent != null) node = node._parent;
            return node._rootScene!;
        }
    }

    public SceneObject Root
    {
        get
        {
            var node = this;
            while (node._parent != null) node = node._parent;
            return node;
        }
    }

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is { IsDestroyed: false };

    // ---- components ----

    public T AddComponent<T>() where T : SceneBehaviour, new() => AddComponent(new T());

    /// <summary>Adds a component and lets <paramref name="configure"/> set its fields before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : SceneBehaviour, new()
    {
        using (SceneRuntime.BeginConstruction())
        {
            var component = AddComponent(new T());
            configure(component);
            return component;
        }
    }

    public T AddComponent<T>(T component) where T : SceneBehaviour
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.SceneObjectOrNull != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        SceneRuntime.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node != null; node = node._parent)
        {
            var found = node.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- hierarchy ----

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        var parentActive = _parent?._activeInHierarchy ?? true;
        UpdateActiveInHierarchy(parentActive && value);
    }

    internal void UpdateActiveInHierarchy(bool newValue)
    {
        if (_activeInHierarchy == newValue) return;
        _activeInHierarchy = newValue;
        if (newValue)
        {
            // Parent first, then children: each component wakes and enables in the order it was added.
            for (var i = 0; i < _components.Count; i++) SceneRuntime.ObjectActivated(_components[i]);
            for (var i = 0; i < _children.Count; i++)
                if (_children[i]._activeSelf) _children[i].UpdateActiveInHierarchy(true);
        }
        else
        {
            for (var i = 0; i < _components.Count; i++) SceneRuntime.ObjectDeactivated(_components[i]);
            for (var i = 0; i < _children.Count; i++)
                if (_children[i]._activeSelf) _children[i].UpdateActiveInHierarchy(false);
        }
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the root of its scene).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"Cannot reparent destroyed object '{Name}'.");
        for (var node = parent; node != null; node = node._parent)
            if (node == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        Vector2 worldPos = Transform.Position;
        float worldRot = Transform.Rotation;
        Vector2 worldScale = Transform.LossyScale;
        var scene = Scene;

        if (_parent != null) _parent._children.Remove(this);
        else _rootScene?.RemoveRoot(this);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            _rootScene = null;
        }
        else
        {
            _rootScene = scene;
            scene.AddRoot(this);
        }

        if (keepWorldPosition)
        {
            var parentScale = parent?.Transform.LossyScale ?? Vector2.One;
            Transform.LocalScale = new Vector2(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y);
            Transform.LocalRotation = worldRot - (parent?.Transform.Rotation ?? 0f);
            Transform.Position = worldPos;
        }
        Transform.MarkDirty();
        UpdateActiveInHierarchy(_activeSelf && (parent?._activeInHierarchy ?? true));
    }

    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : Scene.RootList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent._children : Scene.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names ("Panel/Title"), or null.</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in node._children)
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds a descendant at any depth by name, or null.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name && !child.IsDestroyed) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> on every component of active objects in this subtree; no receiver is required.</summary>
    public void BroadcastMessage(string methodName)
    {
        if (!_activeInHierarchy) return;
        foreach (var component in _components.ToArray())
            if (!component.IsDestroyed) MessageInvoker.TryInvoke(component, methodName);
        foreach (var child in _children.ToArray()) child.BroadcastMessage(methodName);
    }

    // ---- creation and destruction ----

    /// <summary>Runs a prefab builder under <paramref name="parent"/>; Awake runs once the whole tree is built.</summary>
    public static SceneObject Instantiate(Prefab prefab, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        using (SceneRuntime.BeginConstruction()) return prefab.Build(parent);
    }

    public static T Instantiate<T>(Prefab prefab, SceneObject? parent = null) where T : class
    {
        var obj = Instantiate(prefab, parent);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"Prefab '{prefab.Name}' has no component {typeof(T).Name}.");
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        SceneRuntime.QueueDestroy(obj);
    }

    /// <summary>Destroys the object and its subtree now. Used when scenes unload.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Root;
        var scene = root._rootScene!;
        var target = SceneManager.DontDestroyOnLoadScene;
        if (scene == target) return;
        scene.RemoveRoot(root);
        root._rootScene = target;
        target.AddRoot(root);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (_activeInHierarchy) UpdateActiveInHierarchy(false);
        DestroyComponents();
        if (_parent != null) _parent._children.Remove(this);
        else _rootScene?.RemoveRoot(this);
        _parent = null;
    }

    private void DestroyComponents()
    {
        foreach (var component in _components.ToArray()) SceneRuntime.DestroyComponentNow(component, detach: false);
        foreach (var child in _children.ToArray()) child.DestroyComponents();
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    /// <summary>All live objects of the loaded scenes with a component of type T.</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenesWithPersistent())
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenesWithPersistent())
            foreach (var root in scene.RootList) root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First active object of the loaded scenes with this name, or null.</summary>
    public static SceneObject? FindByName(string name)
    {
        foreach (var scene in SceneManager.LoadedScenesWithPersistent())
            foreach (var root in scene.RootList)
            {
                if (root.Name == name && root._activeInHierarchy) return root;
                var found = root.FindDeep(name);
                if (found is { _activeInHierarchy: true }) return found;
            }
        return null;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
