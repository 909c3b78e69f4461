using Quillo.Engine.Core;
using Quillo.Engine.Physics;
using Quillo.Framework;

namespace Quillo.Gameplay;

/// <summary>
/// Foresees, once a frame of the run, which track walls will still stand when the first piece in their path reaches
/// them if the group holds its course. The bullets in flight and the shots every front piece will fire on its own
/// shot clock (<see cref="QuilloFireRate"/>) go down their lanes at bullet speed as in play: each takes one off the
/// first standing wall it reaches and obstacles swallow the ones that meet them. Every wall in a column's path
/// within <see cref="CueSeconds"/> of contact is told whether it will break first, and a wall that will stand
/// within <see cref="BesideMargin"/> beside the group is told so too (<see cref="QuilloWall.SetCue"/>).
/// </summary>
public sealed class QuilloWallForecast : ManagerSingleton<QuilloWallForecast>
{
    /// <summary>How far ahead of contact, in seconds of the group's travel, a wall shows its forecast.</summary>
    public const float CueSeconds = 3f;

    /// <summary>
    /// A break due less than this before contact is warned of: bullet and piece are seen touching on physics steps
    /// this far apart, and the piece wins a tie.
    /// </summary>
    public const float Margin = 0.02f;

    /// <summary>
    /// How far beside the group a wall is still near its path: two cells, as far as a quick sideways sweep carries the
    /// outermost pieces (the rear ones too) before a player could react to a warning given only then.
    /// </summary>
    public const float BesideMargin = 1.2f;

    // The bullet prefab's sphere, until a bullet in flight shows its real size.
    private const float DefaultBulletHalf = 0.12f;

    // Walls and obstacles beyond this are out of any bullet's reach and any forecast's window.
    private const float LookAhead = 40f;

    private readonly List<QuilloWall> _walls = new(64);
    private readonly List<Collider> _obstacles = new(64);
    private readonly List<Collider> _scan = new(256);
    private QuilloLevelComponent? _scanned;
    private float _bulletHalf = DefaultBulletHalf;

    // Sized up front for the busiest level (a finish-bound group of fifty pieces firing pairs over the cue's window),
    // so steady play never grows them.
    private Target[] _targets = new Target[256];
    private int _targetCount;
    private Shot[] _shots = new Shot[1024];
    private float[] _keys = new float[1024];
    private int _shotCount;

    // A wall (Wall ≥ 0, an index into _walls) or an obstacle (Wall −1, never breaks) in the bullets' way.
    private struct Target
    {
        public float X0, X1, Z0, Z1;
        public int Wall;
        public int Left;
        public float BreakAt;
        public float ContactAt;
        public float BesideAt;
    }

    // A bullet: flying now (At 0, from where it is) or to be fired At seconds from now, from the front piece then.
    private struct Shot
    {
        public float X, Z, At, Reach;
    }

    /// <summary>Whether walls log their warnings and the pieces they take (<see cref="GameHostOptions.TraceWalls"/>).</summary>
    public static bool Trace => GameHost.Current?.Options.TraceWalls == true;

    /// <summary>A wall joins the forecast when it starts and leaves it when it is destroyed.</summary>
    public void Add(QuilloWall wall)
    {
        if (!_walls.Contains(wall)) _walls.Add(wall);
    }

    public void Remove(QuilloWall wall) => _walls.Remove(wall);

    protected override void Update()
    {
        var view = QuilloGameView.instance;
        if (view == null || view.stopped || view.gameStep != GameStep.Start || view.GameMoveSpeed <= 0 || !Forecast(view))
        {
            foreach (var wall in _walls)
            {
                if (wall.IsAlive()) wall.SetCue(QuilloWallCue.None, 0);
            }
            return;
        }
        for (var t = 0; t < _targetCount; t++)
        {
            ref var target = ref _targets[t];
            if (target.Wall < 0) continue;
            var wall = _walls[target.Wall];
            if (target.ContactAt <= CueSeconds) wall.SetCue(Stands(target, target.ContactAt) ? QuilloWallCue.Danger : QuilloWallCue.Calm, target.ContactAt);
            else if (target.BesideAt <= CueSeconds && Stands(target, target.BesideAt)) wall.SetCue(QuilloWallCue.Beside, target.BesideAt);
            else wall.SetCue(QuilloWallCue.None, 0);
        }
        foreach (var wall in _walls)
        {
            if (wall.IsAlive() && wall.forecastFrame != Time.frameCount) wall.SetCue(QuilloWallCue.None, 0);
        }
    }

