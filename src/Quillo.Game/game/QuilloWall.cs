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

    protected internal override void Start()
    {
        if (broken.IsAlive()) broken!.SetActive(false);
        if (!isEndWall && GameMan.Instance.IsRandomLevel()) count += GetRandomLevelAddWall();
        UpdateText();
        UpdateColor();
        UpdateBroken();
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
