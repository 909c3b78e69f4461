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

    private readonly List<QuilloGrid> _children = new();

    protected internal override void Start() => RefreshChildren();

    /// <summary>Makes every child piece grey and gives it the holder's number.</summary>
    public void RefreshChildren()
    {
        CollectChildren();
        foreach (var g in _children)
        {
            g.SetGray();
            g.SetCount(addCount);
        }
    }

    /// <summary>Joins once: every child turns to the holder's colour and moves into the group, the last child first.</summary>
    public void TriggerAndMove()
    {
        if (triggered) return;
        triggered = true;
        var view = QuilloGameView.instance;
        if (!view.IsAlive()) return;
        view!.PlayTriggerAndMoveVibrate();
        CollectChildren();
        foreach (var g in _children)
        {
            g.SetColor(addCount);
            g.move = true;
        }
        for (var i = _children.Count - 1; i >= 0; i--) view.PutInMoveHolder(_children[i]);
        _children.Clear();
    }

    private void CollectChildren()
    {
        _children.Clear();
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var g = Node.GetChild(i).GetComponent<QuilloGrid>();
            if (g != null) _children.Add(g);
        }
    }
}
