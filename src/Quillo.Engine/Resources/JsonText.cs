using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillo.Engine.Resources;

/// <summary>Strict JSON reading for content files: duplicate keys are errors, strings stay strings, nothing may trail the document.</summary>
internal static class JsonText
{
    private static readonly JsonLoadSettings Settings = new()
    {
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
        LineInfoHandling = LineInfoHandling.Load,
        CommentHandling = CommentHandling.Ignore,
    };

    /// <summary>Parses a whole document; a syntax error becomes a <see cref="PrefabLoadException"/> for <paramref name="file"/>.</summary>
    public static JToken Parse(string text, string file)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            var token = JToken.ReadFrom(reader, Settings);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    throw new PrefabLoadException(file, "$", $"invalid JSON: text after the document at line {reader.LineNumber}");
                }
            }
            return token;
        }
        catch (JsonException ex)
        {
            throw new PrefabLoadException(file, "$", "invalid JSON: " + ex.Message);
        }
    }

    /// <summary>The JSONPath of a token from the document root ("$", "$.children[3].name").</summary>
    public static string PathOf(JToken token)
    {
        var path = token.Path;
        if (path.Length == 0) return "$";
        return path[0] == '[' ? "$" + path : "$." + path;
    }

    /// <summary>UTF-8 text of a file, without a leading byte-order mark.</summary>
    public static string Decode(byte[] bytes)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>A short name of a token's kind for error messages.</summary>
    public static string Describe(JToken token) => token.Type switch
    {
        JTokenType.Integer or JTokenType.Float => "a number",
        JTokenType.String => "a string",
        JTokenType.Boolean => "a boolean",
        JTokenType.Array => "an array",
        JTokenType.Object => "an object",
        JTokenType.Null => "null",
        _ => token.Type.ToString(),
    };
}
