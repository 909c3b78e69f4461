namespace Quillo.LevelGen;

/// <summary>A spinning gem beside the track (decoration).</summary>
internal sealed record GemItem(string Name, float X, float Z) : LevelItem(Name, X, Z);
