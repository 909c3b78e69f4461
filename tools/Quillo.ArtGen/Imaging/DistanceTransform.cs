/*
 * Measures squared distances to the nearest mask pixel of a chosen value. Squared seeds those
 * pixels with 0 and the rest with Far, then runs OneDimension over columns and then rows, sharing
 * scratch buffers sized for the longer side. OneDimension keeps the lowest of a set of parabolas,
 * using Intersection to find where two cross.
 */
namespace Quillo.ArtGen.Imaging;

/// <summary>Exact squared Euclidean distance transform of a mask (the separable lower-envelope method).</summary>
public static class DistanceTransform
{
    /// <summary>
    /// Finite because two infinite samples would subtract to NaN in Intersection.
    /// </summary>
    private const float Far = 1e12f;

    /// <summary>For every pixel, the squared distance in pixels to the nearest pixel whose mask value is <paramref name="target"/> (0 on such pixels).</summary>
    public static float[] Squared(bool[] mask, int width, int height, bool target)
    {
        var d = new float[width * height];
        for (var i = 0; i < d.Length; i++) d[i] = mask[i] == target ? 0f : Far;
        var n = Math.Max(width, height);
        var f = new float[n];
        var result = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) f[y] = d[y * width + x];
            OneDimension(f, height, result, v, z);
            for (var y = 0; y < height; y++) d[y * width + x] = result[y];
        }
        // Rows build on the column results: a target 3 down and 4 across gives 9 + 16 = 25.
        for (var y = 0; y < height; y++)
        {
            Array.Copy(d, y * width, f, 0, width);
            OneDimension(f, width, result, v, z);
            Array.Copy(result, 0, d, y * width, width);
        }
        return d;
    }

    private static void OneDimension(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Intersection(f, q, v[k]);
            // Drops parabolas the new one hides; z[0] is negative infinity, so k stops at 0.
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    /// <summary>
    /// For zero samples at 0 and 3 this gives 9 / 6 = 1.5, so pixel 2 belongs to 3.
    /// </summary>
    private static float Intersection(float[] f, int q, int p) => (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));
}
