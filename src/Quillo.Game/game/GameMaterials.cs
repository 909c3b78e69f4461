using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// The gameplay's materials by role, each looked up once per runtime (a missing one is logged once and then
/// remembered as missing), so recolouring a piece, a wall or a bullet costs no file checks and no string building.
/// The piece and track-wall materials take <see cref="QuilloPalette"/>'s safe colours in place while its switch is
/// on, so every renderer sharing them changes at once.
/// </summary>
internal static class GameMaterials
{
    private static readonly Dictionary<string, Material?> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Color> Shipped = new(StringComparer.Ordinal);
    private static readonly List<MeshRenderer> RendererScratch = new();
    private static Paths? _paths;

    /// <summary>Body colour of a piece numbered <paramref name="number"/>: c1 to c7 repeat every seven numbers.</summary>
    public static Material? Cannon(int number) => Get(Current().Cannon[Mod(number - 1, 7)]);

    /// <summary>
    /// The bullet colour of a strong column: the body colour of <paramref name="number"/> lifted a little towards white,
    /// so its fire reads brighter while it keeps its colour and shading (lifted further, or drawn unlit, it turns pastel
    /// or flat on the pale track); made once from the body's material, none when that is missing.
    /// </summary>
    public static Material? CannonGlow(int number)
    {
        var paths = Current();
        var i = Mod(number - 1, 7);
        var key = paths.CannonGlow[i];
        if (Cache.TryGetValue(key, out var glow)) return glow;
        var body = Get(paths.Cannon[i]);
        if (body != null) glow = new Material(key, Glow(body.color));
        Cache[key] = glow;
        return glow;
    }

    private static Color Glow(Color c) => new(Lift(c.r), Lift(c.g), Lift(c.b), c.a);

    private static float Lift(float channel) => channel + (1f - channel) * GlowLift;

    private const float GlowLift = 0.12f;

    public static Material? Gray() => Get(Current().Gray);

    public static Material? Barrel() => Get(Current().Barrel);

    /// <summary>Track-wall colour for an index already normalised to 1..3.</summary>
    public static Material? Obstacle(int index) => Get(Current().Obstacle[Math.Clamp(index, 1, 3) - 1]);

    /// <summary>End-wall colour for an index already normalised to 1..20.</summary>
    public static Material? Step(int index) => Get(Current().Step[Math.Clamp(index, 1, 20) - 1]);

    /// <summary>Road colour of a finish step, 1 or 2.</summary>
    public static Material? Road(int index) => Get(Current().Road[Math.Clamp(index, 1, 2) - 1]);

    /// <summary>The remainder of <paramref name="a"/> by <paramref name="n"/> in 0..n−1, for negative numbers too.</summary>
    public static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>The resource path of the body colour of a piece numbered 1 to 7.</summary>
    public static string CannonPath(int number) => Current().Cannon[Mod(number - 1, 7)];

    /// <summary>The resource path of the track-wall colour 1 to 3.</summary>
    public static string ObstaclePath(int index) => Current().Obstacle[Math.Clamp(index, 1, 3) - 1];

    /// <summary>The colour a material has in its file, whatever the palette made of it since; white when it is missing.</summary>
    public static Color ShippedColour(string path)
    {
        Get(path);
        return Shipped.TryGetValue(path, out var color) ? color : Color.White;
    }

    /// <summary>
    /// Gives the piece and track-wall materials the colours the palette switch asks for (the safe ones, or those of
    /// their files), and the strong columns' bullets their lifted shade of them.
    /// </summary>
    public static void ApplyPalette()
    {
        var paths = Current();
        var safe = QuilloPalette.IsSafe;
        for (var i = 0; i < paths.Cannon.Length; i++)
        {
            var body = Get(paths.Cannon[i]);
            if (body == null) continue;
            body.color = safe ? QuilloPalette.SafeCannon[i].WithAlpha(body.color.a) : Shipped[paths.Cannon[i]];
            if (Cache.TryGetValue(paths.CannonGlow[i], out var glow) && glow != null) glow.color = Glow(body.color);
        }
        for (var i = 0; i < paths.Obstacle.Length; i++)
        {
            var wall = Get(paths.Obstacle[i]);
            if (wall == null) continue;
            var shipped = Shipped[paths.Obstacle[i]];
            wall.color = safe ? QuilloPalette.SafeTrackWall[i].WithAlpha(shipped.a) : shipped;
        }
    }

    /// <summary>
    /// Looks up every cannon and track-wall colour, the grey and the barrel now, so pieces recoloured in play find
    /// them cached, and gives them the palette's colours before anything is drawn with them.
    /// </summary>
    public static void Prewarm()
    {
        for (var i = 1; i <= 7; i++)
        {
            Cannon(i);
            CannonGlow(i);
        }
        Gray();
        Barrel();
        ApplyPalette();
    }

    /// <summary>Puts the material on every renderer of a model part; nothing changes when the part or the material is missing.</summary>
    public static void Apply(Node? part, Material? material)
    {
        if (material == null || !part.IsAlive()) return;
        RendererScratch.Clear();
        part!.GetComponentsInChildren(RendererScratch, includeInactive: true);
        foreach (var r in RendererScratch) r.material = material;
        RendererScratch.Clear();
    }

    private static Material? Get(string path)
    {
        if (Cache.TryGetValue(path, out var material)) return material;
        material = Resources.Load<Material>(path);
        Cache[path] = material;
        if (material != null) Shipped[path] = material.color;
        return material;
    }

    // Paths follow the selected title's prefix; a new runtime (the next test, a new boot) starts with a clean cache.
    private static Paths Current()
    {
        var store = Runtime.Current.Resources;
        var prefix = AppConstant.GamePrefix;
        var paths = _paths;
        if (paths != null && ReferenceEquals(paths.Store, store) && paths.Prefix == prefix) return paths;
        Cache.Clear();
        Shipped.Clear();
        _paths = paths = new Paths(store, prefix);
        return paths;
    }

    private sealed class Paths
    {
        public Paths(ResourceStore store, string prefix)
        {
            Store = store;
            Prefix = prefix;
            Cannon = Numbered(prefix + "Colors/cannon/c", 7);
            CannonGlow = Array.ConvertAll(Cannon, path => path + " (glow)");
            Obstacle = Numbered(prefix + "Colors/obstacle/o", 3);
            Step = Numbered(prefix + "Colors/Step ", 20);
            Road = Numbered(prefix + "Colors/road/r", 2);
            Gray = prefix + "Colors/cannon/Gray";
            Barrel = prefix + "Colors/cannon/barrel";
        }

        public readonly ResourceStore Store;
        public readonly string Prefix;
        public readonly string[] Cannon;
        public readonly string[] CannonGlow;
        public readonly string[] Obstacle;
        public readonly string[] Step;
        public readonly string[] Road;
        public readonly string Gray;
        public readonly string Barrel;

        private static string[] Numbered(string lead, int count)
        {
            var paths = new string[count];
            for (var i = 0; i < count; i++) paths[i] = lead + (i + 1);
            return paths;
        }
    }
}
