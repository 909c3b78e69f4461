using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>
/// A bullet: flies forward along its own z at the game view's bullet speed whatever the step, lowers the first
/// wall it hits by one and vanishes on walls and obstacles; it passes through pieces, the finish and step roads.
/// </summary>
public sealed class QuilloBullet : Component
{
    public Node? content;

    private bool _spent;

    public void SetColor(int colorIndex) => GameMaterials.Apply(content, GameMaterials.Cannon(colorIndex));

    protected internal override void Update()
    {
        var view = QuilloGameView.instance;
        var speed = view != null ? view.BulletMoveSpeed : QuilloGameView.DefaultBulletMoveSpeed;
        Node.Translate(new System.Numerics.Vector3(0, 0, speed * Time.deltaTime));
    }

    // One bullet is one hit: touching two walls in the same step before it is gone counts on the first only.
    protected internal override void OnContact(Node other)
    {
        if (_spent) return;
        switch (other.Tag)
        {
            case "Wall":
            case "EndWall":
                _spent = true;
                Node.Destroy(Node);
                other.GetComponent<QuilloWall>()?.OnShoot(1);
                QuilloGameView.instance?.PlayMoreLightVibrate();
                break;
            case "Obstacle":
                _spent = true;
                Node.Destroy(Node);
                break;
        }
    }
}
