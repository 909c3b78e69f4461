using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop's remote configuration: "remote-config.json" in the data folder, read a few frames after start
/// (the host settings' delay). It is ready once read; "onRemoteConfigReceived" follows on the next frame.
/// Only string values of at most <see cref="MaxValueLength"/> characters are taken; others are ignored with a log line.
/// </summary>
public sealed class DesktopRemoteConfig
{
    public const string FileName = "remote-config.json";

    /// <summary>The longest value taken; longer ones are ignored.</summary>
    public const int MaxValueLength = 64;

    private readonly string _path;
    private readonly HostCallbacks _callbacks;
    private Dictionary<string, string>? _values;
    private bool _done;

    internal DesktopRemoteConfig(string dataFolder, HostCallbacks callbacks)
    {
        _path = Path.Combine(dataFolder, FileName);
        _callbacks = callbacks;
    }

    /// <summary>Whether the remote configuration has been read.</summary>
    public bool IsReady => _values != null;

    /// <summary>The value of <paramref name="key"/>; "" when unset or not read yet.</summary>
    public string Get(string key) => _values != null && _values.TryGetValue(key, out var value) ? value : "";

    /// <summary>Reads the file once <paramref name="framesSinceStart"/> reaches <paramref name="delayFrames"/>.</summary>
    internal void Update(int framesSinceStart, int delayFrames)
    {
        if (!_done && framesSinceStart >= delayFrames) Read();
    }

    private void Read()
    {
        _done = true;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = BoundedFile.ReadText(_path, "remote config", "remote config stays not ready", out BoundedFile.Outcome outcome);
        if (outcome is BoundedFile.Outcome.MovedAside or BoundedFile.Outcome.KeptInPlace) return;
        if (text == null)
        {
            Log.Info($"desktop host: remote config: no {_path}, no values");
        }
        else
        {
            var reason = StrictJson.TryParseObject(text, out var obj);
            if (reason != null)
            {
                Log.Error($"desktop host: remote config {_path} is not a JSON object ({reason}); remote config stays not ready");
                return;
            }
            foreach (var p in obj.Properties())
            {
                if (Accepts(p)) values[p.Name] = (string)p.Value!;
            }
        }
        _values = values;
        _callbacks.Enqueue("onRemoteConfigReceived", "");
    }

    // A remote value names a test group, a short text: anything else would end up stored in the profile as a group.
    private bool Accepts(JProperty p)
    {
        if (p.Value.Type != JTokenType.String)
        {
            Log.Warning($"desktop host: remote config {_path}: \"{p.Name}\" is {p.Value.Type.ToString().ToLowerInvariant()}, not a string; ignored");
            return false;
        }
        var length = ((string)p.Value!).Length;
        if (length <= MaxValueLength) return true;
        Log.Warning($"desktop host: remote config {_path}: \"{p.Name}\" is {length} characters long, more than {MaxValueLength}; ignored");
        return false;
    }
}
