/*
 * Checks when the physics step reports contacts between colliders, and to whom. Scenes are built
 * with the `PhysicsScene` helpers: `Kinematic` adds the body a pair needs before it is tested,
 * `Listen` adds a log of the names heard, and `Step` advances the engine by physics steps. A test
 * changes positions, shapes or components between steps and then compares the logs. A lasting
 * overlap reports once, so a second entry means the contact ended in between.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Physics;

namespace Quillo.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class ContactTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_contact_is_reported_once_on_both_sides_and_again_after_separating(bool trigger)
    {
        using var fx = new EngineFixture();
        var wall = PhysicsScene.Box("Wall", new Vector3(0, 0, 5), Vector3.One, trigger).Listen();
        var bulletNode = PhysicsScene.Sphere("Bullet", Vector3.Zero, 0.2f, trigger).Kinematic();
        var bullet = bulletNode.Listen();

        fx.Step();
        Assert.Empty(wall.Hits);

        // The wall spans z 4.5 to 5.5 and the bullet's radius is 0.2, so at 4.4 it already reaches
        // 4.6 and at 5.3 it still overlaps. Four steps are thus one unbroken contact.
        foreach (var z in new[] { 4.4f, 4.8f, 5.0f, 5.3f })
        {
            bulletNode.Position = new Vector3(0, 0, z);
            fx.Step();
        }
        Assert.Equal(new[] { "Bullet" }, wall.Hits);
        Assert.Equal(new[] { "Wall" }, bullet.Hits);

        // At z 7 the bullet is clear of the wall, and the step taken there ends the contact. The
        // three steps after its return must add one hit, not three.
        bulletNode.Position = new Vector3(0, 0, 7);
        fx.Step();
        bulletNode.Position = new Vector3(0, 0, 5);
        fx.Step(3);
        Assert.Equal(new[] { "Bullet", "Bullet" }, wall.Hits);
        Assert.Equal(new[] { "Wall", "Wall" }, bullet.Hits);
    }

    [Fact]
    public void A_body_on_an_ancestor_hears_its_colliders_contacts_and_never_pairs_them_with_each_other()
    {
        using var fx = new EngineFixture();
        var holderNode = new Node("Holder").Kinematic();
        var holder = holderNode.Listen();
        var pieceA = PhysicsScene.Box("PieceA", Vector3.Zero, Vector3.One, parent: holderNode).Listen();
        var pieceB = PhysicsScene.Box("PieceB", new Vector3(0.5f, 0, 0), Vector3.One, parent: holderNode).Listen();
        var standing = PhysicsScene.Box("Standing", new Vector3(0, 0, 3), Vector3.One, trigger: true).Listen();

        fx.Step();
        // The pieces overlap between x 0 and 0.5 but share the holder's body, so they are not a
        // pair.
        Assert.Empty(pieceA.Hits);
        Assert.Empty(holder.Hits);

        // Moving only the parent carries both pieces to z 2 to 3, into the standing box that
        // begins at 2.5.
        holderNode.Position = new Vector3(0, 0, 2.5f);
        fx.Step(2);
        Assert.Equal(new[] { "Standing" }, pieceA.Hits);
        Assert.Equal(new[] { "Standing" }, pieceB.Hits);
        // The holder has no collider, yet hears one call per touching piece, hence the same name
        // twice.
        Assert.Equal(new[] { "Standing", "Standing" }, holder.Hits);
        // Sorted, because the order in which the two pieces are reported is not part of the check.
        Assert.Equal(new[] { "PieceA", "PieceB" }, standing.Hits.Order());
    }

    public enum TakeOut
    {
        DisableCollider,
        DeactivateNode,
        DisableBody,
    }

    /// <summary>
    /// With 0 steps out, the collider leaves and returns between two physics steps. That must still
    /// end the contact, although no step ever ran without it.
    /// </summary>
    [Theory]
    [InlineData(TakeOut.DisableCollider, 2)]
    [InlineData(TakeOut.DisableCollider, 0)]
    [InlineData(TakeOut.DeactivateNode, 2)]
    [InlineData(TakeOut.DisableBody, 2)]
    public void A_collider_taken_out_of_the_test_stops_contacts_and_reports_anew_when_back(TakeOut how, int stepsOut)
    {
        using var fx = new EngineFixture();
        var wall = PhysicsScene.Box("Wall", Vector3.Zero, Vector3.One).Listen();
        var bulletNode = PhysicsScene.Sphere("Bullet", new Vector3(0, 0, -3), 0.2f, trigger: true).Kinematic();
        bulletNode.Listen();

        // Takes the bullet out or puts it back by the means under test. Disabling the body leaves
        // the collider on, but then neither side has an active body.
        void Set(bool on)
        {
            switch (how)
            {
                case TakeOut.DisableCollider: bulletNode.GetComponent<SphereCollider>()!.Enabled = on; break;
                case TakeOut.DeactivateNode: bulletNode.SetActive(on); break;
                case TakeOut.DisableBody: bulletNode.GetComponent<Rigidbody>()!.Enabled = on; break;
            }
        }

        // Taken out before it is moved into the wall, so the overlap begins while it cannot be
        // reported.
        Set(false);
        bulletNode.Position = Vector3.Zero;
        fx.Step(2);
        Assert.Empty(wall.Hits);

        Set(true);
        fx.Step();
        Assert.Single(wall.Hits);

        Set(false);
        fx.Step(stepsOut);
        Set(true);
        // The first step reports the renewed contact; the second shows that it is not repeated.
        fx.Step(2);
        Assert.Equal(2, wall.Hits.Count);
    }

    [Fact]
    public void Overlapping_colliders_without_any_rigid_body_never_report()
    {
        using var fx = new EngineFixture();
        var solid = PhysicsScene.Box("Solid", Vector3.Zero, Vector3.One).Listen();
        var trigger = PhysicsScene.Box("Trigger", new Vector3(0.2f, 0, 0.2f), Vector3.One, trigger: true).Listen();
        var sphere = PhysicsScene.Sphere("Sphere", Vector3.Zero, 0.5f).Listen();

        fx.Step(3);

        Assert.Empty(solid.Hits);
        Assert.Empty(trigger.Hits);
        Assert.Empty(sphere.Hits);
    }

    [Fact]
    public void Standing_colliders_that_gain_a_body_on_an_ancestor_start_to_report_and_stop_when_it_goes()
    {
        using var fx = new EngineFixture();
        var holder = new Node("Holder");
        var piece = PhysicsScene.Box("Piece", Vector3.Zero, Vector3.One, trigger: true, parent: holder).Listen();
        PhysicsScene.Box("Standing", new Vector3(0.2f, 0, 0.2f), Vector3.One);
        fx.Step(2);
        Assert.Empty(piece.Hits);

        // Both colliders have already been stepped without a body, so adding one to the parent
        // must change how an existing collider is treated.
        var body = holder.AddComponent<Rigidbody>();
        body.isKinematic = true;
        fx.Step();
        Assert.Equal(new[] { "Standing" }, piece.Hits);

        // One step without the body ends the contact, so enabling it again gives a second hit for
        // an overlap that never moved.
        body.Enabled = false;
        fx.Step();
        body.Enabled = true;
        fx.Step();
        Assert.Equal(new[] { "Standing", "Standing" }, piece.Hits);
    }

    [Fact]
    public void A_callback_that_destroys_the_other_side_stops_every_later_call_into_it()
    {
        using var fx = new EngineFixture();
        // Emptied first, so that the error check below sees only lines from this test.
        Log.Clear();
        var aNode = PhysicsScene.Sphere("A", Vector3.Zero, 0.5f, trigger: true).Kinematic();
        // Added before the log on both nodes, so the other side is already destroyed when this
        // node's own log would be called. That is why even the survivor's log must stay empty.
        var aKill = aNode.AddComponent<DestroyOnContact>();
        var aLog = aNode.Listen();
        var bNode = PhysicsScene.Box("B", new Vector3(0, 0, 0.5f), Vector3.One);
        var bKill = bNode.AddComponent<DestroyOnContact>();
        var bLog = bNode.Listen();

        fx.Step();

        // Whichever side hears first destroys the other; nothing after that reaches a destroyed collider.
        Assert.Equal(1, aKill.Calls + bKill.Calls);
        Assert.Empty(aLog.Hits);
        Assert.Empty(bLog.Hits);
        Assert.True(aNode.IsAlive() ^ bNode.IsAlive());
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);

        fx.Step(2);
        Assert.Equal(1, aKill.Calls + bKill.Calls);
    }

    public enum StandingChange
    {
        ParentMoves,
        BoxGrows,
        CentreShifts,
    }

    // A collider without a body keeps its shape from step to step; each of these must still reach the sphere.
    [Theory]
    [InlineData(StandingChange.ParentMoves)]
    [InlineData(StandingChange.BoxGrows)]
    [InlineData(StandingChange.CentreShifts)]
    public void A_standing_collider_is_met_where_it_stands_after_its_parent_or_its_shape_changed(StandingChange change)
    {
        using var fx = new EngineFixture();
        var track = new Node("Track");
        var wall = PhysicsScene.Box("Wall", new Vector3(0, 0, 4), Vector3.One, parent: track).Listen();
        PhysicsScene.Sphere("Bullet", new Vector3(0, 0, 6), 0.2f, trigger: true).Kinematic();
        // Lets the wall be stepped at its first place, z 3.5 to 4.5, before the change, so a shape
        // kept from these steps would miss the bullet at 5.8 to 6.2.
        fx.Step(2);
        Assert.Empty(wall.Hits);

        var box = wall.Node.GetComponent<BoxCollider>()!;
        // Each change alone closes the gap: moving the parent puts the wall at 5.5 to 6.5, growing
        // it gives 2 to 6, and shifting the centre gives 5.3 to 6.3.
        switch (change)
        {
            case StandingChange.ParentMoves: track.Position = new Vector3(0, 0, 2); break;
            case StandingChange.BoxGrows: box.size = new Vector3(1, 1, 4); break;
            case StandingChange.CentreShifts: box.center = new Vector3(0, 0, 1.8f); break;
        }
        fx.Step();

        Assert.Equal(new[] { "Bullet" }, wall.Hits);
    }

    /// <summary>
    /// A unit box turned by 45 degrees reaches 0.707 along x instead of 0.5, so a sphere of radius
    /// 0.1 at 0.75 touches only the turned one. At (0.45, 0.45) the sphere's centre lies 0.636 out
    /// along the diagonal, 0.136 beyond the turned face and so out of reach.
    /// </summary>
    [Theory]
    // shape of the moving side, its position, the fixed box's yaw, the scale of the fixed box's parent, the moving side's scale
    [InlineData("sphere", 0.75f, 0f, 45f, 1f, 1f, true)]  // reaches the turned box's corner
    [InlineData("sphere", 0.75f, 0f, 0f, 1f, 1f, false)]
    [InlineData("sphere", 0.45f, 0.45f, 0f, 1f, 1f, true)]
    [InlineData("sphere", 0.45f, 0.45f, 45f, 1f, 1f, false)] // inside the turned box's bounds, outside the box
    [InlineData("box", 0.62f, 0.62f, 45f, 1f, 1f, false)]
    [InlineData("box", 0.62f, 0.62f, 0f, 1f, 1f, true)]
    [InlineData("box", 0.8f, 0f, 45f, 1f, 1f, true)]
    [InlineData("box", 0.8f, 0f, 0f, 1f, 1f, false)]
    [InlineData("sphere", 0.9f, 0f, 0f, 2f, 1f, true)]     // the parent's scale doubles the box
    [InlineData("sphere", 0.85f, 0f, 0f, 1f, 4f, true)]    // a sphere grows with its largest scale axis
    [InlineData("sphere", 0.85f, 0f, 0f, 1f, 1f, false)]
    public void Boxes_are_tested_as_turned_and_scaled_by_their_nodes(string shape, float x, float z, float yaw, float parentScale, float otherScale, bool expected)
    {
        using var fx = new EngineFixture();
        var parent = new Node("Parent") { LocalScale = new Vector3(parentScale) };
        var fixedBox = PhysicsScene.Box("Fixed", Vector3.Zero, Vector3.One, parent: parent).Listen();
        fixedBox.Node.LocalEulerAngles = new Vector3(0, yaw, 0);
        var position = new Vector3(x, 0, z);
        var other = (shape == "sphere"
            ? PhysicsScene.Sphere("Other", position, 0.1f, trigger: true)
            : PhysicsScene.Box("Other", position, new Vector3(0.4f), trigger: true)).Kinematic();
        // Only z is scaled while the gap lies along x. A scale of 4 makes the sphere's radius 0.4,
        // so from 0.85 it reaches 0.45, inside the box's 0.5; unscaled it stops at 0.75.
        other.LocalScale = new Vector3(1, 1, otherScale);

        fx.Step();

        Assert.Equal(expected, fixedBox.Hits.Count == 1);
    }
}
