using Quillo.Engine.Core;
using Quillo.Engine.Rendering;

namespace Quillo.Engine.UI;

/// <summary>
/// A picture in its node's rect: a sprite tinted by a colour (no sprite draws a flat rect of the colour), drawn
/// simple, nine-sliced or partly filled. A raycast target takes the touches that land on it, so nothing beneath it
/// (the game included) gets them; dimming overlays use that.
/// </summary>
public sealed class Image : Component, IUiTouchTarget
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/> for the meaning of each value.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Radial fills only: the pie grows clockwise (true) or counter-clockwise.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>The filled part, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Simple images: fit the sprite into the rect keeping its aspect, centred.</summary>
    public bool preserveAspect { get; set; }

    public bool raycastTarget { get; set; }

    /// <summary>Sizes the rect to the sprite's pixel size (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        var rt = Node.GetComponent<RectTransform>();
        if (rt == null || sprite == null) return;
        rt.width = sprite.Width;
        rt.height = sprite.Height;
    }

    bool IUiTouchTarget.AcceptsTouch => raycastTarget && IsActiveAndEnabled;
    bool IUiTouchTarget.YieldsDragToScroll => false;
    void IUiTouchTarget.TouchBegan(System.Numerics.Vector2 position) { }
    void IUiTouchTarget.TouchMoved(System.Numerics.Vector2 position) { }
    void IUiTouchTarget.TouchEnded(System.Numerics.Vector2 position, bool canceled) { }
}
