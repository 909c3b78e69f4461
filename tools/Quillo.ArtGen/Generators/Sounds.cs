using Quillo.ArtGen.Audio;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// One sound per effect key, content/Quillo/Sounds/KEY.wav, 16-bit mono 44.1 kHz, peaking at −6 dBFS:
/// <list type="bullet">
/// <item>button — a soft falling tick; pop — a rising bubble (a bullet hitting a wall);</item>
/// <item>add_diamonds — a quick four-note glass sparkle; get_items — a rising three-bell chime;</item>
/// <item>chest_opened — a wooden thump, then a bright arpeggio; open_box — a whoosh into plucked notes;</item>
/// <item>falling — a descending whistle over a fading whoosh (the group is lost);</item>
/// <item>firework — a rising launch, a bang and a trail of crackle;</item>
/// <item>level_win — a major arpeggio opening into a ringing chord; level_failed — four sinking notes, the last one wobbling;</item>
/// <item>scatter_1 — a tiny tick for the lucky spin and the skin shuffle; scroll — an accelerating ratchet that ends in a ding;</item>
/// <item>warning — two falling alert beeps; wood_broken — a knock and splintering cracks.</item>
/// </list>
/// </summary>
public static class Sounds
{
    public const string Folder = "Quillo/Sounds";

    /// <summary>The effect keys the game plays, each with its synthesis.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Track>> Keys = new SortedDictionary<string, Func<Track>>(StringComparer.Ordinal)
    {
        ["add_diamonds"] = AddDiamonds,
        ["button"] = Button,
        ["chest_opened"] = ChestOpened,
        ["falling"] = Falling,
        ["firework"] = Firework,
        ["get_items"] = GetItems,
        ["level_failed"] = LevelFailed,
        ["level_win"] = LevelWin,
        ["open_box"] = OpenBox,
        ["pop"] = Pop,
        ["scatter_1"] = Scatter,
        ["scroll"] = Scroll,
        ["warning"] = Warning,
        ["wood_broken"] = WoodBroken,
    };

    public static void Write(ContentWriter writer)
    {
        foreach (var (key, make) in Keys) writer.Write($"{Folder}/{key}.wav", WavWriter.Encode(make().ToPcm16()));
    }

    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    private static Func<float, float> Glide(float fromHz, float toHz, float over) =>
        t => fromHz * MathF.Pow(toHz / fromHz, Math.Clamp(t / over, 0, 1));

    private static Track Button()
    {
        var k = new Track(0.1f, 1);
        k.Tone(0, 0.09f, Glide(1150, 700, 0.04f), Wave.Sine, 1f, Env.Pluck(0.002f, 0.022f));
        k.Noise(0, 0.01f, 5000, 1.2f, 0.25f, Env.Pluck(0.0005f, 0.003f));
        return k;
    }

    private static Track Pop()
    {
        var k = new Track(0.13f, 2);
        k.Tone(0, 0.12f, Glide(380, 980, 0.05f), Wave.Sine, 1f, Env.Pluck(0.0015f, 0.03f));
        k.Tone(0, 0.06f, Glide(760, 1960, 0.05f), Wave.Sine, 0.2f, Env.Pluck(0.0015f, 0.012f));
        return k;
    }

    private static Track AddDiamonds()
    {
        var k = new Track(0.75f, 3);
        int[] notes = { 19, 23, 26, 31 }; // E6 G#6 B6 E7
        for (var i = 0; i < notes.Length; i++) k.Tone(i * 0.06f, 0.5f, Note(notes[i]), Wave.Bell, 0.6f, Env.Pluck(0.002f, 0.14f));
        k.Noise(0.05f, 0.5f, 9000, 2f, 0.25f, Env.Pluck(0.03f, 0.12f));
        return k;
    }

    private static Track GetItems()
    {
        var k = new Track(0.65f, 4);
        int[] notes = { 10, 17, 22 }; // G5 D6 G6
        for (var i = 0; i < notes.Length; i++) k.Tone(i * 0.09f, 0.5f, Note(notes[i]), Wave.Bell, 0.6f - i * 0.1f, Env.Pluck(0.003f, 0.2f));
        return k;
    }

    private static Track ChestOpened()
    {
        var k = new Track(1f, 5);
        k.Tone(0, 0.2f, Glide(120, 60, 0.15f), Wave.Sine, 0.9f, Env.Pluck(0.003f, 0.06f));
        k.Noise(0, 0.12f, 700, 0.8f, 0.5f, Env.Pluck(0.002f, 0.035f));
        int[] notes = { 15, 19, 22, 27 }; // C6 E6 G6 C7
        for (var i = 0; i < notes.Length; i++) k.Tone(0.09f + i * 0.07f, 0.7f, Note(notes[i]), Wave.Bell, 0.5f, Env.Pluck(0.003f, 0.22f));
        k.Noise(0.3f, 0.65f, 8000, 2f, 0.15f, Env.Pluck(0.05f, 0.2f));
        return k;
    }

    private static Track OpenBox()
    {
        var k = new Track(0.55f, 6);
        k.Noise(0, 0.22f, Glide(500, 2600, 0.22f), 1.5f, 0.5f, Env.Swell(0.04f));
        int[] notes = { 12, 16, 19 }; // A5 C#6 E6
        for (var i = 0; i < notes.Length; i++) k.Tone(0.18f + i * 0.05f, 0.32f, Note(notes[i]), Wave.Bell, 0.5f, Env.Pluck(0.002f, 0.11f));
        return k;
    }

