using Quillo.Engine.Core;

namespace Quillo.Engine.Resources;

/// <summary>Loads resources by path from the content roots and caches them.</summary>
public sealed class ResourceStore
{
    private readonly IReadOnlyList<IContentRoot> _roots;

    internal ResourceStore(IReadOnlyList<IContentRoot> roots)
    {
        _roots = roots;
    }

    /// <summary>Instantiates the scene resource "Scenes/<paramref name="sceneName"/>" into the live tree; null when it does not exist.</summary>
    internal IReadOnlyList<Node>? InstantiateScene(string sceneName) => null;
}
