using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>
/// A standing group of pieces that joins as a whole: every child piece carries the holder's number, and the first
/// touch of a moving piece on any of them moves all of them into the group.
/// </summary>
public sealed class QuilloGridHolder : Component
{
    public int addCount = 1;
    public bool triggered;

    // Shared by every standing group and used only inside one call (a refresh or a join), so no group grows a list
    // of its own in play.
    private static readonly List<QuilloGrid> Joining = new(32);

    protected override void Start() => RefreshChildren();

    /// <summary>
    /// Makes every child piece grey and gives it the holder's number. Only the front piece of each of the group's
    /// columns shows the number: the labels of a stack of pieces would otherwise pile up over one another.
    /// </summary>
    public void RefreshChildren()
    {
        CollectChildren();
        foreach (var g in Joining)
        {
            g.SetGray();
            g.SetCount(addCount);
            if (g.lblCount.IsAlive()) g.lblCount!.Node.SetActive(IsColumnFront(g));
        }
        Joining.Clear();
    }

    // No other piece of this group stands further along the track in the piece's column.
    private static bool IsColumnFront(QuilloGrid piece)
    {
        var p = piece.Node.LocalPosition;
        foreach (var other in Joining)
        {
            var q = other.Node.LocalPosition;
            if (other != piece && MathF.Abs(q.X - p.X) < ColumnHalfWidth && q.Z > p.Z + 0.01f) return false;
        }
        return true;
    }

    private const float ColumnHalfWidth = (float)QuilloGridHelper.Cell / 2;

    /// <summary>Joins once: every child turns to the holder's colour and moves into the group, the last child first.</summary>
    public void TriggerAndMove()
    {
        if (triggered) return;
        triggered = true;
        var view = QuilloGameView.instance;
        if (!view.IsAlive()) return;
        view!.PlayTriggerAndMoveVibrate();
        CollectChildren();
        foreach (var g in Joining)
        {
            g.SetColor(addCount);
            g.move = true;
        }
        for (var i = Joining.Count - 1; i >= 0; i--) view.PutInMoveHolder(Joining[i]);
        Joining.Clear();
    }

    private void CollectChildren()
    {
        Joining.Clear();
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var g = Node.GetChild(i).GetComponent<QuilloGrid>();
            if (g != null) Joining.Add(g);
        }
    }
}
