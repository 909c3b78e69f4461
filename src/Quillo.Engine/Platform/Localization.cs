using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;

namespace Quillo.Engine.Platform;

/// <summary>
/// The current language and the translation of the game's terms. A language's terms are the text resource
/// "Quillo/Localization/&lt;Language&gt;", a flat JSON object term → text, read when a term is first asked for.
/// A term the language does not have shows as the term itself, logged once per term.
/// </summary>
public sealed class Localization
{
    public const string DefaultLanguage = "English";
    public const string ResourceFolder = "Quillo/Localization/";

    private readonly Func<string, string?> _loadText;
    private readonly Dictionary<string, string> _terms = new();
    private readonly HashSet<string> _reportedMissing = new();
    private string _language = DefaultLanguage;
    private bool _loaded;

    /// <param name="loadText">Reads a text resource by path, null when it does not exist.</param>
    public Localization(Func<string, string?> loadText)
    {
        _loadText = loadText;
    }

    /// <summary>The language whose terms <see cref="Get"/> answers with; setting it switches the terms.</summary>
    public string CurrentLanguage
    {
        get => _language;
        set
        {
            var language = string.IsNullOrWhiteSpace(value) ? DefaultLanguage : value;
            if (language == _language && _loaded) return;
            _language = language;
            _loaded = false;
            _terms.Clear();
            _reportedMissing.Clear();
        }
    }

    /// <summary>The translation of <paramref name="term"/>, or the term itself when the language lacks it.</summary>
    public string Get(string term)
    {
        EnsureLoaded();
        if (_terms.TryGetValue(term, out var text)) return text;
        if (_reportedMissing.Add(term)) Log.Warning($"localization: no term \"{term}\" in {_language}");
        return term;
    }

    /// <summary>The translation of <paramref name="term"/> with {0}, {1}, … filled in; a broken format shows unfilled.</summary>
    public string Format(string term, params object[] args)
    {
        var text = Get(term);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning($"localization: term \"{term}\" in {_language} is not a valid format: {text}");
            return text;
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var path = ResourceFolder + _language;
        var text = _loadText(path);
        if (text == null)
        {
            Log.Warning($"localization: no terms for {_language} ({path}); terms show as themselves");
            return;
        }
        try
        {
            if (JToken.Parse(text) is not JObject obj)
            {
                Log.Error($"localization: {path} is not a JSON object; terms show as themselves");
                return;
            }
            foreach (var p in obj.Properties())
            {
                _terms[p.Name] = p.Value.Type == JTokenType.String ? (string)p.Value! : p.Value.ToString(Formatting.None);
            }
        }
        catch (JsonException ex)
        {
            Log.Error($"localization: {path} is not valid JSON ({ex.Message}); terms show as themselves");
        }
    }
}
