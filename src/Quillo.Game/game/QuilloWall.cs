using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Physics;
using Quillo.Engine.UI;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// A numbered wall. Each bullet lowers the number by one; at 0 the wall breaks: its body and number vanish, its
/// collider switches off so pieces pass, and its loose fragments fly apart and are gone 3 s later. A piece that
/// touches the wall while it stands is destroyed. Track walls (tag "Wall") are coloured o1..o3 and shift their
/// number in random levels; end walls of the finish steps (tag "EndWall") are coloured "Step 1".."Step 20".
/// </summary>
public sealed class QuilloWall : Component
{
    public bool isEndWall;
    public int count;
    public int colorIndex = 1;
    public WorldLabel? lblCount;
    public Node? content;
    public Node? broken;

    private bool _brokenLeaving;
    // Shared by every wall and used only during a break, so no wall grows a list of its own in play.
    private static readonly List<Rigidbody> Fragments = new(64);

    public bool IsBroken { get; private set; }

    /// <summary>The number's colour when the wall will still stand as the group reaches it, and when the fire will break it first (the two colours of the cue).</summary>
    public static readonly Color CueDangerColor = Color.FromBytes(255, 59, 48);
    public static readonly Color CueCalmColor = Color.White;

    /// <summary>How much larger a warning number swells at the height of its pulse, and how many pulses a second.</summary>
    public const float CuePulseScale = 1.3f;
    public const float CuePulsesPerSecond = 2f;

    /// <summary>What the forecast last said of this wall (<see cref="QuilloWallForecast"/>).</summary>
    public QuilloWallCue cue { get; private set; }

    /// <summary>The frame the forecast last spoke of this wall.</summary>
    internal long forecastFrame;

    /// <summary>
    /// How long the forecast must hold before the number shows it: a warning goes up after a moment and comes
    /// down only after a longer one, so a group steering along a wall's edge does not make it flicker.
    /// </summary>
    public const float CueRiseSeconds = 0.1f;
    public const float CueFallSeconds = 0.3f;

    // When the number last turned red, and last began to pulse; NaN while it is not.
    private float _warnedAt = float.NaN;
    private float _pulsedAt = float.NaN;
    private QuilloWallCue _wanted;
    private float _wantedSince;
    private float _pulse;
    private float _labelSize;
    private Color _labelColor;

    protected override void Start()
    {
        if (broken.IsAlive()) broken!.SetActive(false);
        if (!isEndWall && GameMan.Instance.IsRandomLevel()) count += GetRandomLevelAddWall();
        UpdateText();
        UpdateColor();
        UpdateBroken();
        if (lblCount.IsAlive())
        {
            _labelSize = lblCount!.fontSize;
            _labelColor = lblCount.color;
        }
        if (!isEndWall) QuilloWallForecast.Instance.Add(this);
    }

    protected override void OnDestroy()
    {
        if (QuilloWallForecast.HasInstance) QuilloWallForecast.Instance.Remove(this);
    }

