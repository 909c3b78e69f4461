namespace Quillo.LevelGen;

/// <summary>
/// Designs a level from its number, variant and a seed. Difficulty rises with the number: longer tracks, stronger
/// wall rows with fewer open lanes, more hazards of more kinds; the first levels teach with a few weak walls and
/// grey pieces to collect. <paramref name="ease"/> (1 = as designed) lowers the wall numbers for a retry after a
/// layout the bot could not win.
/// </summary>
internal static class LevelDesigner
{
    private static readonly float[] Lanes = { -2.4f, -1.2f, 0f, 1.2f, 2.4f };

    /// <summary>The level from which each hazard kind appears.</summary>
    private static readonly (HazardKind Kind, int From)[] Unlocks =
    {
        (HazardKind.Block, 4), (HazardKind.Mover, 6), (HazardKind.Spinner, 9), (HazardKind.Pendulum, 12),
        (HazardKind.Hammer, 15), (HazardKind.Rocker, 18), (HazardKind.Crusher, 22), (HazardKind.Gate, 26),
    };

    private const float FinishStretch = 20f;

    public static LevelLayout Design(int number, string variant, int seed, float ease)
    {
        var rng = new Random(seed);
        var d = Math.Clamp((number - 1) / 39f, 0f, 1f);
        if (variant == "b") d *= 0.92f;
        var length = MathF.Round(58 + 2.3f * number + (variant == "b" ? 4 : 0));
        var items = new List<LevelItem>();
        var value = 1f;
        var z = 7f;
        var index = 0;
        var lastWasChallenge = true;
        var first = true;
        var hazardChance = number < 4 ? 0f : 0.3f + 0.35f * d;
        var mirror = variant == "b" && rng.Next(2) == 0;
        // The last stretch before the finish line stays clear, so the group's fire already reaches the run-out's
        // first end walls there; it holds the finish pack, the reward for arriving with a group to collect it.
        while (z < length - FinishStretch)
        {
            index++;
            // Pieces to collect after every challenge; a second challenge in a row grows likelier with the level.
            var challenge = !first && (lastWasChallenge ? number > 6 && rng.NextDouble() < 0.1 + 0.35 * d : true);
            first = false;
            if (!challenge)
            {
                value += Collect(items, rng, number, d, z, index, variant);
                z += 11f + (float)rng.NextDouble() * 2f;
                lastWasChallenge = false;
                continue;
            }
            if (rng.NextDouble() < hazardChance)
            {
                var kind = PickHazard(rng, number);
                Hazard(items, rng, kind, z, index, d);
                if (number >= 10 && rng.NextDouble() < 0.3) value += Collect(items, rng, number, d, z + 4f, index * 100, variant) * 0.6f;
            }
            else
            {
                WallRow(items, rng, number, d, z, index, value, ease);
            }
            z += 8f + (float)rng.NextDouble() * 2f;
            lastWasChallenge = true;
        }
        FinishPack(items, rng, number, length - FinishStretch + 5f);
        for (var gz = 6f; gz < length; gz += 16f)
        {
            items.Add(new GemItem($"GemL {gz}", -4.4f, gz));
            items.Add(new GemItem($"GemR {gz}", 4.4f, gz + 8f));
        }
        if (mirror) items = items.Select(Mirror).ToList();
        return new LevelLayout(number, variant, length, items);
    }

