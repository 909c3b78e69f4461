namespace Quillo.ArtGen.Imaging;

/// <summary>
/// A float RGBA picture (premultiplied inside) that shapes are painted onto, anti-aliased from their signed distance:
/// a pixel is covered by the part of its width that lies inside the edge.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Shape shape, Rgba color, float soft = 1f) => Fill(shape, (_, _) => color, soft);

    /// <summary>
    /// Paints <paramref name="shape"/> over the picture. <paramref name="soft"/> is the width of the edge ramp in pixels:
    /// 1 gives a crisp anti-aliased edge, more gives a blurred one (shadows, glows).
    /// </summary>
    public void Fill(Shape shape, Paint paint, float soft = 1f)
    {
        var half = MathF.Max(soft, 1f) / 2;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var cx = x + 0.5f;
                var cy = y + 0.5f;
                var d = shape(cx, cy);
                if (d >= half) continue;
                var cover = d <= -half ? 1f : Smooth((half - d) / (2 * half));
                Blend(x, y, paint(cx, cy), cover);
            }
        }
    }

    /// <summary>Paints every pixel (backgrounds).</summary>
    public void Flood(Paint paint) => Fill((_, _) => -1e6f, paint);

    /// <summary>Composites <paramref name="picture"/> over this one with its top-left corner at (left, top).</summary>
    public void Draw(Canvas picture, int left, int top, float opacity = 1f)
    {
        for (var y = 0; y < picture.Height; y++)
        {
            var ty = top + y;
            if (ty < 0 || ty >= Height) continue;
            for (var x = 0; x < picture.Width; x++)
            {
                var tx = left + x;
                if (tx < 0 || tx >= Width) continue;
                var s = (y * picture.Width + x) * 4;
                var a = picture._px[s + 3] * opacity;
                if (a <= 0) continue;
                var d = (ty * Width + tx) * 4;
                var keep = 1 - a;
                _px[d] = picture._px[s] * opacity + _px[d] * keep;
                _px[d + 1] = picture._px[s + 1] * opacity + _px[d + 1] * keep;
                _px[d + 2] = picture._px[s + 2] * opacity + _px[d + 2] * keep;
                _px[d + 3] = a + _px[d + 3] * keep;
            }
        }
    }

    /// <summary>Sets one pixel from a premultiplied value (used by renderers that resolve their own coverage).</summary>
    public void SetPremultiplied(int x, int y, float r, float g, float b, float a)
    {
        var i = (y * Width + x) * 4;
        _px[i] = r;
        _px[i + 1] = g;
        _px[i + 2] = b;
        _px[i + 3] = a;
    }

    public Rgba Get(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = _px[i + 3];
        return a <= 0 ? Rgba.Transparent : new Rgba(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>
    /// Straight-alpha RGBA8, top row first. Fully transparent pixels take the colour of their nearest painted
    /// neighbours, so filtering a scaled or sliced sprite never pulls a dark fringe into its edges.
    /// </summary>
    public byte[] ToRgba8()
    {
        var n = Width * Height;
        var bytes = new byte[n * 4];
        var known = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var a = _px[i * 4 + 3];
            var alpha = Rgba.To8(a);
            if (alpha == 0) continue;
            bytes[i * 4] = Rgba.To8(_px[i * 4] / a);
            bytes[i * 4 + 1] = Rgba.To8(_px[i * 4 + 1] / a);
            bytes[i * 4 + 2] = Rgba.To8(_px[i * 4 + 2] / a);
            bytes[i * 4 + 3] = alpha;
            known[i] = true;
        }
        Bleed(bytes, known, passes: 8);
        return bytes;
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba8());

    private void Bleed(byte[] bytes, bool[] known, int passes)
    {
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var i = y * Width + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, count = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            var j = ny * Width + nx;
                            if (!known[j]) continue;
                            r += bytes[j * 4];
                            g += bytes[j * 4 + 1];
                            b += bytes[j * 4 + 2];
                            count++;
                        }
                    }
                    if (count > 0) next.Add((i, (byte)(r / count), (byte)(g / count), (byte)(b / count)));
                }
            }
            if (next.Count == 0) return;
            foreach (var (i, r, g, b) in next)
            {
                bytes[i * 4] = r;
                bytes[i * 4 + 1] = g;
                bytes[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }

    private void Blend(int x, int y, Rgba c, float cover)
    {
        var a = c.A * cover;
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        var keep = 1 - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
