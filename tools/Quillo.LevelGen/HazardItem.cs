namespace Quillo.LevelGen;

/// <summary>A hazard: its kind, where it stands and the few numbers that tune it.</summary>
internal sealed record HazardItem(string Name, HazardKind Kind, float X, float Z, float A = 0, float B = 0, float Speed = 0, bool Left = false)
    : LevelItem(Name, X, Z);
