/*
 * Checks the two ways dialog text is broken into lines, each as a table of input, width and exact
 * output. Wrap breaks only at spaces and evens out the lines, while WrapAnywhere also cuts inside
 * words so that no line exceeds the width.
 */
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

public sealed class DialogTextTests
{
    [Theory]
    [InlineData("Short", 10, "Short")]
    [InlineData("Drag left to move your cannons left", 30, "Drag left to move\nyour cannons left")]
    [InlineData("one two three four five six seven", 12, "one two\nthree\nfour five\nsix seven")]
    [InlineData("a supercalifragilistic word", 10, "a\nsupercalifragilistic\nword")]
    [InlineData("kept\nbreak and a much longer second line", 20, "kept\nbreak and a much\nlonger second line")]
    [InlineData("", 10, "")]
    public void Texts_break_at_spaces_into_as_few_and_as_even_lines_as_the_width_allows(string text, int width, string expected)
    {
        Assert.Equal(expected, DialogText.Wrap(text, width));
    }

    [Theory]
    [InlineData("level 7 cannot be built", 12, "level 7\ncannot be\nbuilt")]
    [InlineData("at Quillo/Prefabs/Levels/Level 7.json: $", 15, "at\nQuillo/Prefabs/\nLevels/Level\n7.json: $")]
    [InlineData("$.children[3].components[0].cnt: unknown", 16, "$.children[3].\ncomponents[0].\ncnt: unknown")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 10, "abcdefghij\nklmnopqrst\nuvwxyz")]
    [InlineData("one\ntwo three", 20, "one\ntwo three")]
    public void Messages_break_into_lines_no_longer_than_the_width_even_inside_a_long_word(string text, int width, string expected)
    {
        Assert.Equal(expected, DialogText.WrapAnywhere(text, width));
    }
}
