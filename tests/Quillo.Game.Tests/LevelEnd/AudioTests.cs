/*
 * Covers the audio player: its stored switches, the life of effect tracks and the handling of
 * music. Effects are root nodes of the world and are also listed in audio.effects, while music
 * hangs under the player's own node. A frame sweeps listed effects that no longer play, so tests
 * run frames before they check what is left. The two views can differ, which is why both the list
 * and the nodes are checked.
 */
using Quillo.Engine.Core;
using Quillo.Framework;

namespace Quillo.Game.Tests.LevelEnd;

[Collection("Runtime")]
public sealed class AudioTests
{
    /// <summary>
    /// Looks at living root nodes by name prefix, so it still finds a track that has left
    /// audio.effects, and it does not see music, which is no root.
    /// </summary>
    private static List<string> Tracks(LevelEndSession s) => s.Game.Runtime.World.Roots
        .Where(n => n.IsAlive() && n.Name.StartsWith(AudioPlayer.AUDIO_PREFIX, StringComparison.Ordinal)).Select(n => n.Name).ToList();

    [Fact]
    public void Switches_persist_as_one_or_zero_and_a_missing_switch_is_on()
    {
        using var s = new LevelEndSession();
        var audio = AudioPlayer.Instance;
        var settings = s.Game.Runtime.Platform.Settings;
        Assert.True(audio.IsEffectOn() && audio.IsMusicOn() && audio.IsVibrateOn());
        audio.Vibrate("light");

        audio.SetEffectOn(false);
        audio.SetMusicOn(false);
        audio.SetVibrateOn(false);
        // The default of -1 tells a switch that was never written from one stored as 0.
        Assert.Equal(new[] { 0, 0, 0 }, new[] { "effect_on", "music_on", "vibrate_on" }.Select(k => settings.GetInt(k, -1)));
        audio.PlayEffectByKey("button");
        audio.PlayMusicByKey("button", loop: true);
        audio.Vibrate("light");
        audio.VibrateShort();
        audio.VibrateLong();
        Assert.Empty(Tracks(s));
        Assert.False(audio.IsMusicPlaying());

        // Only 1 means on: with 2 stored the long vibration never reaches the host. The list below
        // therefore holds the first call, made before the switches went off, and the short one
        // made after switching on again.
        settings.SetInt("vibrate_on", 2);
        audio.VibrateLong();
        audio.SetVibrateOn(true);
        audio.VibrateShort();
        Assert.Equal(new[] { "vibrate", "vibrateShort" }, s.Host.MethodNames().Where(m => m.StartsWith("vibrate", StringComparison.Ordinal)));
        Assert.Equal("light", s.Host.CallsTo("vibrate").Single().Arg(0));
    }

    [Fact]
    public void Stopping_by_key_takes_the_oldest_or_all_and_the_sweep_removes_what_no_longer_plays()
    {
        using var s = new LevelEndSession();
        var audio = AudioPlayer.Instance;
        for (var i = 0; i < 3; i++) audio.PlayEffectByKey("button", loop: true, 1f, 1f);
        audio.PlayEffectByKey("pop");
        // A copy, because the sweep takes stopped tracks out of the live list.
        var buttons = audio.effects.Take(3).ToList();

        audio.StopEffectByKey("button", all: false);
        Assert.Equal(new[] { false, true, true }, buttons.Select(b => b.isPlaying));
        Assert.True(audio.IsPlayingEffect("button"));
        buttons[2].Stop();
        // The answer is already false although buttons[1] still plays, so it does not mean that no
        // track of this key is playing.
        Assert.False(audio.IsPlayingEffect("button"));

        s.Game.RunFrames(1);
        // The sweep removes the two stopped buttons and leaves the middle one and the pop.
        Assert.Equal(new[] { "Sounds/button", "Sounds/pop" }, s.EffectNames());
        audio.StopEffectByKey("button", all: true);
        audio.StopAllEffects();
        s.Game.RunFrames(1);
        Assert.Empty(audio.effects);
        Assert.Empty(Tracks(s));
    }

