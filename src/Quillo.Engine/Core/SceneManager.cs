namespace Quillo.Engine.Core;

/// <summary>
/// Loads scenes by name from the resources "Scenes/NAME". A load replaces every root that does not survive loads
/// with the scene's roots. Loads are applied at the frame boundary (after destruction, before rendering).
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load takes to report done (its progress rises over them).</summary>
    public const int AsyncFrames = 6;

    private readonly Runtime _runtime;
    private string? _pending;
    private SceneLoadOperation? _async;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Name of the scene loaded last; empty before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene's roots were instantiated.</summary>
    public event Action<string>? Loaded;

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        _pending = name;
        _async = null;
    }

    /// <summary>Starts loading a scene over several frames; the operation's progress rises until it is done.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        _async = new SceneLoadOperation(name);
        _pending = null;
        return _async;
    }

    /// <summary>Loads a scene now, inside the caller's frame (start-up and tests).</summary>
    public bool LoadSceneNow(string name)
    {
        _pending = null;
        _async = null;
        return Apply(name);
    }

    internal void ApplyPending()
    {
        if (_async != null)
        {
            var op = _async;
            op.FramesElapsed++;
            if (op.FramesElapsed < AsyncFrames)
            {
                op.Progress = Math.Min(0.9f, op.FramesElapsed / (float)AsyncFrames);
                return;
            }
            _async = null;
            Apply(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        Apply(name);
    }

    private bool Apply(string name)
    {
        foreach (var root in _runtime.World.Roots.ToArray())
        {
            if (!root.SurvivesLoads) _runtime.Lifecycle.DestroyNow(root);
        }
        _runtime.Lifecycle.FlushDestroyed();
        var roots = _runtime.Resources.InstantiateScene(name);
        if (roots == null)
        {
            Log.Error($"scene not found: {name}");
            return false;
        }
        ActiveScene = name;
        Log.Info($"scene loaded: {name}");
        Loaded?.Invoke(name);
        return true;
    }
}
