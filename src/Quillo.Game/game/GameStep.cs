namespace Quillo.Gameplay;

/// <summary>
/// The run's step machine. The game view itself enters only <see cref="TapToStart"/>, <see cref="Start"/>,
/// <see cref="PreWin"/>, <see cref="End"/> and <see cref="Win"/>; the other values are kept so every screen that
/// stores or compares steps agrees on the numbers.
/// </summary>
public enum GameStep
{
    TapToStart = 0,
    PreStart = 1,
    Start = 2,
    Revive = 3,
    AimGuide = 4,
    PreEnd = 5,
    PreWin = 6,
    MoveCamera = 7,
    Pause = 8,
    End = 9,
    Win = 10,
    DiamondWin = 11,
}
