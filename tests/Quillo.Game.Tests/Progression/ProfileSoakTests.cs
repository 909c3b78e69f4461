/*
 * Runs the profile soak tool as a separate process and judges it by its exit code and the first
 * words of its output, once for plain profile writes and once for each kind of money transaction.
 * The fixed seed and kill counts are passed on the command line, and the expected text repeats the
 * count. The last test calls the tool's own check in this process with damaged settings files,
 * which shows that a passing soak rests on a check able to fail.
 */
using System.Diagnostics;
using ProfileSoakProgram = Quillo.ProfileSoak.Program;

namespace Quillo.Game.Tests.Progression;

public sealed class ProfileSoakTests
{
    [Fact]
    public async Task AWriterKilledAtRandomMomentsNeverLeavesATornProfile()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillo.ProfileSoak.dll"));
        foreach (var arg in new[] { "soak", "--kills", "25", "--seed", "5" }) info.ArgumentList.Add(arg);
        using var soak = Process.Start(info)!;
        // Both pipes are read from the start, before the wait. A child that filled an unread pipe
        // would block on its next write and never exit, so the wait would run into its 180
        // seconds.
        var stdout = soak.StandardOutput.ReadToEndAsync();
        var stderr = soak.StandardError.ReadToEndAsync();
        Assert.True(soak.WaitForExit(180_000), "the soak did not finish");
        soak.WaitForExit();

        var output = await stdout;
        // Standard error is appended to the message, so a failing run shows what the child printed
        // on both streams.
        Assert.True(soak.ExitCode == 0, output + await stderr);
        Assert.StartsWith("survived 25 of 25 kills", output);
    }

    [Theory]
    [InlineData("entry")]
    [InlineData("claim")]
    [InlineData("unlock")]
    [InlineData("upgrade")]
    public async Task A_money_transaction_killed_at_random_moments_is_found_whole_or_not_at_all_by_the_next_launch(string kind)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillo.ProfileSoak.dll"));
        foreach (var arg in new[] { "transact", "--kind", kind, "--kills", "12", "--seed", "5" }) info.ArgumentList.Add(arg);
        using var soak = Process.Start(info)!;
        var stdout = soak.StandardOutput.ReadToEndAsync();
        var stderr = soak.StandardError.ReadToEndAsync();
        Assert.True(soak.WaitForExit(180_000), "the soak did not finish");
        soak.WaitForExit();

        var output = await stdout;
        Assert.True(soak.ExitCode == 0, output + await stderr);
        Assert.StartsWith(kind + ": 12 of 12 kills left a whole transaction or none", output);
    }

    /// <summary>
    /// The cases run from most to least broken: text cut inside the profile string, a whole profile
    /// string without the closing brace of the file, a file that parses but holds only a level, and
    /// a file without the profile key.
    /// </summary>
    [Theory]
    [InlineData("{\"quillo_player_key\": \"{\\\"level\\\":3,\\\"diam", "does not parse")]
    [InlineData("{\"quillo_player_key\": \"{\\\"level\\\":3}\"", "the settings file does not parse")]
    [InlineData("{\"quillo_player_key\": \"{\\\"level\\\":3}\"}", "incomplete")]
    [InlineData("{}", "the profile is gone")]
    public void TheCheckRejectsWhatATornWriteWouldLeave(string settings, string failure)
    {
        var folder = Directory.CreateTempSubdirectory("quillo-soak-check-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "settings.json"), settings);
            var lastLevel = 2;

            Assert.Contains(failure, ProfileSoakProgram.Check(folder, ref lastLevel));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
