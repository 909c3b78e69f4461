/*
 * Converts colours between hex text, hue-based values and float components, and derives shades and
 * blends from them. Values stay unclamped floats through the arithmetic; To8 limits them to the
 * byte range when ToHex writes them out. A string accepted by Hex comes back from ToHex as the
 * same colour, in upper case.
 */
using System.Globalization;

namespace Quillo.ArtGen.Imaging;

/// <summary>A straight-alpha colour with float components from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#') throw new FormatException($"bad colour {hex}");
        var v = uint.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits get an opaque alpha byte appended, so both forms unpack as RRGGBBAA:
        // "#2B3350" becomes 0x2B3350FF.
        if (hex.Length == 7) v = (v << 8) | 0xFF;
        return new Rgba((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>Hue in degrees, saturation and value from 0 to 1.</summary>
    public static Rgba Hsv(float hue, float saturation, float value, float alpha = 1f)
    {
        // The double remainder brings negative hues into range before the split into 60-degree
        // sectors: -60 becomes 300, which gives h = 5.
        var h = ((hue % 360f) + 360f) % 360f / 60f;
        var c = value * saturation;
        var x = c * (1 - MathF.Abs(h % 2 - 1));
        var m = value - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Rgba(r + m, g + m, b + m, alpha);
    }

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Towards black by <paramref name="amount"/> (0 keeps the colour, 1 is black).</summary>
    public Rgba Darker(float amount) => new(R * (1 - amount), G * (1 - amount), B * (1 - amount), A);

    /// <summary>Towards white by <paramref name="amount"/>.</summary>
    public Rgba Lighter(float amount) => new(R + (1 - R) * amount, G + (1 - G) * amount, B + (1 - B) * amount, A);

    /// <summary>
    /// Alpha is blended like the other components, and t is not clamped, so values outside 0 to 1
    /// extrapolate.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>"#RRGGBB" when opaque, else "#RRGGBBAA", upper case.</summary>
    public string ToHex()
    {
        // Opacity is judged after rounding, so an alpha of 0.999 counts as 255 and is left out.
        var rgb = $"#{To8(R):X2}{To8(G):X2}{To8(B):X2}";
        return To8(A) == 255 ? rgb : rgb + $"{To8(A):X2}";
    }

    public static byte To8(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
