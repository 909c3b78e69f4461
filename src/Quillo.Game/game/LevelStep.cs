using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>One marker of the level row: the level's number and exactly one of four pictures (reward, passed, current, locked).</summary>
public sealed class LevelStep : Component
{
    public Label? lblLevel;
    public Node? sprPassed;
    public Node? sprDoing;
    public Node? sprLocked;
    public Node? sprReward;

    /// <summary>Every fifth level shows the reward picture; the others show where they stand against the player's level.</summary>
    public void Init(int level)
    {
        if (lblLevel.IsAlive()) lblLevel!.text = level.ToString(CultureInfo.InvariantCulture);
        Show(sprPassed, false);
        Show(sprDoing, false);
        Show(sprLocked, false);
        Show(sprReward, false);
        var current = PlayerMan.Instance.GetLevel();
        if (GameMan.IsChestLevel(level)) Show(sprReward, true);
        else if (level < current) Show(sprPassed, true);
        else if (level == current) Show(sprDoing, true);
        else Show(sprLocked, true);
    }

    private static void Show(Node? node, bool shown)
    {
        if (node.IsAlive()) node!.SetActive(shown);
    }
}
