/*
 * Checks the animations behind a diamond award: EffectMan's coin flights, and the running number
 * used by plain labels and by the diamond counter. Boot starts a headless game with two small coin
 * prefabs and a bare Canvas, under which the flying icons appear; each test then steps frames and
 * samples icons, labels or signals. A flight reports through its callback, 0 at the first arrival
 * and 1 at the end, and it keeps that order even when nothing can fly.
 */
using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Game.Tests.Framework;
using Quillo.Progression;

namespace Quillo.Game.Tests.Rewards;

[Collection("Runtime")]
public sealed class EffectTests
{
    /// <summary>
    /// The two prefabs have the same content and differ only in name, which their icons carry, so a
    /// test can tell which template a flight used.
    /// </summary>
    private const string CoinA = "Quillo/Prefabs/TestCoinA";
    private const string CoinB = "Quillo/Prefabs/TestCoinB";

    private static GameFixture Boot()
    {
        var game = new GameFixture(files: new Dictionary<string, string>
        {
            [CoinA + ".json"] = """{ "components": [ { "type": "RectTransform", "sizeDelta": [60, 60] }, { "type": "Image" } ] }""",
            [CoinB + ".json"] = """{ "components": [ { "type": "RectTransform", "sizeDelta": [60, 60] }, { "type": "Image" } ] }""",
        });
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        PlayerMan.Instance.InitData();
        return game;
    }

    private static Node Canvas => Runtime.Current.World.Find("Canvas")!;

    /// <summary>
    /// Looks at direct children of the canvas only and leaves out destroyed nodes, so an icon that
    /// has landed is not counted.
    /// </summary>
    private static List<Node> Icons(string name)
    {
        var list = new List<Node>();
        foreach (var child in Canvas.Children)
        {
            if (!child.IsDestroyed && child.Name == name) list.Add(child);
        }
        return list;
    }

    /// <summary>
    /// Projects p onto the line from a to b and clamps the fraction t to 0..1, so a point beyond an
    /// end is measured from that end. The ends must differ, because their squared distance is the
    /// divisor. With a = (0,-500,0), b = (0,500,0) and p = (120,0,0), t is 500000 / 1000000 = 0.5
    /// and the distance is 120.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void AFlightBurstsScattersAndSignalsFirstArrivalOnceBeforeTheEnd()
    {
        using var game = Boot();
        var source = new Vector3(0, -500, 0);
        var target = new Vector3(0, 500, 0);
        var signals = new List<(int Signal, long Frame)>();
        var start = Time.frameCount;

        EffectMan.Instance.Play(0, Resources.Load<Prefab>(CoinA), source, target, 10, s => signals.Add((s, Time.frameCount)));

        // The first icon appears within Play itself, before any frame has run.
        Assert.Single(Icons("TestCoinA"));
        var mostAtOnce = 0;
        var farthest = 0f;
        Assert.True(game.RunUntil(() =>
        {
            var icons = Icons("TestCoinA");
            mostAtOnce = Math.Max(mostAtOnce, icons.Count);
            foreach (var icon in icons) farthest = Math.Max(farthest, DistanceToSegment(icon.Position, source, target));
            return signals.Count == 2;
        }, 600));

        Assert.Equal(new[] { 0, 1 }, signals.Select(s => s.Signal));
        // Full speed would take 0.4 s; the slow start stretches it.
        Assert.True(signals[0].Frame - start > 24, $"first arrival after {signals[0].Frame - start} frames");
        // More than one icon at a time shows that the flight overlaps its coins; ten is the number
        // asked for.
        Assert.InRange(mostAtOnce, 2, 10);
        // Scatter: a radius of 40 % of the 1000-unit distance.
        Assert.InRange(farthest, 20f, 400f);
        game.RunFrames(2);
        Assert.Empty(Icons("TestCoinA"));
        Assert.Equal(0, EffectMan.Instance.ActiveFlights);
        // The extra frames must not have brought a second arrival signal, since later coins land
        // without one.
        Assert.Single(signals, s => s.Signal == 0);
    }

    [Fact]
    public void FlightsRunSideBySideAndEachCallerHearsItsOwnSignals()
    {
        using var game = Boot();
        var first = new List<int>();
        var second = new List<int>();
        EffectMan.Instance.Play(0, Resources.Load<Prefab>(CoinA), Vector3.Zero, new Vector3(600, 0, 0), 10, first.Add);
        // The second flight starts while the first is still in the air, with its own target and
        // count.
        game.RunFrames(5);
        EffectMan.Instance.Play(0, Resources.Load<Prefab>(CoinA), Vector3.Zero, new Vector3(-300, 0, 0), 4, second.Add);

        Assert.True(game.RunUntil(() => first.Count == 2 && second.Count == 2, 600));
        Assert.Equal(new[] { 0, 1 }, first);
        Assert.Equal(new[] { 0, 1 }, second);
    }

    [Fact]
    public void AFlightThatCannotFlyLogsAndSignalsBothAtOnceInOrder()
    {
        using var game = Boot();
        using var log = new LogLines();
        // Zero coins, a negative count, a type that was given no template, and a negative type.
        var cases = new (int Type, Prefab? Template, int Count)[]
        {
            (0, Resources.Load<Prefab>(CoinA), 0),
            (0, Resources.Load<Prefab>(CoinA), -3),
            (3, null, 10),
            (-1, Resources.Load<Prefab>(CoinA), 10),
        };
        foreach (var (type, template, count) in cases)
        {
            var signals = new List<int>();
            EffectMan.Instance.Play(type, template, Vector3.Zero, new Vector3(0, 800, 0), count, signals.Add);
            // No frame has run since Play, so both signals must have been raised inside the call.
            Assert.Equal(new[] { 0, 1 }, signals);
        }
        Assert.Equal(cases.Length, log.Texts(LogLevel.Warning).Count(t => t.StartsWith("EffectMan.Play", StringComparison.Ordinal)));
        Assert.Empty(Icons("TestCoinA"));
        Assert.Equal(0, EffectMan.Instance.ActiveFlights);
    }

