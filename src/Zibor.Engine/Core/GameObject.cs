using System.Numerics;

namespace Zibor.Engine.Core;

/// <summary>
/// A named object of a scene: tag, layer, active flag, a transform and its components. Created
/// objects join the scene being built (or the active one); see <see cref="GameWorld"/> for when
/// their components wake.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, GameWorld.Current)
    {
    }

    internal GameObject(string name, GameWorld runtime)
    {
        Name = name;
        Runtime = runtime;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        Scene = runtime.Active;
        Scene.AddRoot(this);
        runtime.OnObjectCreated(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (field != value)
            {
                field = value;
                LayerChanged?.Invoke(this);
            }
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The game this object lives in.</summary>
    internal GameWorld Runtime { get; }

    /// <summary>Set while the object waits for the end of the batch it was built in to wake.</summary>
    internal bool Asleep { get; set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Raised when <see cref="Layer"/> changes; physics re-filters the object's colliders.</summary>
    internal event Action<GameObject>? LayerChanged;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>()
        where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> sets its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T>? configure)
        where T : Component, new()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed");
        }

        var component = new T();
        component.Attach(this);
        _components.Add(component);
        configure?.Invoke(component);
        component.RefreshLiveState();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>Depth first, this object included; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Calls the public or private operation of that name, without arguments, on every component that has it.</summary>
    public void SendMessage(string methodName, bool requireReceiver = false)
    {
        var received = false;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsDestroyed && c.TryCallByName(methodName))
            {
                received = true;
            }
        }

        if (!received && requireReceiver)
        {
            Diagnostics.Log.Error($"'{Name}': no component has an operation '{methodName}'");
        }
    }

    // Finding and lifetime, reachable from game code as GameObject.X or, inside a component, unqualified.
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => GameWorld.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => GameWorld.Current.FindObjectsOfType<T>(includeInactive);

    public static GameObject? Find(string name) => GameWorld.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => GameWorld.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => GameWorld.Current.FindAllWithTag(tag);

    /// <summary>Destroys the object in its own game (at the next safe point, or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(GameObject? target, float delay = 0f) => target?.Runtime.Destroy(target, delay);

    public static void DontDestroyOnLoad(GameObject target) => target.Runtime.MakePersistent(target);

    public static GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        GameWorld.Current.Instantiate(template, position, rotation, parent);

    public override string ToString() => Name;

    internal void RefreshActiveInHierarchy()
    {
        var now = _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        // The children by index: a read-only list's enumerator would be boxed at every show and hide.
        var children = Transform.Children;
        if (now)
        {
            RefreshComponents();
            for (var i = 0; i < children.Count; i++)
            {
                children[i].GameObject.RefreshActiveInHierarchy();
            }
        }
        else
        {
            // Children go first on the way down so a parent's OnDisable sees them already off, as it
            // would in reverse creation order.
            for (var i = 0; i < children.Count; i++)
            {
                children[i].GameObject.RefreshActiveInHierarchy();
            }

            RefreshComponents();
        }
    }

    internal void RefreshComponents()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].RefreshLiveState();
        }
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene)
        {
            return;
        }

        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.MoveToScene(scene);
        }
    }

    internal void SetRootScene(Scene scene)
    {
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Tears the object down now: OnDisable, then OnDestroy, children first.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).GameObject.DestroyNow();
        }

        IsDestroyed = true;
        RefreshActiveInHierarchy();
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].DestroyNow();
        }

        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Transform.DetachFromParentForDestroy();
        }

        Runtime.OnObjectDestroyed(this);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }
}

/// <summary>A reusable object recipe: <see cref="Build"/> creates the objects, the engine wakes them afterwards.</summary>
public sealed class Template(string name, Func<GameObject> build)
{
    public string Name { get; } = name;

    public Func<GameObject> Build { get; } = build;

    public override string ToString() => Name;
}
