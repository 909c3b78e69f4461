using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// Plays reward flights: a burst of icons that bursts out of a point on the user interface, scatters during the
/// first fifth of its way and is then drawn into a target point (the diamond counter). The caller hears
/// <c>onFinish(0)</c> once, when the first icon arrives, and <c>onFinish(1)</c> once, after the last one has arrived.
/// Several flights may run at once; each advances once per frame.
/// </summary>
public sealed class EffectMan : ManagerSingleton<EffectMan>
{
    /// <summary>The coin used by every diamond flight of the game, under the game prefix.</summary>
    public const string DiamondTemplatePath = "Prefabs/DiamondView";

    /// <summary>Icons of a diamond flight.</summary>
    public const int DiamondCount = 10;

    /// <summary>Signal of the first arrival.</summary>
    public const int FirstArrived = 0;

    /// <summary>Signal of the end of the flight.</summary>
    public const int Finished = 1;

    /// <summary>Child position under the canvas given to every flying icon (clamped to the last place, so icons draw on top).</summary>
    public int EFFECT_ZORDER = 2000;

    /// <summary>Seconds over which the icons of one burst are spawned.</summary>
    public float generateTime = 0.3f;

    /// <summary>Scatter radius, in percent of the flight distance.</summary>
    public float explosionRadius = 40f;

    /// <summary>Flight speed in canvas units per second (start-up raises it on tablets).</summary>
    public float moveSpeed = 2500f;

    /// <summary>The icon template of each icon type.</summary>
    public readonly List<Prefab?> templates = new();

    private readonly List<Flight> _flights = new();
    private readonly Stack<Flight> _pool = new();

    /// <summary>The running flights.</summary>
    public int ActiveFlights => _flights.Count;

    /// <summary>
    /// Starts a flight of <paramref name="count"/> icons of <paramref name="type"/>, made from
    /// <paramref name="template"/>, from <paramref name="source"/> to <paramref name="target"/> (world points, which on
    /// the canvas are canvas units). The template becomes the one of its type. A count below 1, a missing template or a
    /// scene without a canvas cannot fly: that is logged and both signals come at once, in order, so a caller waiting
    /// to grant a reward is never stuck.
    /// </summary>
    public void Play(int type, Prefab? template, Vector3 source, Vector3 target, int count, Action<int>? onFinish)
    {
        if (type < 0)
        {
            Log.Warning("EffectMan.Play: icon type " + type + " is negative; nothing flies");
            FinishAtOnce(onFinish);
            return;
        }
        while (templates.Count <= type) templates.Add(null);
        if (template != null) templates[type] = template;
        var icon = templates[type];
        if (icon == null || count < 1)
        {
            Log.Warning(icon == null
                ? "EffectMan.Play: no template for icon type " + type + "; nothing flies"
                : "EffectMan.Play: count " + count + " is not positive; nothing flies");
            FinishAtOnce(onFinish);
            return;
        }
        var canvas = FindCanvas();
        if (canvas == null)
        {
            Log.Warning("EffectMan.Play: no \"Canvas\" in the scene; nothing flies");
            FinishAtOnce(onFinish);
            return;
        }

        var distance = Vector3.Distance(source, target);
        var flight = _pool.Count > 0 ? _pool.Pop() : new Flight();
        flight.Begin(type, icon, canvas, source, target, count, onFinish,
            rate: generateTime / count,
            speed: distance > 0 && moveSpeed > 0 ? moveSpeed / distance : float.PositiveInfinity,
            radius: distance * explosionRadius / 100f);
        _flights.Add(flight);
        // The first step runs now, as a coroutine's does, so the burst starts in the frame that asked for it.
        Advance(flight);
    }

    /// <summary>
    /// The world point of a node on the canvas, laid out first: a rect-laid-out node's position is only current after
    /// a layout, which a headless run (no drawing) never does by itself.
    /// </summary>
    public static Vector3 UiPoint(Node node)
    {
        var rect = node.GetComponent<RectTransform>();
        if (rect != null) _ = rect.rect;
        return node.Position;
    }

    /// <summary>A diamond flight as the game's reward screens play it: the coin template and 10 icons.</summary>
    public void PlayDiamonds(Vector3 source, Vector3 target, Action<int>? onFinish) =>
        Play(0, Resources.Load<Prefab>(AppConstant.GamePrefix + DiamondTemplatePath), source, target, DiamondCount, onFinish);

    /// <summary>Turns a glow of light rays slowly for as long as it lives (half a turn per play: the rays repeat every half turn).</summary>
    public static void SpinGlow(Node glow) =>
        Tween.Float(glow, static () => 0f, v => glow.LocalEulerAngles = new Vector3(0, 0, v), -180f, 6f).SetEase(Ease.Linear).SetLoops(-1);

    protected override void Update()
    {
        for (var i = 0; i < _flights.Count; i++) Advance(_flights[i]);
        for (var i = _flights.Count - 1; i >= 0; i--)
        {
            var flight = _flights[i];
            if (!flight.Done) continue;
            _flights.RemoveAt(i);
            flight.Clear();
            _pool.Push(flight);
        }
    }

