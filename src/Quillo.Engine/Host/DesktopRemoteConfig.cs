using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop's remote configuration: "remote-config.json" in the data folder, read a few frames after start
/// (the host settings' delay). It is ready once read; "onRemoteConfigReceived" follows on the next frame.
/// </summary>
public sealed class DesktopRemoteConfig
{
    public const string FileName = "remote-config.json";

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
        string? text = null;
        try
        {
            if (File.Exists(_path)) text = File.ReadAllText(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop host: remote config {_path} cannot be read ({ex.Message}); remote config stays not ready");
            return;
        }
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
                values[p.Name] = p.Value.Type switch
                {
                    JTokenType.String => (string)p.Value!,
                    JTokenType.Null => "",
                    _ => p.Value.ToString(Formatting.None),
                };
            }
        }
        _values = values;
        _callbacks.Enqueue("onRemoteConfigReceived", "");
    }
}
