namespace Quillo.LevelGen;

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
