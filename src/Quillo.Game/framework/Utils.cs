using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// Small shared services: the game's clock and day numbers, time and number formatting, MD5 names, device
/// queries answered by the host, sprite lookup, memory clean-up, tree walks and shuffling.
/// <para>
/// The clock is local wall-clock milliseconds since 1970-01-01 00:00 local time, with no time-zone conversion.
/// Game rules read it through <see cref="GetCurrentTime"/> only; its source is <see cref="LocalNow"/> on the
/// singleton, which tests set to a clock they control (a reset of the process state restores the real one).
/// </para>
/// </summary>
public sealed partial class Utils : ManagerSingleton<Utils>
{
    /// <summary>The clock's epoch: 1970-01-01 00:00:00 with no time zone.</summary>
    public static readonly DateTime startTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public const long DayMillis = 86_400_000;

    /// <summary>The device's local wall-clock time; replace it to control the game's clock.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    // Clock and days

    /// <summary>Milliseconds from <see cref="startTime"/> to <paramref name="time"/>, rounded to a whole number; the time's zone is ignored.</summary>
    public static long GetTotalMillionSeconds(DateTime time) =>
        (long)Math.Round((DateTime.SpecifyKind(time, DateTimeKind.Unspecified) - startTime).TotalMilliseconds);

    /// <summary>Now on the game's clock.</summary>
    public static long GetCurrentTime() => GetTotalMillionSeconds(Instance.LocalNow());

    /// <summary>
    /// The local day number of a clock value, computed in single precision as the stored day counters were:
    /// so 86,399,999 is already day 1 (it rounds to 86,400,000 as a float).
    /// </summary>
    public static int GetDayByTs(long ts)
    {
        var days = (float)ts / (float)DayMillis;
        return (int)MathF.Floor(days);
    }

    // Formatting

    /// <summary>"mm:ss" below an hour ("00:ss" below a minute), else "hh:mm:ss"; negative counts as 0.</summary>
    public static string GetFormatTime(long timeSec)
    {
        if (timeSec < 0) timeSec = 0;
        var h = timeSec / 3600;
        var r = timeSec - 3600 * h;
        if (timeSec < 3600 && r < 60) return "00:" + GetTwoDigit(r);
        if (timeSec < 3600) return GetTwoDigit(r / 60) + ":" + GetTwoDigit(r % 60);
        return GetTwoDigit(h) + ":" + GetTwoDigit(r / 60) + ":" + GetTwoDigit(r % 60);
    }

    /// <summary>0 to 9 with a leading "0"; any other number as its decimal text.</summary>
    public static string GetTwoDigit(long num) =>
        num is >= 0 and <= 9 ? "0" + num.ToString(CultureInfo.InvariantCulture) : num.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The number with thousands separators below 10,000 (<paramref name="shortStr"/>) or 1,000,000, and as a
    /// short unit text (<see cref="UnitHelper.GetExponentialNum"/>) from there on.
    /// </summary>
    public static string GetCommaNum(BigInteger num, bool shortStr)
    {
        var limit = shortStr ? 10_000 : 1_000_000;
        return num < limit
            ? AddThousandsSeparators(num.ToString(CultureInfo.InvariantCulture))
            : UnitHelper.GetExponentialNum(num, shortStr);
    }

    /// <summary>Puts a comma before every group of three digits that ends a run of digits: 1234567 → 1,234,567; in 1234.5 only 1,234 is grouped.</summary>
    public static string AddThousandsSeparators(string text) => ThousandsPattern().Replace(text, ",");

    [GeneratedRegex(@"\B(?=(\d{3})+(?!\d))")]
    private static partial Regex ThousandsPattern();