    private static float Collect(List<LevelItem> items, Random rng, int number, float d, float z, int index, string variant)
    {
        var richer = variant == "b" ? 1 : 0;
        var topNumber = TopNumber(number);
        if (rng.NextDouble() < 0.3 - 0.1 * d)
        {
            // A few singles across the track.
            var n = 3 + rng.Next(2) + richer;
            var counts = new List<int>();
            var lanes = Shuffle(rng, new[] { -2.4f, -1.8f, -1.2f, -0.6f, 0f, 0.6f, 1.2f, 1.8f, 2.4f }).Take(n).ToList();
            for (var i = 0; i < lanes.Count; i++)
            {
                var count = 1 + rng.Next(topNumber + 1);
                items.Add(new GridItem($"Grey {index}.{i}", lanes[i], z + (i % 2) * 1.2f, count));
                counts.Add(count);
            }
            // Singles spread over the track: a group takes the best one and some of the others.
            counts.Sort();
            return counts[^1] + 0.3f * counts.Take(counts.Count - 1).Sum();
        }
        var cols = 2 + rng.Next(2);
        var rows = 2 + rng.Next(2) + richer;
        var cells = new List<(float, float)>();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++) cells.Add((c * 0.6f, r * 0.6f));
        }
        var width = (cols - 1) * 0.6f;
        var x = Snap(-2.4f + (float)rng.NextDouble() * (4.8f - width));
        var each = 1 + rng.Next(topNumber);
        items.Add(new GroupItem($"Pack {index}", x, z, each, cells));
        return each * cells.Count * 0.9f;
    }

    // Numbers on grey pieces grow with the level, so a well-played group of a later level ends strong enough to
    // break its way further down the run-out.
    private static int TopNumber(int number) => 2 + (int)(number / 3f + number * number / 120f);

    // A pack of the level's top number in the middle of the clear stretch, where every column can take a share.
    private static void FinishPack(List<LevelItem> items, Random rng, int number, float z)
    {
        var cols = 2 + (number >= 12 ? 1 : 0);
        var cells = new List<(float, float)>();
        var rows = 2 + (number >= 24 ? 1 : 0);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++) cells.Add((c * 0.6f, r * 0.6f));
        }
        var x = Snap(-1.2f + (float)rng.NextDouble() * (2.4f - (cols - 1) * 0.6f));
        items.Add(new GroupItem("Finish pack", x, z, TopNumber(number), cells));
    }

    private static void WallRow(List<LevelItem> items, Random rng, int number, float d, float z, int index, float value, float ease)
    {
        var fire = LaneFire(value);
        var weakRatio = (0.3f + 0.45f * d) * ease;
        var strongRatio = (1.0f + 1.6f * d) * ease;
        var open = number <= 3 ? 2 : number < 10 ? 1 : rng.NextDouble() < 0.5 - 0.5 * d ? 1 : 0;
        var lanes = Shuffle(rng, Enumerable.Range(0, 5).ToArray()).ToList();
        var openLanes = lanes.Take(open).ToHashSet();
        // Two neighbouring weak segments, so a group three columns wide can break its way through.
        var weakLane = lanes.Skip(open).First();
        var weakNeighbour = weakLane == 4 ? 3 : weakLane == 0 ? 1 : weakLane + (rng.Next(2) == 0 ? -1 : 1);
        for (var i = 0; i < 5; i++)
        {
            if (openLanes.Contains(i)) continue;
            var weak = i == weakLane || (number >= 8 && i == weakNeighbour) || rng.NextDouble() < 0.3 - 0.2 * d;
            var jitter = 0.8f + 0.4f * (float)rng.NextDouble();
            var count = Math.Max(1, (int)MathF.Round(fire * (weak ? weakRatio : strongRatio) * jitter));
            // Weak segments are colour 3, which a random level's shift only ever lowers, so a row always keeps a way through.
            var colour = weak ? 3 : count <= fire * 1.2f ? 2 : 1;
            items.Add(new WallItem($"Wall {index}.{i}", Lanes[i], z, count, colour));
        }
    }

    /// <summary>
    /// About how many bullets a group of summed number <paramref name="value"/> puts into one 1.2-wide segment in the
    /// three seconds or so it has to line up: its two strongest columns firing 1 + 0.2 × (sum − 1) a second.
    /// </summary>
    internal static float LaneFire(float value)
    {
        var columns = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(value)), 1, 5);
        var perColumn = value / columns;
        var firing = Math.Min(2, columns);
        return 3f * firing * (1 + 0.2f * (perColumn - 1));
    }

    private static HazardKind PickHazard(Random rng, int number)
    {
        var open = Unlocks.Where(u => number >= u.From).Select(u => u.Kind).ToArray();
        // The newest kind shows up more often in the levels that introduce it.
        var newest = Unlocks.Last(u => number >= u.From);
        if (number - newest.From < 3 && rng.NextDouble() < 0.5) return newest.Kind;
        return open[rng.Next(open.Length)];
    }

    private static void Hazard(List<LevelItem> items, Random rng, HazardKind kind, float z, int index, float d)
    {
        var side = rng.Next(2) == 0 ? -1f : 1f;
        var name = $"{kind} {index}";
        switch (kind)
        {
            case HazardKind.Block:
            {
                var lanes = Shuffle(rng, new[] { -2.4f, -1.2f, 0f, 1.2f, 2.4f }).Take(1 + rng.Next(2)).ToList();
                for (var i = 0; i < lanes.Count; i++) items.Add(new HazardItem($"{name}.{i}", kind, lanes[i], z + i * 1.5f));
                break;
            }
            case HazardKind.Mover:
                // A block sliding over one half of the track; the other half stays open.
                items.Add(new HazardItem(name, kind, 0, z, side < 0 ? -2.4f : 0.2f, side < 0 ? -0.2f : 2.4f, 1.2f + 1.3f * d + (float)rng.NextDouble()));
                break;
            case HazardKind.Spinner:
                items.Add(new HazardItem(name, kind, 1.55f * side, z, Speed: 2f + 1.5f * d));
                break;
            case HazardKind.Pendulum:
                items.Add(new HazardItem(name, kind, 1.2f * side, z, A: 45 + 15 * (float)rng.NextDouble()));
                break;
            case HazardKind.Hammer:
                items.Add(new HazardItem(name, kind, 3.5f * side, z, Speed: 1f + 0.6f * d, Left: side < 0));
                break;
            case HazardKind.Rocker:
                items.Add(new HazardItem(name, kind, 3.3f * side, z, Speed: 0.5f + 0.4f * d, Left: side < 0));
                break;
            case HazardKind.Crusher:
                items.Add(new HazardItem(name, kind, Snap(1.5f * side), z, Speed: 1f + d));
                break;
            case HazardKind.Gate:
                items.Add(new HazardItem(name, kind, Snap((float)(rng.NextDouble() * 2.4 - 1.2)), z));
                break;
        }
    }

    private static LevelItem Mirror(LevelItem item) => item switch
    {
        GridItem g => g with { X = -g.X },
        GroupItem g => g with { X = -g.X - g.Cells.Max(c => c.X) },
        WallItem w => w with { X = -w.X },
        HazardItem h => h.Kind == HazardKind.Mover
            ? h with { X = -h.X, A = -h.B, B = -h.A }
            : h with { X = -h.X, Left = h.Kind is HazardKind.Hammer or HazardKind.Rocker ? !h.Left : h.Left },
        GemItem g => g with { X = -g.X },
        _ => item,
    };

    private static float Snap(float x) => MathF.Round(x / 0.6f) * 0.6f;

    private static T[] Shuffle<T>(Random rng, T[] items)
    {
        var a = (T[])items.Clone();
        for (var i = a.Length - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (a[i], a[j]) = (a[j], a[i]);
        }
        return a;
    }
}
