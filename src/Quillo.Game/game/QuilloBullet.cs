using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>
/// A bullet: flies forward along its own z at the game view's bullet speed whatever the step, lowers the first
/// wall it hits by one and vanishes on walls and obstacles; it passes through pieces, the finish and step roads.
/// It lives for the flight time its shooter gave it. Spent bullets go back to the game view for the next shot.
/// </summary>
public sealed class QuilloBullet : Component
{
    public Node? content;

    private float _life = float.MaxValue;
    private bool _spent;
    private bool _restCaptured;
    private Vector3 _restScale;
    private Quaternion _restRotation;

    /// <summary>How much larger a bullet of the strongest columns looks, and the column sum that reaches it.</summary>
    public const float MaxPowerLook = 1.7f;
    public const int FullPowerSum = 20;

    private Vector3 _contentRest;
    private bool _contentCaptured;

    /// <summary>Seconds the bullet has left to fly.</summary>
    internal float LifeLeft => _life;

    /// <summary>The bullet hit something or ran out of flight and waits to be fired again.</summary>
    internal bool Spent => _spent;

    public void SetColor(int colorIndex) => GameMaterials.Apply(content, GameMaterials.Cannon(colorIndex));

    /// <summary>Column sum from which bullets take a brighter shade of the cannon's colour instead of its plain one.</summary>
    public const int GlowSum = 10;

    /// <summary>
    /// Lets the bullet show its column's fire power: the body grows with the column's sum up to
    /// <see cref="MaxPowerLook"/> times at <see cref="FullPowerSum"/>, and from <see cref="GlowSum"/> on it takes
    /// <paramref name="colorIndex"/>'s bright colour. Only the look changes; the bullet still hits as one.
    /// </summary>
    public void SetPower(int columnSum, int colorIndex)
    {
        if (columnSum >= GlowSum) GameMaterials.Apply(content, GameMaterials.CannonGlow(colorIndex));
        if (!content.IsAlive()) return;
        if (!_contentCaptured)
        {
            _contentCaptured = true;
            _contentRest = content!.LocalScale;
        }
        content!.LocalScale = _contentRest * PowerLook(columnSum);
    }

    /// <summary>1 for a column of 1, growing evenly to <see cref="MaxPowerLook"/> at <see cref="FullPowerSum"/> and beyond.</summary>
    public static float PowerLook(int columnSum) =>
        1f + (MaxPowerLook - 1f) * Math.Clamp((columnSum - 1) / (float)(FullPowerSum - 1), 0f, 1f);

    /// <summary>Sends the bullet off from a world point with its scale times <paramref name="scaleMulti"/>, to vanish after <paramref name="seconds"/>.</summary>
    public void Launch(Vector3 worldPosition, float scaleMulti, float seconds)
    {
        if (!_restCaptured)
        {
            _restCaptured = true;
            _restScale = Node.LocalScale;
            _restRotation = Node.LocalRotation;
        }
        Node.LocalRotation = _restRotation;
        Node.LocalScale = _restScale * scaleMulti;
        Node.Position = worldPosition;
        _life = seconds;
        _spent = false;
    }

    protected override void Update()
    {
        var view = QuilloGameView.instance;
        var speed = view != null ? view.BulletMoveSpeed : QuilloGameView.DefaultBulletMoveSpeed;
        var dt = Time.deltaTime;
        Node.Translate(new Vector3(0, 0, speed * dt));
        _life -= dt;
        if (_life <= 0) Vanish();
    }

    // One bullet is one hit: touching two walls in the same step counts on the first only.
    protected override void OnContact(Node other)
    {
        if (_spent) return;
        switch (other.Tag)
        {
            case "Wall":
            case "EndWall":
                Vanish();
                other.GetComponent<QuilloWall>()?.OnShoot(1);
                QuilloGameView.instance?.PlayMoreLightVibrate();
                break;
            case "Obstacle":
                Vanish();
                break;
        }
    }

    private void Vanish()
    {
        if (_spent) return;
        _spent = true;
        _life = float.MaxValue;
        var view = QuilloGameView.instance;
        if (view.IsAlive()) view!.bullets.Return(this);
        else Node.Destroy(Node);
    }
}
