using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>Two colours a player must tell apart, named for the report of a check that finds them too close.</summary>
public readonly record struct ColourPair(string Name, Color First, Color Second);
