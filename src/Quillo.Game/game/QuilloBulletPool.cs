using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// The run's bullets: they fly under the game view's <see cref="QuilloGameView.ndBulletHolder"/>, and spent ones wait
/// under an inactive node below the view, so firing reuses them instead of building new ones.
/// </summary>
public sealed class QuilloBulletPool
{
    /// <summary>Bullets made before the run, more than the busiest level has in flight at once.</summary>
    public const int PrewarmedBullets = 256;

    /// <summary>The bullet every piece fires.</summary>
    public const string BulletPrefabPath = "Prefabs/LevelItems/Bullet";

    private readonly QuilloGameView _view;
    private readonly Stack<QuilloBullet> _idle = new();
    private Node? _store;
    private Prefab? _prefab;

    private Prefab? BulletPrefab => _prefab ??= Resources.Load<Prefab>(AppConstant.GamePrefix + BulletPrefabPath);

    internal QuilloBulletPool(QuilloGameView view) => _view = view;

    /// <summary>Makes <see cref="PrewarmedBullets"/> bullets before the run, so firing during it builds none.</summary>
    internal void Prewarm()
    {
        var prefab = BulletPrefab;
        var holder = _view.ndBulletHolder;
        if (prefab == null || !holder.IsAlive()) return;
        // The holder's list of children is made as long as a full volley needs before the bullets are put away.
        holder!.ReserveChildren(PrewarmedBullets);
        for (var i = _idle.Count; i < PrewarmedBullets; i++)
        {
            var bullet = prefab.Instantiate(holder).GetComponent<QuilloBullet>();
            if (bullet == null) return;
            Return(bullet);
        }
    }

    /// <summary>
    /// A bullet ready to fly, as a child of the bullet holder at its prefab's rest transform: a spent one again when
    /// there is one, else a new one.
    /// </summary>
    internal QuilloBullet? Take()
    {
        var holder = _view.ndBulletHolder;
        if (!holder.IsAlive()) return null;
        while (_idle.Count > 0)
        {
            var idle = _idle.Pop();
            if (!idle.IsAlive()) continue;
            idle.Node.SetParent(holder, worldPositionStays: false);
            idle.Node.SetActive(true);
            return idle;
        }
        return BulletPrefab?.Instantiate(holder).GetComponent<QuilloBullet>();
    }

    /// <summary>Takes a bullet out of flight: it stops at once (no more contacts) and waits for its next shot.</summary>
    internal void Return(QuilloBullet bullet)
    {
        if (!_store.IsAlive())
        {
            _store = new Node("BulletPool");
            _store.SetParent(_view.Node, worldPositionStays: false);
            _store.SetActive(false);
        }
        bullet.Node.SetParent(_store, worldPositionStays: false);
        _idle.Push(bullet);
    }
}
