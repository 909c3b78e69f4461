using System.Globalization;

namespace Quillo.Engine.Platform;

/// <summary>Reads the device facts of the machine the game runs on.</summary>
public static class DeviceProbe
{
    public const string DesktopModel = "Desktop";

    /// <summary>The machine's facts with the given screen size.</summary>
    public static DeviceFacts Read(int screenWidth, int screenHeight)
    {
        var culture = CultureInfo.CurrentUICulture;
        return new DeviceFacts(SystemMemoryMb(), DesktopModel, LanguageName(culture), RegionName(culture), screenWidth, screenHeight);
    }

    /// <summary>Total memory in MB from /proc/meminfo, else what the runtime sees as available.</summary>
    public static int SystemMemoryMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                {
                    return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No /proc (not Linux, or a sandbox): the runtime's view of memory below is the fallback.
        }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>
    /// The language's English name without spaces or qualifiers ("English", "German"); Chinese is told apart as
    /// "ChineseSimplified" and "ChineseTraditional". A culture with no language (the invariant one) gives "Unknown".
    /// </summary>
    public static string LanguageName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.TwoLetterISOLanguageName == "iv") return "Unknown";
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            var name = culture.Name;
            var traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        var language = culture.IsNeutralCulture ? culture : culture.Parent;
        var english = language.EnglishName;
        var paren = english.IndexOf('(');
        if (paren > 0) english = english[..paren];
        return english.Replace(" ", "", StringComparison.Ordinal).Trim();
    }

    /// <summary>The two-letter region of the culture ("US"); empty when the culture names none.</summary>
    public static string RegionName(CultureInfo culture)
    {
        if (culture.IsNeutralCulture || culture.Equals(CultureInfo.InvariantCulture)) return "";
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }
}
