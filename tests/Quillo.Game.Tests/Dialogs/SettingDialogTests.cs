/*
 * Tests the settings dialog: its three switches, the version label, the contact mail and closing.
 * Tapping a row must change the stored value, the visible node and, for audio, the behaviour of
 * AudioPlayer, so the tests look at each of these. Host values such as the version are put in
 * place through setUp before the session starts, while the support address is written to
 * AppSettings.json and then reloaded. What is sent to the host is read back from the recorded
 * calls.
 */
using Quillo.Engine.Audio;
using Quillo.Engine.Core;
using Quillo.Framework;

namespace Quillo.Game.Tests.Dialogs;

[Collection("Runtime")]
public sealed class SettingDialogTests
{
    private static AudioPlayer Audio => AudioPlayer.Instance;

    [Theory]
    [InlineData("Sound", AudioPlayer.EffectOnKey)]
    [InlineData("Music", AudioPlayer.MusicOnKey)]
    [InlineData("Vibration", AudioPlayer.VibrateOnKey)]
    public void Each_switch_row_flips_its_stored_switch_and_shows_exactly_one_of_its_nodes(string row, string key)
    {
        using var s = new DialogSession();
        var settings = SettingComponent.CreateAndPop()!;
        Node On() => DialogSession.At(settings, "Card/" + row + "/On");
        Node Off() => DialogSession.At(settings, "Card/" + row + "/Off");
        Assert.True(On().ActiveSelf);
        Assert.False(Off().ActiveSelf);

        s.Tap(settings, "Card/" + row);
        // The fallback is the opposite of the expected value here and after the second tap, so a
        // key that was never written fails the check instead of passing by default.
        Assert.Equal(0, s.Runtime.Platform.Settings.GetInt(key, 1));
        Assert.False(On().ActiveSelf);
        Assert.True(Off().ActiveSelf);

        s.Tap(settings, "Card/" + row);
        Assert.Equal(1, s.Runtime.Platform.Settings.GetInt(key, 0));
        Assert.True(On().ActiveSelf);
        Assert.False(Off().ActiveSelf);
    }

    [Fact]
    public void Turning_sound_off_still_clicks_and_the_next_click_is_silent()
    {
        using var s = new DialogSession();
        var settings = SettingComponent.CreateAndPop()!;

        // The click for this press is still heard although the press turns sound off, so it has to
        // start before the switch takes effect.
        settings.AudioClicked();
        Assert.Equal(new[] { "button" }, s.SoundsNow());

        // Lets the first click finish, so that anything found afterwards could only come from the
        // second press.
        s.RunSeconds(1);
        settings.VibrateClicked();
        Assert.Empty(s.SoundsNow());
    }

    [Fact]
    public void Opened_with_music_off_it_shows_the_off_node_and_turning_music_on_resumes_the_paused_tracks()
    {
        using var s = new DialogSession();
        Audio.PlayMusicByKey("button", true);
        var track = Audio.musics.Single();
        Audio.SetMusicOn(false);
        // The track is paused by hand to set up the state a player with music off would have; it
        // stays in the player's list, where the dialog can resume it.
        Audio.PauseMusics();
        Assert.False(track.isPlaying);

        var settings = SettingComponent.CreateAndPop()!;
        Assert.False(DialogSession.At(settings, "Card/Music/On").ActiveSelf);
        Assert.True(DialogSession.At(settings, "Card/Music/Off").ActiveSelf);

        s.Tap(settings, "Card/Music");
        Assert.True(Audio.IsMusicOn());
        Assert.True(track.isPlaying);

        // The second tap shows that the switch stops the music itself, without a separate call to
        // PauseMusics.
        s.Tap(settings, "Card/Music");
        Assert.False(track.isPlaying);
    }

    [Fact]
    public void The_version_label_shows_the_hosts_version()
    {
        using var s = new DialogSession(setUp: h => h.SetString("getVersion", "2.3.4"));
        var settings = SettingComponent.CreateAndPop()!;
        Assert.Equal("v2.3.4", settings.lblVersion!.text);
    }

    [Fact]
    public void Contact_hands_the_feedback_mail_to_the_host_for_the_support_address_of_the_app_settings()
    {
        using var s = new DialogSession(setUp: h => h.SetString("getVersion", "1.4.0"));
        File.WriteAllText(Path.Combine(s.Game.DataDir, "AppSettings.json"), """{ "supportMail": "help@desk.example" }""");
        // The file is written after the session has started, so the settings have to be read again
        // before the dialog uses them.
        s.Runtime.Platform.AppSettings.Reload();
        var device = s.Runtime.Platform.Device;
        var settings = SettingComponent.CreateAndPop()!;

        s.Tap(settings, "Card/Contact");

        var mail = Assert.Single(s.CallsTo("sendEmail"));
        Assert.Equal("help@desk.example", mail[0]);
        Assert.Equal("Quillo Feedback", mail[1]);
        // The body is compared in full. Ten line breaks leave room for the player's text above the
        // details, and the language, region and model are taken from the same device object, so
        // the test holds on different machines.
        Assert.Equal("My problem/suggestion is:" + new string('\n', 10)
            + "Please don't delete the important info below!\n"
            + "Version=1.4.0\n"
            + $"Language={device.Language}\n"
            + $"Region={device.Region}\n"
            + $"Model={device.Model}\n", mail[2]);
    }

    [Fact]
    public void Without_a_support_address_contact_sends_nothing_and_says_why()
    {
        using var s = new DialogSession();
        File.WriteAllText(Path.Combine(s.Game.DataDir, "AppSettings.json"), """{ "supportMail": "" }""");
        s.Runtime.Platform.AppSettings.Reload();
        using var log = new Framework.LogLines();
        var settings = SettingComponent.CreateAndPop()!;

        settings.ContactClicked();

        Assert.Empty(s.CallsTo("sendEmail"));
        // The warning has to name the setting, so that whoever reads the log knows which entry to
        // fill in.
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("supportMail", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shared_resource_has_no_game_prefix_and_close_leaves_the_stack_empty()
    {
        using var s = new DialogSession();
        // Checks that a prefab exists under the exact resource name the component uses; if the two
        // drift apart, this fails before the dialog is opened.
        Assert.True(s.Runtime.Resources.Exists<Engine.Resources.Prefab>(SettingComponent.ResourceName));
        var settings = SettingComponent.CreateAndPop()!;
        Assert.Single(s.Dialogs);

        s.Tap(settings, "Close");

        Assert.Empty(s.Dialogs);
        Assert.False(settings.IsAlive());
    }
}