    // Hashing

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="input"/> as 32 lower-case hex digits.</summary>
    public static string MD5Hash(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    // Device

    public static bool IsPad() => AndroidUtils.Instance.CallStaticReturnInt("isPad") > 0;

    public static bool IsNotchScreen() => AndroidUtils.Instance.CallStaticReturnInt("isNotchScreen") > 0;

    /// <summary>The app's version text as the host reports it.</summary>
    public static string GetVersion() => AndroidUtils.Instance.CallStaticReturnStr("getVersion") ?? "";

    /// <summary>True below 4000 MB of system memory. No caller in this game; kept as part of the utilities' interface.</summary>
    public static bool IsLowDevice() => Runtime.Current.Platform.Device.SystemMemoryMb < 4000;

    /// <summary>Lets the host run its consent check.</summary>
    public static void CheckGDPRPrivacy() => AndroidUtils.Instance.CallStatic("checkGDPR");

    // Sprites and memory

    /// <summary>
    /// The sprite <paramref name="spriteFrameName"/> of the atlas <paramref name="atlasName"/> (under the game prefix
    /// unless <paramref name="ignoreProject"/>); none, with a warning, when the atlas or the sprite is missing.
    /// </summary>
    public static Sprite? GetSpriteFrame(string atlasName, string spriteFrameName, bool ignoreProject)
    {
        var path = ignoreProject ? atlasName : AppConstant.GamePrefix + atlasName;
        var atlas = Resources.Load<SpriteAtlas>(path);
        if (atlas == null) return null;
        var sprite = atlas.GetSprite(spriteFrameName);
        if (sprite == null) Log.Warning($"sprite not found: {spriteFrameName} in {path}");
        return sprite;
    }

    /// <summary>
    /// Gives <paramref name="image"/> the sprite <see cref="GetSpriteFrame"/> finds (none when it finds nothing).
    /// No caller in this game; kept as part of the utilities' interface.
    /// </summary>
    public static void SetSpriteFrame(Image image, string atlasName, string imageName, bool ignoreProject) =>
        image.sprite = GetSpriteFrame(atlasName, imageName, ignoreProject);

    /// <summary>Stops every tween when asked, lets the engine drop unreferenced resources and runs a full collection.</summary>
    public static void DoGC(bool clearTween)
    {
        if (clearTween) Runtime.Current.Tweens.KillAll();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    // Trees and lists

    /// <summary>The father itself when its tag matches, else the first match of a depth-first search; none for an empty tag.</summary>
    public static Node? FindChild(Node fatherTrans, string tagName)
    {
        if (string.IsNullOrEmpty(tagName)) return null;
        if (fatherTrans.Tag == tagName) return fatherTrans;
        for (var i = 0; i < fatherTrans.ChildCount; i++)
        {
            var found = FindChild(fatherTrans.GetChild(i), tagName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every node whose tag matches, in depth-first order, without searching below a match; none for an empty tag.</summary>
    public static List<Node>? FindChilds(Node fatherTrans, string tagName)
    {
        if (string.IsNullOrEmpty(tagName)) return null;
        var found = new List<Node>();
        Collect(fatherTrans, tagName, found);
        return found;
    }

    private static void Collect(Node node, string tagName, List<Node> found)
    {
        if (node.Tag == tagName)
        {
            found.Add(node);
            return;
        }
        for (var i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), tagName, found);
    }

    /// <summary>Calls <paramref name="findAction"/> on every node below <paramref name="t"/> in pre-order (not on <paramref name="t"/>).</summary>
    public static void WalkNode(Node t, Action<Node> findAction)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            findAction(child);
            WalkNode(child, findAction);
        }
    }

    /// <summary>Shuffles in place through the game's seeded random source; nothing for an empty or absent list.</summary>
    public static void Shuffle<T>(IList<T>? list)
    {
        if (list == null || list.Count == 0) return;
        var random = Runtime.Current.Random;
        for (var i = 0; i < list.Count; i++)
        {
            var j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>−1 or 1 with even odds (a random comparison for sorting).</summary>
    public static int CompareRandom<T>(T x, T y) => Runtime.Current.Random.Range(0, 100) < 50 ? -1 : 1;
}
