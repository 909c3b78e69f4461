namespace Quillo.LevelGen;

/// <summary>One thing a generated level places on its track, in level (world) coordinates.</summary>
internal abstract record LevelItem(string Name, float X, float Z);

/// <summary>A grey piece standing alone.</summary>
internal sealed record GridItem(string Name, float X, float Z, int Count) : LevelItem(Name, X, Z);

/// <summary>A standing group: pieces on lattice cells around (X, Z) that join together, all with one number.</summary>
internal sealed record GroupItem(string Name, float X, float Z, int Count, IReadOnlyList<(float X, float Z)> Cells) : LevelItem(Name, X, Z);

/// <summary>A track wall segment 1.2 wide; colour 3 weak, 2 medium, 1 strong.</summary>
internal sealed record WallItem(string Name, float X, float Z, int Count, int Color) : LevelItem(Name, X, Z);

/// <summary>The hazards the generator knows.</summary>
internal enum HazardKind
{
    Block,
    Mover,
    Spinner,
    Pendulum,
    Hammer,
    Rocker,
    Crusher,
    Gate,
}

/// <summary>A hazard: its kind, where it stands and the few numbers that tune it.</summary>
internal sealed record HazardItem(string Name, HazardKind Kind, float X, float Z, float A = 0, float B = 0, float Speed = 0, bool Left = false)
    : LevelItem(Name, X, Z);

/// <summary>A spinning gem beside the track (decoration).</summary>
internal sealed record GemItem(string Name, float X, float Z) : LevelItem(Name, X, Z);

/// <summary>A whole level: its track length (start piece at 0, finish line at <see cref="Length"/>) and its items.</summary>
internal sealed record LevelLayout(int Number, string Variant, float Length, IReadOnlyList<LevelItem> Items)
{
    public int WallTotal => Items.OfType<WallItem>().Sum(w => w.Count);
    public int Hazards => Items.OfType<HazardItem>().Count();
    public int Collectible => Items.Sum(i => i switch { GridItem g => g.Count, GroupItem g => g.Count * g.Cells.Count, _ => 0 });
}
