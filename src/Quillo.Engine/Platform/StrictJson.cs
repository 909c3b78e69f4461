using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillo.Engine.Platform;

/// <summary>Strict reading of JSON object texts (settings and data files).</summary>
internal static class StrictJson
{
    /// <summary>Parses one JSON object with nothing after it; null on success, else why it is not one.</summary>
    public static string? TryParseObject(string text, out JObject obj)
    {
        obj = new JObject();
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            if (reader.Read()) return "text after the JSON value";
            if (token is not JObject parsed) return "not a JSON object";
            obj = parsed;
            return null;
        }
        catch (JsonException ex)
        {
            return ex.Message;
        }
    }
}
