namespace Quillo.LevelGen;

/// <summary>A standing group: pieces on lattice cells around (X, Z) that join together, all with one number.</summary>
internal sealed record GroupItem(string Name, float X, float Z, int Count, IReadOnlyList<(float X, float Z)> Cells) : LevelItem(Name, X, Z);