    private void Advance(Flight flight)
    {
        var frame = Time.frameCount;
        if (flight.Done || flight.LastFrame == frame) return;
        flight.LastFrame = frame;
        var dt = Time.deltaTime;
        Spawn(flight, dt);
        Move(flight, dt);
        if (flight.Spawned >= flight.Count && flight.Coins.Count == 0)
        {
            flight.Done = true;
            if (flight.OnFinish != null) Signal(flight.OnFinish, Finished);
            else Log.Info("onFinish onFinish onFinish == null");
        }
    }

    private void Spawn(Flight flight, float dt)
    {
        if (flight.Spawned >= flight.Count) return;
        flight.Timer += dt;
        if (!(flight.Rate > 0))
        {
            while (flight.Spawned < flight.Count) SpawnOne(flight);
            return;
        }
        var k = 0;
        while (flight.Spawned < flight.Count && (MathF.Ceiling(flight.Timer / flight.Rate) > k || flight.Spawned == 0))
        {
            SpawnOne(flight);
            flight.Timer -= flight.Rate;
            k++;
        }
    }

    private void SpawnOne(Flight flight)
    {
        flight.Spawned++;
        if (!flight.Canvas.IsAlive())
        {
            // The scene went away under the flight: the icon has nowhere to fly and counts as arrived.
            Arrive(flight);
            return;
        }
        var node = flight.Template.Instantiate(flight.Canvas);
        node.SetActive(true);
        node.SetSiblingIndex(EFFECT_ZORDER);
        node.LocalScale = Vector3.One;
        node.LocalRotation = Quaternion.Identity;
        PlaceAt(node, flight.Source);
        flight.Coins.Add(new Coin { type = flight.Type, mMoveTime = 0, mTransform = node });
        flight.Offsets.Add(RandomInUnitSphere() * flight.Radius);
    }

    private void Move(Flight flight, float dt)
    {
        var coins = flight.Coins;
        for (var i = coins.Count - 1; i >= 0; i--)
        {
            var coin = coins[i];
            if (!coin.mTransform.IsAlive())
            {
                // Destroyed with its scene: counted as arrived, so the reward still reaches the player.
                RemoveCoin(flight, i);
                Arrive(flight);
                continue;
            }
            var t = coin.mMoveTime;
            var p = flight.Source + flight.Offsets[i] * Math.Clamp(5f * t, 0f, 1f);
            coin.mTransform.Position = p + (flight.Target - p) * Math.Clamp(t, 0f, 1f);
            var step = (0.1f + 0.9f * t) * flight.Speed * dt;
            coin.mMoveTime = float.IsFinite(step) ? t + step : 1f;
            if (coin.mMoveTime < 1f) continue;
            Node.Destroy(coin.mTransform);
            RemoveCoin(flight, i);
            Arrive(flight);
        }
    }

    private static void RemoveCoin(Flight flight, int index)
    {
        flight.Coins.RemoveAt(index);
        flight.Offsets.RemoveAt(index);
    }

    private static void Arrive(Flight flight)
    {
        if (flight.FirstArrived) return;
        flight.FirstArrived = true;
        if (flight.OnFinish != null) Signal(flight.OnFinish, FirstArrived);
    }

    private static void FinishAtOnce(Action<int>? onFinish)
    {
        if (onFinish == null) return;
        Signal(onFinish, FirstArrived);
        Signal(onFinish, Finished);
    }

    private static void Signal(Action<int> onFinish, int signal)
    {
        try
        {
            onFinish(signal);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "EffectMan onFinish(" + signal + ")");
        }
    }

    private static Node? FindCanvas()
    {
        var node = Runtime.Current.World.Find("Canvas");
        return node.IsAlive() ? node : null;
    }

    // A rect-laid-out icon keeps its anchored position until its first layout; laying it out first lets the
    // direct placement stand.
    private static void PlaceAt(Node node, Vector3 world)
    {
        UiPoint(node);
        node.Position = world;
    }

    private static Vector3 RandomInUnitSphere()
    {
        var random = Runtime.Current.Random;
        while (true)
        {
            var v = new Vector3(random.Value * 2f - 1f, random.Value * 2f - 1f, random.Value * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>One flying icon: its type, its flight progress from 0 to 1 and its node.</summary>
    public sealed class Coin
    {
        public int type;
        public float mMoveTime;
        public Node mTransform = null!;
    }

    /// <summary>The state of one burst; reused for later flights once it is over.</summary>
    private sealed class Flight
    {
        public readonly List<Coin> Coins = new();
        public readonly List<Vector3> Offsets = new();
        public int Type;
        public Prefab Template = null!;
        public Node Canvas = null!;
        public Vector3 Source;
        public Vector3 Target;
        public int Count;
        public int Spawned;
        public float Timer;
        public float Rate;
        public float Speed;
        public float Radius;
        public bool FirstArrived;
        public bool Done;
        public long LastFrame;
        public Action<int>? OnFinish;

        public void Begin(int type, Prefab template, Node canvas, Vector3 source, Vector3 target, int count, Action<int>? onFinish,
            float rate, float speed, float radius)
        {
            Type = type;
            Template = template;
            Canvas = canvas;
            Source = source;
            Target = target;
            Count = count;
            OnFinish = onFinish;
            Rate = rate;
            Speed = speed;
            Radius = radius;
            Spawned = 0;
            Timer = 0;
            FirstArrived = false;
            Done = false;
            LastFrame = -1;
        }

        public void Clear()
        {
            Coins.Clear();
            Offsets.Clear();
            OnFinish = null;
            Template = null!;
            Canvas = null!;
        }
    }
}
