namespace Quillo.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Hooks, in the order the runtime calls them:
/// <see cref="Awake"/> once when the component is created (added, or instantiated with its node into the live tree);
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever it becomes live or stops being live (enabled and node active in hierarchy);
/// <see cref="Start"/> once, before its first <see cref="Update"/>; <see cref="FixedUpdate"/> each physics step of 0.02 s;
/// <see cref="Update"/> once per frame; <see cref="OnContact"/> when a collider pair starts to overlap (trigger and solid alike);
/// <see cref="OnDestroy"/> when its node is destroyed; and the application hooks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The node this component is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool Live { get; set; }
    internal int UpdateSlot { get; set; } = -1;
    internal int FixedSlot { get; set; } = -1;

    /// <summary>A disabled component gets no per-frame, physics-step or contact hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.CurrentOrNull?.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled and on an active node in the live tree.</summary>
    public bool IsActiveAndEnabled => Live;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnContact(Node other) { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    public override string ToString() => $"{GetType().Name}({Node?.Name})";
}
