namespace Quillo.Progression;

/// <summary>Kinds of prize; this game hands out diamonds and skins.</summary>
public enum ItemType
{
    DIAMOND = 1,
    SKIN = 2,
}
