namespace Quillo.ArtGen.Audio;

/// <summary>Common envelopes.</summary>
public static class Env
{
    /// <summary>A short rise, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float attack, float decay) => (t, _) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Rise, hold at full, fall over <paramref name="release"/> at the end.</summary>
    public static Envelope Hold(float attack, float release) => (t, length) =>
        MathF.Min(MathF.Min(t / attack, 1), Math.Clamp((length - t) / release, 0, 1));

    /// <summary>A rise over the whole length, then a cut-off ramp of <paramref name="release"/> (a whoosh that builds).</summary>
    public static Envelope Swell(float release) => (t, length) =>
        t < length - release ? t / (length - release) : Math.Clamp((length - t) / release, 0, 1);
}
