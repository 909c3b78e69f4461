using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// Builds a level of the game scene from its resource: which layout a level number plays, the level folder of the
/// player's Level2 group, and the checks that stop the game, naming the file and the place in it, when a level
/// cannot be built.
/// </summary>
public static class QuilloLevelBuilder
{
    /// <summary>The layout a level number plays: its own, or beyond the table the reused layout of the random level.</summary>
    public static int LayoutFor(int levelId) =>
        levelId > ConfigMan.Instance.GetMaxLevel() ? GameMan.Instance.GetCurrentRandomLevel() : levelId;

    /// <summary>
    /// Builds layout <paramref name="layoutId"/> under <paramref name="parent"/> at the world origin and returns its
    /// root component. "Levels_b" (group b) falls back to "Levels" when it lacks the layout or cannot load it. A
    /// level that cannot be built stops the game and gives null: entering the scene again would only meet the same
    /// fault.
    /// </summary>
    public static QuilloLevelComponent? Build(Node? parent, int layoutId)
    {
        var plain = AppConstant.GamePrefix + "Prefabs/Levels/Level " + layoutId;
        var path = "Prefabs/Levels/Level " + layoutId;
        if (PlayerMan.Instance.GetGroup(ABTestType.Level2) == "b") path = "Prefabs/Levels_b/Level " + layoutId;
        Log.Info("level path:" + path);
        var file = AppConstant.GamePrefix + path;
        var prefab = Resources.Exists<Prefab>(file) ? Resources.Load<Prefab>(file) : null;
        if (prefab == null && file != plain)
        {
            file = plain;
            prefab = Resources.Load<Prefab>(plain);
        }
        var root = prefab?.Instantiate(parent, Vector3.Zero, Quaternion.Identity);
        var level = root?.GetComponent<QuilloLevelComponent>();
        var fault = prefab == null ? Resources.Exists<Prefab>(file) ? Runtime.Current.Resources.Validate(file) : file + ".json: not found"
            : level == null ? $"{file}.json: $.components: the root has no QuilloLevelComponent"
            : null;
        if (level != null)
        {
            root!.Position = Vector3.Zero;
            root.Rotation = Quaternion.Identity;
            root.LocalScale = Vector3.One;
            var lack = level.Init();
            if (lack != null) fault = $"{file}.json: {lack}";
        }
        if (fault == null) return level;
        LogicMan.Instance.Stop($"level {layoutId} cannot be built: {fault}");
        return null;
    }
}
