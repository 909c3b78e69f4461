using Quillo.Desktop.Backend;
using Quillo.Engine.Audio;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The raylib audio backend on a machine without a sound card: voices fall back to silent ones that still last their
/// clip's length. With a real playback device the timing follows the device instead, so the test reports itself skipped.
/// </summary>
[Collection("Window")]
public sealed class AudioTests
{
    [SkippableFact]
    public void Without_a_playback_device_voices_last_their_clip_length_pause_loop_and_stop()
    {
        using var audio = new RaylibAudio();
        Skip.If(audio.DeviceReady, "a playback device is present: this covers the silent stand-in");
        var clip = new AudioClip("Sounds/beep", new byte[16], ".wav", 0.5f);

        var once = audio.Play(clip, loop: false, pitch: 1f, volume: 1f);
        var looping = audio.Play(clip, loop: true, pitch: 1f, volume: 1f);
        var fast = audio.Play(clip, loop: false, pitch: 2f, volume: 1f);
        Assert.NotEqual(once, looping);

        audio.Update(0.3f);
        Assert.False(audio.IsPlaying(fast)); // 0.5 s at double speed is over after 0.25 s
        Assert.True(audio.IsPlaying(once));

        audio.Pause(once);
        Assert.False(audio.IsPlaying(once));
        audio.Update(1f);
        audio.Resume(once);
        Assert.True(audio.IsPlaying(once)); // paused time does not count

        audio.Update(0.25f);
        Assert.False(audio.IsPlaying(once));
        Assert.True(audio.IsPlaying(looping));

        audio.Stop(looping);
        Assert.False(audio.IsPlaying(looping));
        audio.Stop(looping);
        Assert.False(audio.IsPlaying(12345));
    }
}
