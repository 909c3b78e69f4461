/*
 * Opens the game's scenes, dialogs and screen resources in a headless game and measures their
 * labels against their boxes, for one language per test case. Dialogs are opened through the table
 * of delegates, then the raw resources are instantiated to reach parts the dialogs left out.
 * Failures are collected and asserted at the end, so one run lists what needs shortening. Two
 * further tests cover a damaged language file and characters missing from the font.
 */
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Content;

/// <summary>
/// The languages as the game shows them. Every label of every screen and dialog, in every language and at both text
/// sizes, fits its box: the fit rule may shrink it, but not below its floor; a failure names the language, the screen,
/// the label and its text, which then must be written shorter. Every character has a glyph, and a broken language
/// file leaves the game in English.
/// </summary>
[Collection("Runtime")]
public sealed class LanguageContentTests
{
    // The dialogs as the game opens them, so the texts their code sets are measured too.
    private static readonly (string Name, Func<Component?> Open)[] Dialogs =
    {
        ("settings", () => SettingComponent.CreateAndPop()),
        ("store", () => QuilloStoreComponent.CreateAndPop()),
        ("result win", () => QuilloResultComponent.CreateAndPop(true, 17, 20, 4f, null)),
        ("result fail, wall", () => FailedBy(new QuilloStopCause(QuilloStopKind.Wall, 1024))),
        ("result fail, block", () => FailedBy(new QuilloStopCause(QuilloStopKind.Block))),
        ("result fail, hazard", () => FailedBy(new QuilloStopCause(QuilloStopKind.Hazard))),
        ("fail", () => FailComponent.CreateAndPop(null)),
        ("revive", () => ReviveComponent.CreateAndPop(null)),
        ("pause", () => PauseComponent.CreateAndPop(null, null)),
        ("help", () => HelpComponent.CreateAndPop()),
        ("newbie", () => NewbieComponent.CreateAndPop()),
        ("rate", () => QuilloRateComponent.CreateAndPop()),
        ("challenges", () => QuilloChallengeComponent.CreateAndPop()),
        ("challenge won", () => QuilloChallengeWin.CreateAndPop(1, null)),
        ("challenge unlocked", () => QuilloChallengeUnlock.CreateAndPop(1, null)),
        ("lack diamonds", () => LackDiamondsComponent.CreateAndPop(null)),
        ("chest room", () => QuilloBoxComponent.CreateAndPop(null)),
        ("lucky spin", () => LuckySpinComponent.CreateAndPop(5, [5, 20], null)),
        ("stop", () => StopComponent.CreateAndPop("Config/LevelConfigs: line 3")),
        ("debug", () => QuilloDebugComponent.CreateAndPop()),
        ("clear data", () => NoticeComponent.CreateAndPopYesNo(T("clear_data_ask"), T("clear_data_yes"), T("clear_data_no"), null, null)),
        ("trial skin", () => GetItemComponent.CreateAndPopWatchAds(null, T("limit_skin_title"), T("free_title"), 1f, "pass_free_skin", null, "pop")),
        ("trial over", () => GetItemComponent.CreateAndPopWatchAds(null, T("skin_expire_tips"), T("forever_title"), 1f, "expire_skin", null, "pop")),
        ("trial granted", () => GetItemComponent.CreateAndPop(null, T("get_limit_skin"), null)),
    };

