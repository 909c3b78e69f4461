/*
 * Opens the settings dialog and works its rows, sliders and buttons, then checks three places that
 * must agree: what the dialog shows, what is stored in the platform settings, and what the audio,
 * text and palette code does with it. Controls are mostly tapped by node path, so the prefab's
 * wiring is tested as well; a few tests call the click handlers directly. Tests that depend on a
 * host string, a settings file or playing sounds prepare these before the dialog opens, as the
 * dialog reads its state then.
 */
using Quillo.Engine.Audio;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;

namespace Quillo.Game.Tests.Dialogs;

[Collection("Runtime")]
public sealed class SettingDialogTests
{
    /// <summary>
    /// A property rather than a stored field, so each use reaches the player that is current at
    /// that moment and not one kept from an earlier session.
    /// </summary>
    private static AudioPlayer Audio => AudioPlayer.Instance;

    [Theory]
    [InlineData("Sound", AudioPlayer.EffectOnKey)]
    [InlineData("Music", AudioPlayer.MusicOnKey)]
    [InlineData("Vibration", AudioPlayer.VibrateOnKey)]
    public void Each_switch_row_flips_its_stored_switch_and_shows_exactly_one_of_its_nodes(string row, string key)
    {
        using var s = new DialogSession();
        var settings = SettingComponent.CreateAndPop()!;
        // The two nodes are found again at each call, so the checks after a tap see the state of
        // that moment.
        Node On() => DialogSession.At(settings, "Card/" + row + "/On");
        Node Off() => DialogSession.At(settings, "Card/" + row + "/Off");
        Assert.True(On().ActiveSelf);
        Assert.False(Off().ActiveSelf);

        s.Tap(settings, "Card/" + row);
        // The fallback is the opposite of the expected value, here and after the second tap: a key
        // that was not stored would return the fallback and fail the test.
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

        settings.AudioClicked();
        // The click that turns sound off is itself still heard, so its sound must be started
        // before the switch takes effect.
        Assert.Equal(new[] { "button" }, s.SoundsNow());

        // Lets the first click play out; otherwise it could be mistaken for a sound of the next
        // one.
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
        // Switching music off and pausing the tracks are separate steps here. The track is kept
        // and merely paused, so that the tap below has something to resume.
        Audio.PauseMusics();
        Assert.False(track.isPlaying);

        var settings = SettingComponent.CreateAndPop()!;
        Assert.False(DialogSession.At(settings, "Card/Music/On").ActiveSelf);
        Assert.True(DialogSession.At(settings, "Card/Music/Off").ActiveSelf);

        s.Tap(settings, "Card/Music");
        Assert.True(Audio.IsMusicOn());
        // The same track object plays again, which shows a resume and not a newly started track.
        Assert.True(track.isPlaying);

        s.Tap(settings, "Card/Music");
        Assert.False(track.isPlaying);
    }

    [Fact]
    public void The_version_label_shows_the_hosts_version()
    {
        // The host has to know its version before the dialog opens; the label puts a "v" in front
        // of it.
        using var s = new DialogSession(setUp: h => h.SetString("getVersion", "2.3.4"));
        var settings = SettingComponent.CreateAndPop()!;
        Assert.Equal("v2.3.4", settings.lblVersion!.text);
    }

