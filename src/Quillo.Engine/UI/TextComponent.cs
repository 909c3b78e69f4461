using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;

namespace Quillo.Engine.UI;

/// <summary>What every drawn text has: the string, its size in canvas units, colour, outline, weight and face.</summary>
public abstract class TextComponent : Component
{
    private string _text = "";
    private long _number;
    private bool _showsNumber;

    /// <summary>The text; setting the same text again is free.</summary>
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _showsNumber = false;
        }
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
        if (_showsNumber && _number == value) return;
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
