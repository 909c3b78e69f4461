/*
 * Pins down the exact results of the shared helpers for number and time text, day numbers, clock
 * values and hashes, and then of the helpers that walk node trees and shuffle lists. The
 * formatting tests call pure functions and need no game, while the tree tests boot one and so join
 * the Runtime collection.
 */
using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Framework;

namespace Quillo.Game.Tests.Progression;

public sealed class UtilsFormattingTests
{
    /// <summary>
    /// The short form follows no single rounding rule: 123,456 is cut to 123.45K, while
    /// 2,147,483,647 goes up to 2.15B. The long form keeps whole numbers up to 999,999 and then the
    /// first four digits, so 12,345,678 becomes 12,340K.
    /// </summary>
    [Theory]
    [InlineData(0, true, "0")]
    [InlineData(9999, true, "9,999")]
    [InlineData(12345, true, "12.34K")]
    [InlineData(123456, true, "123.45K")]
    [InlineData(1234567, true, "1.23M")]
    [InlineData(2147483647, true, "2.15B")]
    [InlineData(1000000000000000, true, "1AA")]
    [InlineData(999999, false, "999,999")]
    [InlineData(1234567, false, "1,234K")]
    [InlineData(12345678, false, "12,340K")]
    [InlineData(2147483647, false, "2,147M")]
    [InlineData(-1234, false, "-1,234")]
    public void CommaNumbers(long num, bool shortStr, string expected) =>
        Assert.Equal(expected, Utils.GetCommaNum(new BigInteger(num), shortStr));

    /// <summary>
    /// Each index stands for another factor of 1,000. Letter pairs begin at 5, so AZ is 5 + 25 = 30
    /// and BA follows at 31.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "T")]
    [InlineData(5, "AA")]
    [InlineData(6, "AB")]
    [InlineData(30, "AZ")]
    [InlineData(31, "BA")]
    public void UnitNames(int index, string expected) => Assert.Equal(expected, UnitHelper.GetUnitName(index));

    /// <summary>
    /// 12,345 × 10^15 is 12.345 × 10^18, which is index 6 and so AB. The value is too large for a
    /// long, hence the BigInteger.
    /// </summary>
    [Fact]
    public void HugeNumbersGetLetterPairs() =>
        Assert.Equal("12.34AB", Utils.GetCommaNum(BigInteger.Parse("12345", CultureInfo.InvariantCulture) * BigInteger.Pow(10, 15), true));

    /// <summary>
    /// Hours appear from 3,600 seconds on and may grow past two digits. Negative times show as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-5, "00:00")]
    public void FormatTime(long seconds, string expected) => Assert.Equal(expected, Utils.GetFormatTime(seconds));

    /// <summary>
    /// Near 86 million a float can only hold multiples of 8, so 86,399,999 becomes 86,400,000 and
    /// already counts as day 1. Doing the sum in double would change that row. A negative time
    /// rounds down, to day -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(86_399_000, 0)]
    [InlineData(86_399_999, 1)]
    [InlineData(86_400_000, 1)]
    [InlineData(-1, -1)]
    public void DayNumbersInSinglePrecision(long ts, int day) => Assert.Equal(day, Utils.GetDayByTs(ts));

    [Fact]
    public void ClockIgnoresTheTimeZone()
    {
        // The Local kind must not shift the result by the machine's offset: the second of January
        // is exactly one day. Below, 5,000,000 ticks are half a second, giving 1,500 ms.
        Assert.Equal(86_400_000, Utils.GetTotalMillionSeconds(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal(1_500, Utils.GetTotalMillionSeconds(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc).AddTicks(5_000_000)));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void Md5Names(string input, string expected) => Assert.Equal(expected, Utils.MD5Hash(input));
}

[Collection("Runtime")]
public sealed class UtilsTreeTests
{
    [Fact]
    public void TagSearchesAndWalks()
    {
        using var game = new GameFixture();
        var root = new Node("root");
        var a = new Node("a") { Tag = "Wall" };
        var a1 = new Node("a1") { Tag = "Wall" };
        var b = new Node("b");
        var b1 = new Node("b1") { Tag = "Wall" };
        a.SetParent(root);
        a1.SetParent(a);
        b.SetParent(root);
        b1.SetParent(b);

        Assert.Same(a, Utils.FindChild(root, "Wall"));
        Assert.Null(Utils.FindChild(b, ""));
        Assert.Null(Utils.FindChild(root, "Obstacle"));
        // a1 has the tag too but is missing, because the search does not go below a node that
        // matched. b1 is found since its parent b has no tag.
        Assert.Equal(new[] { a, b1 }, Utils.FindChilds(root, "Wall"));
        Assert.Null(Utils.FindChilds(root, ""));
        var walked = new List<string>();
        Utils.WalkNode(root, n => walked.Add(n.Name));
        // The walk goes depth first, parent before child, and leaves out the root itself.
        Assert.Equal(new[] { "a", "a1", "b", "b1" }, walked);
    }

    [Fact]
    public void ShuffleKeepsEveryItem()
    {
        using var game = new GameFixture();
        var list = Enumerable.Range(0, 20).ToList();

        Utils.Shuffle(list);
        // Null and empty lists must pass without an exception.
        Utils.Shuffle<int>(null);
        Utils.Shuffle(new List<int>());

        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        // With 20 items an even shuffle would return the starting order about once in 2.4 × 10^18
        // runs, so this does not fail by chance.
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }
}
