using Quillo.Engine.Core;

namespace Quillo.Framework;

/// <summary>
/// Base of every manager: one process-wide instance of <typeparamref name="T"/>, created on first use on a hidden
/// node that survives scene loads. The creation hook marks the node to survive loads and then either registers
/// the component and runs <see cref="SingletonInit"/> once, or, when a live instance is already registered
/// (a second copy placed in a scene), destroys its own node and stays inert until then.
/// </summary>
public abstract class ManagerSingleton<T> : Component where T : ManagerSingleton<T>, new()
{
    private static T? _instance;

    static ManagerSingleton()
    {
        GameReset.Register(static () => _instance = null);
    }

    /// <summary>
    /// The instance: the registered one while it is alive; else a live <typeparamref name="T"/> found in the loaded
    /// scenes; else a new one on a new nameless node hidden from the hierarchy.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance!;
            _instance = null;
            var runtime = Runtime.Current;
            var found = runtime.World.FindComponent<T>();
            if (found.IsAlive())
            {
                _instance = found;
                return found!;
            }
            var node = new Node("") { HiddenFromHierarchy = true };
            Node.DontDestroyOnLoad(node);
            var created = node.AddComponent<T>();
            return _instance ?? created;
        }
    }

    /// <summary>True while an instance is registered and alive; asking never creates one (safe in teardown code).</summary>
    public static bool HasInstance => _instance.IsAlive();

    /// <summary>The creation hook. Managers put their one-time set-up in <see cref="SingletonInit"/>.</summary>
    protected sealed override void Awake()
    {
        Node.DontDestroyOnLoad(Node);
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            // Destroyed at the end of the frame, not here: the tree may be in the middle of waking its nodes.
            Enabled = false;
            Node.Destroy(Node);
            return;
        }
        _instance = (T)this;
        SingletonInit();
    }

    /// <summary>One-time set-up, run exactly once, when this instance registers itself.</summary>
    protected virtual void SingletonInit()
    {
    }
}
