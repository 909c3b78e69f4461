using Quillo.Engine.Core;

namespace Quillo.Engine.Host;

/// <summary>
/// A device host for tests: records every call with its arguments in order, answers int and string queries
/// from a script (per method, or per method and first argument), runs reactions a test attaches to a method,
/// and delivers callbacks to the receiver node at the next frame, as the real host does.
/// Unscripted answers: "isRewardVideoReady" and "isInterstitialAdReady" 1, every other int query 0
/// ("isRemoteConfigReady" included), every string query "" ("getRemoteConfig" included).
/// </summary>
public sealed class ScriptedHost : IDeviceHost
{
    private readonly List<HostCall> _calls = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal)
    {
        ["isRewardVideoReady"] = 1,
        ["isInterstitialAdReady"] = 1,
        ["isRemoteConfigReady"] = 0,
    };
    private readonly Dictionary<string, string?> _strings = new(StringComparer.Ordinal)
    {
        ["getRemoteConfig"] = "",
    };
    private readonly Dictionary<(string, string), int> _intsByArg = new();
    private readonly Dictionary<(string, string), string?> _stringsByArg = new();
    private readonly Dictionary<string, List<Action<HostCall>>> _reactions = new(StringComparer.Ordinal);
    private Runtime? _runtime;

    /// <summary>Every call so far, oldest first.</summary>
    public IReadOnlyList<HostCall> Calls => _calls;

    public void Attach(Runtime runtime) => _runtime = runtime;

    public void CallStatic(string method, params object[] args) => Record(method, args);

    public int CallStaticReturnInt(string method, params object[] args)
    {
        var call = Record(method, args);
        if (args.Length > 0 && _intsByArg.TryGetValue((method, call.Arg(0)!), out var byArg)) return byArg;
        return _ints.TryGetValue(method, out var answer) ? answer : 0;
    }

    public string? CallStaticReturnStr(string method, params object[] args)
    {
        var call = Record(method, args);
        if (args.Length > 0 && _stringsByArg.TryGetValue((method, call.Arg(0)!), out var byArg)) return byArg;
        return _strings.TryGetValue(method, out var answer) ? answer : "";
    }

    public void Update()
    {
    }

    /// <summary>Sets the int answer of <paramref name="method"/>.</summary>
    public ScriptedHost SetInt(string method, int answer)
    {
        _ints[method] = answer;
        return this;
    }

    /// <summary>Sets the int answer of <paramref name="method"/> when its first argument is <paramref name="firstArg"/>.</summary>
    public ScriptedHost SetInt(string method, string firstArg, int answer)
    {
        _intsByArg[(method, firstArg)] = answer;
        return this;
    }

    /// <summary>Sets the string answer of <paramref name="method"/> (null stands for a host that answers none).</summary>
    public ScriptedHost SetString(string method, string? answer)
    {
        _strings[method] = answer;
        return this;
    }

    /// <summary>Sets the string answer of <paramref name="method"/> when its first argument is <paramref name="firstArg"/> ("getRemoteConfig", key).</summary>
    public ScriptedHost SetString(string method, string firstArg, string? answer)
    {
        _stringsByArg[(method, firstArg)] = answer;
        return this;
    }

    /// <summary>Runs <paramref name="reaction"/> after each call of <paramref name="method"/> was recorded (to deliver its callbacks, say).</summary>
    public ScriptedHost OnCall(string method, Action<HostCall> reaction)
    {
        if (!_reactions.TryGetValue(method, out var list)) _reactions[method] = list = new List<Action<HostCall>>();
        list.Add(reaction);
        return this;
    }

    /// <summary>Queues a callback; the runtime hands it to the receiver node "NativeCallBack" at the start of the next frame.</summary>
    public void Deliver(string method, string payload = "")
    {
        var runtime = _runtime ?? Runtime.CurrentOrNull;
        if (runtime == null) throw new InvalidOperationException("The scripted host is not attached to a runtime.");
        runtime.HostCallbacks.Enqueue(method, payload);
    }

    /// <summary>The calls of one method, oldest first.</summary>
    public IReadOnlyList<HostCall> CallsTo(string method)
    {
        var list = new List<HostCall>();
        foreach (var c in _calls)
        {
            if (c.Method == method) list.Add(c);
        }
        return list;
    }

    /// <summary>The method names called so far, in order.</summary>
    public IReadOnlyList<string> MethodNames()
    {
        var list = new List<string>(_calls.Count);
        foreach (var c in _calls) list.Add(c.Method);
        return list;
    }

    public void ClearCalls() => _calls.Clear();

    private HostCall Record(string method, object[] args)
    {
        var call = new HostCall(method, (object?[])args.Clone());
        _calls.Add(call);
        if (_reactions.TryGetValue(method, out var list))
        {
            foreach (var reaction in list.ToArray()) reaction(call);
        }
        return call;
    }
}
