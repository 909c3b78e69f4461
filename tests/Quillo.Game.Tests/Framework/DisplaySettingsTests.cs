/*
 * Checks how the language and the text size are chosen, stored and applied, on a headless game
 * booted without a device host. xUnit builds the class anew for each case, so settings start from
 * an empty data folder, and disposing the fixture also fails a test that logged an unexpected
 * error. What must outlive a run is read again after Restart, which boots on the same folder.
 */
using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;
using Quillo.Engine.UI;
using Quillo.Framework;

namespace Quillo.Game.Tests.Framework;

[Collection("Runtime")]
public sealed class DisplaySettingsTests : IDisposable
{
    private readonly GameFixture _fx = new(withoutHost: true);

    public void Dispose() => _fx.Dispose();

    private static DisplaySettings Display => DisplaySettings.Instance;

    [Theory]
    [InlineData("de-DE", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("pt-PT", "Portuguese")]
    [InlineData("es-MX", "Spanish")]
    [InlineData("fr-CA", "French")]
    [InlineData("en-GB", "English")]
    [InlineData("it-IT", "English")] // a language the game lacks
    [InlineData("", "English")]      // the "C" and "POSIX" locales
    public void At_first_start_the_language_follows_the_device_locale(string culture, string expected)
    {
        var device = DeviceProbe.LanguageName(culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture));
        Assert.Equal(expected, DisplaySettings.ChosenLanguage(device));
        // Choosing from the locale must store nothing, because a stored language outranks the
        // device's and would stop the game following it.
        Assert.False(_fx.Runtime.Platform.Settings.HasKey(DisplaySettings.LanguageKey));
    }

    [Fact]
    public void A_chosen_language_is_stored_shown_at_once_and_outlives_the_locale()
    {
        var localization = _fx.Runtime.Platform.Localization;
        Display.SetLanguage("Portuguese");
        Assert.Equal("Portuguese", localization.CurrentLanguage);
        Assert.Equal("Coletar", localization.Get("claim_title"));
        Assert.Equal("Portuguese", _fx.Runtime.Platform.Settings.GetString(DisplaySettings.LanguageKey));

        _fx.Restart();
        Assert.Equal("Portuguese", DisplaySettings.ChosenLanguage("German"));
    }

    [Fact]
    public void A_stored_language_the_game_lacks_gives_way_to_the_locale()
    {
        _fx.Runtime.Platform.Settings.SetString(DisplaySettings.LanguageKey, "Klingon");
        Assert.Equal("Spanish", DisplaySettings.ChosenLanguage("Spanish"));

        // Setting an unknown name falls back to English, whereas an unknown stored name falls back
        // to the device language.
        Display.SetLanguage("Klingon");
        Assert.Equal("English", _fx.Runtime.Platform.Localization.CurrentLanguage);
    }

    [Fact]
    public void Larger_text_is_stored_and_applied_at_once_and_at_start_up()
    {
        var settings = _fx.Runtime.Platform.Settings;
        Assert.False(Display.IsLargeTextOn());

        Display.SetLargeTextOn(true);
        Assert.Equal(1.25f, TextFit.GetScale(_fx.Runtime));
        Assert.Equal(1, settings.GetInt(DisplaySettings.LargeTextKey));

        _fx.Restart();
        // Booting alone leaves the scale at 1 although the key is stored; Apply is what brings
        // 1.25 back.
        Assert.Equal(1f, TextFit.GetScale(Runtime.Current));
        DisplaySettings.Instance.Apply();
        Assert.Equal(1.25f, TextFit.GetScale(Runtime.Current));
    }

    /// <summary>
    /// The choice wraps at both ends: Portuguese +1 gives English and English -1 gives Portuguese.
    /// An unknown name steps as English does, so +1 gives German.
    /// </summary>
    [Theory]
    [InlineData("English", 1, "German")]
    [InlineData("Portuguese", 1, "English")]
    [InlineData("English", -1, "Portuguese")]
    [InlineData("Klingon", 1, "German")]
    public void The_language_choice_steps_round(string from, int step, string to) => Assert.Equal(to, DisplaySettings.Neighbour(from, step));
}
