namespace Quillo.Game.Tests.Window;

/// <summary>
/// A window test that cannot run here reports itself skipped, never passed. Call <see cref="UnlessDisplay"/> first in
/// a <c>[SkippableFact]</c> or <c>[SkippableTheory]</c>. Where the window tests must run (.ci/run sets
/// <see cref="RequiredVariable"/>), one that cannot fails instead, so a missing display or tool never passes as skips.
/// </summary>
internal static class WindowSkip
{
    public const string NoDisplay = "no display: run .ci/run or xvfb-run";

    /// <summary>Set to "1" where every window test must run.</summary>
    public const string RequiredVariable = "QUILLO_WINDOW_TESTS_REQUIRED";

    /// <summary>Skips the test without an X display, or when one of <paramref name="tools"/> is not on PATH.</summary>
    public static void UnlessDisplay(params string[] tools)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Cannot(NoDisplay);
        foreach (var tool in tools)
        {
            if (!OnPath(tool)) Cannot($"no {tool} on PATH: run .ci/run, which installs it");
        }
    }

    private static void Cannot(string reason)
    {
        if (Environment.GetEnvironmentVariable(RequiredVariable) == "1") Assert.Fail($"{reason} ({RequiredVariable} is set)");
        Skip.If(true, reason);
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));
}
