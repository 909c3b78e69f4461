namespace Quillo.ArtGen.Audio;

/// <summary>Wave shapes of a tone, by phase in cycles.</summary>
public enum Wave
{
    Sine,
    Triangle,

    /// <summary>The first odd harmonics of a square: buzzy but not harsh.</summary>
    SoftSquare,

    /// <summary>A sine with an inharmonic upper partial that dies out fast: a struck bell or glass.</summary>
    Bell,
}