    [Fact]
    public void Contact_hands_the_feedback_mail_to_the_host_for_the_support_address_of_the_app_settings()
    {
        using var s = new DialogSession(setUp: h => h.SetString("getVersion", "1.4.0"));
        File.WriteAllText(Path.Combine(s.Game.DataDir, "AppSettings.json"), """{ "supportMail": "help@desk.example" }""");
        // The settings are read again after the file was written, otherwise the address below
        // would not be known to the dialog.
        s.Runtime.Platform.AppSettings.Reload();
        var device = s.Runtime.Platform.Device;
        var settings = SettingComponent.CreateAndPop()!;

        s.Tap(settings, "Card/Contact");

        // Exactly one mail, with its arguments in the order address, subject, body.
        var mail = Assert.Single(s.CallsTo("sendEmail"));
        Assert.Equal("help@desk.example", mail[0]);
        Assert.Equal("Quillo Feedback", mail[1]);
        // The whole body is compared, including the ten line breaks that leave room to write.
        // Language, region and model come from the same device object the game uses, so the test
        // holds on any machine.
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
        // The log is captured from here on, before the press, because the warning is the only
        // visible sign that no mail went out.
        using var log = new Framework.LogLines();
        var settings = SettingComponent.CreateAndPop()!;

        settings.ContactClicked();

        Assert.Empty(s.CallsTo("sendEmail"));
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("supportMail", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shared_resource_has_no_game_prefix_and_close_leaves_the_stack_empty()
    {
        using var s = new DialogSession();
        // Looks the resource up under its plain name, so the dialog is found without a
        // game-specific folder in front.
        Assert.True(s.Runtime.Resources.Exists<Engine.Resources.Prefab>(SettingComponent.ResourceName));
        var settings = SettingComponent.CreateAndPop()!;
        Assert.Single(s.Dialogs);

        s.Tap(settings, "Close");

        Assert.Empty(s.Dialogs);
        Assert.False(settings.IsAlive());
    }

    [Fact]
    public void The_volume_sliders_store_their_level_apply_it_to_what_plays_and_the_effects_one_plays_a_sample()
    {
        using var s = new DialogSession();
        // The effect loops and starts at a volume of its own, 0.8, so that the slider can be seen
        // to scale that value and not replace it: 0.8 times 50% gives 0.4.
        Audio.PlayEffectByKey("scroll", true, 1f, 0.8f);
        var effect = Audio.effects.Single();
        Audio.PlayMusicByKey("button", true);
        var music = Audio.musics.Single();
        var settings = SettingComponent.CreateAndPop()!;
        Assert.Equal(("100%", "100%"), (settings.lblEffectVolume!.text, settings.lblMusicVolume!.text));

        s.Tap(settings, "Card/Sound/Slider"); // the track's middle
        Assert.Equal(50, s.Runtime.Platform.Settings.GetInt(AudioPlayer.EffectVolumeKey));
        Assert.Equal(0.4f, effect.volume, 3);
        Assert.Contains(SettingComponent.VolumeSample, s.SoundsNow());
        Assert.Equal("50%", settings.lblEffectVolume.text);
        // An effect started after the change gets the level too: no volume of its own was asked
        // for, so it plays at 0.5.
        Audio.PlayEffectByKey("pop");
        Assert.Equal(0.5f, Audio.effects[^1].volume, 3);

        s.Tap(settings, "Card/Music/Slider");
        Assert.Equal(50, Audio.GetMusicVolume());
        // Music has a base volume, and the slider's 50% is applied on top of it.
        Assert.Equal(AudioPlayer.MusicVolume * 0.5f, music.volume, 3);
        Assert.True(Audio.IsEffectOn() && Audio.IsMusicOn()); // a slider leaves the switches as they were

        // The keys move the slider touched last; a switch that is off stays silent whatever its slider says.
        s.Game.Touches.Steer = 1f;
        s.Game.RunFrames(1);
        s.Game.Touches.Steer = 0f;
        s.Game.RunFrames(1);
        Assert.Equal((50, 55), (Audio.GetEffectVolume(), Audio.GetMusicVolume()));
        s.Tap(settings, "Card/Sound");
        // The samples and clicks from before must have ended, or the check for silence would find
        // them.
        s.RunSeconds(1);
        s.Tap(settings, "Card/Sound/Slider");
        Assert.DoesNotContain(SettingComponent.VolumeSample, s.SoundsNow());
        // Moving a slider does not turn its switch back on.
        Assert.False(Audio.IsEffectOn());
    }

    [Fact]
    public void Up_and_down_walk_each_row_then_its_slider_and_the_slider_walked_to_takes_the_sideways_keys()
    {
        using var s = new DialogSession();
        var settings = SettingComponent.CreateAndPop()!;
        s.RunSeconds(0.5f);
        // The effects slider is selected as the dialog opens, so the walk below starts there.
        Assert.True(settings.sldEffectVolume!.selected);
        var focus = UiFocus.For(s.Runtime);

        // One step of the walk, 1 for down and -1 for up. The frame is needed for the press to be
        // handled before the focus is read.
        void Step(int dy)
        {
            s.Game.Touches.PressNavigate(dy);
            s.Game.RunFrames(1);
        }

        // From the effects slider: the music row's switch, then its slider, which the sideways keys now move.
        Step(1);
        Assert.Equal("Music", focus.Focused!.Node.Name);
        Assert.False(settings.sldEffectVolume.selected);
        Step(1);
        Assert.Same(settings.sldMusicVolume, focus.Focused);
        s.Game.Touches.Steer = -1f;
        s.Game.RunFrames(1);
        s.Game.Touches.Steer = 0f;
        s.Game.RunFrames(1);
        // Only the slider that the walk reached has moved, one step down from 100 to 95.
        Assert.Equal((100, 95), (Audio.GetEffectVolume(), Audio.GetMusicVolume()));

        // Two steps lead back over the music row to the effects slider, and selection moves with
        // the focus, so just one slider takes the sideways keys. Two more steps up end on the
        // close button.
        Step(-1);
        Step(-1);
        Assert.True(settings.sldEffectVolume.selected);
        Assert.False(settings.sldMusicVolume!.selected);
        Step(-1);
        Step(-1);
        Assert.Same(settings.btnClose, focus.Focused);
    }

    [Fact]
    public void The_language_choice_is_stored_and_every_text_follows_it_at_once()
    {
        using var s = new DialogSession();
        var settings = SettingComponent.CreateAndPop()!;
        // The label is kept across the language changes, so a new text proves that the open dialog
        // was updated in place and not rebuilt.
        var title = DialogSession.At(settings, "Ribbon/Text").GetComponent<Label>()!;
        Assert.Equal(("SETTINGS", "English"), (title.text, DialogSession.At(settings, "Card/Language/Name").GetComponent<Label>()!.text));

        s.Tap(settings, "Card/Language/Next");
        Assert.Equal("EINSTELLUNGEN", title.text);
        Assert.Equal("Deutsch", DialogSession.At(settings, "Card/Language/Name").GetComponent<Label>()!.text);
        // The stored value is the language's English name, while the row shows the language's own
        // name for itself.
        Assert.Equal("German", s.Runtime.Platform.Settings.GetString(DisplaySettings.LanguageKey));

        s.Tap(settings, "Card/Language/Previous");
        s.Tap(settings, "Card/Language/Previous");
        Assert.Equal("CONFIGURAÇÕES", title.text); // back past English, round to the last language

    }

    [Fact]
    public void The_larger_text_and_colour_blind_rows_flip_their_stored_switches()
    {
        using var s = new DialogSession();
        var settings = SettingComponent.CreateAndPop()!;
        Assert.True(DialogSession.At(settings, "Card/LargeText/Off").ActiveSelf);
        Assert.True(DialogSession.At(settings, "Card/Colorblind/Off").ActiveSelf);

        s.Tap(settings, "Card/LargeText");
        s.Tap(settings, "Card/Colorblind");
        // Checks the effect as well as the stored switch: larger text means a scale of 1.25, and a
        // second tap brings it back to 1.
        Assert.Equal(1.25f, TextFit.GetScale(s.Runtime));
        Assert.True(QuilloPalette.IsSafe);
        Assert.True(DialogSession.At(settings, "Card/LargeText/On").ActiveSelf);
        Assert.True(DialogSession.At(settings, "Card/Colorblind/On").ActiveSelf);
        Assert.Equal((1, 1), (s.Runtime.Platform.Settings.GetInt(DisplaySettings.LargeTextKey), s.Runtime.Platform.Settings.GetInt(QuilloPalette.SettingKey)));

        s.Tap(settings, "Card/LargeText");
        Assert.Equal(1f, TextFit.GetScale(s.Runtime));
    }

    [Fact]
    public void Every_control_of_a_row_stays_within_the_row_and_clear_of_its_buttons()
    {
        using var s = new DialogSession();
        var settings = SettingComponent.CreateAndPop()!;
        s.RunSeconds(0.5f);
        var problems = new List<string>();
        foreach (var row in DialogSession.At(settings, "Card").Children)
        {
            // Rows without children have nothing to lay out, and hidden ones cannot overlap on
            // screen.
            if (row.ChildCount == 0 || !row.ActiveSelf) continue;
            var box = Rect(row);
            // Parts without a RectTransform are left out because Rect below needs one and would
            // fail on them.
            var parts = row.Children.Where(c => c.ActiveSelf && c.GetComponent<RectTransform>() != null).ToList();
            foreach (var part in parts)
            {
                var r = Rect(part);
                // Checks the left and right edges only, with half a unit of tolerance for
                // rounding.
                if (r.x < box.x - 0.5f || r.xMax > box.xMax + 0.5f) problems.Add($"{row.Name}/{part.Name} {r} leaves its row {box}");
                // Compares labels against buttons only: a text running under a button is reported,
                // whereas two overlapping labels are not.
                foreach (var other in parts.Where(o => o != part && o.GetComponent<Button>() != null && part.GetComponent<Label>() != null))
                {
                    if (r.Overlaps(Rect(other))) problems.Add($"{row.Name}/{part.Name} runs under {other.Name}");
                }
            }
        }
        // Problems are gathered over all rows first, so that one failing run lists them together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Measured on screen, so parts and rows with different parents can be compared directly.
    /// </summary>
    private static UiRect Rect(Node node) => node.GetComponent<RectTransform>()!.GetScreenRect();
}
