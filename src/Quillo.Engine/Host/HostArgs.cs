using System.Globalization;

namespace Quillo.Engine.Host;

/// <summary>Reads host call arguments, which arrive as strings and 32-bit ints.</summary>
public static class HostArgs
{
    /// <summary>The argument as text (numbers in invariant form); "" for a missing or null argument.</summary>
    public static string Text(object? arg) => arg switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };

    public static string Text(object?[] args, int index) => index < args.Length ? Text(args[index]) : "";

    /// <summary>The argument as an int (ints as they are, texts parsed); <paramref name="fallback"/> when it is neither.</summary>
    public static int Int(object?[] args, int index, int fallback = 0)
    {
        if (index >= args.Length) return fallback;
        return args[index] switch
        {
            int i => i,
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => fallback,
        };
    }
}