    private static bool Stands(in Target target, float at) => target.BreakAt > at - Margin;

    // False when there is no group or level to foresee.
    private bool Forecast(QuilloGameView view)
    {
        var helper = QuilloGridHelper.Instance;
        if (helper.grids.Count == 0 || view.level == null || !view.ndMoveGridHolder.IsAlive()) return false;
        if (!ReferenceEquals(_scanned, view.level)) ScanObstacles(view.level);
        var holderZ = view.ndMoveGridHolder!.Position.Z;
        CollectTargets(holderZ + helper.minGridZ - 1f, holderZ + LookAhead);
        if (_targetCount == 0) return true;
        _shotCount = 0;
        CollectBulletsInFlight(view);
        var speed = view.GameMoveSpeed;
        var rate = QuilloFireRate.Of(view);
        var dt = Time.deltaTime > 0 ? Math.Clamp(Time.deltaTime, 1 / 240f, 1 / 15f) : 1 / 60f;
        foreach (var column in helper.gridsMap.Values)
        {
            if (column.Count == 0) continue;
            var front = column[^1];
            if (!front.IsAlive()) continue;
            var box = front.Node.GetComponent<BoxCollider>();
            if (box == null) continue;
            QuilloColliderBounds.Of(box, out var min, out var max);
            // The column reaches as far back as its rear piece, which a sideways move can still drive into a wall.
            var rearZ = min.Z - (front.Node.Position.Z - column[0].Node.Position.Z);
            Contacts(min.X, max.X, rearZ, max.Z, speed);
            if (front.shoot) Shots(view, front, rate, speed, dt);
        }
        Array.Sort(_keys, _shots, 0, _shotCount);
        var bulletSpeed = view.BulletMoveSpeed;
        for (var i = 0; i < _shotCount; i++) Fly(_shots[i], bulletSpeed);
        return true;
    }

    private void ScanObstacles(QuilloLevelComponent level)
    {
        _scanned = level;
        _obstacles.Clear();
        _scan.Clear();
        level.Node.GetComponentsInChildren(_scan, includeInactive: true);
        foreach (var c in _scan)
        {
            if (c.Node.Tag == "Obstacle") _obstacles.Add(c);
        }
        _scan.Clear();
    }

    private void CollectTargets(float near, float far)
    {
        _targetCount = 0;
        for (var w = 0; w < _walls.Count; w++)
        {
            var wall = _walls[w];
            if (!wall.IsAlive() || wall.isEndWall || wall.IsBroken || wall.count <= 0) continue;
            var box = wall.Node.GetComponent<BoxCollider>();
            if (box == null || !box.Enabled || !box.Node.ActiveInHierarchy) continue;
            AddTarget(box, w, wall.count, near, far);
        }
        foreach (var c in _obstacles)
        {
            if (!c.IsAlive() || !c.Enabled || !c.Node.ActiveInHierarchy) continue;
            AddTarget(c, -1, 0, near, far);
        }
    }

    private void AddTarget(Collider c, int wall, int count, float near, float far)
    {
        QuilloColliderBounds.Of(c, out var min, out var max);
        if (max.Z < near || min.Z > far) return;
        // Only the part of an obstacle at a bullet's height stops bullets.
        if (wall < 0 && (min.Y > QuilloGrid.BulletHeight + _bulletHalf || max.Y < QuilloGrid.BulletHeight - _bulletHalf)) return;
        if (_targetCount == _targets.Length) Array.Resize(ref _targets, _targets.Length * 2);
        _targets[_targetCount++] = new Target
        {
            X0 = min.X,
            X1 = max.X,
            Z0 = min.Z,
            Z1 = max.Z,
            Wall = wall,
            Left = count,
            BreakAt = float.PositiveInfinity,
            ContactAt = float.PositiveInfinity,
            BesideAt = float.PositiveInfinity,
        };
    }

