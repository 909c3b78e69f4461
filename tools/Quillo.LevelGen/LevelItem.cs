namespace Quillo.LevelGen;

/// <summary>One thing a generated level places on its track, in level (world) coordinates.</summary>
internal abstract record LevelItem(string Name, float X, float Z);
