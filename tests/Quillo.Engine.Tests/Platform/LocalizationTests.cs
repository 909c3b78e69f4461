/*
 * Checks term lookup, formatting and the fallback to English. `Make` builds a `Localization` over
 * an in-memory table of files, so no disk or engine is involved. Tests switch `CurrentLanguage`,
 * read terms, and in some cases count the log lines this caused.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Tests.Platform;

public sealed class LocalizationTests
{
    /// <summary>
    /// German lacks `ok_title` to force the fallback. `Broken` is valid JSON but an array rather
    /// than an object, while `Torn` ends inside a string and does not parse.
    /// </summary>
    private readonly Dictionary<string, string> _files = new()
    {
        ["Localization/English"] = "{\"claim_title\": \"Claim\", \"level_num_title\": \"Level {0}\", \"ok_title\": \"OK\", \"broken\": \"Level {1\"}",
        ["Localization/German"] = "{\"claim_title\": \"Abholen\", \"level_num_title\": \"Level {0}\"}",
        ["Localization/Broken"] = "[\"claim_title\"]",
        ["Localization/Torn"] = "{\"claim_title\": \"Abhol",
    };

    /// <summary>
    /// The loader returns null for a path it does not know, which is how a missing language file
    /// appears.
    /// </summary>
    private Localization Make() => new(path => _files.TryGetValue(path, out var text) ? text : null, "Localization/");

    [Fact]
    public void Terms_translate_in_the_current_language_and_follow_a_language_switch()
    {
        var loc = Make();
        Assert.Equal("English", loc.CurrentLanguage);
        Assert.Equal("Claim", loc.Get("claim_title"));
        Assert.Equal("Level 7", loc.Format("level_num_title", 7));
        var version = loc.Version;

        loc.CurrentLanguage = "German";
        Assert.Equal("Abholen", loc.Get("claim_title"));
        // A changed version tells a holder of translated text that it is out of date.
        Assert.NotEqual(version, loc.Version);
        Assert.True(loc.Has("German"));
        // The file exists, but `Has` must still say no because its content is not usable.
        Assert.False(loc.Has("Broken"));
        Assert.False(loc.Has("Klingon"));
    }

    [Fact]
    public void A_term_a_language_lacks_shows_in_English_with_one_warning_per_term()
    {
        using var log = new LogCapture();
        var loc = Make();
        loc.CurrentLanguage = "German";

        Assert.Equal("OK", loc.Get("ok_title"));
        // Repeated on purpose: the second lookup must give the same text without a second warning.
        Assert.Equal("OK", loc.Get("ok_title"));
        // A term that English lacks too comes back as its own key, and formatting it does the
        // same.
        Assert.Equal("no_such_term_x1", loc.Get("no_such_term_x1"));
        Assert.Equal("no_such_term_x1", loc.Format("no_such_term_x1", 3));

        Assert.Single(log.With("\"ok_title\""));
        Assert.Single(log.With("\"no_such_term_x1\""));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("Klingon", LogLevel.Warning)]
    [InlineData("Broken", LogLevel.Error)]
    [InlineData("Torn", LogLevel.Error)]
    public void A_missing_or_broken_language_file_shows_English_and_is_left_as_it_is(string language, LogLevel level)
    {
        using var log = new LogCapture();
        var before = _files["Localization/English"];
        var loc = Make();
        loc.CurrentLanguage = language;

        Assert.Equal("Claim", loc.Get("claim_title"));
        Assert.Equal("Level 3", loc.Format("level_num_title", 3));
        // Two lookups ran, yet only one line at this level may name the file.
        Assert.Single(log.Lines, l => l.Level == level && l.Text.Contains($"Localization/{language}"));
        Assert.Equal(before, _files["Localization/English"]);
    }

    [Fact]
    public void A_term_that_is_not_a_valid_format_shows_unfilled()
    {
        // The placeholder is never closed, so .NET formatting would throw; the raw text is
        // returned instead.
        Assert.Equal("Level {1", Make().Format("broken", 1));
    }
}
