using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// Keeps the moving group on its 0.6 × 0.6 lattice (x on multiples of 0.6, z on 4 + multiples of 0.6, local to the
/// game view's moving holder), knows its columns with their shooters and sums, and its bounds. Removing the last
/// piece tells the game view the run is over. Emptied when the game scene unloads.
/// </summary>
public sealed class QuilloGridHelper : ManagerSingleton<QuilloGridHelper>
{
    /// <summary>Lattice cell size along x and z.</summary>
    public const double Cell = 0.6;

    private const double ZOrigin = 4;
    // A comparison rather than a comparer: sorting through a comparer builds a delegate at every sort, and columns
    // are sorted each time a piece joins or falls.
    private static readonly Comparison<QuilloGrid> ByZ = (a, b) => a.Node.LocalPosition.Z.CompareTo(b.Node.LocalPosition.Z);

    // Room made before a run for the group's pieces: more than the largest group a level builds.
    private const int ReservedGroup = 256;

    // Columns either side of the centre, and pieces per column, that a run finds made before it starts.
    private const int ReservedColumns = 12;
    private const int ReservedColumnDepth = 32;

    /// <summary>Every piece of the moving group, in joining order.</summary>
    public readonly List<QuilloGrid> grids = new();

    /// <summary>Column index → the column's pieces, rear first.</summary>
    public readonly Dictionary<int, List<QuilloGrid>> gridsMap = new();

    public float maxLeftPosX;
    public float maxRightPosX;
    public float minGridZ = 100;

    private Prefab? _removeEffect;

    // Dust clouds of removed pieces under this level's effect holder: one whose burst has ended is played again
    // instead of building another. They go with their level, so the teardown forgets them.
    private readonly List<ParticleBurst> _dust = new();

    /// <summary>Dust clouds of this level the helper keeps for reuse.</summary>
    internal int DustCount => _dust.Count;

    /// <summary>Loads the removal effect; called by the game view when it builds a level.</summary>
    public void Prepare()
    {
        _removeEffect = Resources.Load<Prefab>(AppConstant.GamePrefix + "Prefabs/Effects/Dust");
    }

    /// <summary>Snaps a piece already under the moving holder onto the first free lattice cell at or ahead of it.</summary>
    public void AddToGridHolder(QuilloGrid grid)
    {
        var local = grid.Node.LocalPosition;
        var x = AdjustPos(local.X);
        var z = AdjustPos(local.Z - ZOrigin) + ZOrigin;
        while (HasGridInPos(x, z)) z += Cell;
        grid.Node.LocalPosition = new Vector3((float)x, local.Y, (float)z);
        grids.Add(grid);
        AddToMap(grid);
    }

    /// <summary>
    /// Takes a piece out of the group with the dust effect. A piece hit twice before it is gone repeats the effect
    /// but leaves the lists alone; the game view ignores the second end of the run.
    /// </summary>
    public void RemoveGrid(QuilloGrid grid, string from)
    {
        lastRemovedPosition = grid.Node.Position;
        ShowGridAnim(grid, from);
        RemoveFromMap(grid);
        grids.Remove(grid);
        grid.shoot = false;
        grid.shootCount = 0;
        UpdateMaxLeftRight();
        UpdateMinZ();
        Node.Destroy(grid.Node);
        var view = QuilloGameView.instance;
        if (grids.Count == 0 && view.IsAlive()) view!.OnEnd();
        if (view.IsAlive()) view!.PlayRemoveGridVibrate();
    }

    public bool IsEnd() => grids.Count == 0;

    /// <summary>World position of the piece removed last: where the group fell when it is empty.</summary>
    public Vector3 lastRemovedPosition;

    /// <summary>What took the piece removed last, set by the piece: what stopped the group when it is empty.</summary>
    public QuilloStopCause lastRemovedBy;

    /// <summary>
    /// Forgets the group and the level's dust clouds (game view teardown); the rear bound is recomputed when the next
    /// start piece joins.
    /// </summary>
    public void Clear()
    {
        grids.Clear();
        gridsMap.Clear();
        _dust.Clear();
        lastRemovedBy = default;
        maxLeftPosX = 0;
        maxRightPosX = 0;
    }

    /// <summary>
    /// Makes the group's lists, and the child list of the <paramref name="moveHolder"/> the pieces join, before the
    /// run, so pieces joining new columns or stacking deep never grow a list in play; a column with no piece is an
    /// empty list, as a column whose pieces all fell already is.
    /// </summary>
    public void Reserve(Node? moveHolder)
    {
        if (moveHolder.IsAlive()) moveHolder!.ReserveChildren(ReservedGroup);
        grids.EnsureCapacity(ReservedGroup);
        for (var column = -ReservedColumns; column <= ReservedColumns; column++)
        {
            if (gridsMap.TryGetValue(column, out var list)) list.EnsureCapacity(ReservedColumnDepth);
            else gridsMap[column] = new List<QuilloGrid>(ReservedColumnDepth);
        }
    }

