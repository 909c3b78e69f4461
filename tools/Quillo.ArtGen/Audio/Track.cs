namespace Quillo.ArtGen.Audio;

/// <summary>
/// A mono buffer at 44.1 kHz that tones and filtered noise are mixed into. <see cref="ToPcm16"/> levels the mix to
/// a fixed peak and fades both ends so nothing clicks. Noise comes from a seeded generator, so output is repeatable.
/// </summary>
public sealed class Track
{
    public const int Rate = 44100;

    private readonly float[] _s;
    private ulong _noise;

    public Track(float seconds, ulong seed)
    {
        _s = new float[(int)(seconds * Rate)];
        _noise = seed * 0x9E3779B97F4A7C15UL + 1;
    }

    /// <summary>Adds a tone whose frequency may glide (<paramref name="hz"/> of the tone's own time).</summary>
    public void Tone(float start, float length, Func<float, float> hz, Wave wave, float gain, Envelope env)
    {
        var phase = 0.0;
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var i = 0; i < count && first + i < _s.Length; i++)
        {
            var t = i / (float)Rate;
            var p = (float)(phase - Math.Floor(phase));
            _s[first + i] += Shape(wave, p, t) * gain * env(t, length);
            phase += hz(t) / Rate;
        }
    }

    public void Tone(float start, float length, float hz, Wave wave, float gain, Envelope env) =>
        Tone(start, length, _ => hz, wave, gain, env);

    /// <summary>Adds white noise through a band-pass filter whose centre may move (<paramref name="hz"/> of the noise's own time).</summary>
    public void Noise(float start, float length, Func<float, float> hz, float q, float gain, Envelope env)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var filter = new BandPass();
        for (var i = 0; i < count && first + i < _s.Length; i++)
        {
            var t = i / (float)Rate;
            filter.Tune(hz(t), q);
            _s[first + i] += filter.Next(White()) * gain * env(t, length);
        }
    }

    public void Noise(float start, float length, float hz, float q, float gain, Envelope env) => Noise(start, length, _ => hz, q, gain, env);

    /// <summary>A uniform number in [0, 1) from the track's own generator (for scattering events in time).</summary>
    public float Random() => (float)((Next() >> 11) * (1.0 / (1UL << 53)));

    /// <summary>
    /// 16-bit samples, levelled so the loudest sample sits at <paramref name="peakDb"/> dBFS, faded in over 4 ms and
    /// out over 20 ms, and ending on silence.
    /// </summary>
    public short[] ToPcm16(float peakDb = -6f)
    {
        var faded = (float[])_s.Clone();
        var fadeIn = Math.Min((int)(0.004f * Rate), faded.Length);
        var fadeOut = Math.Min((int)(0.02f * Rate), faded.Length);
        for (var i = 0; i < fadeIn; i++) faded[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        for (var i = 0; i < fadeOut; i++) faded[faded.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        var peak = 0f;
        foreach (var v in faded) peak = MathF.Max(peak, MathF.Abs(v));
        var gain = peak > 0 ? MathF.Pow(10, peakDb / 20) / peak : 0;
        var pcm = new short[faded.Length];
        for (var i = 0; i < faded.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(faded[i] * gain * 32767), -32767, 32767);
        return pcm;
    }

    private static float Shape(Wave wave, float p, float t)
    {
        var a = MathF.Tau * p;
        return wave switch
        {
            Wave.Sine => MathF.Sin(a),
            Wave.Triangle => p < 0.5f ? 4 * p - 1 : 3 - 4 * p,
            Wave.SoftSquare => MathF.Sin(a) + MathF.Sin(3 * a) / 3 + MathF.Sin(5 * a) / 5,
            _ => MathF.Sin(a) + 0.35f * MathF.Sin(2.76f * a) * MathF.Exp(-t / 0.05f) + 0.15f * MathF.Sin(5.4f * a) * MathF.Exp(-t / 0.02f),
        };
    }

    private float White() => Random() * 2 - 1;

    private ulong Next()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 7;
        _noise ^= _noise << 17;
        return _noise;
    }

    // A constant-peak band-pass biquad, retuned per sample when its centre moves.
    private sealed class BandPass
    {
        private float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;
        private float _hz = -1, _q = -1;

        public void Tune(float hz, float q)
        {
            if (hz == _hz && q == _q) return;
            _hz = hz;
            _q = q;
            var w = MathF.Tau * Math.Clamp(hz, 20, Rate * 0.45f) / Rate;
            var alpha = MathF.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2 * MathF.Cos(w) / a0;
            _a2 = (1 - alpha) / a0;
        }

        public float Next(float x)
        {
            var y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
