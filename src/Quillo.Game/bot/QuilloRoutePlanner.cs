/*
 * Chooses where the holder should go sideways by playing the coming seconds forward for a row of
 * candidate positions and keeping the best score. Scan must run once per level to gather the live
 * objects, Observe runs each frame to learn where hazards reach, and Best then answers from both.
 * Best first has Prepare copy pieces, walls, grey pieces and hazards into plain struct arrays,
 * then calls Simulate many times on that snapshot. Simulate restores its working copies at the
 * start of each call, so runs do not influence one another. The arrays are shared scratch space,
 * so two decisions must not overlap on one planner.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Physics;
using Quillo.Gameplay;

namespace Quillo.Bot;

/// <summary>
/// Rates sideways positions of the group by simulating the next few seconds coarsely: forward motion, each
/// column's fire into the first standing wall in its lane, pieces lost on standing walls and in hazards'
/// observed sweep, grey pieces joining; then a look further ahead at the walls the current fire cannot break.
/// </summary>
internal sealed class QuilloRoutePlanner
{
    /// <summary>How far the bot moves the group sideways in one 60th of a second at most, in world units.</summary>
    public const float MaxStepPerFrame = 0.1f;

    /// <summary>
    /// In seconds; with the step below a simulation takes about 28 steps.
    /// </summary>
    private const float Horizon = 4.2f;
    private const float SimStep = 0.15f;
    private const float CandidateStep = 0.15f;
    /// <summary>
    /// Half the side of the square a piece occupies in the simulation, used both sideways and in
    /// depth.
    /// </summary>
    private const float PieceHalf = 0.3f;
    private const float BulletRange = 30f;

    /// <summary>What a grey piece taken is worth: positive seeks them out, negative steers around them.</summary>
    public float GreyWeight = 1f;

    private readonly List<QuilloWall> _walls = new();
    private readonly List<Hazard> _hazards = new();
    private readonly List<QuilloGrid> _standing = new();
    private readonly List<Collider> _colliderScratch = new();

    /// <summary>
    /// The arrays from here to the start pieces are kept between decisions and grow as needed. Only
    /// the entries below the matching count belong to the current snapshot; anything after them is
    /// left over from earlier ones.
    /// </summary>
    private WallSim[] _wallSim = new WallSim[64];
    private int _wallCount;
    private GridSim[] _gridSim = new GridSim[64];
    private int _gridCount;
    private HazardSim[] _hazardSim = new HazardSim[32];
    private int _hazardCount;
    private Piece[] _pieces = new Piece[128];
    private Piece[] _start = new Piece[128];
    private int _startCount;
    private readonly Dictionary<int, Column> _columns = new();
    /// <summary>
    /// Candidates, scores and refined flags share one index and do not grow, so the loop filling
    /// them has to stop in time.
    /// </summary>
    private readonly float[] _candidates = new float[48];
    private readonly float[] _scores = new float[48];
    private readonly bool[] _refined = new bool[48];
    private readonly List<int> _columnKeys = new();

    private struct WallSim { public float X0, X1, Z0, Z1, Count; }
    /// <summary>
    /// X and Z are world positions here, while those of Piece and Column are relative to the
    /// holder.
    /// </summary>
    private struct GridSim { public float X, Z; public int Value, Group; public bool Taken; public float TakenAt; }
    private struct HazardSim { public float X0, X1, Z0, Z1; }
    private struct Piece { public float X, Z; public int Value; public bool Alive; }
    private struct Column { public float X, FrontZ; public int Sum; }

    /// <summary>
    /// A hazard's collider parts and the box around everywhere they have been seen. The box means
    /// nothing until Seen is set.
    /// </summary>
    private sealed class Hazard
    {
        public readonly List<Collider> Parts = new();
        public bool Seen;
        public float X0, X1, Z0, Z1;
    }

    /// <summary>Collects the level's walls, standing pieces and hazards once the level is built.</summary>
    public void Scan(QuilloGameView view)
    {
        _walls.Clear();
        _hazards.Clear();
        _standing.Clear();
        var root = view.level!.Node;
        root.GetComponentsInChildren(_walls, includeInactive: true);
        var grids = new List<QuilloGrid>();
        root.GetComponentsInChildren(grids, includeInactive: true);
        foreach (var g in grids)
        {
            // Pieces already moving belong to the group, which Prepare reads afresh from the grid
            // helper.
            if (!g.move) _standing.Add(g);
        }
        CollectHazards(root);
    }

    /// <summary>
    /// Walks down the tree and stops at the first tagged node of a branch, so tagged nodes nested
    /// below it count as parts of one hazard rather than hazards of their own.
    /// </summary>
    private void CollectHazards(Node node)
    {
        if (node.Tag == "Obstacle")
        {
            var hazard = new Hazard();
            _colliderScratch.Clear();
            node.GetComponentsInChildren(_colliderScratch, includeInactive: true);
            // The parts are copied out because the scratch list is reused for the next hazard.
            hazard.Parts.AddRange(_colliderScratch);
            if (hazard.Parts.Count > 0) _hazards.Add(hazard);
            return;
        }
        for (var i = 0; i < node.ChildCount; i++) CollectHazards(node.GetChild(i));
    }

    /// <summary>Widens each hazard's sweep by where its parts are now, counting only parts low enough to hit a piece.</summary>
    public void Observe()
    {
        // The box only ever grows: a part seen spanning x -1 to 0 and later 1 to 2 leaves a hazard
        // from -1 to 2. The simulation thus treats a moving hazard as filling its whole known
        // range.
        foreach (var h in _hazards)
        {
            foreach (var part in h.Parts)
            {
                if (!part.IsAlive() || !part.Enabled) continue;
                QuilloColliderBounds.Of(part, out var min, out var max);
                if (min.Y > 0.75f) continue;
                // The first sighting sets the box outright; widening from the zero defaults would
                // stretch it to the world origin.
                if (!h.Seen)
                {
                    h.Seen = true;
                    h.X0 = min.X;
                    h.X1 = max.X;
                    h.Z0 = min.Z;
                    h.Z1 = max.Z;
                    continue;
                }
                h.X0 = MathF.Min(h.X0, min.X);
                h.X1 = MathF.Max(h.X1, max.X);
                h.Z0 = MathF.Min(h.Z0, min.Z);
                h.Z1 = MathF.Max(h.Z1, max.Z);
            }
        }
    }

    /// <summary>
    /// The best holder x now; the current target is kept unless another is better by <paramref name="keepMargin"/>.
    /// A position is rated by its best follow-up once the nearest wall row or hazard is behind the group, so the
    /// bot can dodge now and collect later.
    /// </summary>
    public float Best(QuilloGameView view, float holderX, float current, float keepMargin)
    {
        var helper = QuilloGridHelper.Instance;
        var holderZ = view.ndMoveGridHolder!.Position.Z;
        Prepare(helper, holderZ, view.gameStep == GameStep.PreWin);
        // The holder range that keeps the group's outermost pieces within the side limits. When
        // the group leaves no such range, the holder stays where it is.
        var lo = -QuilloSteering.SideLimit - helper.maxLeftPosX;
        var hi = QuilloSteering.SideLimit - helper.maxRightPosX;
        if (lo > hi) return holderX;
        // The floor of 1 keeps a standing or very slow group from dividing by zero or getting an
        // endless switch time.
        var switchAt = SwitchTime(holderZ, MathF.Max(view.GameMoveSpeed, 1f));
        var n = 0;
        // A range from -1 to 1 gives 14 positions, -1 to 0.95. The small tolerance keeps rounding
        // from dropping the last one, and the bound of one less than the array leaves a slot for
        // the current target, which must come last.
        for (var x = lo; x <= hi + 1e-4f && n < _candidates.Length - 1; x += CandidateStep) _candidates[n++] = x;
        _candidates[n++] = Math.Clamp(current, lo, hi);
        // With the switch time at its maximum the second position is never used, so this rates
        // going to one place and staying there.
        for (var i = 0; i < n; i++) _scores[i] = Simulate(view, holderX, _candidates[i], _candidates[i], float.MaxValue, holderZ);
        // A threat passed within 0.3 s leaves hardly any first move to tell apart, and one passed
        // after 3.6 s leaves too little of the horizon for a second move to show.
        if (switchAt > 0.3f && switchAt < Horizon - 0.6f)
        {
            // Refine the most promising first moves with a second move after the threat.
            for (var pick = 0; pick < 6; pick++)
            {
                // Takes the best candidate not yet refined. Trying second moves on only six keeps
                // the cost down: over a range of 2 units there are 5 second positions, so 30 more
                // simulations.
                var top = -1;
                for (var i = 0; i < n; i++)
                {
                    if (!_refined[i] && (top < 0 || _scores[i] > _scores[top])) top = i;
                }
                if (top < 0) break;
                _refined[top] = true;
                for (var x2 = lo; x2 <= hi + 1e-4f; x2 += 0.45f)
                {
                    // The maximum keeps the score of staying put, so refining can raise a
                    // candidate but not lower it.
                    _scores[top] = MathF.Max(_scores[top], Simulate(view, holderX, _candidates[top], x2, switchAt, holderZ));
                }
            }
            // The next call expects the flags to be clear.
            Array.Clear(_refined, 0, n);
        }
        // The last slot holds the current target, which gets the margin as a head start.
        var bestIndex = n - 1;
        var bestScore = _scores[bestIndex] + keepMargin;
        for (var i = 0; i < n - 1; i++)
        {
            // Small costs for travel and for distance from the centre decide between near-equal
            // scores. With a margin of 0.4 and a current score of -5, a candidate scoring -4.5
            // that is 1 unit away and 1 off centre counts as -4.53, beats -4.6 and wins.
            var score = _scores[i] - 0.02f * MathF.Abs(_candidates[i] - holderX) - 0.01f * MathF.Abs(_candidates[i]);
            if (score > bestScore)
            {
                bestScore = score;
                bestIndex = i;
            }
        }
        return _candidates[bestIndex];
    }

    // Seconds until the rear of the group has passed the nearest wall row or hazard ahead; 0 when none is near.
    private float SwitchTime(float holderZ, float speed)
    {
        // A wall or hazard the group is still passing counts as the nearest until the rearmost
        // piece is clear of it.
        var rear = holderZ + MinLocalZ();
        var nearest = float.MaxValue;
        for (var w = 0; w < _wallCount; w++)
        {
            if (_wallSim[w].Z1 > rear && _wallSim[w].Z0 < nearest) nearest = _wallSim[w].Z0;
        }
        for (var h = 0; h < _hazardCount; h++)
        {
            if (_hazardSim[h].Z1 > rear && _hazardSim[h].Z0 < nearest) nearest = _hazardSim[h].Z0;
        }
        if (nearest == float.MaxValue) return 0f;
        // Whatever starts within 1 unit of the nearest threat is passed as one row. With the rear
        // at 10, a wall from 20 to 20.5 and a hazard from 20.8 to 21.4, the end is 21.4; at speed
        // 5 the result is (21.4 + 0.4 - 10) / 5 = 2.36 s.
        var end = nearest;
        for (var w = 0; w < _wallCount; w++)
        {
            if (_wallSim[w].Z0 < nearest + 1f) end = MathF.Max(end, _wallSim[w].Z1);
        }
        for (var h = 0; h < _hazardCount; h++)
        {
            if (_hazardSim[h].Z0 < nearest + 1f) end = MathF.Max(end, _hazardSim[h].Z1);
        }
        return (end + PieceHalf + 0.1f - rear) / speed;
    }

    private float MinLocalZ()
    {
        var min = float.MaxValue;
        for (var i = 0; i < _startCount; i++) min = MathF.Min(min, _start[i].Z);
        // An empty group has its rear at the holder itself.
        return min == float.MaxValue ? 0 : min;
    }

    // Before the finish line the run-out's end walls do not matter: whatever happens past the line is a win.
    private void Prepare(QuilloGridHelper helper, float holderZ, bool sprint)
    {
        _startCount = 0;
        foreach (var g in helper.grids)
        {
            if (!g.IsAlive()) continue;
            if (_startCount == _start.Length) Array.Resize(ref _start, _start.Length * 2);
            var p = g.Node.LocalPosition;
            // A piece counts for at least 1, so a zero count still makes losing it cost something.
            _start[_startCount++] = new Piece { X = p.X, Z = p.Z, Value = Math.Max(1, g.addCount), Alive = true };
        }
        var near = holderZ - 2;
        var far = holderZ + 60;
        _wallCount = 0;
        foreach (var w in _walls)
        {
            if (!w.IsAlive() || w.count <= 0 || w.IsBroken || w.isEndWall != sprint) continue;
            var box = w.Node.GetComponent<BoxCollider>();
            if (box == null || !box.Enabled) continue;
            QuilloColliderBounds.Of(box, out var min, out var max);
            // Kept when any part of the wall lies between 2 units behind the holder and 60 ahead.
            if (max.Z < near || min.Z > far) continue;
            if (_wallCount == _wallSim.Length) Array.Resize(ref _wallSim, _wallSim.Length * 2);
            _wallSim[_wallCount++] = new WallSim { X0 = min.X, X1 = max.X, Z0 = min.Z, Z1 = max.Z, Count = w.count };
        }
        _gridCount = 0;
        foreach (var g in _standing)
        {
            // Scan ran when the level was built, so a piece whose move flag has been set since is
            // left out here.
            if (!g.IsAlive() || g.move) continue;
            var p = g.Node.Position;
            if (p.Z < near || p.Z > far) continue;
            if (_gridCount == _gridSim.Length) Array.Resize(ref _gridSim, _gridSim.Length * 2);
            var holder = g.Node.Parent?.GetComponent<QuilloGridHolder>();
            // Pieces under one holder share a group number and are taken together. A piece without
            // a holder gets a negative number from the rising count, different from that of other
            // lone pieces.
            _gridSim[_gridCount++] = new GridSim
            {
                X = p.X,
                Z = p.Z,
                Value = Math.Max(1, g.addCount),
                Group = holder != null ? holder.GetHashCode() : -1 - _gridCount,
            };
        }
        _hazardCount = 0;
        foreach (var h in _hazards)
        {
            if (!h.Seen || h.Z1 < near || h.Z0 > far) continue;
            if (_hazardCount == _hazardSim.Length) Array.Resize(ref _hazardSim, _hazardSim.Length * 2);
            // The sideways margin keeps the group from grazing the edge of the observed sweep.
            _hazardSim[_hazardCount++] = new HazardSim { X0 = h.X0 - 0.05f, X1 = h.X1 + 0.05f, Z0 = h.Z0, Z1 = h.Z1 };
        }
    }

    /// <summary>
    /// Plays one path, to toX and from switchAt on to thenX, and returns its score, higher being
    /// better. Within a step the order matters: the group moves, then fires, then collides, so a
    /// wall shot down in this step no longer takes pieces.
    /// </summary>
    private float Simulate(QuilloGameView view, float fromX, float toX, float thenX, float switchAt, float holderZ)
    {
        var count = _startCount;
        // Room for the start pieces and all grey ones is made up front, so TakeGroup does not have
        // to replace the array while the loop below holds a reference into it.
        if (_pieces.Length < _start.Length + _gridCount) Array.Resize(ref _pieces, _start.Length + _gridCount + 16);
        Array.Copy(_start, _pieces, count);
        // Each run wears down its own copy of the wall counts. Up to 256 walls fit on the stack,
        // which spares an allocation per simulation.
        Span<float> wallCount = _wallCount <= 256 ? stackalloc float[_wallCount] : new float[_wallCount];
        for (var i = 0; i < _wallCount; i++) wallCount[i] = _wallSim[i].Count;
        for (var i = 0; i < _gridCount; i++) _gridSim[i].Taken = false;
        var sprint = view.gameStep == GameStep.PreWin;
        var speed = view.GameMoveSpeed;
        var rate = QuilloFireRate.Of(view);
        var lateral = MaxStepPerFrame * 60f;
        var z = holderZ;
        var score = 0f;
        var lost = 0;
        var t = 0f;
        var prevX = fromX;
        var prevZ = z;
        // The columns follow the pieces, held relative to the group: only a loss or a join changes them.
        var columnsStale = true;
        // The pieces' depth span in the group, which only a join widens: a grey piece outside it this step can
        // touch none of them, so most steps look at none.
        var (nearZ, farZ) = LocalDepths(count);
        while (t < Horizon)
        {
            t += SimStep;
            // In the sprint the group gains 1 unit per second each second, up to the sprint speed.
            if (sprint) speed = MathF.Min(QuilloGameView.SprintSpeed, speed + SimStep);
            z += speed * SimStep;
            var hx = PathX(fromX, toX, thenX, switchAt, lateral, t);
            if (columnsStale) BuildColumns(count);
            columnsStale = false;
            foreach (var key in _columnKeys)
            {
                var c = _columns[key];
                var target = FirstWallInLane(wallCount, hx + c.X, z + c.FrontZ);
                // A column spends the whole step's fire on one wall. The count may drop below
                // zero, and the surplus does not carry over to the wall behind.
                if (target >= 0) wallCount[target] -= rate.BulletsPerSecond(c.Sum) * SimStep;
            }
            // Each piece sweeps the box between where it was and where it is, so a step never jumps a wall.
            var dx0 = MathF.Min(prevX, hx);
            var dx1 = MathF.Max(prevX, hx);
            var greyInReach = GreyWithin(prevZ + nearZ - PieceHalf, z + farZ + PieceHalf);
            for (var i = 0; i < count; i++)
            {
                // Pieces that join during this loop are appended and so are tested in the same
                // step.
                ref var p = ref _pieces[i];
                if (!p.Alive) continue;
                var x0 = dx0 + p.X - PieceHalf;
                var x1 = dx1 + p.X + PieceHalf;
                var z0 = prevZ + p.Z - PieceHalf;
                var z1 = z + p.Z + PieceHalf;
                if (HitsWall(wallCount, x0, x1, z0, z1) || HitsHazard(x0, x1, z0, z1))
                {
                    p.Alive = false;
                    columnsStale = true;
                    // Outside the sprint a piece of value 3 lost at 3 s costs 4 * 0.55 = 2.2; up
                    // to about 1.7 s it would cost the full 4.
                    score -= (p.Value + 1) * (sprint ? 1f : Weight(t));
                    // Losing everything ends the run. Outside the sprint it costs up to 200, which
                    // outweighs ordinary gains; in the sprint it costs 10 per second left, so
                    // getting further still scores better.
                    if (++lost == count) return sprint ? score - 10f * (Horizon - t) : score - 200f * Weight(t);
                    continue;
                }
                for (var g = 0; greyInReach && g < _gridCount; g++)
                {
                    // A grey piece joins when its centre is within 0.15 sideways of the path the
                    // piece's centre swept and within 0.55 of it in depth.
                    ref var grid = ref _gridSim[g];
                    // Joining needs a real overlap, so the margin counts the other way here.
                    if (grid.Taken || grid.X + 0.15f < x0 + PieceHalf || grid.X - 0.15f > x1 - PieceHalf || grid.Z + 0.25f < z0 || grid.Z - 0.25f > z1) continue;
                    // One touch brings in the whole group. A lone piece of value 4 taken early is
                    // worth 0.6 * 5 = 3, or minus 3 when the weight is -1.
                    score += GreyWeight * 0.6f * Weight(t) * TakeGroup(grid.Group, hx, z, ref count);
                    columnsStale = true;
                    (nearZ, farZ) = LocalDepths(count);
                }
            }
            prevX = hx;
            prevZ = z;
        }
        if (sprint) return score;
        // The look ahead assumes the group has arrived at the position it is heading for, even if
        // it is still on its way. It can return a negative penalty, which then raises the score.
        return score - 0.4f * LookAhead(view, wallCount, t < switchAt ? toX : thenX, z, speed, count);
    }

    private (float Near, float Far) LocalDepths(int count)
    {
        // Lost pieces are included, which at worst widens the span and costs a needless search.
        // With no pieces the span is inside out, and GreyWithin finds nothing.
        var near = float.MaxValue;
        var far = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            near = MathF.Min(near, _pieces[i].Z);
            far = MathF.Max(far, _pieces[i].Z);
        }
        return (near, far);
    }

    // Whether a grey piece not yet taken lies where a piece sweeping from depth z0 to z1 could join it.
    private bool GreyWithin(float z0, float z1)
    {
        for (var g = 0; g < _gridCount; g++)
        {
            ref var grid = ref _gridSim[g];
            // The 0.25 must match the depth margin of the join test in Simulate, or joins would be
            // skipped.
            if (!grid.Taken && grid.Z + 0.25f >= z0 && grid.Z - 0.25f <= z1) return true;
        }
        return false;
    }

    // The group heads for one position, and for another once the switch time has come.
    private static float PathX(float fromX, float toX, float thenX, float switchAt, float lateral, float t)
    {
        // At 6 units per second, going from 0 towards 2 with a switch to -1 at 0.2 s, the group is
        // at 1.2 when it turns and back at 0.3 by 0.35 s.
        if (t <= switchAt) return fromX + Math.Clamp(toX - fromX, -lateral * t, lateral * t);
        var atSwitch = fromX + Math.Clamp(toX - fromX, -lateral * switchAt, lateral * switchAt);
        var after = t - switchAt;
        return atSwitch + Math.Clamp(thenX - atSwitch, -lateral * after, lateral * after);
    }

    // Near losses weigh fully; later ones less, as there is time to steer around them.
    private static float Weight(float t) => Math.Clamp(1.6f - 0.35f * t, 0.25f, 1f);

    /// <summary>
    /// Marks every untaken piece of the group, appends it to the simulated pieces at its place
    /// relative to the holder, and returns the sum of value plus one. The caller must refresh its
    /// columns and depth span afterwards.
    /// </summary>
    private float TakeGroup(int group, float hx, float z, ref int count)
    {
        var value = 0f;
        for (var g = 0; g < _gridCount; g++)
        {
            ref var grid = ref _gridSim[g];
            if (grid.Taken || grid.Group != group) continue;
            grid.Taken = true;
            value += grid.Value + 1;
            if (count == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
            _pieces[count++] = new Piece
            {
                X = (float)QuilloGridHelper.AdjustPos(grid.X - hx),
                Z = grid.Z - z,
                Value = grid.Value,
                Alive = true,
            };
        }
        return value;
    }

    // Walls beyond the horizon that the fire lined up with them cannot break before the group arrives.
    private float LookAhead(QuilloGameView view, Span<float> wallCount, float toX, float z, float speed, int count)
    {
        var penalty = 0f;
        // The last step may have lost or gained pieces after its columns were built.
        BuildColumns(count);
        for (var w = 0; w < _wallCount; w++)
        {
            if (wallCount[w] <= 0) continue;
            ref var wall = ref _wallSim[w];
            var bullets = 0f;
            var threatened = 0f;
            foreach (var key in _columnKeys)
            {
                var c = _columns[key];
                var fx = toX + c.X;
                var fz = z + c.FrontZ;
                if (wall.Z0 < fz) continue;
                var reach = (wall.Z0 - fz) / MathF.Max(speed, 0.5f);
                if (fx >= wall.X0 - 0.1f && fx <= wall.X1 + 0.1f && wall.Z0 - fz < BulletRange + 25f)
                {
                    // Adds up what the columns lined up with the wall can fire before they reach
                    // it, less 0.4 s. Each wall is judged on its own, without subtracting fire
                    // spent on others.
                    bullets += QuilloFireRate.Of(view).BulletsPerSecond(c.Sum) * MathF.Max(0, reach - 0.4f);
                }
            }
            for (var i = 0; i < count; i++)
            {
                ref var p = ref _pieces[i];
                if (!p.Alive) continue;
                var px = toX + p.X;
                if (px + PieceHalf > wall.X0 && px - PieceHalf < wall.X1 && wall.Z0 > z + p.Z) threatened += p.Value + 1;
            }
            // The fire must exceed the count by a margin: a wall of 20 needs 24 bullets. Otherwise
            // two pieces of value 1 in its way add 0.6 * 4 = 2.4.
            if (threatened > 0 && bullets < wallCount[w] * 1.15f + 1) penalty += 0.6f * threatened;
        }
        for (var h = 0; h < _hazardCount; h++)
        {
            ref var hz = ref _hazardSim[h];
            if (hz.Z1 < z) continue;
            for (var i = 0; i < count; i++)
            {
                ref var p = ref _pieces[i];
                if (!p.Alive) continue;
                var px = toX + p.X;
                // Fire does not clear a hazard, so merely being lined up with it costs something,
                // though half of what an unbreakable wall does.
                if (px + PieceHalf > hz.X0 && px - PieceHalf < hz.X1) penalty += 0.3f * (p.Value + 1);
            }
        }
        for (var g = 0; g < _gridCount; g++)
        {
            ref var grid = ref _gridSim[g];
            if (grid.Taken || grid.Z < z) continue;
            for (var i = 0; i < count; i++)
            {
                ref var p = ref _pieces[i];
                if (!p.Alive) continue;
                if (MathF.Abs(toX + p.X - grid.X) < 0.55f)
                {
                    penalty -= GreyWeight * 0.25f * (grid.Value + 1);
                    // One piece in line is enough; without the break a grey piece would count once
                    // for each piece lined up with it.
                    break;
                }
            }
        }
        return penalty;
    }

    /// <summary>
    /// Groups the living pieces into lanes 0.6 wide, so x 0.5 and 0.7 both fall under key 1. A
    /// column keeps the x of its first piece, the depth of its foremost and the sum of their
    /// values, which sets its fire rate.
    /// </summary>
    private void BuildColumns(int count)
    {
        _columns.Clear();
        _columnKeys.Clear();
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _pieces[i];
            if (!p.Alive) continue;
            var key = (int)MathF.Round(p.X / 0.6f);
            if (_columns.TryGetValue(key, out var c))
            {
                c.Sum += p.Value;
                if (p.Z > c.FrontZ) c.FrontZ = p.Z;
                // The column is a struct, so the changed copy has to be stored back.
                _columns[key] = c;
            }
            else
            {
                _columns[key] = new Column { X = p.X, FrontZ = p.Z, Sum = p.Value };
                _columnKeys.Add(key);
            }
        }
    }

    /// <summary>
    /// Returns the index of the standing wall with the nearest front edge, or -1 when the lane is
    /// free within bullet range. A wall the column is already inside still counts, as only its far
    /// edge must be ahead.
    /// </summary>
    private int FirstWallInLane(Span<float> wallCount, float x, float z)
    {
        var best = -1;
        var bestZ = float.MaxValue;
        for (var w = 0; w < _wallCount; w++)
        {
            if (wallCount[w] <= 0) continue;
            ref var wall = ref _wallSim[w];
            if (x < wall.X0 - 0.12f || x > wall.X1 + 0.12f || wall.Z1 < z || wall.Z0 - z > BulletRange) continue;
            if (wall.Z0 < bestZ)
            {
                bestZ = wall.Z0;
                best = w;
            }
        }
        return best;
    }

    private bool HitsWall(Span<float> wallCount, float x0, float x1, float z0, float z1)
    {
        for (var w = 0; w < _wallCount; w++)
        {
            if (wallCount[w] <= 0) continue;
            ref var wall = ref _wallSim[w];
            // Strict comparisons, so boxes that merely touch do not collide.
            if (x1 > wall.X0 && x0 < wall.X1 && z1 > wall.Z0 && z0 < wall.Z1) return true;
        }
        return false;
    }

    /// <summary>
    /// Unlike walls, hazards have no count to wear down, and their box is the whole observed sweep,
    /// so it blocks at any moment of the simulation.
    /// </summary>
    private bool HitsHazard(float x0, float x1, float z0, float z1)
    {
        for (var h = 0; h < _hazardCount; h++)
        {
            ref var hz = ref _hazardSim[h];
            if (x1 > hz.X0 && x0 < hz.X1 && z1 > hz.Z0 && z0 < hz.Z1) return true;
        }
        return false;
    }
}
