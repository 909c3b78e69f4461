/*
 * Checks the spin dialog that runs through random values before it settles on a multiplier already
 * drawn. Tests open it with CreateAndPop, step the session frame by frame and watch its label, its
 * tick sound or its stored range. The dialog destroys itself at the end, so label reads are
 * guarded by IsAlive.
 */
using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Game.Tests.LevelEnd;

[Collection("Runtime")]
public sealed class LuckySpinTests
{
    /// <summary>Opens the spin and records, every frame until it closes, the value it shows when that changes.</summary>
    private static (List<string> Shown, int Frames, bool StackEmptyAtCallback) Spin(LevelEndSession s, int multi, int[] range)
    {
        var shown = new List<string>();
        var closed = false;
        var emptyAtCallback = false;
        var spin = LuckySpinComponent.CreateAndPop(multi, range, () =>
        {
            // The stack is inspected inside the callback, because a later look could not tell
            // whether the dialog had gone before or after the callback ran.
            closed = true;
            emptyAtCallback = !DialogManager.Instance.HasDialog();
        })!;
        var label = spin.lblMulti!;
        var frames = 0;
        shown.Add(label.text);
        // The 600-frame limit ends the loop if the callback never comes, so the test fails on its
        // assertions and does not hang.
        while (!closed && frames < 600)
        {
            s.Game.RunFrames(1);
            frames++;
            if (label.IsAlive() && label.text != shown[^1]) shown.Add(label.text);
        }
        return (shown, frames, emptyAtCallback);
    }

    [Fact]
    public void Nine_random_values_then_the_multiplier_for_a_second_and_the_callback_after_it_left_the_stack()
    {
        using var s = new LevelEndSession();
        var (shown, frames, empty) = Spin(s, 42, new[] { 5, 20 });

        // 42 lies outside the range of 5 to 20, so the final value cannot be mistaken for a random
        // one. Equal neighbours are recorded once, which is why the number of values is not
        // checked.
        Assert.Equal("X42", shown[^1]);
        Assert.All(shown.Take(shown.Count - 1), v => Assert.InRange(int.Parse(v[1..], CultureInfo.InvariantCulture), 5, 20));
        // 3.7 seconds is 222 frames, with one frame of slack each way.
        Assert.InRange(frames, (int)(3.7 * 60) - 1, (int)(3.7 * 60) + 1);
        Assert.True(empty);
        Assert.Null(s.Game.Runtime.World.FindComponent<LuckySpinComponent>());
    }

    [Fact]
    public void Every_step_plays_the_tick_and_equal_bounds_show_one_value()
    {
        using var s = new LevelEndSession();
        var plays = 0;
        var audio = AudioPlayer.Instance;
        // A track is reused once it has ended, so a play is a track with a new voice.
        var seen = new HashSet<(Engine.Audio.AudioSource, int)>();
        var spin = LuckySpinComponent.CreateAndPop(9, new[] { 7, 7 }, null)!;
        var values = new HashSet<string> { spin.lblMulti!.text };
        // 260 frames outlast the spin's 222. Sounds are checked before each frame runs, so the
        // tick played on opening is counted too, giving ten in all: nine random values and the
        // final one.
        for (var i = 0; i < 260; i++)
        {
            foreach (var e in audio.effects)
            {
                if (e.IsAlive() && e.Node.Name == "Sounds/scatter_1" && seen.Add((e, e.Voice))) plays++;
            }
            s.Game.RunFrames(1);
            if (spin.IsAlive()) values.Add(spin.lblMulti.text);
        }
        Assert.Equal(10, plays);
        Assert.Equal(new HashSet<string> { "X7", "X9" }, values);
    }

    /// <summary>
    /// Bounds given as 20 and 5 are swapped before use, with a warning, so a badly ordered range
    /// still spins from 5 to 20.
    /// </summary>
    [Fact]
    public void A_reversed_range_is_logged_and_spun_in_order()
    {
        using var s = new LevelEndSession();
        using var log = new Framework.LogLines();
        var spin = LuckySpinComponent.CreateAndPop(6, new[] { 20, 5 }, null)!;
        Assert.Equal(new[] { 5, 20 }, spin.range);
        Assert.Contains(log.Texts(LogLevel.Warning), l => l.Contains("reversed", StringComparison.Ordinal));
    }
}
