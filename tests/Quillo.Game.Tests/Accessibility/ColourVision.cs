using Quillo.Engine.Core;

namespace Quillo.Game.Tests.Accessibility;

/// <summary>
/// Simulated dichromatic vision: the matrices of Machado, Oliveira and Fernandes, "A Physiologically-based Model for
/// Simulation of Color Vision Deficiency" (IEEE Transactions on Visualization and Computer Graphics 15(6), 2009), at
/// severity 1.0, applied to linear-light sRGB, with the colour differences measured in CIELAB (D65).
/// </summary>
public static class ColourVision
{
    public enum Kind { Normal, Protanopia, Deuteranopia, Tritanopia }

    public static readonly Kind[] All = { Kind.Normal, Kind.Protanopia, Kind.Deuteranopia, Kind.Tritanopia };

    private static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] Tritanopia =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>The colour as CIELAB (L*, a*, b*) seen with <paramref name="kind"/> of vision.</summary>
    public static (double L, double A, double B) Lab(Color color, Kind kind)
    {
        var r = Linear(color.r);
        var g = Linear(color.g);
        var b = Linear(color.b);
        var m = kind switch
        {
            Kind.Protanopia => Protanopia,
            Kind.Deuteranopia => Deuteranopia,
            Kind.Tritanopia => Tritanopia,
            _ => null,
        };
        if (m != null)
        {
            (r, g, b) = (
                Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
                Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
                Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
        }
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        var fx = F(x);
        var fy = F(y);
        var fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>The smallest CIEDE2000 difference of two colours over every kind of vision, and the kind that gives it.</summary>
    public static (double Difference, Kind Kind) WorstDifference(Color first, Color second)
    {
        var worst = (double.MaxValue, Kind.Normal);
        foreach (var kind in All)
        {
            var d = Ciede2000.Difference(Lab(first, kind), Lab(second, kind));
            if (d < worst.Item1) worst = (d, kind);
        }
        return worst;
    }

    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Clamp(double v) => Math.Clamp(v, 0, 1);

    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
}
