using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;

namespace Quillo.Game.Tests.Framework;

[Collection("Runtime")]
public sealed class DisplaySettingsTests : IDisposable
{
    private readonly GameFixture _fx = new(withoutHost: true);

    public void Dispose() => _fx.Dispose();

    private static DisplaySettings Display => DisplaySettings.Instance;

    public static TheoryData<string?, string?, string?, string> Locales => new()
    {
        // LC_ALL, LC_MESSAGES, LANG → the language at start-up
        { null, null, "de_DE.UTF-8", "German" },
        { null, null, "pt_BR.UTF-8", "Portuguese" },
        { null, null, "pt_PT", "Portuguese" },
        { null, null, "es_MX.UTF-8", "Spanish" },
        { "fr_CA.UTF-8", null, "de_DE.UTF-8", "French" },   // LC_ALL wins
        { null, "es_ES.UTF-8", "de_DE.UTF-8", "Spanish" },   // then LC_MESSAGES
        { "", null, "fr_FR@euro", "French" },                // an empty variable counts as unset
        { null, null, "it_IT.UTF-8", "English" },            // a language the game lacks
        { null, null, "C.UTF-8", "English" },
        { null, null, "POSIX", "English" },
        { null, null, null, "English" },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void At_first_start_the_language_follows_the_locale(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Display.Apply(name => env.GetValueOrDefault(name));

        Assert.Equal(expected, _fx.Runtime.Platform.Localization.CurrentLanguage);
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
        DisplaySettings.Instance.Apply(_ => "de_DE.UTF-8");
        Assert.Equal("Portuguese", Runtime.Current.Platform.Localization.CurrentLanguage);
    }

    [Fact]
    public void A_stored_language_the_game_lacks_gives_way_to_the_locale()
    {
        _fx.Runtime.Platform.Settings.SetString(DisplaySettings.LanguageKey, "Klingon");
        Display.Apply(name => name == "LANG" ? "es_ES.UTF-8" : null);
        Assert.Equal("Spanish", _fx.Runtime.Platform.Localization.CurrentLanguage);

        Display.SetLanguage("Klingon");
        Assert.Equal("Spanish", _fx.Runtime.Platform.Localization.CurrentLanguage);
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
        Assert.Equal(1f, TextFit.GetScale(Runtime.Current));
        DisplaySettings.Instance.Apply(_ => null);
        Assert.Equal(1.25f, TextFit.GetScale(Runtime.Current));
    }

    [Theory]
    [InlineData("English", 1, "German")]
    [InlineData("Portuguese", 1, "English")]
    [InlineData("English", -1, "Portuguese")]
    [InlineData("Klingon", 1, "German")]
    public void The_language_choice_steps_round(string from, int step, string to) => Assert.Equal(to, DisplaySettings.Neighbour(from, step));
}
