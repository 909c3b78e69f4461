/*
 * Renders model parts to a canvas with a software rasteriser, without perspective. Paint moves the
 * parts' triangles into world space, measures them on the picture plane and derives one scale that
 * fits them. Raster then fills depth, colour and coverage buffers shared by the triangles, calling
 * Shade for each sample that is nearest so far. Resolve averages the samples into pixels, and
 * Outline widens the resulting silhouette. The layers go onto the picture from back to front:
 * shadow, outline, model.
 */
using System.Numerics;
using Quillo.ArtGen.Imaging;

namespace Quillo.ArtGen.Modeling;

/// <summary>
/// Draws a picture of a model the way the game lights it (one directional light, ambient, a highlight whose
/// sharpness follows the gloss), seen from a chosen side, fitted to the picture, with a soft ground shadow and a
/// dark outline so it reads on any background. Supersampled and depth-buffered.
/// </summary>
public static class ModelPainter
{
    /// <summary>The store's view: from the front right and above, the barrel turned towards the viewer.</summary>
    public static readonly Vector3 FrontView = Vector3.Normalize(new Vector3(1.05f, 0.8f, 1.35f));

    /// <summary>The player's view during a run: from behind and above, the barrel pointing away.</summary>
    public static readonly Vector3 BehindView = Vector3.Normalize(new Vector3(0, 1.1f, -1f));

