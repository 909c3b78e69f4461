namespace Quillo.Engine.Audio;

/// <summary>
/// Plays clips. Voices are small integer handles. The headless backend plays nothing but keeps each voice
/// "playing" for the clip's length (scaled by pitch) in game time, so per-frame sweeps behave as on a device.
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, bool loop, float pitch, float volume);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);

    /// <summary>Advances voices by the frame's unscaled delta.</summary>
    void Update(float delta);
}