    [Fact]
    public void ATypeFliesTheTemplateItWasLastGiven()
    {
        using var game = Boot();
        EffectMan.Instance.Play(0, Resources.Load<Prefab>(CoinA), Vector3.Zero, new Vector3(0, 800, 0), 3, null);
        EffectMan.Instance.Play(0, Resources.Load<Prefab>(CoinB), Vector3.Zero, new Vector3(0, 800, 0), 3, null);

        Assert.Single(Icons("TestCoinA"));
        Assert.Single(Icons("TestCoinB"));
        // Both calls used type 0, so the second template replaced the first, while the coin
        // already in the air kept its own look.
        Assert.Single(EffectMan.Instance.templates);
    }

    [Fact]
    public void IconsLostWithTheirSceneStillCountAsArrived()
    {
        using var game = Boot();
        var signals = new List<int>();
        EffectMan.Instance.Play(0, Resources.Load<Prefab>(CoinA), Vector3.Zero, new Vector3(0, 900, 0), 10, signals.Add);
        game.RunFrames(3);

        // Removes the icons in mid-flight. If lost icons did not count as landed, a caller waiting
        // for signal 1 would wait forever.
        Node.DestroyImmediate(Canvas);

        Assert.True(game.RunUntil(() => signals.Count == 2, 120));
        Assert.Equal(new[] { 0, 1 }, signals);
    }

    [Fact]
    public void CountingEndsOnTheExactNumberEitherWay()
    {
        using var game = Boot();
        // Counting down, counting up over a wide range, counting with a suffix, and a count that
        // has nowhere to go.
        var cases = new (int From, int To, string Prefix, string Suffix)[]
        {
            (120, 100, "", ""),
            (0, 1000, "", ""),
            (30, 60, "", "%"),
            (7, 7, "x", ""),
        };
        foreach (var (from, to, prefix, suffix) in cases)
        {
            var node = new Node("Number");
            var label = node.AddComponent<Label>();
            var anim = node.AddComponent<NumberAnimation>();
            anim.Init(prefix, suffix);
            var ended = new List<int>();
            var frameNo = 0;
            // The callback captures the variable frameNo, not its value, so it records the frame
            // during which the count ended.
            anim.PlayNumAnim(from, to, () => ended.Add(frameNo));

            var shown = new List<int>();
            for (frameNo = 1; frameNo <= 60; frameNo++)
            {
                game.RunFrames(1);
                Assert.StartsWith(prefix, label.text);
                Assert.EndsWith(suffix, label.text);
                // Cuts off both affixes before parsing: "30%" with a suffix of length 1 gives 30.
                shown.Add(int.Parse(label.text[prefix.Length..^suffix.Length], CultureInfo.InvariantCulture));
            }

            Assert.Equal(to, shown[^1]);
            // 0.8 s at 60 frames a second.
            Assert.InRange(Assert.Single(ended), 48, 49);
            Assert.All(shown, v => Assert.InRange(v, Math.Min(from, to), Math.Max(from, to)));
            // Sorting leaves the list unchanged only if the number never stepped back on its way.
            var ordered = from <= to ? shown.OrderBy(v => v) : shown.OrderByDescending(v => v);
            Assert.Equal(ordered, shown);
            if (from != to) Assert.True(shown.Distinct().Count() > 5, "the count moves through values");
        }
    }

    [Fact]
    public void TheCounterShowsTheBalanceAndCountsEachChangeFromTheBalanceBeforeIt()
    {
        using var game = Boot();
        AppsMan.Instance.SelectApp(AppName.Quillo);
        PlayerMan.Instance.AddDiamonds(50, "test", "none", 0, false);
        var node = new Node("Diamonds");
        var label = node.AddComponent<Label>();
        var counter = node.AddComponent<DiamondsComponent>();
        counter.lblDiamond = label;
        game.RunFrames(1);
        Assert.Equal("50", label.text);

        PlayerMan.Instance.AddDiamonds(30, "test", "none", 0, false);
        game.RunFrames(10);
        // Ten frames into the count from 50 to 80, the label must be strictly between the two.
        Assert.InRange(int.Parse(label.text, CultureInfo.InvariantCulture), 51, 79);

        // The second change counts from 80, the balance before it, not from the value on the label.
        PlayerMan.Instance.AddDiamonds(20, "test", "none", 0, false);
        var shown = new List<int>();
        for (var i = 0; i < 50; i++)
        {
            game.RunFrames(1);
            shown.Add(int.Parse(label.text, CultureInfo.InvariantCulture));
        }
        Assert.Equal(80, shown[0]);
        // A count takes about 48 frames, so 50 are enough for it to land on 100.
        Assert.Equal(100, shown[^1]);
        Assert.Equal(shown.OrderBy(v => v), shown);

        // With the counter destroyed, one more change is raised; the test passes if that goes
        // through without an exception.
        Node.DestroyImmediate(node);
        PlayerMan.Instance.AddDiamonds(5, "test", "none", 0, false);
        game.RunFrames(1);
    }
}
