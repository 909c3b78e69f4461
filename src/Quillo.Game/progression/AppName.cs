namespace Quillo.Progression;

/// <summary>
/// The titles of the shell. Each title's prefix (resource folder, scene and analytics prefix) is its member name;
/// <see cref="None"/> and values outside 0..20 have the empty prefix. Only <see cref="Quillo"/> is playable here.
/// </summary>
public enum AppName
{
    None = -1,
    Marblo = 0,
    Tiltwood = 1,
    Zippet = 2,
    Brimble = 3,
    Fizzhop = 4,
    Glimmo = 5,
    Pondle = 6,
    Orbly = 7,
    Twistee = 8,
    Rollick = 9,
    Dunebug = 10,
    Snapline = 11,
    Wobblet = 12,
    Crankle = 13,
    Jellop = 14,
    Quibble = 15,
    Fernlo = 16,
    Bobbin = 17,
    Sprocklet = 18,
    Tumbloo = 19,
    Quillo = 20,
}
