namespace Quillo.Gameplay;

/// <summary>The kinds of thing that take pieces of the group before the finish line.</summary>
public enum QuilloStopKind
{
    None,
    Wall,
    Block,
    Hazard,
}
