/*
 * Compares cached world matrices with ones computed from nothing. Chain builds grand, parent and
 * child plus a separate node to reparent to, ReadAll fills their caches, and the test then makes
 * one named change. Copy rebuilds the child and its ancestors from local values alone, and the two
 * results must be equal without any tolerance.
 */
using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Tests.Core;

/// <summary>
/// World matrices are cached per node. After any change above or at a node, its matrix must be exactly the one a
/// chain of nodes built directly in the final state computes on its first read: stale caches and a reordered product
/// both show up as a difference.
/// </summary>
[Collection("Runtime")]
public sealed class NodeTransformTests
{
    /// <summary>
    /// A name added here needs its own case in the switch below. Without one the chain stays as it
    /// was and the test would pass without testing a change.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "grandparent moves",
        "parent turns",
        "parent scales",
        "parent translates along its own axes",
        "child moves in world space",
        "child reparented keeping its place",
        "child reparented as is",
        "parent unparented keeping its place",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_cached_world_matrix_follows_every_change_at_or_above_its_node(string change)
    {
        var (grand, parent, child, other) = Chain();
        // The matrices must have been read before the change, or there would be no cached value
        // that could go stale.
        ReadAll(grand, parent, child, other);

        switch (change)
        {
            case "grandparent moves": grand.Position += new Vector3(0.3f, -1.7f, 2.9f); break;
            case "parent turns": parent.Rotate(new Vector3(10, 33, -7)); break;
            case "parent scales": parent.LocalScale = new Vector3(1.5f, 0.7f, 2.25f); break;
            case "parent translates along its own axes": parent.Translate(new Vector3(0.4f, 0, 1.1f)); break;
            case "child moves in world space": child.Position = new Vector3(5.1f, 0.2f, -3.3f); break;
            // Reparenting keeps the world place by default, so the child's local values change.
            // The next case passes false, which keeps the local values and lets the child jump.
            case "child reparented keeping its place": child.SetParent(other); break;
            case "child reparented as is": child.SetParent(other, worldPositionStays: false); break;
            case "parent unparented keeping its place": parent.SetParent(null); break;
        }

        // Taken after the change, so it carries the new local values and the new parent.
        var fresh = Copy(child);
        Assert.Equal(fresh.LocalToWorld, child.LocalToWorld);
        Assert.Equal(fresh.Position, child.Position);
    }

    [Fact]
    public void A_node_read_again_without_changes_keeps_its_matrix_and_a_sibling_change_leaves_it_alone()
    {
        var (_, parent, child, _) = Chain();
        var sibling = new Node("sibling");
        sibling.SetParent(parent, worldPositionStays: false);
        // This read fills the child's cache, so the second read below shows whether the sibling's
        // move disturbed it.
        var before = child.LocalToWorld;

        sibling.LocalPosition = new Vector3(9, 9, 9);

        Assert.Equal(before, child.LocalToWorld);
        Assert.Equal(Copy(child).LocalToWorld, child.LocalToWorld);
    }

    /// <summary>
    /// Turns and uneven scales are mixed so that multiplying in another order gives different
    /// numbers. Passing false for worldPositionStays keeps the local values exactly as written.
    /// </summary>
    private static (Node Grand, Node Parent, Node Child, Node Other) Chain()
    {
        var grand = new Node("grand") { LocalPosition = new Vector3(1.25f, 0.5f, -4f), LocalEulerAngles = new Vector3(0, 30, 0) };
        var parent = new Node("parent") { LocalPosition = new Vector3(0.1f, 2f, 3.3f), LocalScale = new Vector3(2, 1, 0.5f) };
        parent.SetParent(grand, worldPositionStays: false);
        var child = new Node("child") { LocalPosition = new Vector3(-0.7f, 0.05f, 1.9f), LocalEulerAngles = new Vector3(15, -40, 5) };
        child.SetParent(parent, worldPositionStays: false);
        var other = new Node("other") { LocalPosition = new Vector3(7, -2, 0.3f), LocalEulerAngles = new Vector3(0, 0, 90), LocalScale = new Vector3(3) };
        return (grand, parent, child, other);
    }

    private static void ReadAll(params Node[] nodes)
    {
        foreach (var n in nodes) _ = n.LocalToWorld;
    }

    // The same chain of local transforms on new nodes, whose matrices have never been read.
    private static Node Copy(Node node)
    {
        var copy = new Node(node.Name) { LocalPosition = node.LocalPosition, LocalRotation = node.LocalRotation, LocalScale = node.LocalScale };
        // Recurses up to the root, so the whole line of ancestors is new. Keeping the world
        // position instead would rewrite the local values just copied.
        if (node.Parent != null) copy.SetParent(Copy(node.Parent), worldPositionStays: false);
        return copy;
    }
}
