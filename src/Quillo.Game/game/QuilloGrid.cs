using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// One numbered cannon. A moving piece belongs to the player's group: it dies on a standing wall or an obstacle,
/// starts the sprint at the finish line, records the multiplier of the step roads it touches and, while it is the
/// front of its column, fires at a rate that grows with the column's summed number. A standing piece waits grey on
/// the track and joins the group (alone, or with its whole standing group) when a moving piece touches it.
/// </summary>
public sealed class QuilloGrid : Component
{
    public const string GridTag = "Grid";

    public bool move;
    public WorldLabel? lblCount;
    public Node? cannon;
    public Node? content;
    public Node? head;
    public int addCount = 1;
    public int gridColorIndex;
    public bool shoot;
    public int shootCount;
    public float elpasedTime;
    public float lastBulletTime;
    public int lastSkinId = 1;

    // One delegate for adding and removing the listener: pieces fall all through a run, and a method group
    // converted anew at each removal would allocate in play.
    private NkListenerSelector? _onUpdateSkin;

    protected override void Awake()
    {
        // The level's own model supplies body and barrel until a skin replaces it.
        if (cannon.IsAlive() && cannon!.ChildCount > 1)
        {
            content ??= cannon.GetChild(0);
            head ??= cannon.GetChild(1);
        }
    }

    protected override void Start()
    {
        // The number a level gives a standing piece is shown as it is, whatever text the piece's label was made with;
        // a moving piece already shows what its column asks for.
        if (lblCount.IsAlive() && !move) lblCount!.text = "+" + addCount;
        _onUpdateSkin ??= OnUpdateSkin;
        NkEventDispatcher.Instance.AddEventListener(AppConstant.UpdateSkin, _onUpdateSkin);
        OnUpdateSkin(null);
        if (move) SetColor(addCount);
        else SetGray();
    }

    protected override void OnDestroy()
    {
        if (_onUpdateSkin != null && NkEventDispatcher.HasInstance) NkEventDispatcher.Instance.RemoveEventListener(AppConstant.UpdateSkin, _onUpdateSkin);
    }

    /// <summary>
    /// Shows the selected skin's cannon model. The new model is built before the old one goes: a skin whose model is
    /// missing or lacks body and barrel is reported and skin 1's model stands in, and should that fail too the model
    /// shown stays, so a piece never loses its cannon.
    /// </summary>
    public void OnUpdateSkin(NkEvent? e)
    {
        var skin = PlayerMan.Instance.GetCurrentSkinId();
        if (skin == lastSkinId) return;
        lastSkinId = skin;
        var model = BuildModel(skin);
        if (model == null)
        {
            Log.Error("error skin:" + skin);
            model = skin != 1 ? BuildModel(1) : null;
            if (model == null) return;
        }
        if (cannon.IsAlive()) Node.DestroyImmediate(cannon);
        cannon = model;
        content = model.GetChild(0);
        head = model.GetChild(1);
        if (move) SetColor(addCount);
        else SetGray();
        SetHead();
    }

    // The skin's model under this piece, or none when it is missing or lacks body (child 0) and barrel (child 1).
    private Node? BuildModel(int skin)
    {
        var model = Resources.Load<Prefab>(AppConstant.GamePrefix + "3DModels/cannon_" + skin)?.Instantiate(Node, Vector3.Zero, Quaternion.Identity);
        if (model == null || model.ChildCount > 1) return model;
        Node.DestroyImmediate(model);
        return null;
    }

    /// <summary>Shows and stores the piece's number; a moving piece takes the colour of the number.</summary>
    public void SetCount(int count)
    {
        addCount = count;
        if (lblCount.IsAlive()) lblCount!.text = "+" + count;
        if (move) SetColor(count);
    }

    /// <summary>Label size of a column's sum, and how much larger it pops when the column grows.</summary>
    public const float ColumnSumSize = 46f;
    public const float ColumnPop = 1.6f;
    public const float ColumnPopSeconds = 0.3f;

    /// <summary>A column's sum is gold, apart from the white "+n" of the grey pieces still to be picked up.</summary>
    public static readonly Color ColumnSumColor = Color.FromBytes(255, 214, 64);

    // Seconds left of the label's pop; it is animated here rather than by a tween, as pieces join all through a run.
    private float _popLeft;

    /// <summary>
    /// In the moving group the label tells the column's fire power: the front piece shows the column's sum, popping
    /// up when <paramref name="grew"/>; a piece behind it (<paramref name="sum"/> 0) shows nothing.
    /// </summary>
    public void ShowColumnSum(int sum, bool grew)
    {
        if (!lblCount.IsAlive()) return;
        var label = lblCount!;
        label.Node.SetActive(sum > 0);
        if (sum <= 0)
        {
            _popLeft = 0f;
            label.fontSize = ColumnSumSize;
            return;
        }
        label.SetNumber(sum);
        label.color = ColumnSumColor;
        if (_popLeft > 0f && !grew) return;
        label.fontSize = grew ? ColumnSumSize * ColumnPop : ColumnSumSize;
        _popLeft = grew ? ColumnPopSeconds : 0f;
    }

