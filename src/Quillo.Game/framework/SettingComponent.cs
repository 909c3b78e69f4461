using System.Text;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Gameplay;
using Quillo.Screens;

namespace Quillo.Framework;

/// <summary>
/// The settings dialog ("Prefabs/SettingView", shared by every title, so without the game prefix): the sound, music
/// and vibration switches, each shown by an on-node and an off-node of which exactly one is visible, the version
/// label and a contact button that composes a feedback mail to the support address of the app settings. Beside them:
/// an effects and a music volume slider (0 to 100 %, applied at once; dragging the effects one plays a short sample
/// at the new level), the language choice (applied at once), and the larger-text and colour-blind-safe switches.
/// The sideways keys (and a gamepad's stick and d-pad) move the selected slider: the effects one at first; a touch, or
/// the keys' focus walk landing on the other (the Up and Down keys, the pad's d-pad up and down), selects the other.
/// </summary>
public sealed class SettingComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/SettingView";

    /// <summary>The app setting that holds the support mail address; empty switches the contact button off.</summary>
    public const string SupportMailSetting = "supportMail";

    /// <summary>Empty lines left for the player's own words, above the device facts.</summary>
    public const int BlankLines = 10;

    public Node? ndAudioOn;
    public Node? ndAudioOff;
    public Node? ndVibrateOn;
    public Node? ndVibrateOff;
    public Node? ndMusicOn;
    public Node? ndMusicOff;
    public Label? lblVersion;
    public Node? ndLargeTextOn;
    public Node? ndLargeTextOff;
    public Node? ndColorblindOn;
    public Node? ndColorblindOff;
    public Slider? sldEffectVolume;
    public Slider? sldMusicVolume;
    public Label? lblEffectVolume;
    public Label? lblMusicVolume;

    /// <summary>The effect played while the effects volume is dragged, so the player hears the new level.</summary>
    public const string VolumeSample = "pop";

    private static AudioPlayer Audio => AudioPlayer.Instance;

    private static DisplaySettings Display => DisplaySettings.Instance;

    /// <summary>Opens the settings; none (logged) when its resource is missing.</summary>
    public static SettingComponent? CreateAndPop()
    {
        var dialog = Create<SettingComponent>(ResourceName, gamePrefix: false);
        if (dialog == null) return null;
        dialog.InitWith();
        dialog.Popup();
        return dialog;
    }

    public void InitWith()
    {
        RefreshAudio();
        RefreshMusic();
        RefreshVibrate();
        RefreshLargeText();
        RefreshColorblind();
        if (lblVersion != null) lblVersion.text = "v" + Utils.GetVersion();
        InitSlider(sldEffectVolume, lblEffectVolume, Audio.GetEffectVolume());
        InitSlider(sldMusicVolume, lblMusicVolume, Audio.GetMusicVolume());
        if (sldEffectVolume.IsAlive()) sldEffectVolume!.selected = true;
    }

    public void EffectVolumeChanged()
    {
        if (!sldEffectVolume.IsAlive()) return;
        var percent = Percent(sldEffectVolume!);
        Audio.SetEffectVolume(percent);
        ShowPercent(lblEffectVolume, percent);
        if (!Audio.IsPlayingEffect(VolumeSample)) Audio.PlayEffectByKey(VolumeSample);
    }

    public void MusicVolumeChanged()
    {
        if (!sldMusicVolume.IsAlive()) return;
        var percent = Percent(sldMusicVolume!);
        Audio.SetMusicVolume(percent);
        ShowPercent(lblMusicVolume, percent);
    }

    public void LanguageNextClicked() => StepLanguage(1);

    public void LanguagePreviousClicked() => StepLanguage(-1);

    public void LargeTextClicked()
    {
        PlayButtonSound();
        Display.SetLargeTextOn(!Display.IsLargeTextOn());
        RefreshLargeText();
    }

    public void ColorblindClicked()
    {
        PlayButtonSound();
        QuilloPalette.SetSafe(!QuilloPalette.IsSafe);
        RefreshColorblind();
    }

    public void AudioClicked()
    {
        // The click is heard with the switch as it was, so turning sound off still clicks once.
        PlayButtonSound();
        Audio.SetEffectOn(!Audio.IsEffectOn());
        RefreshAudio();
    }

    public void MusicClicked()
    {
        PlayButtonSound();
        var on = !Audio.IsMusicOn();
        Audio.SetMusicOn(on);
        if (on) Audio.ResumeMusics();
        else Audio.PauseMusics();
        RefreshMusic();
    }

    public void VibrateClicked()
    {
        PlayButtonSound();
        Audio.SetVibrateOn(!Audio.IsVibrateOn());
        RefreshVibrate();
    }

    /// <summary>Hands a feedback mail to the host's mail composer; without a support address nothing is sent.</summary>
    public void ContactClicked()
    {
        PlayButtonSound();
        var address = Runtime.Current.Platform.AppSettings.Get(SupportMailSetting);
        if (address.Length == 0)
        {
            Log.Warning($"SettingComponent: no \"{SupportMailSetting}\" in the app settings; the feedback mail is off");
            return;
        }
        ShareManager.Instance.SendEmail(address, FeedbackSubject(), FeedbackBody());
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        Close();
    }

    /// <summary>"&lt;app name&gt; &lt;feedback&gt;" in the current language.</summary>
    public static string FeedbackSubject()
    {
        var localization = Runtime.Current.Platform.Localization;
        return localization.Get("app_name") + " " + localization.Get("feed_back_title");
    }

    /// <summary>The prompt, room to write, and the facts support needs: version, language, region and model.</summary>
    public static string FeedbackBody()
    {
        var device = Runtime.Current.Platform.Device;
        var body = new StringBuilder();
        body.Append("My problem/suggestion is:");
        for (var i = 0; i < BlankLines; i++) body.Append('\n');
        body.Append("Please don't delete the important info below!\n");
        body.Append("Version=").Append(Utils.GetVersion()).Append('\n');
        body.Append("Language=").Append(device.Language).Append('\n');
        body.Append("Region=").Append(device.Region).Append('\n');
        body.Append("Model=").Append(device.Model).Append('\n');
        return body.ToString();
    }

    private void StepLanguage(int step)
    {
        PlayButtonSound();
        Display.SetLanguage(DisplaySettings.Neighbour(Display.GetLanguage(), step));
    }

    private void InitSlider(Slider? slider, Label? percentLabel, int percent)
    {
        if (!slider.IsAlive()) return;
        slider!.SetValueWithoutNotify(percent / 100f);
        slider.touched += Select;
        ShowPercent(percentLabel, percent);
    }

    // One slider takes the keys at a time: the one touched or stepped to last.
    private void Select(Slider touched)
    {
        foreach (var slider in new[] { sldEffectVolume, sldMusicVolume })
        {
            if (slider.IsAlive() && slider != touched) slider!.selected = false;
        }
    }

    private static int Percent(Slider slider) => (int)MathF.Round(slider.value * 100f);

    private static void ShowPercent(Label? label, int percent)
    {
        if (label.IsAlive()) label!.SetTerm("volume_percent", percent);
    }

    private void RefreshLargeText() => ShowSwitch(ndLargeTextOn, ndLargeTextOff, Display.IsLargeTextOn());

    private void RefreshColorblind() => ShowSwitch(ndColorblindOn, ndColorblindOff, QuilloPalette.IsSafe);

    private void RefreshAudio() => ShowSwitch(ndAudioOn, ndAudioOff, Audio.IsEffectOn());

    private void RefreshMusic() => ShowSwitch(ndMusicOn, ndMusicOff, Audio.IsMusicOn());

    private void RefreshVibrate() => ShowSwitch(ndVibrateOn, ndVibrateOff, Audio.IsVibrateOn());

    private static void ShowSwitch(Node? onNode, Node? offNode, bool on)
    {
        if (onNode.IsAlive()) onNode!.SetActive(on);
        if (offNode.IsAlive()) offNode!.SetActive(!on);
    }
}
