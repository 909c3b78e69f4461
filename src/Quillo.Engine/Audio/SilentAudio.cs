namespace Quillo.Engine.Audio;

/// <summary>Audio with no output: a voice plays for its clip's length divided by its pitch, or for ever when looping.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next = 1;

    private sealed class Voice
    {
        public float Remaining;
        public bool Loop;
        public bool Paused;
    }

    public int Play(AudioClip clip, bool loop, float pitch, float volume)
    {
        var id = _next++;
        _voices[id] = new Voice { Remaining = clip.Length / (pitch <= 0 ? 1f : pitch), Loop = loop };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update(float delta)
    {
        List<int>? done = null;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || v.Loop) continue;
            v.Remaining -= delta;
            if (v.Remaining <= 0) (done ??= new()).Add(id);
        }
        if (done != null) foreach (var id in done) _voices.Remove(id);
    }
}
