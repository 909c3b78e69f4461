using Quillo.Engine.Audio;
using Quillo.Engine.Core;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Plays clips through raylib's audio device. Each clip is decoded once; voices of the same clip share its
/// samples through sound aliases. raylib sounds do not loop, so a looping voice is replayed when it ends.
/// Without a playback device (or for a clip that cannot be decoded) voices fall back to silent voices that
/// still last the clip's length, so the game's sweep of finished sounds behaves the same.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly bool _deviceReady;
    private readonly SilentAudio _silent = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _voicePool = new();
    private readonly List<int> _finished = new();
    private readonly List<ClipSounds> _decoded = new();
    private int _nextVoice = 1;

    /// <summary>Names of the sound's start-up stages.</summary>
    public const string DeviceStage = "audio device", DecodeStage = "sound decode";

    private readonly StageTimes _stages;

    public RaylibAudio(StageTimes? stages = null)
    {
        _stages = stages ?? new StageTimes();
        using var _ = _stages.Measure(DeviceStage);
        Raylib.InitAudioDevice();
        _deviceReady = Raylib.IsAudioDeviceReady();
        if (!_deviceReady) Log.Info("audio: no playback device, running silent");
    }

    /// <summary>True when sound really comes out; false means every voice is a silent one.</summary>
    public bool DeviceReady => _deviceReady;

    private sealed class ClipSounds
    {
        public Sound Base;
        public bool Valid;
        public bool BaseInUse;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = new();
    }

    private sealed class Voice
    {
        public ClipSounds? Clip;
        public Sound Sound;
        public bool IsAlias;
        public bool Loop;
        public bool Paused;

        /// <summary>The silent voice standing in for this one; 0 for a voice that really plays.</summary>
        public int SilentId;
    }

    public int Play(AudioClip clip, bool loop, float pitch, float volume)
    {
        var id = _nextVoice++;
        var voice = _voicePool.Count > 0 ? _voicePool.Pop() : new Voice();
        voice.Loop = loop;
        voice.Paused = false;
        voice.Clip = null;
        voice.SilentId = 0;
        var sounds = _deviceReady ? SoundsOf(clip) : null;
        if (sounds is not { Valid: true })
        {
            voice.SilentId = _silent.Play(clip, loop, pitch, volume);
        }
        else
        {
            voice.Clip = sounds;
            if (!sounds.BaseInUse)
            {
                sounds.BaseInUse = true;
                voice.Sound = sounds.Base;
                voice.IsAlias = false;
            }
            else
            {
                voice.Sound = sounds.FreeAliases.Count > 0 ? sounds.FreeAliases.Pop() : NewAlias(sounds);
                voice.IsAlias = true;
            }
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.SetSoundPitch(voice.Sound, pitch <= 0 ? 1f : pitch);
            Raylib.PlaySound(voice.Sound);
        }
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.SilentId != 0) _silent.Pause(v.SilentId);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.SilentId != 0) _silent.Resume(v.SilentId);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v) && v.SilentId == 0) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v) && v.SilentId == 0) Raylib.SetSoundPitch(v.Sound, pitch <= 0 ? 1f : pitch);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
        return v.SilentId != 0 ? _silent.IsPlaying(v.SilentId) : v.Loop || Raylib.IsSoundPlaying(v.Sound);
    }

    public void Update(float delta)
    {
        _silent.Update(delta);
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            if (v.SilentId != 0)
            {
                if (!_silent.IsPlaying(v.SilentId)) _finished.Add(id);
                continue;
            }
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            if (v.SilentId == 0) Raylib.StopSound(v.Sound);
        }
        _voices.Clear();
        foreach (var sounds in _decoded)
        {
            foreach (var alias in sounds.AllAliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(sounds.Base);
        }
        _decoded.Clear();
        if (_deviceReady) Raylib.CloseAudioDevice();
    }

    private void Release(Voice v)
    {
        if (v.SilentId != 0)
        {
            _silent.Stop(v.SilentId);
        }
        else if (v.Clip != null)
        {
            Raylib.StopSound(v.Sound);
            if (v.IsAlias) v.Clip.FreeAliases.Push(v.Sound);
            else v.Clip.BaseInUse = false;
        }
        v.Clip = null;
        _voicePool.Push(v);
    }

    private static Sound NewAlias(ClipSounds sounds)
    {
        var alias = Raylib.LoadSoundAlias(sounds.Base);
        sounds.AllAliases.Add(alias);
        return alias;
    }

    // Decodes a clip on its first play; a clip that cannot be decoded is remembered as silent and logged once.
    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSounds known) return known;
        using var _ = _stages.Measure(DecodeStage);
        var sounds = new ClipSounds();
        clip.BackendHandle = sounds;
        var wave = Raylib.LoadWaveFromMemory(clip.Format, clip.Data);
        if (Raylib.IsWaveValid(wave))
        {
            sounds.Base = Raylib.LoadSoundFromWave(wave);
            sounds.Valid = Raylib.IsSoundValid(sounds.Base);
            Raylib.UnloadWave(wave);
        }
        if (sounds.Valid) _decoded.Add(sounds);
        else Log.Warning($"audio: cannot decode clip {clip.Path}, it plays silently");
        return sounds;
    }
}
