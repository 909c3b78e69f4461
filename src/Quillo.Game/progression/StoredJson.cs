using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Progression;

/// <summary>
/// The JSON form of the records kept in the settings store. Serializers are built from fresh settings, never
/// from <see cref="JsonConvert.DefaultSettings"/>, so the stored text cannot change with a global default.
/// </summary>
internal static class StoredJson
{
    // A float that is not a number is written as its type's default (0.0), so the stored text is always JSON a
    // reader takes back as a number, never "NaN" or "-Infinity".
    private static readonly JsonSerializer Writer = JsonSerializer.Create(new JsonSerializerSettings
    {
        FloatFormatHandling = FloatFormatHandling.DefaultValue,
    });

    private static readonly JsonSerializer LoopSafeWriter = JsonSerializer.Create(new JsonSerializerSettings
    {
        FloatFormatHandling = FloatFormatHandling.DefaultValue,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
    });

    /// <summary>The record as one line of JSON, members in declaration order.</summary>
    public static string Write(object record, bool ignoreLoops = false)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        (ignoreLoops ? LoopSafeWriter : Writer).Serialize(text, record);
        return text.ToString();
    }

    /// <summary>
    /// Reads <paramref name="text"/> into a constructor-made <typeparamref name="T"/>. Null when the text is not
    /// a JSON object. A member whose value does not fit keeps its constructor value and its path is added to
    /// <paramref name="skipped"/>; members the record does not have are ignored.
    /// </summary>
    public static T? Read<T>(string text, List<string> skipped, out string? failure) where T : class
    {
        failure = null;
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject obj)
            {
                failure = "not a JSON object";
                return null;
            }
            if (reader.Read())
            {
                failure = "text after the JSON object";
                return null;
            }
            root = obj;
        }
        catch (JsonException ex)
        {
            failure = ex.Message;
            return null;
        }
        var serializer = JsonSerializer.Create(new JsonSerializerSettings());
        serializer.Error += (_, e) =>
        {
            if (!e.ErrorContext.Handled) skipped.Add(e.ErrorContext.Path ?? "");
            e.ErrorContext.Handled = true;
        };
        try
        {
            return root.ToObject<T>(serializer);
        }
        catch (JsonException ex)
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// The record's stored text under <paramref name="key"/>; "" when there is none. A value of another JSON type
    /// (a number, an object …) cannot be the record's text: it is kept aside as it is, like an unreadable text, with
    /// one error line, and "" is returned so the caller starts a new record.
    /// </summary>
    public static string ReadText(SettingsStore settings, string key, string fallback)
    {
        if (!settings.HoldsNonString(key)) return settings.GetString(key);
        var json = settings.GetJson(key)!;
        var aside = KeepAside(key, settings.HasKey, a => settings.GetJson(a) == json, a => settings.SetJson(a, json));
        Log.Error($"stored {key} unreadable (a JSON {KindOf(json)} where its text belongs); kept under {aside}; {fallback}");
        return "";
    }

    /// <summary>
    /// Keeps an unreadable stored text under "<paramref name="key"/>.unreadable" (then ".unreadable-2", …), never
    /// replacing an earlier kept copy; returns the key used.
    /// </summary>
    public static string KeepAside(SettingsStore settings, string key, string text) =>
        KeepAside(key, settings.HasKey, a => settings.GetString(a) == text && !settings.HoldsNonString(a), a => settings.SetString(a, text));

    private static string KeepAside(string key, Func<string, bool> taken, Func<string, bool> holdsSame, Action<string> keep)
    {
        var aside = key + ".unreadable";
        for (var i = 2; taken(aside); i++)
        {
            if (holdsSame(aside)) return aside;
            aside = key + ".unreadable-" + i;
        }
        keep(aside);
        return aside;
    }

    private static string KindOf(string json) => json[0] switch
    {
        '{' => "object",
        '[' => "array",
        't' or 'f' => "boolean",
        'n' => "null",
        _ => "number",
    };

    /// <summary>Logs and keeps aside a text that could not be read fully.</summary>
    public static void ReportUnreadable(SettingsStore settings, string key, string text, string reason, string fallback)
    {
        var aside = KeepAside(settings, key, text);
        Log.Error($"stored {key} unreadable ({reason}); kept under {aside}; {fallback}");
    }
}
