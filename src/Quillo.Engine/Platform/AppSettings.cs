using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;

namespace Quillo.Engine.Platform;

/// <summary>
/// The endpoint addresses the game reads (promotion document host, web pages, support mail, store page prefix):
/// a text resource of the game (<see cref="AppNames.AppSettingsPath"/>), overridden key by key by "AppSettings.json"
/// in the data folder.
/// An absent or empty address reads as "" and switches its feature off.
/// </summary>
public sealed class AppSettings
{
    public const string OverrideFileName = "AppSettings.json";

    private readonly Func<string, string?> _loadText;
    private readonly string _resourcePath;
    private readonly string _overridePath;
    private Dictionary<string, string>? _values;

    /// <param name="loadText">Reads a text resource by path, null when it does not exist.</param>
    /// <param name="dataFolder">The folder that may hold the override file.</param>
    /// <param name="resourcePath">The text resource of the shipped values.</param>
    public AppSettings(Func<string, string?> loadText, string dataFolder, string resourcePath)
    {
        _loadText = loadText;
        _resourcePath = resourcePath;
        _overridePath = Path.Combine(dataFolder, OverrideFileName);
    }

    /// <summary>The value of <paramref name="key"/>; "" when no source sets it.</summary>
    public string Get(string key)
    {
        _values ??= Load();
        return _values.TryGetValue(key, out var v) ? v : "";
    }

    /// <summary>Forgets what was read, so the next <see cref="Get"/> reads both sources again.</summary>
    public void Reload() => _values = null;

    private Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var shipped = _loadText(_resourcePath);
        if (shipped == null) Log.Warning($"app settings: no resource {_resourcePath}; every address is off");
        else Merge(values, shipped, _resourcePath);
        var local = BoundedFile.ReadText(_overridePath, "app settings", "using the shipped values", out bool _);
        if (local != null) Merge(values, local, _overridePath);
        return values;
    }

    private static void Merge(Dictionary<string, string> into, string text, string source)
    {
        JObject obj;
        try
        {
            if (JToken.Parse(text) is not JObject parsed)
            {
                Log.Error($"app settings: {source} is not a JSON object; ignored");
                return;
            }
            obj = parsed;
        }
        catch (JsonException ex)
        {
            Log.Error($"app settings: {source} is not valid JSON ({ex.Message}); ignored");
            return;
        }
        foreach (var p in obj.Properties())
        {
            into[p.Name] = p.Value.Type switch
            {
                JTokenType.String => (string)p.Value!,
                JTokenType.Null => "",
                _ => p.Value.ToString(Formatting.None),
            };
        }
    }
}
