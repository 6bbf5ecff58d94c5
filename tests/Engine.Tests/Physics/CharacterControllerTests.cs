/*
 * Moves a capsule-shaped CharacterController through small scenes of box colliders and checks
 * where it ends up and which CollisionFlags it reports. The controller has no gravity of its own
 * here: each test passes the whole displacement to Move, including a small downward part where the
 * walker should stay grounded. Move returns the flags of that one call, and the CollisionFlags and
 * IsGrounded properties keep the result of the latest one. No frames are run, so Move must see the
 * colliders as soon as they are created.
 */
using System.Numerics;
using Norvale.Engine.Physics;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Physics;

public sealed class CharacterControllerTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The node's scale gives the box its size, so a box at x = 3 with scale 2 spans x = 2 to 4.
    /// </summary>
    private static BoxCollider Box(Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var node = new Node("box");
        node.Transform.Position = position;
        node.Transform.EulerAngles = euler;
        node.Transform.LocalScale = scale;
        return node.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The radius is left at its default, and the expected stopping distances of 0.5 in front of a
    /// wall depend on it.
    /// </summary>
    private static CharacterController Walker(Vector3 position)
    {
        var node = new Node("walker");
        node.Transform.Position = position;
        var controller = node.AddComponent<CharacterController>();
        controller.Center = new Vector3(0, 1, 0); // the node stands at the capsule's bottom
        return controller;
    }

    /// <summary>
    /// The centre lies at -0.1 with a thickness of 0.2, which puts the top exactly at y = 0, the
    /// height the tests expect for a standing walker.
    /// </summary>
    private static void Floor() => Box(new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20));

    [Fact]
    public void FallsOntoFloorThenStandsOnItWithoutSinking()
    {
        Floor();
        var walker = Walker(new Vector3(0, 0.5f, 0));

        // The moves add up to 2 units down, but the floor is only 0.5 below. It is reached after
        // about 15 frames, and the other 45 push against it, which would show any sinking.
        for (var frame = 0; frame < 60; frame++)
        {
            walker.Move(new Vector3(0, -2f / 60, 0));
        }

        Assert.True(walker.IsGrounded);
        Assert.Equal(CollisionFlags.Below, walker.CollisionFlags);
        Assert.Equal(0, walker.Transform.Position.Y, 4);

        // Walking with gravity keeps it on the floor and grounded.
        var flags = walker.Move(new Vector3(0.03f, -0.03f, 0.02f));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.Equal(0, walker.Transform.Position.Y, 4);
        Assert.Equal(0.03f, walker.Transform.Position.X, 4);

        // Nothing below: not grounded.
        walker.Move(new Vector3(0, 1, 0));
        Assert.False(walker.IsGrounded);
    }

    // A thin wall (4.4 cm) in the plane z = 2, its face towards the walker at z = 1.978: built
    // along x, or built along z and turned onto x.
    [Theory]
    [InlineData(10f, 0.044f, 0f)]
    [InlineData(0.044f, 10f, 90f)]
    public void DiagonalWalkIntoWallSlidesAlongIt(float sizeX, float sizeZ, float turn)
    {
        Floor();
        Box(new Vector3(0, 1.5f, 2), new Vector3(sizeX, 3, sizeZ), new Vector3(0, turn, 0));
        var walker = Walker(Vector3.Zero);

        var sawSides = false;
        for (var frame = 0; frame < 100; frame++)
        {
            // Flags are gathered over the whole walk because each Move reports only its own
            // contacts. The 100 moves ask for 5 units along both x and z; the wall stops z at
            // 1.478 after about 30 of them, and x must still reach 5.
            sawSides |= (walker.Move(new Vector3(0.05f, -0.01f, 0.05f)) & CollisionFlags.Sides) != 0;
        }

        var p = walker.Transform.Position;
        Assert.True(sawSides);
        Assert.Equal(5, p.X, 3);                   // the along-wall part is kept in full
        Assert.Equal(2 - 0.022f - 0.5f, p.Z, 3);   // stopped a radius in front of the wall
        Assert.Equal(0, p.Y, 3);
        Assert.True(walker.IsGrounded);
    }

    [Fact]
    public void OneLongMoveDoesNotTunnelThroughThinWall()
    {
        Box(new Vector3(0, 1, 2), new Vector3(10, 2, 0.044f));
        var walker = Walker(Vector3.Zero);

        // The end point lies well behind the wall, so testing only the final position would miss
        // it. There is no floor in this scene, hence Sides is the only flag expected.
        walker.Move(new Vector3(0, 0, 6));

        Assert.Equal(2 - 0.022f - 0.5f, walker.Transform.Position.Z, 3);
        Assert.Equal(CollisionFlags.Sides, walker.CollisionFlags);
    }

    [Fact]
    public void StepsOntoLowLedgeButNotOntoHighOne()
    {
        Floor();
        Box(new Vector3(3, 0.1f, 0), new Vector3(2, 0.2f, 4)); // a 20 cm step from x = 2
        Box(new Vector3(0, 0.25f, 3), new Vector3(2, 0.5f, 2)); // a 50 cm block from z = 2
        var walker = Walker(Vector3.Zero);
        // Settles the walker on the floor first, so that it starts the walk grounded.
        walker.Move(new Vector3(0, -0.01f, 0));

        for (var frame = 0; frame < 40; frame++)
        {
            walker.Move(new Vector3(0.1f, -0.05f, 0));
        }

        Assert.Equal(0.2f, walker.Transform.Position.Y, 3);
        Assert.True(walker.Transform.Position.X > 3);

        // Writing the position puts the walker back at the start without a sweep. The second walk
        // goes along z into the 0.5 high block, where it must stop a radius before the face, at 2
        // - 0.5 = 1.5, and stay on the floor.
        walker.Transform.Position = Vector3.Zero;
        for (var frame = 0; frame < 40; frame++)
        {
            walker.Move(new Vector3(0, -0.05f, 0.1f));
        }

        Assert.Equal(0, walker.Transform.Position.Y, 3);
        Assert.Equal(1.5f, walker.Transform.Position.Z, 3);
    }

    [Fact]
    public void IgnoresBoxesOnItsOwnNodeAndWhenDisabledDoesNotMove()
    {
        var walker = Walker(Vector3.Zero);
        // This box travels with the walker, so if it were not skipped, the controller would
        // collide with itself and the flags would not be None.
        walker.Node.AddComponent<BoxCollider>();

        Assert.Equal(CollisionFlags.None, walker.Move(new Vector3(0, 0, 1)));
        Assert.Equal(1, walker.Transform.Position.Z, 4);

        walker.Enabled = false;
        walker.Move(new Vector3(0, 0, 1));
        Assert.Equal(1, walker.Transform.Position.Z, 4);
    }
}
