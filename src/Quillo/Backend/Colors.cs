using RColor = Raylib_cs.Color;

namespace Quillo.Desktop.Backend;

/// <summary>Conversions from the engine's float colours to raylib's bytes.</summary>
internal static class Colors
{
    public static RColor ToRaylib(this Quillo.Engine.Core.Color c) =>
        new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));

    public static uint Pack(RColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
