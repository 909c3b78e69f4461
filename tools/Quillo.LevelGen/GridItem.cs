namespace Quillo.LevelGen;

/// <summary>A grey piece standing alone.</summary>
internal sealed record GridItem(string Name, float X, float Z, int Count) : LevelItem(Name, X, Z);
