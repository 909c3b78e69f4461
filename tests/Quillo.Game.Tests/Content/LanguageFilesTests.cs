using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Quillo.Framework;

namespace Quillo.Game.Tests.Content;

/// <summary>
/// Every shipped language speaks every term the game has, with the same places for the numbers: a term added to
/// English alone shows in English to every other player (the fallback only warns in the log, which players never see).
/// </summary>
public sealed partial class LanguageFilesTests
{
    public static TheoryData<string> OtherLanguages => new(DisplaySettings.Languages.Where(l => l != "English"));

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void A_language_has_every_English_term_with_the_same_placeholders(string language)
    {
        var english = Terms("English");
        var terms = Terms(language);
        var problems = new List<string>();
        foreach (var (term, text) in english)
        {
            if (!terms.TryGetValue(term, out var translated)) problems.Add($"missing \"{term}\" (English: \"{text}\")");
            else if (!Placeholders(text).SetEquals(Placeholders(translated))) problems.Add($"\"{term}\": \"{translated}\" has not the placeholders of \"{text}\"");
        }
        problems.AddRange(terms.Keys.Except(english.Keys).Select(term => $"\"{term}\" is not a term of English"));
        Assert.True(problems.Count == 0, language + ":\n" + string.Join("\n", problems));
    }

    private static Dictionary<string, string> Terms(string language)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Quillo", "Localization", language + ".json");
        return JObject.Parse(File.ReadAllText(path)).Properties().ToDictionary(p => p.Name, p => (string)p.Value!);
    }

    private static HashSet<string> Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Value).ToHashSet();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
