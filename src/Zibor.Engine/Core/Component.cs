using System.Collections;
using System.Numerics;

namespace Zibor.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Callback order for one component:
/// <c>Awake</c> (once, when its object is first active), <c>OnEnable</c> (each time it becomes
/// active and enabled), <c>Start</c> (once, before its first update), then every frame
/// <c>FixedUpdate</c> per fixed step, <c>Update</c>, <c>LateUpdate</c>; <c>OnDisable</c> when it
/// stops being active and enabled, <c>OnDestroy</c> last. Physics contacts reach the components
/// that implement the physics' listener interfaces, after the fixed step that found them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>The component's own switch; it runs only while this is on and its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                RefreshLiveState();
            }
        }
    }

    /// <summary>True while the component receives its per-frame callbacks (active, enabled, awake).</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; private set; }

    internal bool IsAwake { get; private set; }

    internal bool IsLive { get; private set; }

    internal bool IsStarted { get; set; }

    internal bool StartQueued { get; set; }

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Starts a routine; its first step runs now. It stops when its object is destroyed or made inactive.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => GameObject.Runtime.RoutineRunner.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => GameObject.Runtime.RoutineRunner.Stop(routine);

    public void StopAllCoroutines() => GameObject.Runtime.RoutineRunner.StopAll(this);

    /// <summary>Calls this component's operation of that name after <paramref name="delay"/> seconds, even if the object is inactive by then.</summary>
    public void Invoke(string methodName, float delay) => GameObject.Runtime.DelayedCalls.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        GameObject.Runtime.DelayedCalls.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => GameObject.Runtime.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => GameObject.Runtime.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => GameObject.Runtime.DelayedCalls.IsPending(this, methodName);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => GameObject.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => GameObject.FindObjectsOfType<T>(includeInactive);

    public static void Destroy(GameObject? target, float delay = 0f) => GameObject.Destroy(target, delay);

    public static void Destroy(Component? target) => target?.GameObject.Runtime.Destroy(target);

    public static void DontDestroyOnLoad(GameObject target) => GameObject.DontDestroyOnLoad(target);

    public static GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        GameObject.Instantiate(template, position, rotation, parent);

    public override string ToString() => $"{GameObject?.Name}.{GetType().Name}";

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal void Attach(GameObject gameObject)
    {
        GameObject = gameObject;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    internal bool TryCallByName(string methodName)
    {
        var call = TypeInfo.FindOperation(methodName);
        if (call is null)
        {
            return false;
        }

        GameObject.Runtime.Guard(this, methodName, call);
        return true;
    }

    /// <summary>Brings the callbacks in line with the object's state: wakes, enables or disables.</summary>
    internal void RefreshLiveState()
    {
        var go = GameObject;
        if (IsDestroyed || go.Asleep)
        {
            return;
        }

        var runtime = go.Runtime;
        if (!IsAwake && go.ActiveInHierarchy)
        {
            IsAwake = true;
            runtime.Register(this);
            runtime.Guard(this, nameof(Awake), static c => c.Awake());
            if (IsDestroyed)
            {
                return;
            }
        }

        var shouldBeLive = IsAwake && _enabled && go.ActiveInHierarchy && !IsDestroyed;
        if (shouldBeLive && !IsLive)
        {
            IsLive = true;
            if (!IsStarted)
            {
                runtime.QueueStart(this);
            }

            runtime.Guard(this, nameof(OnEnable), static c => c.OnEnable());
        }
        else if (!shouldBeLive && IsLive)
        {
            IsLive = false;
            runtime.Guard(this, nameof(OnDisable), static c => c.OnDisable());
        }

        if (!go.ActiveInHierarchy)
        {
            runtime.RoutineRunner.StopAll(this);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsLive)
        {
            IsLive = false;
            GameObject.Runtime.Guard(this, nameof(OnDisable), static c => c.OnDisable());
        }

        IsDestroyed = true;
        var runtime = GameObject.Runtime;
        runtime.RoutineRunner.StopAll(this);
        runtime.DelayedCalls.Cancel(this, null);
        if (IsAwake)
        {
            runtime.Guard(this, nameof(OnDestroy), static c => c.OnDestroy());
        }

        runtime.Unregister(this);
    }
}
