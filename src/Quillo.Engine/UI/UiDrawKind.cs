namespace Quillo.Engine.UI;

/// <summary>What a <see cref="UiDrawItem"/> asks the renderer to draw.</summary>
public enum UiDrawKind
{
    /// <summary>The part <see cref="UiDrawItem.Uv"/> of the sprite's texture stretched over the rect; no sprite: a flat rect.</summary>
    Quad,

    /// <summary>Nine slices: source borders are the sprite's <c>Border</c>, destination borders <see cref="UiDrawItem.Border"/>.</summary>
    Sliced,

    /// <summary>A pie of the sprite over the rect, per <see cref="UiDrawItem.FillOrigin"/>, amount and direction.</summary>
    RadialFill,

    /// <summary>Text aligned inside the rect (it may overflow it; only a <see cref="ClipBegin"/> cuts it).</summary>
    Text,

    /// <summary>From here on nothing is drawn outside the rect (window pixels), until the next clip item.</summary>
    ClipBegin,

    /// <summary>From here on nothing is clipped.</summary>
    ClipEnd,
}
