namespace Quillo.LevelGen;

/// <summary>A track wall segment 1.2 wide; colour 3 weak, 2 medium, 1 strong.</summary>
internal sealed record WallItem(string Name, float X, float Z, int Count, int Color) : LevelItem(Name, X, Z);
