namespace Quillo.Gameplay;

/// <summary>
/// What a wall's number tells of the group nearing it, in rising order of alarm: nothing yet; that the fire in its
/// path will break it; that it stands beside the path, within a cell's drift, and will still stand; that it is in a
/// column's path and will still stand when the column reaches it.
/// </summary>
public enum QuilloWallCue
{
    None,
    Calm,
    Beside,
    Danger,
}
