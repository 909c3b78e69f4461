using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;

namespace Quillo.Engine.UI;

/// <summary>
/// Flattens the UI into the renderer's list, back to front: world labels first (they sit on the 3D scene, clipped to
/// the camera's picture above any strip of the host), then each live canvas by sort order, its nodes depth first in
/// child order, each node's images and labels in component order. The walk also lays out every rect it passes, so
/// node positions are current once a frame is drawn. A <see cref="RectMask"/> brackets its subtree with clip items
/// (the inner clip is the overlap with any outer one, and the outer clip is restored after it); upright pictures
/// wholly outside the clip are left out. Labels are drawn at the size <see cref="TextFit"/> gives them in their rect,
/// outlined ones no smaller than <see cref="MinOutlinedPixels"/> where the rect has room.
/// The focus mark of the keys' walk (<see cref="UiFocus"/>) is drawn right after the focused button's subtree, so it
/// rings the button and lies under whatever covers it.
/// </summary>
public static class UiDrawList
{
    /// <summary>Clears <paramref name="into"/> and fills it; reuse the list across frames so nothing is allocated.</summary>
    public static void Build(Runtime runtime, List<UiDrawItem> into)
    {
        into.Clear();
        var system = UiSystem.For(runtime);
        var width = runtime.Window.Width;
        var height = runtime.Window.Height;
        AddWorldLabels(system, width, height, Canvas.GameScale(runtime), into);
        var marked = system.FocusMarkSprite() != null ? system.Focus.MarkedNode : null;
        var canvases = system.SortedCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var alpha = GroupAlpha(canvas.Node, 1f);
            if (alpha <= 0f) continue;
            AddTree(canvas.Node, canvas.CanvasRect, Matrix3x2.Identity, alpha, canvas, canvas.scaleFactor, null, marked, into);
        }
    }

    /// <summary>The smallest pixel size outlined text is drawn at where its box has room (a small window's labels).</summary>
    public const float MinOutlinedPixels = 16f;

    /// <summary>Canvas units the focus mark stands out around its button.</summary>
    public const float FocusMarkMargin = 16f;

    private static void AddTree(Node node, in UiRect rect, in Matrix3x2 toCanvas, float alpha, Canvas canvas, float scale, UiRect? clip,
        Node? marked, List<UiDrawItem> into)
    {
        var mask = node.GetComponent<RectMask>();
        var masked = mask != null && mask.IsActiveAndEnabled;
        var inner = clip;
        if (masked)
        {
            var bounds = ScreenBounds(rect, toCanvas, canvas);
            inner = clip.HasValue ? clip.Value.Intersect(bounds) : bounds;
            into.Add(new UiDrawItem { Kind = UiDrawKind.ClipBegin, Rect = inner.Value, Node = node });
        }
        var components = node.Components;
        var projected = false;
        UiRect screenRect = default;
        Vector2 pivot = default;
        float rotation = 0, pxX = 0, pxY = 0;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not (Image or Label) || !c.IsActiveAndEnabled) continue;
            if (!projected)
            {
                UiLayout.Project(rect, toCanvas, canvas, scale, out screenRect, out pivot, out rotation, out pxX, out pxY);
                projected = true;
            }
            if (screenRect.width <= 0f || screenRect.height <= 0f) break;
            var count = into.Count;
            if (c is Image image) AddImage(image, screenRect, pivot, rotation, pxX, pxY, alpha, into);
            else AddLabel((Label)c, screenRect, pivot, rotation, pxX, pxY, alpha, into);
            if (inner.HasValue && into.Count > count && OutsideClip(into[^1], inner.Value)) into.RemoveAt(into.Count - 1);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed || !child.ActiveSelf || child.GetComponent<Canvas>() != null) continue;
            var childAlpha = GroupAlpha(child, alpha);
            if (childAlpha <= 0f) continue;
            UiLayout.Step(child, rect, toCanvas, out var childRect, out var childToCanvas);
            AddTree(child, childRect, childToCanvas, childAlpha, canvas, scale, inner, marked, into);
        }
        if (ReferenceEquals(node, marked)) AddFocusMark(rect, toCanvas, canvas, scale, alpha, into);
        if (masked) into.Add(clip.HasValue ? new UiDrawItem { Kind = UiDrawKind.ClipBegin, Rect = clip.Value } : new UiDrawItem { Kind = UiDrawKind.ClipEnd });
    }

    private static void AddFocusMark(in UiRect rect, in Matrix3x2 toCanvas, Canvas canvas, float scale, float alpha, List<UiDrawItem> into)
    {
        var sprite = UiSystem.For(Runtime.Current).FocusMarkSprite()!;
        var grown = new UiRect(rect.x - FocusMarkMargin, rect.y - FocusMarkMargin, rect.width + 2 * FocusMarkMargin, rect.height + 2 * FocusMarkMargin);
        UiLayout.Project(grown, toCanvas, canvas, scale, out var screenRect, out var pivot, out var rotation, out var pxX, out var pxY);
        if (screenRect.width <= 0f || screenRect.height <= 0f) return;
        into.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Sliced,
            Rect = screenRect,
            Pivot = pivot,
            Rotation = rotation,
            Color = Color.White.WithAlpha(alpha),
            Sprite = sprite,
            Uv = new UiRect(0, 0, 1, 1),
            Border = FitBorder(sprite.Border * new Vector4(pxX, pxY, pxX, pxY), screenRect),
        });
    }

    // Text may overflow its rect and a turned item's rect is not its extent, so only upright pictures are judged.
    private static bool OutsideClip(in UiDrawItem item, in UiRect clip) =>
        item.Kind != UiDrawKind.Text && item.Rotation == 0f && !item.Rect.Overlaps(clip);

    private static UiRect ScreenBounds(in UiRect rect, in Matrix3x2 toCanvas, Canvas canvas)
    {
        var bounds = UiLayout.Bounds(rect, toCanvas);
        // Canvas y points up and window y down, so the top-left corner takes yMax.
        var topLeft = canvas.CanvasToScreen(new Vector2(bounds.xMin, bounds.yMax));
        var bottomRight = canvas.CanvasToScreen(new Vector2(bounds.xMax, bounds.yMin));
        return UiRect.FromMinMax(topLeft, bottomRight);
    }

    private static float GroupAlpha(Node node, float alpha)
    {
        var group = node.GetComponent<CanvasGroup>();
        // Nested groups multiply: 0.5 inside 0.5 draws at 0.25. A disabled group leaves the
        // inherited alpha unchanged.
        return group != null && group.IsActiveAndEnabled ? alpha * group.alpha : alpha;
    }

    private static void AddImage(Image image, UiRect rect, Vector2 pivot, float rotation, float pxX, float pxY, float alpha, List<UiDrawItem> into)
    {
        var color = image.color;
        color = color.WithAlpha(color.a * alpha);
        if (color.a <= 0f) return;
        var sprite = image.sprite;
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Quad,
            Rect = rect,
            Pivot = pivot,
            Rotation = rotation,
            Color = color,
            Sprite = sprite,
            Uv = new UiRect(0, 0, 1, 1),
            Node = image.Node,
        };
        switch (image.type)
        {
            case ImageType.Simple:
                // Only Rect changes. Origin is computed from Pivot and Rect, so the fitted picture
                // still turns about the node's own origin. The size checks keep the ratio from
                // dividing by zero.
                if (image.preserveAspect && sprite != null && sprite.Width > 0 && sprite.Height > 0) item.Rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
                break;
            case ImageType.Sliced:
                // Without a sprite or borders there is nothing to slice, and the item stays a
                // stretched quad.
                if (sprite != null && sprite.Border != Vector4.Zero)
                {
                    item.Kind = UiDrawKind.Sliced;
                    // Borders run left, bottom, right, top, so the x scale goes to the first and
                    // third and the y scale to the others.
                    item.Border = FitBorder(sprite.Border * new Vector4(pxX, pxY, pxX, pxY), rect);
                }
                break;
            case ImageType.Filled:
                var amount = image.fillAmount;
                if (amount <= 0f) return;
                // A full amount skips Fill and stays a whole quad, whatever the method.
                if (amount < 1f && !Fill(ref item, image.fillMethod, image.fillOrigin, amount, image.fillClockwise)) return;
                break;
        }
        into.Add(item);
    }

    // Horizontal and vertical fills arrive as plain quads cut down to the filled part; radial ones as pies.
    private static bool Fill(ref UiDrawItem item, FillMethod method, int origin, float amount, bool clockwise)
    {
        var r = item.Rect;
        switch (method)
        {
            case FillMethod.Horizontal:
                var w = r.width * amount;
                // Origin 1 keeps the right part, any other value the left. With x 100, width 200
                // and amount 0.25, the right part is x 250, width 50, and u runs from 0.75 to 1,
                // so the picture is cut and not squeezed.
                if (origin == 1)
                {
                    item.Rect = new UiRect(r.xMax - w, r.y, w, r.height);
                    item.Uv = new UiRect(1f - amount, 0, amount, 1);
                }
                else
                {
                    item.Rect = new UiRect(r.x, r.y, w, r.height);
                    item.Uv = new UiRect(0, 0, amount, 1);
                }
                return true;
            case FillMethod.Vertical:
                var h = r.height * amount;
                // Here origin 1 keeps the top and any other value the bottom. With y 10, height 80
                // and amount 0.25, the bottom part starts at y 70 and is 20 high.
                if (origin == 1)
                {
                    item.Rect = new UiRect(r.x, r.y, r.width, h);
                    item.Uv = new UiRect(0, 0, 1, amount);
                }
                else
                {
                    item.Rect = new UiRect(r.x, r.yMax - h, r.width, h);
                    item.Uv = new UiRect(0, 1f - amount, 1, amount);
                }
                return true;
            case FillMethod.Radial360:
                item.Kind = UiDrawKind.RadialFill;
                item.FillOrigin = Math.Clamp(origin, 0, 3);
                item.FillAmount = amount;
                item.FillClockwise = clockwise;
                return true;
            default:
                // Makes AddImage drop the picture.
                return false;
        }
    }

    private static UiRect FitAspect(UiRect rect, float aspect)
    {
        // A rect wider than the picture keeps its height and centres the narrower width. For a 200
        // x 100 rect and aspect 1, the result is 100 wide, moved right by 50.
        if (rect.width / rect.height > aspect)
        {
            var w = rect.height * aspect;
            return new UiRect(rect.x + (rect.width - w) * 0.5f, rect.y, w, rect.height);
        }
        var h = rect.width / aspect;
        return new UiRect(rect.x, rect.y + (rect.height - h) * 0.5f, rect.width, h);
    }

    // Borders wider than the rect shrink in proportion so the corners never overlap.
    private static Vector4 FitBorder(Vector4 border, UiRect rect)
    {
        var horizontal = border.X + border.Z;
        if (horizontal > rect.width && horizontal > 0)
        {
            // Left 30 and right 10 in a rect 20 wide give a factor of 0.5, so 15 and 5. Each axis
            // shrinks on its own.
            var f = rect.width / horizontal;
            border.X *= f;
            border.Z *= f;
        }
        var vertical = border.Y + border.W;
        if (vertical > rect.height && vertical > 0)
        {
            var f = rect.height / vertical;
            border.Y *= f;
            border.W *= f;
        }
        return border;
    }

    private static void AddLabel(Label label, UiRect rect, Vector2 pivot, float rotation, float pxX, float pxY, float alpha, List<UiDrawItem> into)
    {
        if (label.text.Length == 0) return;
        // An outline eats into small glyphs (an umlaut's dots and the counters fill in), so outlined text is drawn no
        // smaller than it reads, as far as its box allows.
        var minimum = label.outlineWidth > 0f && pxY > 0f ? MinOutlinedPixels / pxY : 0f;
        var size = TextFit.Size(label, pxX > 0f ? rect.width / pxX : 0f, pxY > 0f ? rect.height / pxY : 0f, minimum);
        var color = label.color;
        color = color.WithAlpha(color.a * alpha);
        if (color.a <= 0f) return;
        var outline = label.outlineColor;
        into.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text,
            Rect = rect,
            Pivot = pivot,
            Rotation = rotation,
            Color = color,
            Text = label.text,
            FontSize = size * pxY,
            Alignment = label.alignment,
            OutlineColor = outline.WithAlpha(outline.a * alpha),
            OutlineWidth = label.outlineWidth * pxY,
            Bold = label.bold,
            Font = label.font,
            Node = label.Node,
        });
    }

    private static void AddWorldLabels(UiSystem system, int width, int height, float scale, List<UiDrawItem> into)
    {
        var labels = system.WorldLabels;
        if (labels.Count == 0) return;
        var camera = system.FindCamera();
        if (camera == null || width <= 0 || height <= 0) return;
        var eye = camera.Node.Position + camera.shakeOffset;
        var forward = camera.Node.Forward;
        // A label leaving the picture is cut at its bottom edge, as at the window's, not drawn on under the host's strip.
        var pictureHeight = system.Runtime.GameArea.Height(width, height);
        var clipped = pictureHeight < height;
        if (clipped) into.Add(new UiDrawItem { Kind = UiDrawKind.ClipBegin, Rect = new UiRect(0, 0, width, pictureHeight) });
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.text.Length == 0 || label.color.a <= 0f) continue;
            var world = label.Node.Position + label.offset;
            var screen = camera.WorldToScreen(world, width, height);
            if (screen == null) continue;
            var pixels = scale;
            if (label.referenceDistance > 0f)
            {
                var depth = Vector3.Dot(world - eye, forward);
                if (depth <= 0f) continue;
                pixels *= label.referenceDistance / depth;
            }
            var p = screen.Value;
            into.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Text,
                Rect = new UiRect(p.X, p.Y, 0, 0),
                Pivot = p,
                Color = label.color,
                Text = label.text,
                FontSize = label.fontSize * pixels,
                Alignment = TextAlignment.MiddleCenter,
                OutlineColor = label.outlineColor,
                OutlineWidth = label.outlineWidth * pixels,
                Bold = label.bold,
                Font = label.font,
                Node = label.Node,
            });
        }
        if (clipped) into.Add(new UiDrawItem { Kind = UiDrawKind.ClipEnd });
    }
}
