using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;

namespace Quillo.Engine.Platform;

/// <summary>
/// The current language and the translation of the game's terms. A language's terms are the text resource
/// &lt;folder&gt;&lt;Language&gt; (the game's <see cref="AppNames.LocalizationFolder"/>), a flat JSON object term → text, read
/// when a term is first asked for.
/// English stands behind every other language: a term a language lacks shows in English (logged once per term and
/// language), and a language whose file is missing or broken shows wholly in English (logged once, the file left as
/// it is). A term English lacks too shows as the term itself, logged once.
/// </summary>
public sealed class Localization
{
    public const string DefaultLanguage = "English";

    private readonly Func<string, string?> _loadText;
    private readonly string _folder;
    private readonly Dictionary<string, string> _terms = new();
    private readonly Dictionary<string, string> _english = new();
    private readonly HashSet<string> _reportedMissing = new();
    private string _language = DefaultLanguage;
    private bool _loaded;
    private bool _englishLoaded;

    /// <param name="loadText">Reads a text resource by path, null when it does not exist.</param>
    /// <param name="folder">The resource folder of the languages, ending in "/".</param>
    public Localization(Func<string, string?> loadText, string folder)
    {
        _loadText = loadText;
        _folder = folder;
    }

    /// <summary>The language whose terms <see cref="Get"/> answers with; setting it switches the terms.</summary>
    public string CurrentLanguage
    {
        get => _language;
        set
        {
            var language = string.IsNullOrWhiteSpace(value) ? DefaultLanguage : value;
            if (language == _language) return;
            _language = language;
            _loaded = false;
            _terms.Clear();
            _reportedMissing.Clear();
            Version++;
        }
    }

    /// <summary>Grows by one at every language switch, so texts shown from terms know to translate again.</summary>
    public int Version { get; private set; }

    /// <summary>True when the language has a localization file that reads as a JSON object.</summary>
    public bool Has(string language)
    {
        var text = _loadText(_folder + language);
        if (text == null) return false;
        try
        {
            return JToken.Parse(text) is JObject;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The translation of <paramref name="term"/>: in the current language, else in English, else the term itself.</summary>
    public string Get(string term)
    {
        EnsureLoaded();
        if (_terms.TryGetValue(term, out var text)) return text;
        if (_language != DefaultLanguage && _english.TryGetValue(term, out text))
        {
            if (_reportedMissing.Add(term)) Log.Warning($"localization: no term \"{term}\" in {_language}; shown in English");
            return text;
        }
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
        if (!_englishLoaded)
        {
            _englishLoaded = true;
            Read(DefaultLanguage, _english, "terms show as themselves");
        }
        if (_language == DefaultLanguage)
        {
            foreach (var (term, text) in _english) _terms[term] = text;
            return;
        }
        Read(_language, _terms, "shown in English");
    }

    private void Read(string language, Dictionary<string, string> into, string fallback)
    {
        var path = _folder + language;
        var text = _loadText(path);
        if (text == null)
        {
            Log.Warning($"localization: no terms for {language} ({path}); {fallback}");
            return;
        }
        try
        {
            if (JToken.Parse(text) is not JObject obj)
            {
                Log.Error($"localization: {path} is not a JSON object; {fallback}");
                return;
            }
            foreach (var p in obj.Properties())
            {
                into[p.Name] = p.Value.Type == JTokenType.String ? (string)p.Value! : p.Value.ToString(Formatting.None);
            }
        }
        catch (JsonException ex)
        {
            Log.Error($"localization: {path} is not valid JSON ({ex.Message}); {fallback}");
        }
    }
}
