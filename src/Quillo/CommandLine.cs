/*
 * Turns the program's arguments into one object of settings, or into a single message saying what
 * was wrong. Parse walks the arguments once from left to right, and the helpers TakeValue and
 * TakeInt move its index on when an option carries a value. Rules that involve several options are
 * checked only after the walk, so the order of options does not matter to them. The first mistake
 * ends the parse with null and a message, and a half-filled object is never handed out. The
 * setters are private, so a caller only reads the result.
 */
using System.Globalization;
using Quillo.Engine.Platform;

namespace Quillo.Desktop;

/// <summary>What the command line asked for; <see cref="Parse"/> fills it or explains what was wrong.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// The usage text below spells this size out as 540x960 in two places, so a change here or to
    /// the height has to be made there too.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public const string Usage = """
        Usage: Quillo [options]

          --data-dir DIR     keep settings and saved files in DIR (default: the user's data folder + /Quillo)
          --headless         run without a window, sound or real time (needs --frames or --levels)
          --autoplay         a built-in bot steers; in a window it is a demo
          --levels N         with autoplay: play N levels, claim the plain reward, then exit
          --seed N           seed of the game's random numbers (default 1)
          --frames N         run N frames, then exit
          --fixed-step       in a window, advance the game 1/60 s per drawn frame, as fast as
                             frames are drawn (long windowed soaks in less than real time)
          --screenshot FILE  save the window as a PNG after the last frame
          --size WxH         window size in pixels (default 540x960)
          --debug            show the debug controls (level picker, clear button)
          --quality TIER     low, medium or high instead of the tier the machine's memory picks
                             (high: shadows; medium and high: multisampled edges)
          --help             show this help

        In the window:
          drag with the mouse, or hold Left/Right or A/D   steer the cannons (a sideways drag also starts a level)
          Esc or P, the pause button                       pause a level (Esc or P again resumes);
                                                           leaving the window pauses it too
          Esc                                              back, or close the dialog in front
          Up/Down/Left/Right                               walk the buttons on screen (a ring marks the one
                                                           reached; over the game view only Up/Down walk)
          Enter                                            press that button, else the main button of
                                                           the dialog in front
          F11                                              full screen on and off

        With a gamepad (the first one plugged in):
          left stick or d-pad                              steer, as Left/Right do
          d-pad                                            walk the buttons on screen, as the arrow keys
          Start                                            pause and resume a level
          A                                                press the button reached, as Enter
          B                                                back, as Esc

        Exit codes: 0 done, 1 screenshot not written, 2 bad usage, 3 no display,
          4 the game cannot go on (a design table or a level cannot be built; the
            message names the file and the place in it), 5 autoplay watchdog

        The files kept in the data folder, the app settings, the host settings and the
        fields of the --levels lines are described in README.md, section "The data folder".
        """;

    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>
    /// 0 means the option was not given; Parse refuses any count below 1, so the two cannot be
    /// confused.
    /// </summary>
    public int Levels { get; private set; }
    public int Seed { get; private set; } = 1;
    /// <summary>
    /// Null means no frame limit was asked for; a given value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Help { get; private set; }
    public bool Debug { get; private set; }

    /// <summary>In a window, each frame advances the game by the nominal 1/60 s instead of the time it took.</summary>
    public bool FixedStep { get; private set; }

    /// <summary>The quality tier asked for (<see cref="QualitySettings.Low"/>, Medium or High); null: the machine's memory picks it.</summary>
    public int? Quality { get; private set; }

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var line = new CommandLine();
        error = null;
        // TakeValue may advance i inside the body, so a value is consumed with its option and is
        // not read as an option itself. An option given twice keeps its last value.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    line.Help = true;
                    // Returns at once, so later arguments are not read and the checks after the
                    // loop are skipped: "--headless --help" succeeds although "--headless" alone
                    // is refused. A mistake placed before the help option is still reported first.
                    return line;
                case "--headless":
                    line.Headless = true;
                    break;
                case "--autoplay":
                    line.Autoplay = true;
                    break;
                case "--fixed-step":
                    line.FixedStep = true;
                    break;
                case "--debug":
                    // A word after this switch would fail on the next turn as an unknown option;
                    // catching it here gives a message that names the real mistake. Only a "--"
                    // prefix counts as the next option, so "--debug -h" is refused as well.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"--debug takes no value (got '{args[i + 1]}')";
                        return null;
                    }
                    line.Debug = true;
                    break;
                case "--quality":
                    if (!TakeValue(args, ref i, out var quality, out error)) return null;
                    // The match is exact and case-sensitive, so "High" falls through to null and
                    // is reported just below. Null otherwise means the option was not given, so it
                    // must not leave here as a result.
                    line.Quality = quality switch
                    {
                        "low" => QualitySettings.Low,
                        "medium" => QualitySettings.Medium,
                        "high" => QualitySettings.High,
                        _ => null,
                    };
                    if (line.Quality == null)
                    {
                        error = $"--quality wants low, medium or high (got '{quality}')";
                        return null;
                    }
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, out var dir, out error)) return null;
                    line.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, out var file, out error)) return null;
                    line.Screenshot = file;
                    break;
                case "--levels":
                    if (!TakeInt(args, ref i, 1, out var levels, out error)) return null;
                    line.Levels = levels;
                    // Asking for levels implies the bot, so "--levels 3" works without
                    // "--autoplay".
                    line.Autoplay = true;
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, 1, out var frames, out error)) return null;
                    line.Frames = frames;
                    break;
                case "--seed":
                    // The smallest int as the minimum lets every int through, negative seeds
                    // included.
                    if (!TakeInt(args, ref i, int.MinValue, out var seed, out error)) return null;
                    line.Seed = seed;
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, out var size, out error)) return null;
                    if (!TryParseSize(size!, out var w, out var h))
                    {
                        error = $"--size wants WIDTHxHEIGHT in pixels, each from 64 to 8192 (got '{size}')";
                        return null;
                    }
                    line.Width = w;
                    line.Height = h;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        // "--headless --autoplay" alone is refused too, since neither gives the run an end.
        if (line.Headless && line.Frames == null && line.Levels == 0)
        {
            error = "--headless needs --frames N or --levels N, so the run has an end";
            return null;
        }
        if (line.Headless && line.Screenshot != null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }
        return line;
    }

    /// <summary>
    /// Both sides of the first x must be plain digits: "540x960" splits at index 3 into 540 and
    /// 960, while "540x960x2" fails on "960x2". The out values mean something only when the result
    /// is true; "32x900" returns false but leaves 32 in width.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        // Above 0 rejects both a missing separator (-1) and an empty width (0). NumberStyles.None
        // refuses signs and spaces, and a number too big for an int fails to parse.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }

    /// <summary>
    /// On success i rests on the value, so the caller's loop steps to the next option; on failure
    /// it stays on the option.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, out string? value, out string? error)
    {
        value = null;
        error = null;
        // Only a double dash marks the next option, which lets "--seed -5" through. It also means
        // that "--data-dir -h" takes "-h" as the folder.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{args[i]} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, int min, out int value, out string? error)
    {
        value = 0;
        // Kept before TakeValue moves i on to the value, because the message below must name the
        // option.
        var option = args[i];
        if (!TakeValue(args, ref i, out var text, out error)) return false;
        // Text that is no number, such as "2.5", and one outside the int range fail in TryParse;
        // "--frames 0" parses but falls below the minimum of 1.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            // Only a minimum of 1 is named in the message; a caller passing another bound would
            // get the general wording, which does not mention it.
            error = min == 1 ? $"{option} wants a whole number of at least 1 (got '{text}')" : $"{option} wants a whole number (got '{text}')";
            return false;
        }
        return true;
    }
}