    // When a column spanning x0..x1 and z0..z1 (its rear piece's back to its front piece's face) reaches each wall in
    // its path, or comes level with a wall within a cell beside it, holding speed.
    private void Contacts(float x0, float x1, float z0, float z1, float speed)
    {
        for (var t = 0; t < _targetCount; t++)
        {
            ref var target = ref _targets[t];
            if (target.Wall < 0 || target.Z1 <= z0 || x1 + BesideMargin <= target.X0 || x0 - BesideMargin >= target.X1) continue;
            var at = MathF.Max(0, target.Z0 - z1) / speed;
            if (at < target.BesideAt) target.BesideAt = at;
            if (x1 > target.X0 && x0 < target.X1 && at < target.ContactAt) target.ContactAt = at;
        }
    }

    private void CollectBulletsInFlight(QuilloGameView view)
    {
        var holder = view.ndBulletHolder;
        if (!holder.IsAlive()) return;
        for (var i = 0; i < holder!.ChildCount; i++)
        {
            var node = holder.GetChild(i);
            var bullet = node.GetComponent<QuilloBullet>();
            var sphere = node.GetComponent<SphereCollider>();
            if (bullet == null || sphere == null || !node.ActiveInHierarchy || bullet.Spent) continue;
            QuilloColliderBounds.Of(sphere, out var min, out var max);
            _bulletHalf = (max.X - min.X) * 0.5f;
            AddShot((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f, 0, bullet.LifeLeft * view.BulletMoveSpeed, view.BulletMoveSpeed);
        }
    }

    // The front piece's shots within the forecast's window, its shot clock stepped frame by frame as it runs in play.
    private void Shots(QuilloGameView view, QuilloGrid front, QuilloFireRate rate, float speed, float dt)
    {
        var interval = rate.ShotInterval(front.shootCount);
        var pair = rate.BulletsPerShot(front.shootCount) == 2;
        var elapsed = front.elpasedTime;
        var last = front.lastBulletTime;
        var p = front.Node.Position;
        var reach = front.GetDestroyDistance();
        var frames = (int)(CueSeconds / dt) + 1;
        for (var k = 1; k <= frames; k++)
        {
            elapsed += dt;
            if (elapsed - last <= interval) continue;
            last = elapsed;
            var at = k * dt;
            var z = p.Z + speed * at;
            if (pair)
            {
                AddShot(p.X - QuilloGrid.PairOffset, z, at, reach, view.BulletMoveSpeed);
                AddShot(p.X + QuilloGrid.PairOffset, z, at, reach, view.BulletMoveSpeed);
            }
            else
            {
                AddShot(p.X, z, at, reach, view.BulletMoveSpeed);
            }
        }
    }

    // Bullets reach a plane across the track in the order of their key, whatever the plane's distance.
    private void AddShot(float x, float z, float at, float reach, float bulletSpeed)
    {
        if (_shotCount == _shots.Length)
        {
            Array.Resize(ref _shots, _shots.Length * 2);
            Array.Resize(ref _keys, _keys.Length * 2);
        }
        _keys[_shotCount] = at - z / bulletSpeed;
        _shots[_shotCount++] = new Shot { X = x, Z = z, At = at, Reach = reach };
    }

    // The bullet hits the nearest wall or obstacle across its lane that still stands when it gets there.
    private void Fly(in Shot shot, float bulletSpeed)
    {
        var hit = -1;
        var hitZ = float.MaxValue;
        var hitAt = 0f;
        for (var t = 0; t < _targetCount; t++)
        {
            ref var target = ref _targets[t];
            if (shot.X + _bulletHalf <= target.X0 || shot.X - _bulletHalf >= target.X1 || target.Z1 <= shot.Z) continue;
            var distance = MathF.Max(0, target.Z0 - _bulletHalf - shot.Z);
            if (distance > shot.Reach) continue;
            var at = shot.At + distance / bulletSpeed;
            if (target.BreakAt <= at) continue;
            // Two walls side by side both under the bullet: the one its centre is over takes it.
            if (target.Z0 > hitZ || (target.Z0 == hitZ && (shot.X < target.X0 || shot.X > target.X1))) continue;
            hit = t;
            hitZ = target.Z0;
            hitAt = at;
        }
        if (hit < 0) return;
        ref var struck = ref _targets[hit];
        if (struck.Wall < 0) return;
        if (--struck.Left == 0) struck.BreakAt = hitAt;
    }
}
