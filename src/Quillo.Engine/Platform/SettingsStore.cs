using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;

namespace Quillo.Engine.Platform;

/// <summary>
/// The persistent key-value settings: one JSON object in "settings.json" in the data folder. Every change is
/// written through at once and atomically, so the file always equals the store as of the last change.
/// Values keep their JSON type: a string read as a number (or the other way round) gives the default.
/// A file that cannot be read is moved aside under a timestamped name, never overwritten, and the store starts empty.
/// No write makes a file a start would refuse: a change that would take it past <see cref="MaxFileBytes"/> is
/// refused with an error line and the store keeps its earlier value.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The largest settings file a start reads, and so the largest a write makes.</summary>
    public const int MaxFileBytes = BoundedFile.MaxBytes;

    private readonly JObject _values;
    private readonly HashSet<string> _mistyped = new(StringComparer.Ordinal);

    // False when an unreadable file could not be moved aside: writing would destroy it, so changes stay in memory.
    private readonly bool _writable = true;

    /// <summary>Opens the store of <paramref name="folder"/> and reads its file.</summary>
    public SettingsStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        _values = Load(out _writable);
    }

    /// <summary>The settings file this store writes through to.</summary>
    public string FilePath { get; }

    /// <summary>Runs between the flushed temp file and the rename of each write; tests throw here to stand for a crash.</summary>
    internal Action? BeforeCommit { get; set; }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            var keys = new List<string>(_values.Count);
            foreach (var p in _values.Properties()) keys.Add(p.Name);
            return keys;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Type == JTokenType.String ? (string)v! : defaultValue;

    /// <summary>The value under <paramref name="key"/> as compact JSON text, whatever its type; null when the key is absent.</summary>
    public string? GetJson(string key) => _values.TryGetValue(key, out var v) ? v.ToString(Formatting.None) : null;

    /// <summary>True when the key holds a value that is not a string (a number, object, array, boolean or null).</summary>
    public bool HoldsNonString(string key) => _values.TryGetValue(key, out var v) && v.Type != JTokenType.String;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Type == JTokenType.Integer && (long)v is var n && n is >= int.MinValue and <= int.MaxValue) return (int)n;
        return NotOfType(key, v, "a whole number", defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        return v.Type is JTokenType.Float or JTokenType.Integer ? (float)(double)v! : NotOfType(key, v, "a number", defaultValue);
    }

    // A hand-edited value of another type (a switch written as "1") reads as the default; said once per key, since
    // switches are read every frame, and left in the file as it is.
    private T NotOfType<T>(string key, JToken value, string wanted, T defaultValue)
    {
        if (_mistyped.Add(key)) Log.Warning($"settings: {key} holds {value.ToString(Formatting.None)}, not {wanted}; read as {defaultValue}");
        return defaultValue;
    }

    public void SetString(string key, string value) => Set(key, new JValue(value ?? ""));

    public void SetInt(string key, int value) => Set(key, new JValue(value));

    /// <summary>Stores a value of any JSON type given as its text (as <see cref="GetJson"/> gives it); dates stay text.</summary>
    public void SetJson(string key, string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        Set(key, JToken.ReadFrom(reader));
    }

    // The float's shortest round-trip text keeps 0.1f as 0.1 in the file instead of 0.100000001490116.
    public void SetFloat(string key, float value) =>
        Set(key, new JValue(float.IsFinite(value) ? double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) : 0d));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.RemoveAll();
        Save();
    }

    // A change that would make the file larger than a start reads is refused whole: the store keeps the value it had,
    // and the file the last good one, so the next start still finds every setting.
    private void Set(string key, JToken value)
    {
        var had = _values.TryGetValue(key, out var old);
        if (had && JToken.DeepEquals(old, value)) return;
        _values[key] = value;
        if (Save(key)) return;
        if (had) _values[key] = old;
        else _values.Remove(key);
    }

    // False when the write was refused for its size (logged); a failing disk is logged and the change kept in memory.
    private bool Save(string? changed = null)
    {
        if (!_writable) return true;
        var text = _values.ToString(Formatting.Indented);
        var size = Encoding.UTF8.GetByteCount(text);
        if (size > MaxFileBytes)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"settings write refused: with {changed} changed the settings file would be {size} bytes, over the {MaxFileBytes} a start reads; the change is not kept and {FilePath} stays as it was"));
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, text, BeforeCommit);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings write failed: {FilePath}: {ex.Message}");
        }
        return true;
    }

    private JObject Load(out bool writable) =>
        UnreadableFile.ReadJsonObject(FilePath, "settings file", "starting with empty settings", out writable) ?? new JObject();
}
