using Quillo.Engine.Core;

namespace Quillo.Framework;

/// <summary>Marks a sound track's node with the track's full key ("Sounds/" + key), by which tracks are found.</summary>
public sealed class AudioData : Component
{
    public string name = "";
}
