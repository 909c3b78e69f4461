/*
 * Gives one number for how far apart two colours look, 0 when they are equal;
 * ColourVision.WorstDifference calls it once per kind of vision and keeps the smallest. It adjusts
 * a*, turns each colour into chroma and hue, then weighs the differences by the pair's mean
 * lightness, chroma and hue. Hues are in degrees from 0 to 360, and Rad converts them just before
 * each sine or cosine.
 */
namespace Quillo.Game.Tests.Accessibility;

/// <summary>
/// The CIEDE2000 colour difference of two CIELAB colours (kL = kC = kH = 1), as worked out by Sharma, Wu and Dalal,
/// "The CIEDE2000 Color-Difference Formula: Implementation Notes, Supplementary Test Data, and Mathematical
/// Observations" (Color Research and Application 30(1), 2005).
/// </summary>
public static class Ciede2000
{
    public static double Difference((double L, double A, double B) first, (double L, double A, double B) second)
    {
        var (l1, a1, b1) = first;
        var (l2, a2, b2) = second;
        var cBar = (Math.Sqrt(a1 * a1 + b1 * b1) + Math.Sqrt(a2 * a2 + b2 * b2)) / 2;
        // Stretches a* by up to 1.5 times near grey, fading to no stretch at high chroma.
        var g = 0.5 * (1 - Math.Sqrt(Pow7(cBar) / (Pow7(cBar) + Pow7(25))));
        var a1p = (1 + g) * a1;
        var a2p = (1 + g) * a2;
        var c1p = Math.Sqrt(a1p * a1p + b1 * b1);
        var c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        var h1p = Hue(b1, a1p);
        var h2p = Hue(b2, a2p);

        var dLp = l2 - l1;
        var dCp = c2p - c1p;
        var dhp = 0.0;
        // A grey has no hue, so its hue difference stays 0.
        if (c1p * c2p != 0)
        {
            dhp = h2p - h1p;
            // Takes the short way round the circle: from 350 to 10 gives -340, which becomes 20.
            if (dhp > 180) dhp -= 360;
            else if (dhp < -180) dhp += 360;
        }
        var dHp = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dhp / 2));

        var lBarP = (l1 + l2) / 2;
        var cBarP = (c1p + c2p) / 2;
        double hBarP;
        // Hue returns 0 for a grey, so the sum is the other colour's hue. Otherwise the mean lies
        // on the shorter arc: 350 and 20 give 5, not 185.
        if (c1p * c2p == 0) hBarP = h1p + h2p;
        else if (Math.Abs(h1p - h2p) <= 180) hBarP = (h1p + h2p) / 2;
        else hBarP = h1p + h2p < 360 ? (h1p + h2p + 360) / 2 : (h1p + h2p - 360) / 2;

        var t = 1 - 0.17 * Math.Cos(Rad(hBarP - 30)) + 0.24 * Math.Cos(Rad(2 * hBarP))
            + 0.32 * Math.Cos(Rad(3 * hBarP + 6)) - 0.20 * Math.Cos(Rad(4 * hBarP - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hBarP - 275) / 25, 2));
        var rC = 2 * Math.Sqrt(Pow7(cBarP) / (Pow7(cBarP) + Pow7(25)));
        var sL = 1 + 0.015 * (lBarP - 50) * (lBarP - 50) / Math.Sqrt(20 + (lBarP - 50) * (lBarP - 50));
        var sC = 1 + 0.045 * cBarP;
        var sH = 1 + 0.015 * cBarP * t;
        var rT = -Math.Sin(Rad(2 * dTheta)) * rC;
        var l = dLp / sL;
        var c = dCp / sC;
        var h = dHp / sH;
        return Math.Sqrt(l * l + c * c + h * h + rT * c * h);
    }

    private static double Hue(double b, double a)
    {
        // Atan2 would give 180 degrees for a negative zero a.
        if (a == 0 && b == 0) return 0;
        var h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Rad(double degrees) => degrees * Math.PI / 180;

    private static double Pow7(double x) => Math.Pow(x, 7);
}