    // The group's extent. No caller in this game; kept as part of the group helper's interface.
    public float GetMaxLeftPosX() => maxLeftPosX;
    public float GetMaxRightPosX() => maxRightPosX;
    public float GetMinGridZ() => minGridZ;

    /// <summary>
    /// The nearest multiple of 0.6, in double precision so float noise never moves a piece a whole cell; an exact
    /// half cell goes towards zero.
    /// </summary>
    internal static double AdjustPos(double p)
    {
        var r = p % Cell;
        if (Math.Abs(r) > Cell / 2) return r >= 0 ? p - r + Cell : p - r - Cell;
        return p - r;
    }

    internal bool HasGridInPos(double x, double z)
    {
        foreach (var g in grids)
        {
            var p = g.Node.LocalPosition;
            if (Math.Abs(p.X - x) < 0.01 && Math.Abs(p.Z - z) < 0.01) return true;
        }
        return false;
    }

    /// <summary>The column of a piece: its local x in cells, halves to the even neighbour.</summary>
    internal static int GetGridIndex(QuilloGrid grid) =>
        (int)Math.Round(grid.Node.LocalPosition.X * 1.66667, MidpointRounding.ToEven);

    internal void AddToMap(QuilloGrid grid)
    {
        var index = GetGridIndex(grid);
        if (!gridsMap.TryGetValue(index, out var list))
        {
            list = new List<QuilloGrid>();
            gridsMap[index] = list;
        }
        list.Add(grid);
        UpdateShootCount(list, joined: true);
        UpdateMaxLeftRight();
        UpdateMinZ();
    }

    internal void RemoveFromMap(QuilloGrid grid)
    {
        if (!gridsMap.TryGetValue(GetGridIndex(grid), out var list)) return;
        list.Remove(grid);
        UpdateShootCount(list);
    }

    /// <summary>
    /// Sorts a column rear first; its front piece shoots with the column's summed number, the others not at all. The
    /// front piece shows that sum, popping when <paramref name="joined"/> made it grow; the others show nothing.
    /// </summary>
    internal static void UpdateShootCount(List<QuilloGrid> list, bool joined = false)
    {
        var before = int.MaxValue;
        if (joined)
        {
            before = 0;
            foreach (var g in list) before = Math.Max(before, g.shootCount);
        }
        list.Sort(ByZ);
        var sum = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            sum += g.addCount;
            var front = i == list.Count - 1;
            g.shoot = front;
            g.shootCount = front ? sum : 0;
            g.ShowColumnSum(g.shootCount, front && sum > before);
        }
    }

    internal void UpdateMaxLeftRight()
    {
        var left = 100f;
        var right = -100f;
        foreach (var g in grids)
        {
            var x = g.Node.LocalPosition.X;
            if (x < left) left = x;
            if (x > right) right = x;
        }
        maxLeftPosX = left;
        maxRightPosX = right;
    }

    internal void UpdateMinZ()
    {
        var min = 100f;
        foreach (var list in gridsMap.Values)
        {
            if (list.Count == 0) continue;
            var z = list[0].Node.LocalPosition.Z;
            if (z < min) min = z;
        }
        minGridZ = min;
    }

    internal void ShowGridAnim(QuilloGrid grid, string from)
    {
        var view = QuilloGameView.instance;
        if (_removeEffect == null || !view.IsAlive() || !view!.ndAnimHolder.IsAlive()) return;
        var burst = IdleDust();
        var effect = burst?.Node ?? _removeEffect.Instantiate(view.ndAnimHolder);
        effect.Position = grid.Node.Position + new Vector3(0, 0.2f, 0);
        effect.LocalEulerAngles = new Vector3(-90, 0, 0);
        effect.Name = from;
        if (burst != null) burst.Play();
        else if (effect.GetComponent<ParticleBurst>() is { } made) _dust.Add(made);
    }

    /// <summary>Builds <paramref name="count"/> idle dust clouds under the level's effect holder before the run needs them.</summary>
    public void PrewarmDust(Node holder, int count)
    {
        if (_removeEffect == null) return;
        for (var i = 0; i < count; i++)
        {
            var burst = _removeEffect.Instantiate(holder).GetComponent<ParticleBurst>();
            if (burst == null) return;
            burst.playOnStart = false;
            burst.Reserve();
            _dust.Add(burst);
        }
    }

    // A finished cloud of this level; one destroyed with its holder's subtree is forgotten on the way.
    private ParticleBurst? IdleDust()
    {
        for (var i = _dust.Count - 1; i >= 0; i--)
        {
            var burst = _dust[i];
            if (!burst.IsAlive())
            {
                _dust.RemoveAt(i);
                continue;
            }
            if (!burst.IsPlaying) return burst;
        }
        return null;
    }
}
