/*
 * Turns a JSON tree into text by trying the one-line form of a node first and breaking it over
 * several lines when that is too wide. Format starts Write at indent 0; Write asks Inline for the
 * compact form and calls itself for the children of a container it has to break. Num and Vec build
 * rounded number nodes for such trees.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillo.ArtGen;

/// <summary>
/// Formats generated JSON for review: two-space indents, and any object or array whose one-line form is short
/// written on one line, so vectors and small components stay readable.
/// </summary>
public static class Json
{
    /// <summary>
    /// Widest one-line form in characters, counting the indent but not a property name before it or
    /// a comma after it.
    /// </summary>
    private const int InlineWidth = 110;

    private static readonly JsonSerializerOptions ValueOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        // Line ends are a literal '\n' throughout, so the text does not vary with the platform.
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>A number rounded to 4 decimals, so float noise never reaches the files.</summary>
    public static JsonNode Num(double value) => JsonValue.Create(Math.Round(value, 4) + 0.0)!;

    /// <summary>
    /// Vec(0.123456, -0.00001, 2) is written as [0.1235, 0, 2]; the + 0.0 in Num turns a negative
    /// zero into plain 0.
    /// </summary>
    public static JsonArray Vec(double x, double y, double z) => new(Num(x), Num(y), Num(z));

    private static void Write(StringBuilder sb, JsonNode? node, int indent)
    {
        var inline = Inline(node);
        // Plain values and null have nothing to break, so they go on one line whatever their
        // length.
        if (inline.Length + indent * 2 <= InlineWidth || node is not (JsonObject or JsonArray))
        {
            sb.Append(inline);
            return;
        }
        var pad = new string(' ', (indent + 1) * 2);
        if (node is JsonObject obj)
        {
            sb.Append("{\n");
            var i = 0;
            foreach (var (key, value) in obj)
            {
                sb.Append(pad).Append(JsonSerializer.Serialize(key, ValueOptions)).Append(": ");
                Write(sb, value, indent + 1);
                // Counting the properties written tells the last one apart, since JSON allows no
                // trailing comma.
                sb.Append(++i < obj.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent * 2).Append('}');
            return;
        }
        var array = (JsonArray)node;
        sb.Append("[\n");
        for (var i = 0; i < array.Count; i++)
        {
            sb.Append(pad);
            Write(sb, array[i], indent + 1);
            sb.Append(i + 1 < array.Count ? ",\n" : "\n");
        }
        sb.Append(' ', indent * 2).Append(']');
    }

    private static string Inline(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return "null";
            case JsonObject obj:
                return obj.Count == 0 ? "{}" : "{ " + string.Join(", ", obj.Select(p => JsonSerializer.Serialize(p.Key, ValueOptions) + ": " + Inline(p.Value))) + " }";
            case JsonArray array:
                return "[" + string.Join(", ", array.Select(Inline)) + "]";
            default:
                return node.ToJsonString(ValueOptions);
        }
    }
}
