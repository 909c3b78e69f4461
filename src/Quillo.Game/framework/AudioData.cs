using Quillo.Engine.Core;

namespace Quillo.Framework;

/// <summary>
/// Marks a sound track's node with the track's full key ("Sounds/" + key), by which tracks are found, and the volume
/// the track was asked for, which the player's volume setting scales.
/// </summary>
public sealed class AudioData : Component
{
    public string name = "";

    /// <summary>The requested volume, 0 to 1, before the player's effects or music volume.</summary>
    public float volume = 1f;
}
