using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>
/// The colours that carry a meaning the player must read, listed as the pairs that must stay apart, and the
/// colour-blind-safe colours that take their place while the "Colour-blind-safe colours" setting is on. Colours that
/// pass as they are (the wall cue's, the store cells') keep their home and are only listed here. The safe set
/// keeps every pair at least <see cref="MinimumDifference"/> apart (CIEDE2000) under protanopia, deuteranopia and
/// tritanopia as under normal vision. The run-out steps keep their rainbow: their numbers and labels carry them.
/// </summary>
public static class QuilloPalette
{
    /// <summary>The settings key of the switch: 1 on, 0 or absent off.</summary>
    public const string SettingKey = "colorblind_on";

    /// <summary>The smallest colour difference (CIEDE2000) a listed pair keeps under every kind of colour vision.</summary>
    public const float MinimumDifference = 20f;

    /// <summary>
    /// Piece bodies by number (1 to 7, repeating): a deep red, orange, lemon, mint, teal, violet and lilac that differ
    /// in lightness as much as in hue, so no two of them, nor a standing grey piece, fall together without red-green
    /// or blue-yellow vision.
    /// </summary>
    public static readonly Color[] SafeCannon =
    {
        Color.FromBytes(0x9D, 0x00, 0x03), Color.FromBytes(0xD5, 0x70, 0x15), Color.FromBytes(0xF0, 0xF3, 0x2B),
        Color.FromBytes(0xAE, 0xF6, 0xD4), Color.FromBytes(0x0D, 0x70, 0x60), Color.FromBytes(0x6A, 0x2D, 0x94),
        Color.FromBytes(0xB4, 0x54, 0xFD),
    };

    /// <summary>
    /// Track walls by colour index (1 to 3), whose colour tells how much a random level strengthens them: a violet,
    /// a forest green and an amber, each also far from the pale track they stand on. The alpha of each wall's own
    /// material is kept.
    /// </summary>
    public static readonly Color[] SafeTrackWall =
    {
        Color.FromBytes(0x7C, 0x00, 0xE2), Color.FromBytes(0x00, 0x52, 0x2B), Color.FromBytes(0xFF, 0xBC, 0x00),
    };

    /// <summary>The grey of a standing piece that has not joined yet: never recoloured, but the pieces must stay apart from it.</summary>
    public static readonly Color StandingGrey = Color.FromBytes(0x95, 0x9C, 0xA7);

    /// <summary>The track as it shows lit on screen; a translucent wall reads as its colour laid over it.</summary>
    public static readonly Color Track = Color.FromBytes(0xDF, 0xEF, 0xFF);

    /// <summary>
    /// The fills of the store's cell sprites (the middle of "cell_bg" and "cell_locked", the ring of "frame_select"):
    /// an owned cell, a locked one and the current skin's frame. They stay apart as they are, so no switch changes them.
    /// </summary>
    public static readonly Color StoreOwned = Color.FromBytes(0xFF, 0xFF, 0xFF);
    public static readonly Color StoreLocked = Color.FromBytes(0x6D, 0x79, 0x9F);
    public static readonly Color StoreCurrent = Color.FromBytes(0x59, 0xD3, 0x73);

    /// <summary>Whether the safe colours are in use: the stored switch.</summary>
    public static bool IsSafe => Runtime.Current.Platform.Settings.GetInt(SettingKey, 0) == 1;

    /// <summary>Stores the switch and recolours every piece and wall at once, those already on the track included.</summary>
    public static void SetSafe(bool on)
    {
        Runtime.Current.Platform.Settings.SetInt(SettingKey, on ? 1 : 0);
        GameMaterials.ApplyPalette();
    }

    /// <summary>
    /// Every pair that must stay apart, as the two colours the player sees under normal vision, for the standard
    /// colours (<paramref name="safe"/> false: the materials as shipped) or the safe ones.
    /// </summary>
    public static IReadOnlyList<ColourPair> Pairs(bool safe)
    {
        var pairs = new List<ColourPair>();
        var cannon = new Color[7];
        for (var i = 0; i < cannon.Length; i++) cannon[i] = safe ? SafeCannon[i] : GameMaterials.ShippedColour(GameMaterials.CannonPath(i + 1));
        for (var i = 0; i < cannon.Length; i++)
        {
            for (var j = i + 1; j < cannon.Length; j++) pairs.Add(new($"piece {i + 1} / piece {j + 1}", cannon[i], cannon[j]));
            pairs.Add(new($"piece {i + 1} / standing grey", cannon[i], StandingGrey));
        }
        var walls = new Color[3];
        for (var i = 0; i < walls.Length; i++)
        {
            var shipped = GameMaterials.ShippedColour(GameMaterials.ObstaclePath(i + 1));
            walls[i] = OverTrack(safe ? SafeTrackWall[i].WithAlpha(shipped.a) : shipped);
        }
        for (var i = 0; i < walls.Length; i++)
        {
            for (var j = i + 1; j < walls.Length; j++) pairs.Add(new($"track wall {i + 1} / track wall {j + 1}", walls[i], walls[j]));
            pairs.Add(new($"track wall {i + 1} / track", walls[i], Track));
        }
        // The cue pulses too, so its colour is never the only sign; its red and white stay apart as they are.
        pairs.Add(new("wall cue: will still stand / will break", QuilloWall.CueDangerColor, QuilloWall.CueCalmColor));
        pairs.Add(new("store: owned cell / locked cell", StoreOwned, StoreLocked));
        pairs.Add(new("store: owned cell / current frame", StoreOwned, StoreCurrent));
        pairs.Add(new("store: locked cell / current frame", StoreLocked, StoreCurrent));
        return pairs;
    }

    /// <summary>The safe body colour of a piece numbered <paramref name="number"/>.</summary>
    public static Color Cannon(int number) => SafeCannon[GameMaterials.Mod(number - 1, SafeCannon.Length)];

    private static Color OverTrack(Color wall) => new(
        wall.r * wall.a + Track.r * (1 - wall.a), wall.g * wall.a + Track.g * (1 - wall.a), wall.b * wall.a + Track.b * (1 - wall.a));
}
