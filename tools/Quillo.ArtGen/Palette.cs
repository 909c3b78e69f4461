using Quillo.ArtGen.Imaging;

namespace Quillo.ArtGen;

/// <summary>The colours of the game, shared by the materials, the skin pictures and the UI so they always agree.</summary>
public static class Palette
{
    /// <summary>Body colours of the pieces by number, "cannon/c1" to "cannon/c7": saturated and far apart in hue.</summary>
    public static readonly Rgba[] Cannon =
    {
        Rgba.Hex("#F2453D"), // red
        Rgba.Hex("#FF961F"), // orange
        Rgba.Hex("#FFD23F"), // yellow
        Rgba.Hex("#43C859"), // green
        Rgba.Hex("#27C2E8"), // cyan
        Rgba.Hex("#3F6BF0"), // blue
        Rgba.Hex("#A552E8"), // purple
    };

    public static readonly Rgba StandingGray = Rgba.Hex("#959CA7");
    public static readonly Rgba Barrel = Rgba.Hex("#2D3240");
    public static readonly Rgba Gold = Rgba.Hex("#FFC531");
    public static readonly Rgba Wood = Rgba.Hex("#8A5A3C");
    public static readonly Rgba Accent = Rgba.Hex("#F4F6FA");

    /// <summary>Track walls "obstacle/o1" to "o3": see-through so the track ahead stays readable.</summary>
    public static readonly Rgba[] TrackWalls =
    {
        Rgba.Hex("#3C8CFFBF"),
        Rgba.Hex("#9C5BFFBF"),
        Rgba.Hex("#19C2A9BF"),
    };

    public const int StepColorCount = 20;

    /// <summary>End-wall colour of finish step <paramref name="index"/> (1 to 20): red through the rainbow to magenta.</summary>
    public static Rgba Step(int index) => Rgba.Hsv((index - 1) * 300f / (StepColorCount - 1), 0.62f, 0.97f, 0xD9 / 255f);

    public static readonly Rgba RoadOdd = Rgba.Hex("#FFE58A");
    public static readonly Rgba RoadEven = Rgba.Hex("#FFAE52");

    public static readonly Rgba Track = Rgba.Hex("#A3ABBB");
    public static readonly Rgba TrackEdge = Rgba.Hex("#7E8CA5");
    public static readonly Rgba Danger = Rgba.Hex("#E53935");
    public static readonly Rgba DangerDark = Rgba.Hex("#2B2F3E");

    // UI
    public static readonly Rgba Ink = Rgba.Hex("#2B3350");
    public static readonly Rgba Gem = Rgba.Hex("#37B6FF");
    public static readonly Rgba GemDeep = Rgba.Hex("#1D6FE0");
    public static readonly Rgba ButtonGreen = Rgba.Hex("#3CCB5A");
    public static readonly Rgba ButtonBlue = Rgba.Hex("#3A8DF5");
    public static readonly Rgba ButtonOrange = Rgba.Hex("#FF9A2E");
    public static readonly Rgba ButtonGrey = Rgba.Hex("#A9B2C3");
    public static readonly Rgba ButtonRed = Rgba.Hex("#E5483F");
    public static readonly Rgba Alert = Rgba.Hex("#FF4D5E");
}
