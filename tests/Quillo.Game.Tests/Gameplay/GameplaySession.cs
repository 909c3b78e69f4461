using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Gameplay;

/// <summary>
/// A headless game scene over the real content with a small fixture level mounted as level 1 (or any level): the
/// title selected, the profile and tables loaded as the start-up does, then "Quillo_GameScene" loaded.
/// </summary>
internal sealed class GameplaySession : IDisposable
{
    public GameplaySession(string? level1 = null, int level = 1, Action<GameFixture>? beforeScene = null, IReadOnlyDictionary<string, string>? files = null,
        IDeviceHost? host = null)
    {
        var mounted = new Dictionary<string, string>(files ?? new Dictionary<string, string>());
        if (level1 != null) mounted["Quillo/Prefabs/Levels/Level 1.json"] = level1;
        Game = new GameFixture(files: mounted, host: host);
        AppsMan.Instance.SelectApp(AppName.Quillo);
        LogicMan.Instance.StartGame();
        if (level != 1) PlayerMan.Instance.ForceSetLevel(level);
        beforeScene?.Invoke(Game);
        Game.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        Game.RunFrames(1);
    }

    public GameFixture Game { get; }
    public QuilloGameView View => QuilloGameView.instance ?? throw new InvalidOperationException("no game view");
    public QuilloGridHelper Helper => QuilloGridHelper.Instance;
    public Node Holder => View.ndMoveGridHolder!;

    /// <summary>Window pixels for a distance in canvas units.</summary>
    public float Pixels(float canvasUnits) => canvasUnits * View.canvas!.scaleFactor;

    /// <summary>Presses in the lower middle of the window (next frame).</summary>
    public Vector2 Press()
    {
        var p = new Vector2(Game.Runtime.Window.Width / 2f, Game.Runtime.Window.Height * 0.75f);
        Game.Touches.Press(p);
        Game.RunFrames(1);
        return p;
    }

    /// <summary>Moves the held finger to a point and runs the frame that reads it.</summary>
    public void MoveTo(Vector2 p)
    {
        Game.Touches.MoveTo(p);
        Game.RunFrames(1);
    }

    /// <summary>Starts the run with a wide sideways swipe that ends where it began, finger lifted.</summary>
    public void StartRun()
    {
        var p = Press();
        MoveTo(p + new Vector2(Pixels(20), 0));
        Game.Touches.Release();
        Game.RunFrames(1);
        Assert.Equal(GameStep.Start, View.gameStep);
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Small level files written in code: the start piece at the origin, the finish at <c>finishZ</c>, items between.</summary>
internal static class FixtureLevels
{
    public static string Level(float finishZ, params string[] items)
    {
        var children = new List<string>
        {
            "{\"prefab\":\"Quillo/Prefabs/LevelItems/Track\",\"name\":\"Track\",\"position\":[0,-0.25," + F(finishZ / 2) + "],\"scale\":[6.6,0.5," + F(finishZ + 12) + "]}",
            "{\"prefab\":\"Quillo/Prefabs/LevelItems/Grid\",\"name\":\"Start\",\"set\":{\"QuilloGrid.move\":true}}",
        };
        children.AddRange(items);
        children.Add("{\"prefab\":\"Quillo/Prefabs/LevelItems/Finish\",\"name\":\"Finish\",\"position\":[0,0," + F(finishZ) + "]}");
        return "{\"name\":\"Level 1\",\"components\":[{\"type\":\"QuilloLevelComponent\"}],\"children\":[" + string.Join(",", children) + "]}";
    }

    public static string Grid(string name, float x, float z, int count) =>
        $"{{\"prefab\":\"Quillo/Prefabs/LevelItems/Grid\",\"name\":\"{name}\",\"position\":[{F(x)},0,{F(z)}],\"set\":{{\"QuilloGrid.addCount\":{count}}}}}";

    public static string Wall(string name, float x, float z, int count, int color = 3) =>
        $"{{\"prefab\":\"Quillo/Prefabs/LevelItems/Wall\",\"name\":\"{name}\",\"position\":[{F(x)},0,{F(z)}],\"set\":{{\"QuilloWall.count\":{count},\"QuilloWall.colorIndex\":{color}}}}}";

    public static string Block(string name, float x, float z) =>
        $"{{\"prefab\":\"Quillo/Prefabs/LevelItems/Block\",\"name\":\"{name}\",\"position\":[{F(x)},0,{F(z)}]}}";

    public static string Group(string name, float x, float z, int count, params (float X, float Z)[] cells)
    {
        var kids = string.Join(",", cells.Select((c, i) =>
            $"{{\"prefab\":\"Quillo/Prefabs/LevelItems/Grid\",\"name\":\"G{i + 1}\",\"position\":[{F(c.X)},0,{F(c.Z)}]}}"));
        return $"{{\"name\":\"{name}\",\"position\":[{F(x)},0,{F(z)}],\"components\":[{{\"type\":\"QuilloGridHolder\",\"addCount\":{count}}}],\"children\":[{kids}]}}";
    }

    public static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
