/*
 * Fails when a file name or key used by the code is absent from the README. The test finds the
 * README by climbing from the test binaries, cuts out the two sections that describe stored data,
 * and looks there for names taken from constants, reflection and a short literal list.
 */
using System.Reflection;
using Newtonsoft.Json;
using Quillo.Engine.Host;
using Quillo.Engine.Platform;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Content;

/// <summary>
/// The README's account of the data folder (its own section, and the desktop host's for the host settings) keeps up
/// with the files and keys the code writes.
/// </summary>
public sealed class DataFolderDocTests
{
    /// <summary>
    /// Climbs until one folder holds both the solution and a README, so a README in a nested folder
    /// is passed over. Reaching the drive's root throws instead of letting the test pass on
    /// nothing.
    /// </summary>
    private static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (!File.Exists(Path.Combine(dir.FullName, "Quillo.sln")) || !File.Exists(readme)) continue;
            return File.ReadAllText(readme);
        }
        throw new InvalidOperationException("the tests run outside the repository");
    }

    [Fact]
    public void Every_data_file_settings_key_and_host_setting_is_documented()
    {
        var readme = Readme();
        Assert.Contains("## The data folder", readme);
        var section = Sections(readme, "## The data folder", "## The desktop host");
        var names = new List<string>
        {
            SettingsStore.FileName, AppSettings.OverrideFileName, DesktopHostSettings.FileName, DesktopRemoteConfig.FileName,
            DesktopAnalytics.FileName, DesktopAnalytics.RotatedFileName, DesktopSharing.FileName, DesktopReminders.FileName,
            AppConstant.QuilloPlayerKey, AppConstant.AppPlayerKey, AudioPlayer.EffectOnKey, AudioPlayer.MusicOnKey,
            AudioPlayer.VibrateOnKey, AudioPlayer.EffectVolumeKey, AudioPlayer.MusicVolumeKey, DisplaySettings.LanguageKey,
            DisplaySettings.LargeTextKey, QuilloPalette.SettingKey, CrossPromoManager.CrossKey, AppConstant.PromotionHostSetting, SettingComponent.SupportMailSetting,
        };
        // Reflection picks up a new host setting as soon as its property has a JSON name;
        // properties without one are dropped.
        names.AddRange(typeof(DesktopHostSettings).GetProperties()
            .Select(p => p.GetCustomAttribute<JsonPropertyAttribute>()?.PropertyName)
            .Where(n => n != null)!);
        // These are literals, tied to no constant, so a renamed key has to be changed here by
        // hand.
        names.AddRange(new[] { "level", "layout", "outcome", "multiplier", "diamonds", "chest", "frames", "ms" });

        // The backticks are part of the search: `levels`, or the plain word level in a sentence,
        // does not count as documenting `level`.
        Assert.All(names, n => Assert.Contains("`" + n + "`", section));
    }

    // The text of the sections with these headings, one after another.
    private static string Sections(string readme, params string[] headings) => string.Concat(headings.Select(h =>
    {
        var start = readme.IndexOf(h, StringComparison.Ordinal);
        Assert.True(start >= 0, "README has no section " + h);
        // A section ends at the next second-level heading. A line starting with "### " does not
        // match, so subsections stay in, and the last section runs to the end of the text.
        var end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        return end < 0 ? readme[start..] : readme[start..end];
    }));
}