    protected override void Update()
    {
        if (cue != QuilloWallCue.Danger || !lblCount.IsAlive()) return;
        _pulse += Time.deltaTime;
        var swell = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * CuePulsesPerSecond * _pulse);
        lblCount!.fontSize = _labelSize * (1 + (CuePulseScale - 1) * swell);
    }

    /// <summary>
    /// The forecast's word on this wall, <paramref name="contactIn"/> seconds before the group reaches it: its number
    /// turns <see cref="CueDangerColor"/> while the wall will still stand then, pulsing when it is in a column's path
    /// and steady when it stands a cell's drift beside the path; it is <see cref="CueCalmColor"/> while the fire in
    /// its path will break it first, and looks as the level made it otherwise. Every warning that goes up and every
    /// piece the wall takes is logged, with how long the warning had been up, so a run shows whether the walls that
    /// took pieces had warned in time.
    /// </summary>
    public void SetCue(QuilloWallCue next, float contactIn)
    {
        forecastFrame = Time.frameCount;
        var now = Time.time;
        if (next != _wanted)
        {
            _wanted = next;
            _wantedSince = now;
        }
        if (next == cue) return;
        var held = now - _wantedSince;
        if (next > cue ? next >= QuilloWallCue.Beside && held < CueRiseSeconds : cue >= QuilloWallCue.Beside && held < CueFallSeconds) return;
        if (next >= QuilloWallCue.Beside && cue < QuilloWallCue.Beside) _warnedAt = now;
        if (next < QuilloWallCue.Beside) _warnedAt = float.NaN;
        if (next == QuilloWallCue.Danger)
        {
            _pulsedAt = now;
            _pulse = 0;
        }
        else
        {
            _pulsedAt = float.NaN;
        }
        if (next >= QuilloWallCue.Beside && next > cue && QuilloWallForecast.Trace)
        {
            var where = next == QuilloWallCue.Danger ? "in path" : "beside path";
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"wall cue: {Node.Name} {count} {where}, stands at contact in {contactIn:0.00}s"));
        }
        cue = next;
        if (!lblCount.IsAlive()) return;
        lblCount!.fontSize = _labelSize;
        lblCount.color = next switch
        {
            QuilloWallCue.Danger or QuilloWallCue.Beside => CueDangerColor,
            QuilloWallCue.Calm => CueCalmColor,
            _ => _labelColor,
        };
    }

    /// <summary>A piece ran into the standing wall.</summary>
    public void OnPieceDestroyed()
    {
        if (isEndWall || !QuilloWallForecast.Trace) return;
        var now = Time.time;
        var warned = float.IsNaN(_warnedAt) ? "not flagged" : string.Create(CultureInfo.InvariantCulture, $"flagged {now - _warnedAt:0.00}s before");
        var pulsed = float.IsNaN(_pulsedAt) ? "not pulsing" : string.Create(CultureInfo.InvariantCulture, $"pulsing {now - _pulsedAt:0.00}s");
        Log.Info($"wall kill: {Node.Name} {count} {warned}, {pulsed}");
    }


    /// <summary>
    /// The random level's shift for this wall's level-data colour: colour 1 moves by ten times the drawn shift,
    /// colour 2 by four times, other colours only ever get weaker.
    /// </summary>
    public int GetRandomLevelAddWall()
    {
        var v = PlayerMan.Instance.player.randomLevelAddWall;
        return colorIndex switch
        {
            1 => v * 10,
            2 => v * 4,
            _ => -Math.Abs(v),
        };
    }

    /// <summary>Sets the number and colour (finish steps build their end walls this way).</summary>
    public void SetInfo(int c, int ci)
    {
        count = c;
        colorIndex = ci;
        UpdateText();
        UpdateColor();
        UpdateBroken();
    }

    /// <summary>Takes <paramref name="c"/> hits; a wall at 0 or below breaks (again, with fresh velocities, when hit once more).</summary>
    public void OnShoot(int c)
    {
        count -= c;
        if (count <= 0)
        {
            count = 0;
            IsBroken = true;
            if (content.IsAlive()) content!.SetActive(false);
            if (lblCount.IsAlive()) lblCount!.Node.SetActive(false);
            var box = Node.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            if (broken.IsAlive())
            {
                broken!.SetActive(true);
                ShowBrokenAnim();
                // The first break sets the fragments' time; hits on a broken wall only scatter them again.
                if (!_brokenLeaving) Node.Destroy(broken, 3f);
                _brokenLeaving = true;
            }
        }
        UpdateText();
    }

    /// <summary>Shows the number; a wall shifted below zero by a random level shows 0, as it breaks on its first hit.</summary>
    public void UpdateText()
    {
        if (lblCount.IsAlive()) lblCount!.SetNumber(Math.Max(0, count));
    }

    /// <summary>The colour for <see cref="colorIndex"/>, normalising it in place to 1..20 (end walls) or 1..3 (track walls).</summary>
    public Engine.Rendering.Material? GetColorMaterial()
    {
        if (isEndWall)
        {
            colorIndex = GameMaterials.Mod(colorIndex - 1, 20) + 1;
            return GameMaterials.Step(colorIndex);
        }
        colorIndex = GameMaterials.Mod(colorIndex - 1, 3) + 1;
        return GameMaterials.Obstacle(colorIndex);
    }

    public void UpdateColor() => GameMaterials.Apply(content, GetColorMaterial());

    public void UpdateBroken()
    {
        if (colorIndex <= 0 || !broken.IsAlive()) return;
        GameMaterials.Apply(broken, GetColorMaterial());
    }

    /// <summary>Every fragment flies off flat with an independent random velocity of −4..3 along x and z.</summary>
    public void ShowBrokenAnim()
    {
        if (!broken.IsAlive()) return;
        var random = Runtime.Current.Random;
        Fragments.Clear();
        broken!.GetComponentsInChildren(Fragments, includeInactive: true);
        foreach (var body in Fragments)
        {
            body.velocity = new Vector3(random.Range(-4, 4), 0, random.Range(-4, 4));
        }
        Fragments.Clear();
    }
}