    [Fact]
    public void A_finished_effect_is_played_again_for_its_key_instead_of_a_new_track()
    {
        using var s = new LevelEndSession();
        var audio = AudioPlayer.Instance;
        audio.PlayEffectByKey("pop");
        var first = audio.effects.Single();
        // Runs just past the clip's end, so the track stops by itself and is swept before the key
        // is asked for again.
        s.RunSeconds(first.clip!.Length + 0.1f);
        Assert.Empty(audio.effects);
        Assert.Empty(Tracks(s));

        audio.PlayEffectByKey("pop");
        audio.PlayEffectByKey("button");
        // The same track object comes back for its key, while another key gets a different one.
        Assert.Same(first, audio.effects[0]);
        Assert.True(first.isPlaying);
        Assert.NotSame(first, audio.effects[1]);
        Assert.Equal(new[] { "Sounds/pop", "Sounds/button" }, s.EffectNames());
        // While it plays it is nobody else's: a second pop gets a track of its own.
        audio.PlayEffectByKey("pop");
        Assert.NotSame(first, audio.effects[2]);
    }

    [Fact]
    public void An_effect_lives_as_long_as_its_clip_and_survives_a_scene_load()
    {
        using var s = new LevelEndSession();
        var audio = AudioPlayer.Instance;
        audio.PlayEffectByKey("level_win");
        var length = audio.effects[0].clip!.Length;
        // The times below go 0.05 s to either side of the clip's end, which needs a clip longer
        // than that margin.
        Assert.True(length > 0.1f);

        s.Game.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        s.RunSeconds(length - 0.05f);
        Assert.True(audio.IsPlayingEffect("level_win"));
        s.RunSeconds(0.1f);
        Assert.False(audio.IsPlayingEffect("level_win"));
        Assert.Empty(Tracks(s));
    }

    [Fact]
    public void A_missing_sound_gives_a_silent_track_swept_in_the_next_frame()
    {
        using var s = new LevelEndSession();
        using var log = new Framework.LogLines();
        AudioPlayer.Instance.PlayEffectByKey("no_such_sound");
        // The track is made and named even without a clip; having nothing to play, it falls to the
        // sweep.
        Assert.Equal(new[] { "Sounds/no_such_sound" }, s.EffectNames());
        s.Game.RunFrames(2);
        Assert.Empty(Tracks(s));
        Assert.Contains("resource not found: Quillo/Sounds/no_such_sound", log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Cleared_tracks_are_no_longer_swept_yet_still_go_when_their_clip_ends()
    {
        using var s = new LevelEndSession();
        var audio = AudioPlayer.Instance;
        audio.PlayEffectByKey("button");
        audio.PlayEffectByKey("button", loop: true, 1f, 1f);
        var length = audio.effects[0].clip!.Length;

        audio.ClearAll();
        Assert.Empty(audio.effects);
        s.Game.RunFrames(1);
        // One of the two nodes outlives the clearing and goes when the clip's time is up, so that
        // removal does not depend on the list.
        Assert.Single(Tracks(s));
        s.RunSeconds(length + 0.05f);
        Assert.Empty(Tracks(s));
    }

    [Fact]
    public void Music_plays_under_the_manager_at_low_volume_pauses_resumes_and_stops_by_key()
    {
        using var s = new LevelEndSession();
        var audio = AudioPlayer.Instance;
        audio.PlayMusicByKey("level_win", loop: true);
        audio.PlayMusicByKey("pop", loop: true);
        Assert.Equal(new[] { AudioPlayer.MusicVolume, AudioPlayer.MusicVolume }, audio.musics.Select(m => m.volume));
        Assert.All(audio.musics, m => Assert.Same(audio.Node, m.Node.Parent));

        audio.PauseMusics();
        // Pausing keeps the tracks in the list, which is what lets ResumeMusics find them;
        // stopping takes them out.
        Assert.False(audio.IsMusicPlaying());
        audio.ResumeMusics();
        audio.StopMusic("level_win");
        Assert.Equal("Sounds/pop", audio.musics.Single().Node.Name);
        Assert.True(audio.IsMusicPlaying());
        audio.StopMusics();
        Assert.Empty(audio.musics);
        Assert.False(audio.IsMusicPlaying());
    }
}
