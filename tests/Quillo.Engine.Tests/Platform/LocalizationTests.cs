/*
 * Exercises term lookup, formatting and language switching without starting an engine. Make gives
 * Localization a lookup function over an in-memory dictionary, so each test controls which
 * language files exist and what they contain. Failures never throw: the term or the unfilled text
 * comes back, and missing terms and unusable files are logged.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Tests.Platform;

public sealed class LocalizationTests
{
    /// <summary>
    /// Two entries are faulty on purpose: the term "broken" has an unclosed placeholder, and the
    /// Broken language is valid JSON but an array where an object of terms is needed.
    /// </summary>
    private readonly Dictionary<string, string> _files = new()
    {
        ["Quillo/Localization/English"] = "{\"claim_title\": \"Claim\", \"level_num_title\": \"Level {0}\", \"broken\": \"Level {1\"}",
        ["Quillo/Localization/German"] = "{\"claim_title\": \"Abholen\"}",
        ["Quillo/Localization/Broken"] = "[\"claim_title\"]",
    };

    /// <summary>
    /// Null tells Localization that no such language file exists, which is what Klingon gets below.
    /// </summary>
    private Localization Make() => new(path => _files.TryGetValue(path, out var text) ? text : null);

    [Fact]
    public void Terms_translate_in_the_current_language_and_follow_a_language_switch()
    {
        var loc = Make();
        Assert.Equal("English", loc.CurrentLanguage);
        Assert.Equal("Claim", loc.Get("claim_title"));
        Assert.Equal("Level 7", loc.Format("level_num_title", 7));

        loc.CurrentLanguage = "German";
        Assert.Equal("Abholen", loc.Get("claim_title"));
    }

    [Fact]
    public void A_missing_term_shows_as_itself_and_is_logged_once()
    {
        using var log = new LogCapture();
        var loc = Make();

        Assert.Equal("no_such_term_x1", loc.Get("no_such_term_x1"));
        Assert.Equal("no_such_term_x1", loc.Get("no_such_term_x1"));
        Assert.Equal("no_such_term_x1", loc.Format("no_such_term_x1", 3));

        // Three lookups, one of them through Format, share a single log line. Filtering by the
        // unusual term keeps out lines from tests running in parallel.
        Assert.Single(log.With("\"no_such_term_x1\""));
    }

    /// <summary>
    /// A file that is absent is only a warning; one that is present but unusable is an error.
    /// </summary>
    [Theory]
    [InlineData("Klingon", LogLevel.Warning)]
    [InlineData("Broken", LogLevel.Error)]
    public void A_missing_or_broken_language_file_leaves_every_term_as_itself(string language, LogLevel level)
    {
        using var log = new LogCapture();
        var loc = Make();
        loc.CurrentLanguage = language;

        Assert.Equal("claim_title", loc.Get("claim_title"));
        Assert.Contains(log.Lines, l => l.Level == level && l.Text.Contains($"Quillo/Localization/{language}"));
    }

    [Fact]
    public void A_term_that_is_not_a_valid_format_shows_unfilled()
    {
        // string.Format would throw a FormatException on this text; Format must return it
        // unchanged instead.
        Assert.Equal("Level {1", Make().Format("broken", 1));
    }
}
