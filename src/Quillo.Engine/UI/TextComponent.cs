using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;

namespace Quillo.Engine.UI;

/// <summary>
/// What every drawn text has: the string, its size in canvas units, colour, outline, weight and face. The string is
/// either set as it is or given as a localization <see cref="term"/> (with format arguments through
/// <see cref="SetTerm"/>): a term's text follows the current language, so a language switch shows at once.
/// </summary>
public abstract class TextComponent : Component
{
    private string _text = "";
    private long _number;
    private bool _showsNumber;
    private string? _term;
    private object[]? _termArgs;
    private int _termVersion = -1;

    // The fit rule's measurement of the text last drawn (TextFit).
    internal string? measuredText;
    internal TextMetrics? measuredMetrics;
    internal float measuredWidth;
    internal int measuredLines;

    /// <summary>The text; setting the same text again is free. Setting it drops the <see cref="term"/>.</summary>
    public string text
    {
        get
        {
            if (_term != null) RefreshTerm();
            return _text;
        }
        set
        {
            value ??= "";
            _term = null;
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _showsNumber = false;
        }
    }

    /// <summary>A localization term shown in the current language in place of a fixed text; null shows <see cref="text"/>.</summary>
    public string? term
    {
        get => _term;
        set => SetTerm(value);
    }

    /// <summary>Shows the term's translation with {0}, {1}, … filled in, in whatever language is current when drawn.</summary>
    public void SetTerm(string? term, params object[] args)
    {
        _term = term;
        _termArgs = args.Length > 0 ? args : null;
        _termVersion = -1;
        _showsNumber = false;
    }

    private void RefreshTerm()
    {
        var localization = Runtime.CurrentOrNull?.Platform.Localization;
        if (localization == null || localization.Version == _termVersion) return;
        _termVersion = localization.Version;
        _text = _termArgs == null ? localization.Get(_term!) : localization.Format(_term!, _termArgs);
    }

    /// <summary>Text size in canvas units.</summary>
    public float fontSize { get; set; } = 48f;
    public Color color { get; set; } = Color.White;
    public Color outlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    public bool bold { get; set; }

    /// <summary>The face to draw with; null uses the game's default font.</summary>
    public FontAsset? font { get; set; }

    /// <summary>
    /// Shows a whole number, formatting it only when it differs from the one shown; the small numbers that walls and
    /// cannons count through share one text each, so counting down allocates nothing.
    /// </summary>
    public void SetNumber(long value)
    {
        if (_showsNumber && _number == value && _term == null) return;
        _term = null;
        _number = value;
        _text = NumberText(value);
        _showsNumber = true;
    }

    private const int SharedNumbers = 1024;
    // Made up front (a few dozen kilobytes): counting walls and pieces down then never builds a string in play.
    private static readonly string[] Shared = BuildShared();

    private static string[] BuildShared()
    {
        var shared = new string[SharedNumbers];
        for (var i = 0; i < shared.Length; i++) shared[i] = i.ToString(CultureInfo.InvariantCulture);
        return shared;
    }

    private static string NumberText(long value)
    {
        if (value < 0 || value >= SharedNumbers) return value.ToString(CultureInfo.InvariantCulture);
        return Shared[value];
    }
}
