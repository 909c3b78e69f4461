using System.Text;

namespace Quillo.Screens;

/// <summary>Line breaking for dialog texts, since labels do not wrap by themselves.</summary>
public static class DialogText
{
    /// <summary>
    /// Breaks <paramref name="text"/> at spaces into as few lines as a width of <paramref name="maxChars"/> needs,
    /// with the longest line as short as that count allows (so no lone last word). A word longer than the width
    /// keeps a line of its own; line breaks already in the text are kept.
    /// </summary>
    public static string Wrap(string? text, int maxChars)
    {
        if (string.IsNullOrEmpty(text) || text.Length <= maxChars || maxChars <= 0) return text ?? "";
        var result = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) result.Append('\n');
            var words = paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var lines = Greedy(words, maxChars, null);
            var width = maxChars;
            for (var w = (paragraphs[p].Length + lines - 1) / lines; w < maxChars; w++)
            {
                if (Greedy(words, w, null) != lines) continue;
                width = w;
                break;
            }
            Greedy(words, width, result);
        }
        return result.ToString();
    }

    /// <summary>
    /// Breaks <paramref name="text"/> at spaces so that no line is longer than <paramref name="maxChars"/>: a word
    /// longer than the width (a file path) is cut too, after a '/', '.', ':' or ']' in its second half where it has
    /// one, else at the width. Line breaks already in the text are kept.
    /// </summary>
    public static string WrapAnywhere(string? text, int maxChars)
    {
        if (string.IsNullOrEmpty(text) || maxChars <= 0) return text ?? "";
        var result = new StringBuilder(text.Length + 16);
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) result.Append('\n');
            var lineLength = 0;
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (lineLength > 0 && lineLength + 1 + word.Length <= maxChars)
                {
                    result.Append(' ').Append(word);
                    lineLength += 1 + word.Length;
                    continue;
                }
                if (lineLength > 0) result.Append('\n');
                var rest = word.AsSpan();
                while (rest.Length > maxChars)
                {
                    var cut = CutPoint(rest, maxChars);
                    result.Append(rest[..cut]).Append('\n');
                    rest = rest[cut..];
                }
                result.Append(rest);
                lineLength = rest.Length;
            }
        }
        return result.ToString();
    }

    private static int CutPoint(ReadOnlySpan<char> word, int maxChars)
    {
        for (var i = maxChars; i > maxChars / 2; i--)
        {
            if (word[i - 1] is '/' or '.' or ':' or ']') return i;
        }
        return maxChars;
    }

    // Fills lines word by word up to the width; returns the line count and writes the lines when asked.
    private static int Greedy(string[] words, int width, StringBuilder? into)
    {
        var lines = words.Length == 0 ? 0 : 1;
        var lineLength = 0;
        foreach (var word in words)
        {
            if (lineLength > 0 && lineLength + 1 + word.Length > width)
            {
                into?.Append('\n');
                lines++;
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                into?.Append(' ');
                lineLength++;
            }
            into?.Append(word);
            lineLength += word.Length;
        }
        return lines;
    }
}
