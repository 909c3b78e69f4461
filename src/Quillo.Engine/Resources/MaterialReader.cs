/*
 * Turns the JSON text of a material into a Material, starting from defaults and overwriting one
 * property for each key found. Textures come from the ResourceStore passed in. The first problem
 * throws a PrefabLoadException carrying the file and the JSON path of the offending token, so a
 * partly filled material is never returned.
 */
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;

namespace Quillo.Engine.Resources;

/// <summary>
/// Reads a material resource ("Quillo/Colors/cannon/c1" is content/Quillo/Colors/cannon/c1.json):
/// <c>{ "color": "#RRGGBB[AA]", "texture": "path of a .png", "lit": true, "gloss": 0.3 }</c>, every key optional
/// (white, no texture, lit, 0.3); any other key, a bad value or a missing texture is an error.
/// </summary>
internal static class MaterialReader
{
    public static Material Read(ResourceStore store, string path, string file, string text)
    {
        // Parse itself throws on bad syntax and duplicate keys, so each case below runs at most
        // once; the null check catches valid JSON of another kind, such as an array.
        var doc = JsonText.Parse(text, file) as JObject ?? throw new PrefabLoadException(file, "$", "expected a material object");
        var material = new Material(path, Color.White);
        foreach (var p in doc.Properties())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "color":
                    if (v.Type != JTokenType.String || !Color.TryParse(v.Value<string>(), out var color))
                    {
                        throw Fail(file, v, $"bad colour {v.ToString(Newtonsoft.Json.Formatting.None)} (expected \"#RRGGBB\" or \"#RRGGBBAA\")");
                    }
                    material.color = color;
                    break;
                case "texture":
                    // An explicit null is not a string and fails here; a material without a
                    // texture omits the key.
                    if (v.Type != JTokenType.String) throw Fail(file, v, $"expected a texture path, got {JsonText.Describe(v)}");
                    // A null result or an asset that is not a Texture fails, with the store's
                    // error as the detail.
                    material.mainTexture = store.Referenced(typeof(Texture), v.Value<string>()!, out var error) as Texture
                        ?? throw Fail(file, v, error!);
                    break;
                case "lit":
                    if (v.Type != JTokenType.Boolean) throw Fail(file, v, $"expected true or false, got {JsonText.Describe(v)}");
                    material.lit = v.Value<bool>();
                    break;
                case "gloss":
                    // Whole numbers and decimals are separate token types, so both are accepted to
                    // let 1 and 0.3 pass.
                    if (v.Type is not (JTokenType.Integer or JTokenType.Float)) throw Fail(file, v, $"expected a number, got {JsonText.Describe(v)}");
                    var gloss = v.Value<double>();
                    if (gloss is < 0 or > 1) throw Fail(file, v, "gloss must be between 0 and 1");
                    material.gloss = (float)gloss;
                    break;
                default:
                    throw Fail(file, p, $"unknown key '{p.Name}' (a material has color, texture, lit, gloss)");
            }
        }
        return material;
    }

    /// <summary>
    /// For a gloss of 2, the exception points at "$.gloss".
    /// </summary>
    private static PrefabLoadException Fail(string file, JToken at, string detail) => new(file, JsonText.PathOf(at), detail);
}