    /// <summary>
    /// Samples per pixel along each axis, so 9 per pixel. Buffer sizes grow with its square: a 256
    /// pixel picture needs 768 × 768 entries.
    /// </summary>
    private const int Supersample = 3;
    /// <summary>
    /// Points from the surface to the light and has unit length, so a dot product with a unit
    /// normal is the cosine. It is fixed in world space and doesn't turn with the view.
    /// </summary>
    private static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(0.45f, 1f, 0.55f));
    private const float Ambient = 0.48f;

    /// <param name="margin">Empty border around the model, as a fraction of the picture size.</param>
    /// <param name="view">Direction from the model towards the viewer; <see cref="FrontView"/> when not given.</param>
    public static Canvas Paint(IReadOnlyList<ModelPart> parts, Func<ModelPart, Surface> surfaceOf, int size, float margin = 0.12f, Vector3? view = null)
    {
        // The view must have unit length and not be parallel to y: up takes its length from
        // forward, and right comes from a cross product with the y axis.
        var forward = -(view ?? FrontView);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);

        // World-space triangles with their surfaces, and the picture-plane bounds for the fit.
        var tris = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 NA, Vector3 NB, Vector3 NC, Surface S)>();
        // The bounds start inside out, so the first corner replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in parts)
        {
            var mesh = MeshBuilder.Build(part.Mesh);
            var m = part.Transform;
            Matrix4x4.Invert(m, out var inverse);
            // The inverse transpose keeps normals perpendicular to their surface under uneven
            // scaling, where the plain matrix would tilt them. It needs an invertible Transform,
            // so no axis of Scale may be zero.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var surface = surfaceOf(part);
            for (var i = 0; i < mesh.Positions.Count; i += 3)
            {
                var a = Vector3.Transform(mesh.Positions[i], m);
                var b = Vector3.Transform(mesh.Positions[i + 1], m);
                var c = Vector3.Transform(mesh.Positions[i + 2], m);
                tris.Add((a, b, c,
                    Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)),
                    Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i + 1], normalMatrix)),
                    Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i + 2], normalMatrix)),
                    surface));
                foreach (var p in new[] { a, b, c })
                {
                    var q = new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, up));
                    min = Vector2.Min(min, q);
                    max = Vector2.Max(max, q);
                }
            }
        }

        var extent = max - min;
        // Final pixels per world unit. With size 256 and margin 0.12, 194.56 pixels remain, so a
        // model 1 wide and 0.5 high gets 194.56 per unit. The 1.08 gives tall models some extra
        // room above and below.
        var scale = size * (1 - 2 * margin) / MathF.Max(extent.X, extent.Y * 1.08f);
        var centre = (min + max) / 2;
        var n = size * Supersample;
        var ss = scale * Supersample;
        // Gives x and y in supersampled pixels, with y flipped because rows run downwards, and z
        // as the distance along the view, where smaller is nearer.
        Vector3 ToScreen(Vector3 p) => new(
            (Vector3.Dot(p, right) - centre.X) * ss + n / 2f,
            -(Vector3.Dot(p, up) - centre.Y) * ss + n / 2f,
            Vector3.Dot(p, forward));

        var depth = new float[n * n];
        Array.Fill(depth, float.MaxValue);
        var color = new Vector3[n * n];
        var covered = new bool[n * n];
        foreach (var t in tris) Raster(t, ToScreen, n, depth, color, covered, forward);

        var picture = new Canvas(size, size);
        // The shadow lies on the floor under the model's origin, a little lower so it peeks out below the base.
        var groundScreen = ToScreen(Vector3.Zero) / Supersample;
        // In final pixels, hence scale and not ss. The lower limit of 0.3 units keeps a shadow
        // under very narrow models.
        var footprint = MathF.Max(extent.X, 0.3f) * scale * 0.42f;
        picture.Fill(Sdf.Ellipse(groundScreen.X, groundScreen.Y + size * 0.02f, footprint, footprint * 0.32f), Rgba.Black.WithAlpha(0.22f), soft: size * 0.06f);

        var model = Resolve(size, n, color, covered);
        // The outline also covers the model's own area, so the model has to be drawn after it. Its
        // radius is size / 80, but at least 2 pixels, which applies below size 160.
        picture.Draw(Outline(model, MathF.Max(2, size / 80f), Rgba.Hex("#2B3350")), 0, 0);
        picture.Draw(model, 0, 0);
        return picture;
    }

    private static void Raster((Vector3 A, Vector3 B, Vector3 C, Vector3 NA, Vector3 NB, Vector3 NC, Surface S) t,
        Func<Vector3, Vector3> toScreen, int n, float[] depth, Vector3[] color, bool[] covered, Vector3 forward)
    {
        var a = toScreen(t.A);
        var b = toScreen(t.B);
        var c = toScreen(t.C);
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // Twice the signed area. A triangle seen edge-on covers nothing and would make the
        // divisions below blow up.
        if (MathF.Abs(area) < 1e-6f) return;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Each weight is the share of the area opposite its corner. Dividing by the signed
                // area makes both windings work. For corners (0,0), (4,0), (0,4) and the sample
                // (1.5,1.5), the weights are 0.25, 0.375 and 0.375.
                var w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                var w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                var w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var z = a.Z * w0 + b.Z * w1 + c.Z * w2;
                var i = y * n + x;
                // On equal depth the triangle drawn first stays, so the order of the parts decides
                // between coinciding faces.
                if (z >= depth[i]) continue;
                depth[i] = z;
                covered[i] = true;
                // Blending unit normals shortens them, so the result is normalised again before
                // lighting.
                var normal = Vector3.Normalize(t.NA * w0 + t.NB * w1 + t.NC * w2);
                color[i] = Shade(t.S, normal, -forward);
            }
        }
    }

    private static Vector3 Shade(Surface s, Vector3 normal, Vector3 toEye)
    {
        // Triangles aren't culled by facing, so a normal that points away from the viewer is
        // turned round and lit as a front.
        if (Vector3.Dot(normal, toEye) < 0) normal = -normal;
        var baseColor = new Vector3(s.Color.R, s.Color.G, s.Color.B);
        var diffuse = MathF.Max(Vector3.Dot(normal, ToLight), 0);
        var half = Vector3.Normalize(ToLight + toEye);
        // Gloss both narrows and strengthens the highlight: 0 gives none, 0.5 gives exponent 52
        // and strength 0.35, 1 gives 96 and 0.7. Surfaces turned from the light get none.
        var highlight = diffuse > 0 ? MathF.Pow(MathF.Max(Vector3.Dot(normal, half), 0), 8 + 88 * s.Gloss) * s.Gloss * 0.7f : 0;
        // Brightens edges: 0 where the surface faces the viewer, up to 0.18 where it is seen
        // edge-on.
        var rim = MathF.Pow(1 - MathF.Max(Vector3.Dot(normal, toEye), 0), 3) * 0.18f;
        // Facing the light fully gives 1.10 times the base colour, so the clamp below is needed
        // even without a highlight.
        var lit = baseColor * (Ambient + 0.62f * diffuse) + new Vector3(highlight + rim);
        return Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
    }

    private static Canvas Resolve(int size, int n, Vector3[] color, bool[] covered)
    {
        var picture = new Canvas(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector3.Zero;
                var count = 0;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        var i = (y * Supersample + sy) * n + x * Supersample + sx;
                        if (!covered[i]) continue;
                        sum += color[i];
                        count++;
                    }
                }
                if (count == 0) continue;
                var a = count / (float)(Supersample * Supersample);
                // Dividing by all 9 samples, not by count, is what premultiplies the colour. Three
                // covered samples of red 0.9 give red 0.3 with alpha 0.33.
                var premultiplied = sum / (Supersample * Supersample);
                picture.SetPremultiplied(x, y, premultiplied.X, premultiplied.Y, premultiplied.Z, a);
            }
        }
        return picture;
    }

    // The silhouette grown by a disc of the given radius, in one colour.
    private static Canvas Outline(Canvas model, float radius, Rgba ink)
    {
        // The width serves as the height too, so the model canvas must be square.
        var size = model.Width;
        var r = (int)MathF.Ceiling(radius);
        var alpha = new float[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++) alpha[y * size + x] = model.Get(x, y).A;
        }
        var outline = new Canvas(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var best = 0f;
                for (var dy = -r; dy <= r && best < 1; dy++)
                {
                    var yy = y + dy;
                    if (yy < 0 || yy >= size) continue;
                    for (var dx = -r; dx <= r; dx++)
                    {
                        var xx = x + dx;
                        if (xx < 0 || xx >= size) continue;
                        var d = MathF.Sqrt(dx * dx + dy * dy);
                        if (d > radius + 1) continue;
                        // Full weight up to the radius, then a fall to 0 over one more pixel for a
                        // soft edge. With radius 3.2, a distance of 4 weighs 0.2.
                        var weight = Math.Clamp(radius + 1 - d, 0, 1);
                        best = MathF.Max(best, alpha[yy * size + xx] * weight);
                    }
                }
                if (best > 0) outline.SetPremultiplied(x, y, ink.R * best, ink.G * best, ink.B * best, best);
            }
        }
        return outline;
    }
}
