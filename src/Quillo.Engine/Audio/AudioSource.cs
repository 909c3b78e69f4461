using Quillo.Engine.Core;

namespace Quillo.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the runtime's audio backend. <see cref="loop"/> is read when playing starts;
/// <see cref="pitch"/> and <see cref="volume"/> also reach a voice that is already playing. With
/// <see cref="playOnAwake"/> the clip starts whenever the source becomes live (a loaded object with the flag set
/// plays on creation). Destroying the source stops its voice.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private bool _hasVoice;
    private bool _paused;
    private float _pitch = 1f;
    private float _volume = 1f;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; }

    /// <summary>Playback speed; 2 plays an octave up in half the time. Values of 0 or less play at 1.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_hasVoice) Backend?.SetPitch(_voice, EffectivePitch);
        }
    }

    /// <summary>Loudness from 0 to 1 (clamped).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = MathUtil.Clamp01(value);
            if (_hasVoice) Backend?.SetVolume(_voice, _volume);
        }
    }

    /// <summary>True while the voice sounds: not before <see cref="Play"/>, not while paused, not after it ended or was stopped.</summary>
    public bool isPlaying => _hasVoice && Backend is { } backend && backend.IsPlaying(_voice);

    /// <summary>The backend's voice of the latest <see cref="Play"/>: a new one for each play, so a reused source's plays can be told apart.</summary>
    internal int Voice => _voice;

    /// <summary>Starts <see cref="clip"/> from the beginning, stopping what this source played before.</summary>
    public void Play()
    {
        StopVoice();
        var backend = Backend;
        if (backend == null) return;
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{Node?.Name}': no clip to play");
            return;
        }
        _voice = backend.Play(clip, loop, EffectivePitch, _volume);
        _hasVoice = true;
    }

    public void Stop() => StopVoice();

    public void Pause()
    {
        if (!_hasVoice || _paused) return;
        Backend?.Pause(_voice);
        _paused = true;
    }

    /// <summary>Continues a paused voice where it stopped.</summary>
    public void UnPause()
    {
        if (!_hasVoice || !_paused) return;
        Backend?.Resume(_voice);
        _paused = false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    protected internal override void OnDestroy() => StopVoice();

    private float EffectivePitch => _pitch > 0 && float.IsFinite(_pitch) ? _pitch : 1f;

    private static IAudioBackend? Backend => Runtime.CurrentOrNull?.Audio;

    private void StopVoice()
    {
        if (!_hasVoice) return;
        Backend?.Stop(_voice);
        _hasVoice = false;
        _paused = false;
    }
}
