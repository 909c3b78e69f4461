using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;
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

    /// <summary>The text as one JSON object; null with the reason when it is not exactly one.</summary>
    public static JObject? Parse(string text, out string? failure)
    {
        failure = null;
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
            return obj;
        }
        catch (JsonException ex)
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads <paramref name="text"/> into a constructor-made <typeparamref name="T"/>. Null when the text is not
    /// a JSON object. A member whose value does not fit keeps its constructor value and its path is added to
    /// <paramref name="skipped"/>; members the record does not have are ignored, and their paths added to
    /// <paramref name="unknown"/> when one is given.
    /// </summary>
    public static T? Read<T>(string text, List<string> skipped, out string? failure, List<string>? unknown = null) where T : class
    {
        var root = Parse(text, out failure);
        if (root == null) return null;
        if (unknown != null) FindUnknown(root, typeof(T), unknown);
        try
        {
            return root.ToObject<T>(Lenient(skipped));
        }
        catch (JsonException ex)
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads the record stored under <paramref name="key"/>, or null when there is none or it cannot be read; then
    /// the caller starts a new one (<paramref name="fallback"/> says how, in the error line). Nothing is lost without
    /// a trace: an unreadable text, a value of another JSON type, a text with members whose values do not fit (they
    /// keep their defaults, with an error line) or with members the record does not have (a damaged name such as
    /// "lewel", read without it, with a warning naming it) is kept aside under "KEY.unreadable" as it was.
    /// </summary>
    public static T? ReadRecord<T>(SettingsStore settings, string key, string fallback) where T : class
    {
        var text = ReadText(settings, key, fallback);
        if (text.Length == 0) return null;
        var skipped = new List<string>();
        var unknown = new List<string>();
        var read = Read<T>(text, skipped, out var failure, unknown);
        if (read == null)
        {
            ReportUnreadable(settings, key, text, failure ?? "empty record", fallback);
            return null;
        }
        if (skipped.Count > 0) ReportUnreadable(settings, key, text, "bad values at " + string.Join(", ", skipped), "those members keep their defaults");
        if (unknown.Count > 0)
        {
            var aside = KeepAside(settings, key, text);
            Log.Warning($"stored {key}: unknown member{(unknown.Count > 1 ? "s" : "")} {string.Join(", ", unknown)} read as nothing; the text is kept under {aside}");
        }
        return read;
    }

    /// <summary>
    /// The members of <paramref name="obj"/> whose JSON type is not that of the <paramref name="record"/>'s member
    /// of the name, each as a short text naming it: a flag must be true or false, a whole number an integer in its
    /// range, a number any number, a text a string, a list an array, a record or map an object; null is no value
    /// for a flag or number but stands for none elsewhere. Members the record lacks are not looked at, nor what
    /// lies inside an array or object.
    /// </summary>
    public static List<string> Mistyped(JObject obj, Type record)
    {
        var wrong = new List<string>();
        if (Contracts.ResolveContract(record) is not JsonObjectContract contract) return wrong;
        foreach (var member in obj.Properties())
        {
            var property = contract.Properties.GetClosestMatchProperty(member.Name);
            if (property?.PropertyType == null || property.Ignored) continue;
            var expected = Expected(property.PropertyType, member.Value);
            if (expected != null) wrong.Add($"\"{member.Name}\" is a JSON {KindOf(member.Value.Type)} where {expected} belongs");
        }
        return wrong;
    }

    /// <summary>
    /// A JSON object whose members <see cref="Mistyped"/> found of the right types, as the record <typeparamref name="T"/>.
    /// </summary>
    public static T ToRecord<T>(JObject obj) where T : class => obj.ToObject<T>(JsonSerializer.Create(new JsonSerializerSettings()))!;

    private static readonly IContractResolver Contracts = JsonSerializer.Create(new JsonSerializerSettings()).ContractResolver;

    // The kind the member's type needs, or null when the token is of it.
    private static string? Expected(Type type, JToken token)
    {
        var t = token.Type;
        if (type == typeof(bool)) return t == JTokenType.Boolean ? null : "true or false";
        if (type == typeof(int)) return t == JTokenType.Integer && InRange(token, int.MinValue, int.MaxValue) ? null : "a whole number";
        if (type == typeof(long)) return t == JTokenType.Integer && InRange(token, long.MinValue, long.MaxValue) ? null : "a whole number";
        if (type == typeof(float) || type == typeof(double)) return t is JTokenType.Integer or JTokenType.Float ? null : "a number";
        if (typeof(JToken).IsAssignableFrom(type)) return null;
        if (t == JTokenType.Null) return null;
        if (type == typeof(string)) return t == JTokenType.String ? null : "a text";
        if (type.IsEnum) return t is JTokenType.String or JTokenType.Integer ? null : "a name or number";
        return Contracts.ResolveContract(type) switch
        {
            JsonArrayContract => t == JTokenType.Array ? null : "a list",
            _ => t == JTokenType.Object ? null : "an object",
        };
    }

    private static bool InRange(JToken token, long min, long max) =>
        ((JValue)token).Value is long or int && (long)token >= min && (long)token <= max;

    // Members of the JSON the record does not have, looking inside its nested records and lists of records.
    private static void FindUnknown(JToken token, Type type, List<string> unknown)
    {
        switch (Contracts.ResolveContract(type), token)
        {
            case (JsonObjectContract contract, JObject obj):
                foreach (var member in obj.Properties())
                {
                    var property = contract.Properties.GetClosestMatchProperty(member.Name);
                    if (property?.PropertyType == null || property.Ignored) unknown.Add(member.Path);
                    else FindUnknown(member.Value, property.PropertyType, unknown);
                }
                break;
            case (JsonArrayContract { CollectionItemType: { } item }, JArray array):
                foreach (var element in array) FindUnknown(element, item, unknown);
                break;
        }
    }

    // A reader that keeps the constructor value of a member whose value does not fit, noting its path.
    private static JsonSerializer Lenient(List<string> skipped)
    {
        var serializer = JsonSerializer.Create(new JsonSerializerSettings());
        serializer.Error += (_, e) =>
        {
            if (!e.ErrorContext.Handled) skipped.Add(e.ErrorContext.Path ?? "");
            e.ErrorContext.Handled = true;
        };
        return serializer;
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

    private static string KindOf(JTokenType type) => type switch
    {
        JTokenType.Object => "object",
        JTokenType.Array => "array",
        JTokenType.Boolean => "boolean",
        JTokenType.Null => "null",
        JTokenType.Integer or JTokenType.Float => "number",
        _ => "string",
    };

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