    private static Track Falling()
    {
        var k = new Track(0.85f, 7);
        k.Tone(0, 0.82f, t => Glide(1400, 220, 0.8f)(t) * (1 + 0.02f * MathF.Sin(MathF.Tau * 6 * t)), Wave.Triangle, 0.7f, Env.Hold(0.01f, 0.18f));
        k.Noise(0, 0.8f, Glide(2000, 400, 0.8f), 1f, 0.35f, Env.Hold(0.05f, 0.4f));
        return k;
    }

    private static Track Firework()
    {
        var k = new Track(1f, 8);
        k.Noise(0, 0.3f, Glide(600, 3000, 0.3f), 2f, 0.5f, Env.Swell(0.03f));
        k.Noise(0.3f, 0.5f, 1200, 0.6f, 1f, Env.Pluck(0.002f, 0.1f));
        k.Tone(0.3f, 0.35f, Glide(110, 55, 0.3f), Wave.Sine, 0.8f, Env.Pluck(0.003f, 0.09f));
        for (var i = 0; i < 46; i++)
        {
            var at = 0.4f + 0.55f * k.Random();
            var fade = 1 - (at - 0.4f) / 0.6f;
            k.Noise(at, 0.008f, 2500 + 3000 * k.Random(), 1.5f, (0.25f + 0.35f * k.Random()) * fade, Env.Pluck(0.0005f, 0.002f));
        }
        return k;
    }

    private static Track LevelWin()
    {
        var k = new Track(1.9f, 9);
        int[] run = { 3, 7, 10 }; // C5 E5 G5
        for (var i = 0; i < run.Length; i++)
        {
            k.Tone(i * 0.12f, 0.2f, Note(run[i]), Wave.Triangle, 0.5f, Env.Pluck(0.004f, 0.09f));
            k.Tone(i * 0.12f, 0.2f, Note(run[i] + 12), Wave.Sine, 0.2f, Env.Pluck(0.004f, 0.07f));
        }
        int[] chord = { 3, 15, 19, 22 }; // C5 C6 E6 G6
        foreach (var n in chord)
        {
            k.Tone(0.38f, 1.5f, n2 => Note(n) * (1 + 0.003f * MathF.Sin(MathF.Tau * 5 * n2)), Wave.Triangle, 0.28f, Env.Pluck(0.01f, 0.5f));
            k.Tone(0.38f, 1.5f, Note(n), Wave.Bell, 0.18f, Env.Pluck(0.004f, 0.35f));
        }
        int[] sparkle = { 27, 31, 34, 39 }; // C7 E7 G7 C8
        for (var i = 0; i < sparkle.Length; i++) k.Tone(0.45f + i * 0.08f, 0.45f, Note(sparkle[i]), Wave.Bell, 0.12f, Env.Pluck(0.002f, 0.12f));
        return k;
    }

    private static Track LevelFailed()
    {
        var k = new Track(1.75f, 10);
        int[] notes = { -2, -3, -4, -5 }; // G4 F#4 F4 E4
        for (var i = 0; i < 3; i++) k.Tone(i * 0.32f, 0.3f, Note(notes[i]), Wave.Triangle, 0.6f, Env.Hold(0.012f, 0.08f));
        k.Tone(0.96f, 0.76f, t => Note(notes[3]) * (1 + 0.012f * MathF.Min(t / 0.3f, 1) * MathF.Sin(MathF.Tau * 5 * t)), Wave.Triangle, 0.6f, Env.Hold(0.012f, 0.35f));
        k.Tone(0.96f, 0.76f, Note(notes[3] - 12), Wave.Sine, 0.25f, Env.Hold(0.012f, 0.35f));
        return k;
    }

    private static Track Scatter()
    {
        var k = new Track(0.07f, 11);
        k.Tone(0, 0.06f, 2100, Wave.Sine, 0.8f, Env.Pluck(0.001f, 0.011f));
        k.Noise(0, 0.01f, 6000, 1.5f, 0.35f, Env.Pluck(0.0005f, 0.003f));
        return k;
    }

    private static Track Scroll()
    {
        var k = new Track(0.75f, 12);
        var at = 0f;
        for (var i = 0; i < 12; i++)
        {
            k.Tone(at, 0.05f, 800 * MathF.Pow(3, i / 11f), Wave.Sine, 0.55f, Env.Pluck(0.001f, 0.01f));
            at += 0.06f - 0.03f * i / 11f;
        }
        k.Tone(at + 0.02f, 0.35f, Note(27), Wave.Bell, 0.7f, Env.Pluck(0.002f, 0.12f)); // C7
        return k;
    }

    private static Track Warning()
    {
        var k = new Track(0.52f, 13);
        k.Tone(0, 0.16f, Note(12), Wave.SoftSquare, 0.45f, Env.Hold(0.005f, 0.03f)); // A5
        k.Tone(0.24f, 0.2f, Note(9), Wave.SoftSquare, 0.45f, Env.Hold(0.005f, 0.05f)); // F#5
        return k;
    }

    private static Track WoodBroken()
    {
        var k = new Track(0.55f, 14);
        k.Tone(0, 0.2f, Glide(190, 120, 0.12f), Wave.Sine, 0.6f, Env.Pluck(0.002f, 0.06f));
        float[] cracks = { 0, 0.025f, 0.06f, 0.11f, 0.16f };
        for (var i = 0; i < cracks.Length; i++)
        {
            k.Noise(cracks[i], 0.12f, 1300 + 900 * k.Random(), 1.4f, 1f - i * 0.17f, Env.Pluck(0.0008f, 0.02f + 0.006f * i));
        }
        k.Noise(0.02f, 0.5f, 4500, 1f, 0.15f, Env.Pluck(0.01f, 0.12f));
        return k;
    }
}
