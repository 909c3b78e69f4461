using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Draws the engine's UI draw list straight into the window, in order: images (simple, nine-sliced, filled),
/// texts with outline and world labels, cut by the scissor between clip items. Text is one quad per glyph from the
/// face's distance atlas, whatever its outline and weight. Items are in window pixels already, turned about their pivot.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;

    private readonly List<UiDrawItem> _items = new();
    private readonly GpuTextures _textures;
    private readonly TextShader _textShader = new();
    private readonly FontCache _fonts;
    private bool _inTextShader;

    public UiPainter(GpuTextures textures, StageTimes stages)
    {
        _textures = textures;
        _fonts = new FontCache(textures, _textShader, stages);
    }

    /// <summary>Items drawn by the last frame.</summary>
    public int ItemCount { get; private set; }

    /// <summary>Glyph quads drawn by the last frame.</summary>
    public int GlyphQuads { get; private set; }

    /// <summary>Text items (labels) the last frame drew.</summary>
    public int Labels { get; private set; }

    public void Draw(Runtime runtime)
    {
        UiDrawList.Build(runtime, _items);
        ItemCount = _items.Count;
        GlyphQuads = 0;
        Labels = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Kind != UiDrawKind.Text) UseTextShader(false);
            switch (item.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(item);
                    break;
                case UiDrawKind.Sliced:
                    DrawSliced(item);
                    break;
                case UiDrawKind.RadialFill:
                    DrawRadial(item);
                    break;
                case UiDrawKind.Text:
                    Labels++;
                    DrawText(item, runtime);
                    break;
                case UiDrawKind.ClipBegin:
                    Scissor(item.Rect);
                    break;
                case UiDrawKind.ClipEnd:
                    Raylib.EndScissorMode();
                    break;
            }
        }
        UseTextShader(false);
        // The list holds nodes and sprites; let them go with their scene.
        _items.Clear();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textShader.Dispose();
    }

    // Whole pixels that cover the clip; the scissor flushes what was batched before it.
    private static void Scissor(in UiRect clip)
    {
        var x = (int)MathF.Floor(clip.x);
        var y = (int)MathF.Floor(clip.y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.xMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.yMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void DrawQuad(in UiDrawItem item)
    {
        var color = item.Color.ToRaylib();
        var dest = new Rectangle(item.Pivot.X, item.Pivot.Y, item.Rect.width, item.Rect.height);
        if (item.Sprite == null)
        {
            Raylib.DrawRectanglePro(dest, item.Origin, item.Rotation, color);
            return;
        }
        var texture = _textures.Get(item.Sprite.Texture);
        var source = new Rectangle(item.Uv.x * texture.Width, item.Uv.y * texture.Height, item.Uv.width * texture.Width, item.Uv.height * texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, item.Origin, item.Rotation, color);
    }

    // Nine pieces: corners keep the destination border sizes, edges stretch one way, the middle both.
    private void DrawSliced(in UiDrawItem item)
    {
        if (item.Sprite == null)
        {
            DrawQuad(item);
            return;
        }
        var texture = _textures.Get(item.Sprite.Texture);
        var color = item.Color.ToRaylib();
        var sb = item.Sprite.Border; // left, bottom, right, top (texels)
        var db = item.Border;        // left, bottom, right, top (pixels)
        float w = texture.Width, h = texture.Height, dw = item.Rect.width, dh = item.Rect.height;
        Span<float> sx = [0, sb.X, w - sb.Z, w];
        Span<float> sy = [0, sb.W, h - sb.Y, h];
        Span<float> dx = [0, db.X, dw - db.Z, dw];
        Span<float> dy = [0, db.W, dh - db.Y, dh];
        var origin = item.Origin;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var srcW = sx[col + 1] - sx[col];
                var srcH = sy[row + 1] - sy[row];
                var dstW = dx[col + 1] - dx[col];
                var dstH = dy[row + 1] - dy[row];
                if (srcW <= 0 || srcH <= 0 || dstW <= 0 || dstH <= 0) continue;
                Raylib.DrawTexturePro(
                    texture,
                    new Rectangle(sx[col], sy[row], srcW, srcH),
                    new Rectangle(item.Pivot.X, item.Pivot.Y, dstW, dstH),
                    new Vector2(origin.X - dx[col], origin.Y - dy[row]),
                    item.Rotation,
                    color);
            }
        }
    }

    // A pie from the rect's centre out to its edges, cut where the sweep passes a corner so every triangle is exact.
    private void DrawRadial(in UiDrawItem item)
    {
        var r = item.Rect;
        if (r.width <= 0 || r.height <= 0 || item.FillAmount <= 0) return;
        var hw = r.width * 0.5f;
        var hh = r.height * 0.5f;
        var start = item.FillOrigin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        var sweep = 360f * Math.Clamp(item.FillAmount, 0f, 1f);
        var sign = item.FillClockwise ? 1f : -1f;
        var cornerAngle = MathF.Atan2(hw, hh) * MathUtil.Rad2Deg;

        Span<float> cuts = stackalloc float[6];
        var n = 0;
        cuts[n++] = 0f;
        Span<float> corners = [cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle];
        foreach (var corner in corners)
        {
            var rel = (sign * (corner - start) % 360f + 360f) % 360f;
            if (rel > 0f && rel < sweep) cuts[n++] = rel;
        }
        cuts[n++] = sweep;
        cuts[..n].Sort();

        var texture = item.Sprite != null ? _textures.Get(item.Sprite.Texture) : GpuTextures.White;
        var color = item.Color.ToRaylib();
        var centre = new Vector2(r.x + hw, r.y + hh);
        // Begin first: switching the batch to triangles resets its texture to the default one.
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = EdgePoint(centre, hw, hh, start);
        for (var i = 1; i < n; i++)
        {
            var next = EdgePoint(centre, hw, hh, start + sign * cuts[i]);
            Triangle(item, centre, previous, next);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Leave the batch in quad mode: the next textured quad sets its texture before it begins, and a mode switch
        // at that point would reset the texture to the default white one.
        Rlgl.Begin(RlQuads);
        Rlgl.End();
    }

    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float degrees)
    {
        var a = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return centre + d * MathF.Min(tx, ty);
    }

    // One textured triangle, turned about the item's pivot and wound counter-clockwise on screen so culling keeps it.
    private static void Triangle(in UiDrawItem item, Vector2 a, Vector2 b, Vector2 c)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(cross) < 1e-4f) return;
        if (cross > 0) (b, c) = (c, b);
        Vertex(item, a);
        Vertex(item, b);
        Vertex(item, c);
    }

    private static void Vertex(in UiDrawItem item, Vector2 p)
    {
        var r = item.Rect;
        Rlgl.TexCoord2f((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
        var q = Turn(p, item.Pivot, item.Rotation);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    private static Vector2 Turn(Vector2 p, Vector2 pivot, float degrees)
    {
        if (degrees == 0f) return p;
        var a = degrees * MathUtil.Deg2Rad;
        var (sin, cos) = MathF.SinCos(a);
        var d = p - pivot;
        return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    private void DrawText(in UiDrawItem item, Runtime runtime)
    {
        var text = item.Text;
        if (string.IsNullOrEmpty(text) || item.FontSize <= 0f) return;
        var face = _fonts.Get(item.Font, runtime);
        var size = item.FontSize;
        if (face.IsDistanceField)
        {
            UseTextShader(true);
            var outline = item.OutlineColor;
            // The face is heavy already; bold thickens it by about 3 % of the size. No more at small sizes: a pixel's
            // weight there closes the gaps that keep an umlaut's dots off its letter.
            var embolden = item.Bold ? size * 0.015f : 0f;
            _textShader.SetStyle(face, size, item.OutlineWidth, new Vector4(outline.r, outline.g, outline.b, outline.a), embolden);
        }
        else
        {
            UseTextShader(false);
        }
        var turned = item.Rotation != 0f;
        var rect = new UiRectPixels(item.Rect.x, item.Rect.y, item.Rect.width, item.Rect.height);
        if (turned)
        {
            // Lay out in the item's own frame (its top-left at the origin) and let the matrix turn it about the pivot.
            Rlgl.PushMatrix();
            Rlgl.Translatef(item.Pivot.X, item.Pivot.Y, 0);
            Rlgl.Rotatef(item.Rotation, 0, 0, 1);
            Rlgl.Translatef(-item.Origin.X, -item.Origin.Y, 0);
            rect = rect with { X = 0, Y = 0 };
        }
        var lineCount = CountLines(text);
        var color = item.Color.ToRaylib();
        var line = 0;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var width = face.Measure(text, start, end, size);
            var origin = TextLayout.LineOrigin(rect, item.Alignment, width, line, lineCount, size);
            DrawLine(face, text, start, end, origin, size, color);
            line++;
            start = end + 1;
        }
        if (turned) Rlgl.PopMatrix();
    }

    // Distance-field glyphs need their shader; everything else draws with raylib's own. Switching draws what is pending.
    private void UseTextShader(bool on)
    {
        if (on == _inTextShader) return;
        _inTextShader = on;
        if (on) Raylib.BeginShaderMode(_textShader.Shader);
        else Raylib.EndShaderMode();
    }

    // One quad per glyph, as raylib draws a texture: texture set before the batch begins, reset after it ends.
    private void DrawLine(TextFace face, string text, int start, int end, Vector2 origin, float size, RColor color)
    {
        var scale = size / face.BaseSize;
        var texture = face.Texture;
        float tw = texture.Width, th = texture.Height;
        var x = origin.X;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        for (var i = start; i < end; i++)
        {
            var cp = TextFace.CodepointAt(text, ref i);
            var glyph = face.Glyph(cp);
            if (cp != ' ' && cp != '\t')
            {
                var s = glyph.Source;
                var left = x + glyph.OffsetX * scale;
                var top = origin.Y + glyph.OffsetY * scale;
                var right = left + s.Width * scale;
                var bottom = top + s.Height * scale;
                float u0 = s.X / tw, v0 = s.Y / th, u1 = (s.X + s.Width) / tw, v1 = (s.Y + s.Height) / th;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(left, top);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(left, bottom);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(right, bottom);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(right, top);
                GlyphQuads++;
            }
            x += glyph.Advance * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static int CountLines(string text)
    {
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n') lines++;
        }
        return lines;
    }
}