    // From the popped size back to the plain one, overshooting a little on the way.
    private void AnimatePop()
    {
        _popLeft = MathF.Max(0f, _popLeft - Time.deltaTime);
        if (!lblCount.IsAlive()) return;
        var t = Easing.Evaluate(Ease.OutBack, 1f - _popLeft / ColumnPopSeconds);
        lblCount!.fontSize = ColumnSumSize * ColumnPop + (ColumnSumSize - ColumnSumSize * ColumnPop) * t;
    }

    /// <summary>Colours the body by number: c1 to c7 repeat every seven numbers; bullets take the same colour.</summary>
    public void SetColor(int colorIndex)
    {
        gridColorIndex = colorIndex;
        GameMaterials.Apply(content, GameMaterials.Cannon(colorIndex));
    }

    public void SetGray() => GameMaterials.Apply(content, GameMaterials.Gray());

    public void SetHead() => GameMaterials.Apply(head, GameMaterials.Barrel());

    /// <summary>A standing piece joins the moving group on its own.</summary>
    public void TriggerAndMove()
    {
        var view = QuilloGameView.instance;
        if (!view.IsAlive()) return;
        view!.PlayTriggerAndMoveVibrate();
        SetColor(addCount);
        move = true;
        view.PutInMoveHolder(this);
    }

    protected override void OnContact(Node other)
    {
        if (move)
        {
            switch (other.Tag)
            {
                case "Wall":
                case "Obstacle":
                    other.GetComponent<QuilloWall>()?.OnPieceDestroyed();
                    QuilloGridHelper.Instance.lastRemovedBy = QuilloStopCause.Of(other);
                    QuilloGridHelper.Instance.RemoveGrid(this, other.Tag);
                    break;
                case "EndWall":
                    QuilloGridHelper.Instance.RemoveGrid(this, other.Tag);
                    break;
                case "Success":
                    QuilloGameView.instance?.SwitchPreWin();
                    break;
                case "Multi":
                    var reward = other.GetComponent<MultiReward>();
                    if (reward != null) QuilloGameView.instance?.UpdateEndMulti(reward.multi, other);
                    break;
            }
            return;
        }
        if (other.Tag != GridTag) return;
        var toucher = other.GetComponent<QuilloGrid>();
        if (toucher == null || !toucher.move) return;
        var holder = Node.Parent?.GetComponent<QuilloGridHolder>();
        if (holder != null) holder.TriggerAndMove();
        else TriggerAndMove();
    }

    protected override void Update()
    {
        if (_popLeft > 0f) AnimatePop();
        var view = QuilloGameView.instance;
        if (!shoot || view == null || view.gameStep is GameStep.TapToStart or GameStep.End) return;
        elpasedTime += Time.deltaTime;
        var rate = QuilloFireRate.Of(view);
        if (elpasedTime - lastBulletTime <= rate.ShotInterval(shootCount)) return;
        lastBulletTime = elpasedTime;
        if (rate.BulletsPerShot(shootCount) == 1)
        {
            CreateBullet("none", 1);
            return;
        }
        CreateBullet("left", 1);
        CreateBullet("right", 1);
    }

    /// <summary>How far the bullets of a pair leave the barrel either side, and how high above the piece they fly.</summary>
    public const float PairOffset = 0.15f;
    public const float BulletHeight = 0.2f;

    /// <summary>Fires one bullet from the barrel, offset sideways for the left and right of a pair, coloured like the piece.</summary>
    public void CreateBullet(string direction, float scaleMulti)
    {
        var view = QuilloGameView.instance;
        if (view == null) return;
        var bullet = view.bullets.Take();
        if (bullet == null) return;
        var dx = direction switch { "right" => PairOffset, "left" => -PairOffset, _ => 0f };
        bullet.Launch(Node.Position + new Vector3(dx, BulletHeight, 0), scaleMulti, GetDestroyDistance() / view.BulletMoveSpeed);
        bullet.SetColor(gridColorIndex);
        bullet.SetPower(shootCount, gridColorIndex);
    }

    /// <summary>How far a bullet of this piece flies: to a little past the screen's top edge, which moves on with the camera's catch-up.</summary>
    public float GetDestroyDistance()
    {
        var view = QuilloGameView.instance;
        return 35 - Node.LocalPosition.Z + (view?.cameraMoveDistance ?? 0);
    }
}
