using Quillo.Engine.Core;
using Quillo.Engine.Platform;
using Quillo.Engine.UI;

namespace Quillo.Framework;

/// <summary>
/// The player's reading settings, kept in the persistent settings beside the sound switches: the language
/// ("language", a localization file's name; absent follows the system's locale) and larger text ("large_text_on":
/// every label at 1.25 of its size, as far as its box allows). Each setter applies at once. The colour-blind-safe
/// switch is the palette's own (<c>QuilloPalette</c>).
/// </summary>
public sealed class DisplaySettings : ManagerSingleton<DisplaySettings>
{
    public const string LanguageKey = "language";
    public const string LargeTextKey = "large_text_on";

    /// <summary>Factor of every label's size with larger text on.</summary>
    public const float LargeTextScale = 1.25f;

    /// <summary>The languages the game speaks, in the order the settings dialog steps through them.</summary>
    public static readonly string[] Languages = { "English", "German", "French", "Spanish", "Portuguese" };

    private static SettingsStore Settings => Runtime.Current.Platform.Settings;

    /// <summary>Applies the stored settings (the start-up step): the language and the text size.</summary>
    public void Apply()
    {
        Runtime.Current.Platform.Localization.CurrentLanguage = ChosenLanguage(Runtime.Current.Platform.Device.Language);
        TextFit.SetScale(Runtime.Current, IsLargeTextOn() ? LargeTextScale : 1f);
    }

    /// <summary>The language shown now.</summary>
    public string GetLanguage() => Runtime.Current.Platform.Localization.CurrentLanguage;

    /// <summary>Stores the player's language and switches every text to it; a language the game lacks is ignored (logged).</summary>
    public void SetLanguage(string language)
    {
        if (Array.IndexOf(Languages, language) < 0)
        {
            Log.Warning($"DisplaySettings: no language \"{language}\"");
            return;
        }
        Settings.SetString(LanguageKey, language);
        Runtime.Current.Platform.Localization.CurrentLanguage = language;
    }

    /// <summary>The language after this one in <see cref="Languages"/> (<paramref name="step"/> 1) or before it (−1), wrapping round.</summary>
    public static string Neighbour(string language, int step)
    {
        var i = Math.Max(0, Array.IndexOf(Languages, language));
        return Languages[((i + step) % Languages.Length + Languages.Length) % Languages.Length];
    }

    public bool IsLargeTextOn() => Settings.GetInt(LargeTextKey, 0) == 1;

    public void SetLargeTextOn(bool on)
    {
        Settings.SetInt(LargeTextKey, on ? 1 : 0);
        TextFit.SetScale(Runtime.Current, on ? LargeTextScale : 1f);
    }

    /// <summary>
    /// The stored language when the game has it; else the device's (on the desktop the locale's: LC_ALL, then
    /// LC_MESSAGES, then LANG, as "de_DE.UTF-8"), when the game speaks it; else English.
    /// </summary>
    public static string ChosenLanguage(string deviceLanguage)
    {
        var stored = Settings.GetString(LanguageKey);
        if (stored.Length > 0)
        {
            if (Array.IndexOf(Languages, stored) >= 0) return stored;
            Log.Warning($"DisplaySettings: stored language \"{stored}\" is not one the game speaks; the device's is used");
        }
        return Array.IndexOf(Languages, deviceLanguage) >= 0 ? deviceLanguage : Localization.DefaultLanguage;
    }
}