    public static TheoryData<string> Languages => new(DisplaySettings.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_fits_its_box(string language)
    {
        var failures = new List<string>();
        foreach (var large in new[] { false, true })
        {
            // A new game per text size keeps dialogs and settings of the first pass out of the
            // second; it is disposed at the end of each loop turn.
            using var game = new GameFixture();
            game.StartManagers();
            // Language and size are set before any scene loads or dialog opens, so texts filled in
            // on opening are already the ones to measure.
            DisplaySettings.Instance.SetLanguage(language);
            DisplaySettings.Instance.SetLargeTextOn(large);
            var where = large ? language + ", larger text," : language;

            foreach (var scene in new[] { "Quillo_Launch", "Quillo_MenuScene", "Quillo_GameScene" })
            {
                game.Runtime.Scenes.LoadSceneNow(scene);
                game.RunFrames(2);
                var labels = new List<Label>();
                // Inactive labels are included, because a hidden label can be shown later in play
                // with the same text and box.
                game.Runtime.World.FindComponents(labels, includeInactive: true);
                Check(labels, $"{where} {scene}", failures);
            }
            foreach (var (name, open) in Dialogs)
            {
                var dialog = open();
                Assert.True(dialog != null, $"{name} did not open");
                // Thirty frames are half a second at 60 frames a second, time for opening
                // animations and delayed texts to settle before measuring.
                game.RunFrames(30);
                // A dialog may be gone by the end of those frames. It has already been proved to
                // open, so it is then skipped rather than failed.
                if (dialog.IsAlive()) Check(dialog!.Node.GetComponentsInChildren<Label>(includeInactive: true), $"{where} {name}", failures);
                // Closing before the next one opens keeps dialogs from stacking up, and the two
                // frames after it let the closing take effect.
                DialogManager.Instance.CloseAll();
                game.RunFrames(2);
            }
            // Every screen resource as it stands, the parts no flow above shows included.
            foreach (var path in ScreenResources())
            {
                var root = Resources.Instantiate(path);
                // A file that yields no node has nothing to measure and is passed over.
                if (root == null) continue;
                DialogManager.Instance.Popup(root, new Dictionary<string, string>());
                game.RunFrames(1);
                Check(root.GetComponentsInChildren<Label>(includeInactive: true), $"{where} {path}", failures);
                DialogManager.Instance.CloseAll();
                game.RunFrames(2);
            }
        }
        // Repeated list entries with the same path, text and box give identical lines, which
        // Distinct folds into one.
        Assert.True(failures.Count == 0, "labels too long for their box:\n" + string.Join("\n", failures.Distinct()));
    }

    [Fact]
    public void A_broken_language_file_shows_the_game_in_English_with_one_error_line()
    {
        // The JSON stops in the middle of a string, so it cannot be parsed. Mounted at German's
        // path, it takes the place of the real file.
        const string torn = "{ \"setting_title\": \"EINSTELL";
        using var game = new GameFixture(files: new Dictionary<string, string> { ["Quillo/Localization/German.json"] = torn });
        game.ExpectError("Quillo/Localization/German");
        // Capture has to begin before the language is set, or the error line counted below would
        // be missed.
        using var log = new Framework.LogLines();
        DisplaySettings.Instance.SetLanguage("German");
        var settings = SettingComponent.CreateAndPop()!;
        game.RunFrames(2);

        Assert.Equal("SETTINGS", settings.Node.Find("Ribbon/Text")!.GetComponent<Label>()!.text);
        // Exactly one error is allowed: a load retried for each missing term would flood the log
        // and fail here.
        Assert.Single(log.Texts(LogLevel.Error), t => t.Contains("Quillo/Localization/German", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_character_of_every_language_has_a_glyph()
    {
        using var game = new GameFixture();
        var metrics = UiSystem.For(game.Runtime).Metrics(null)!;
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Quillo", "Localization");
        var problems = new List<string>();
        foreach (var language in DisplaySettings.Languages)
        {
            var terms = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(folder, language + ".json")));
            foreach (var term in terms.Properties())
            {
                var text = (string)term.Value!;
                // A line break is never drawn, so it needs no glyph. A character is named once per
                // term by its code, for example U+00E9 for a missing é.
                problems.AddRange(text.Where(c => c != '\n' && !metrics.Has(c)).Distinct().Select(c => $"{language} {term.Name}: no glyph for U+{(int)c:X4}"));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // French keeps "!" and "%" on their word's line with a no-break space: it must be as wide as a space.
        Assert.Equal(metrics.LineWidth(" ", 0, 1), metrics.LineWidth("\u00A0", 0, 1));
    }

    /// <summary>
    /// The cause is shared state on the grid helper, not an argument, so it must be set before the
    /// dialog is created for the failure text to match it.
    /// </summary>
    private static QuilloResultComponent? FailedBy(QuilloStopCause cause)
    {
        QuilloGridHelper.Instance.lastRemovedBy = cause;
        return QuilloResultComponent.CreateAndPop(false, 17, 0, 0f, null);
    }

    /// <summary>
    /// Needs a running game. The table above calls it inside its delegates, so terms are looked up
    /// when a dialog opens, in the language then set, and not when the static table is built.
    /// </summary>
    private static string T(string term) => Runtime.Current.Platform.Localization.Get(term);

    /// <summary>
    /// Turns file names into resource paths: Prefabs/Foo.json becomes Prefabs/Foo. Only the top
    /// level of each folder is listed, and the ordinal sort gives the same order on any machine.
    /// </summary>
    private static IEnumerable<string> ScreenResources()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "Quillo/Prefabs", "Prefabs" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(content, folder), "*.json").Order(StringComparer.Ordinal))
            {
                yield return folder + "/" + Path.GetFileNameWithoutExtension(file);
            }
        }
    }

    private static void Check(IEnumerable<Label> labels, string where, List<string> failures)
    {
        foreach (var label in labels)
        {
            var rect = label.Node.GetComponent<RectTransform>();
            // Without a rect there is no box to exceed, and an empty text always fits.
            if (rect == null || label.text.Length == 0) continue;
            if (TextFit.Fits(label, rect.rect.width, rect.rect.height, out var size)) continue;
            // Line breaks are written as \n to keep each failure on one line of the report.
            failures.Add($"{where}: {PathOf(label.Node)} \"{label.text.Replace("\n", "\\n")}\" overflows at its floor size {size:0} (of {label.fontSize:0}) in {rect.rect.width:0} × {rect.rect.height:0}");
        }
    }

    /// <summary>
    /// Recurses to the root first, so the path reads from the top down, like Canvas/TopUI/Back.
    /// </summary>
    private static string PathOf(Node node) => node.Parent == null ? node.Name : PathOf(node.Parent) + "/" + node.Name;
}
