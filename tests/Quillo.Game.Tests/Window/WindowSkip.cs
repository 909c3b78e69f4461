namespace Quillo.Game.Tests.Window;

/// <summary>
/// A window test that cannot run here reports itself skipped, never passed. Call <see cref="UnlessDisplay"/> first in
/// a <c>[SkippableFact]</c> or <c>[SkippableTheory]</c>.
/// </summary>
internal static class WindowSkip
{
    public const string NoDisplay = "no display: run .ci/run or xvfb-run";

    /// <summary>Skips the test without an X display, or when one of <paramref name="tools"/> is not on PATH.</summary>
    public static void UnlessDisplay(params string[] tools)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), NoDisplay);
        foreach (var tool in tools) Skip.IfNot(OnPath(tool), $"no {tool} on PATH: run .ci/run, which installs it");
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));
}
