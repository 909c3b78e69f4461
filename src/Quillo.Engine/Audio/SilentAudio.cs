using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillo.Engine.Audio;

/// <summary>Audio with no output: a voice plays for its clip's length divided by its pitch, or for ever when looping.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new(64);
    private readonly List<int> _done = new(64);
    private int _next = 1;

    // A value, so playing and ending sounds allocate nothing once the table has grown.
    private struct Voice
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

    public void Pause(int voice) => SetPaused(voice, true);

    public void Resume(int voice) => SetPaused(voice, false);

    private void SetPaused(int voice, bool paused)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(_voices, voice);
        if (!Unsafe.IsNullRef(ref v)) v.Paused = paused;
    }

    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update(float delta)
    {
        _done.Clear();
        foreach (var id in _voices.Keys)
        {
            ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(_voices, id);
            if (v.Paused || v.Loop) continue;
            v.Remaining -= delta;
            if (v.Remaining <= 0) _done.Add(id);
        }
        foreach (var id in _done) _voices.Remove(id);
        _done.Clear();
    }
}
