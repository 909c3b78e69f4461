/*
 * Checks AudioSource against silent audio, with time moved on by hand in frames of 1/60 s. The
 * tests build a fixture, attach a source to a node, run a counted number of frames and ask whether
 * the source still plays. The clip lasts 0.5 s, or 30 frames, and the frame counts sit a little to
 * either side of the expected end so that rounding cannot tip a result.
 */
using Quillo.Engine.Audio;
using Quillo.Engine.Core;

namespace Quillo.Engine.Tests.Audio;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The running runtime is reached through
/// a static, so two tests at once would disturb each other.
/// </summary>
[Collection("Runtime")]
public sealed class AudioSourceTests
{
    private static AudioClip HalfSecondClip() => new("Sounds/beep", Array.Empty<byte>(), ".wav", 0.5f);

    /// <summary>Silent audio that remembers the last voice it started.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        private readonly SilentAudio _inner = new();
        public int LastVoice;

        /// <summary>
        /// The voice number is kept here because the source does not hand it out, and a test needs
        /// it to query the voice after its node is gone.
        /// </summary>
        public int Play(AudioClip clip, bool loop, float pitch, float volume) => LastVoice = _inner.Play(clip, loop, pitch, volume);

        public void Stop(int voice) => _inner.Stop(voice);
        public void Pause(int voice) => _inner.Pause(voice);
        public void Resume(int voice) => _inner.Resume(voice);
        public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);
        public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);
        public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
        public void Update(float delta) => _inner.Update(delta);
    }

    private static AudioSource Source(AudioClip? clip, bool loop = false, float pitch = 1f)
    {
        var source = new Node("Sounds/beep").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.pitch = pitch;
        return source;
    }

    /// <summary>
    /// At pitch 2 the clip lasts 0.25 s, or 15 frames: still playing at 13, over by 16. The looping
    /// case runs 600 frames, twenty clip lengths, and its -1 skips the check for an end.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 27, 31)]
    [InlineData(2f, false, 13, 16)]
    [InlineData(0f, false, 27, 31)] // a pitch of 0 plays at normal speed
    [InlineData(1f, true, 600, -1)]
    public void A_clip_plays_for_its_length_over_its_pitch_in_game_time(float pitch, bool loop, int stillPlayingAt, int endedBy)
    {
        using var fx = new EngineFixture();
        var source = Source(HalfSecondClip(), loop, pitch);
        Assert.False(source.isPlaying);

        source.Play();
        fx.RunFrames(stillPlayingAt);
        Assert.True(source.isPlaying);

        if (endedBy < 0) return;
        fx.RunFrames(endedBy - stillPlayingAt);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_remaining_time_and_stop_ends_the_voice()
    {
        using var fx = new EngineFixture();
        var source = Source(HalfSecondClip());
        source.Play();
        fx.RunFrames(12);

        source.Pause();
        Assert.False(source.isPlaying);
        // Sixty paused frames are twice the clip's length, so a pause that let time run on would
        // leave nothing to resume.
        fx.RunFrames(60);
        source.UnPause();
        Assert.True(source.isPlaying);
        fx.RunFrames(16); // 0.47 s played in all
        Assert.True(source.isPlaying);
        fx.RunFrames(3);
        Assert.False(source.isPlaying);

        source.Play();
        source.Stop();
        Assert.False(source.isPlaying);
        source.UnPause();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_a_warning_names_the_object()
    {
        using var fx = new EngineFixture();
        var source = Source(null);

        source.Play();

        Assert.False(source.isPlaying);
        Assert.True(Log.Contains("AudioSource on 'Sounds/beep': no clip to play"));
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_becomes_live_and_destruction_stops_the_voice()
    {
        var audio = new RecordingAudio();
        using var fx = new EngineFixture(o => o.Audio = audio);
        var node = new Node("Sounds/loop");
        // Inactive while being set up, so that the clip and playOnAwake are in place before the
        // source goes live.
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.clip = HalfSecondClip();
        source.loop = true;
        source.playOnAwake = true;
        Assert.False(source.isPlaying);

        node.SetActive(true);
        Assert.True(source.isPlaying);
        var voice = audio.LastVoice;

        Node.Destroy(node);
        // Destroy takes effect during the next frame. The voice loops, so only the destruction can
        // have ended it.
        fx.RunFrames(1);
        Assert.False(audio.IsPlaying(voice));
    }
}
