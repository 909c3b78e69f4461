namespace Quillo.Progression;

/// <summary>One row of the level table; row k of the table is level k.</summary>
public sealed class LevelConfig
{
    /// <summary>The level number.</summary>
    public int id;

    public int cupCount;
}
