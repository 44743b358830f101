/*
 * Drives character controllers through small scenes and checks where they end up, which collision
 * flags they report and what velocity they show. A walker is given a constant velocity and the
 * host runs frames, 60 of them covering one second, so an unblocked walker at 3 per second ends 3
 * further on. Blocked walkers stop with their centre one radius, 0.5, short of the surface. Some
 * tests call Move directly after a first frame, to check one single move.
 */
namespace Farm.Platform.Tests;

public class CharacterControllerTests
{
    private const float Tolerance = 0.01f;

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("box", 30f)]
    [InlineData("box", -45f)]
    [InlineData("capsule", 0f)]
    [InlineData("capsule", 30f)]
    public void A_controller_slides_along_a_wall_instead_of_passing_through(string wallKind, float yaw)
    {
        // The velocity has a part into the wall along X and a part beside it along Z, so both
        // stopping and sliding can be measured.
        var velocity = new Vector3(3f, 0f, 1f);
        CharacterController? player = null;
        Transform? wall = null;
        var host = Fixture.Host(s =>
        {
            player = Bodies.Walker(s, "player", Vector3.Zero, velocity);
            if (wallKind == "box")
            {
                wall = Bodies.Solid(s, "wall", new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 20f), yaw).Transform;
                return;
            }

            // A capsule lying along the ground: its axis is the object's up axis, turned to the horizontal.
            var obj = s.CreateObject("wall");
            obj.Transform.Position = new Vector3(2.5f, 0.5f, 0f);
            // The right-hand turn applies first: it tips the capsule's up axis to the horizontal,
            // and the yaw then swings it about the vertical. In the other order the yaw would spin
            // the capsule about its own axis.
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 20f;
            wall = obj.Transform;
        });

        host.RunFrames(60);

        // Both walls are 1 thick across their Right axis and run along the horizontal axis perpendicular to it.
        var normal = wall!.Right;
        var along = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY));
        var centre = player!.Transform.Position + new Vector3(0f, 1f, 0f);
        // This distance has a sign. Half the wall's thickness plus the radius gives 0.5 + 0.5 = 1,
        // and the minus means the walker is still on the side it came from; having passed through
        // would make it positive.
        float fromWall = Vector3.Dot(centre - wall.Position, normal);
        Assert.InRange(fromWall, -1f - Tolerance, -1f + Tolerance);
        // The slide must keep the full speed along the wall. At yaw 0 the wall runs along Z, so
        // one second moves the walker 1 that way.
        Assert.InRange(Vector3.Dot(player.Transform.Position, along), Vector3.Dot(velocity, along) - 0.02f, Vector3.Dot(velocity, along) + 0.02f);
        // Exact equality: pushing against the capsule's round side must not lift the walker at
        // all.
        Assert.Equal(0f, player.Transform.Position.Y);
    }

    public enum Obstacle
    {
        SolidBox,
        TriggerBox,
        DisabledBox,
        Controller,
        DisabledController,
    }

    [Theory]
    [InlineData(Obstacle.SolidBox, true)]
    [InlineData(Obstacle.TriggerBox, false)]
    [InlineData(Obstacle.DisabledBox, false)]
    [InlineData(Obstacle.Controller, true)]
    [InlineData(Obstacle.DisabledController, false)]
    public void Only_live_solid_bodies_block_a_controller(Obstacle obstacle, bool blocks)
    {
        CharacterController? player = null;
        var host = Fixture.Host(s =>
        {
            player = Bodies.Walker(s, "player", Vector3.Zero, new Vector3(3f, 0f, 0f));
            if (obstacle is Obstacle.Controller or Obstacle.DisabledController)
            {
                var other = s.CreateObject("other");
                other.Transform.Position = new Vector3(2f, 0f, 0f);
                other.AddComponent<CharacterController>().Enabled = obstacle == Obstacle.Controller;
                return;
            }

            var box = Bodies.Solid(s, "box", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 1f));
            box.IsTrigger = obstacle == Obstacle.TriggerBox;
            box.Enabled = obstacle != Obstacle.DisabledBox;
        });

        host.RunFrames(60);

        // A blocked capsule (radius 0.5) rests against the obstacle's near side at x = 1.5, still pushing into it.
        float x = player!.Transform.Position.X;
        // A blocked walker stops at 1.5 - 0.5 = 1, and a free one covers the whole 3.
        if (blocks) Assert.InRange(x, 1f - Tolerance, 1f + Tolerance);
        else Assert.InRange(x, 3f - Tolerance, 3f + Tolerance);
        // The flags must agree with the position: a side contact is reported while the walker is
        // held, and none when it passed freely.
        Assert.Equal(blocks, (player.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void A_wall_moved_by_code_blocks_at_its_new_place_and_not_at_its_old_one()
    {
        CharacterController? player = null;
        BoxCollider? wall = null;
        var host = Fixture.Host(s =>
        {
            player = Bodies.Walker(s, "player", Vector3.Zero, new Vector3(3f, 0f, 0f));
            wall = Bodies.Solid(s, "wall", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 4f));
        });
        // One frame with the wall at its first place lets the physics take it in there, so a stale
        // position could show later.
        host.RunFrame();

        wall!.Transform.Position = new Vector3(40f, 1f, 0f);
        // Half a second at 3 per second carries the walker past x = 1, where the wall's old place
        // would have held it.
        host.RunSeconds(0.5f);
        wall.Transform.Position = new Vector3(4f, 1f, 0f);
        host.RunSeconds(1f);

        // The wall's near side is now at 3.5, which stops the walker at 3; unhindered it would
        // have gone beyond 4.
        Assert.InRange(player!.Transform.Position.X, 3f - Tolerance, 3f + Tolerance);
    }

    [Fact]
    public void One_long_move_does_not_tunnel_through_a_thin_wall()
    {
        CharacterController? player = null;
        var host = Fixture.Host(s =>
        {
            player = Bodies.Walker(s, "player", Vector3.Zero, Vector3.Zero);
            Bodies.Solid(s, "wall", new Vector3(2f, 1f, 0f), new Vector3(0.1f, 2f, 4f));
        });
        host.RunFrame();

        // The move of 6 ends far beyond a wall only 0.1 thick, so checking the end position alone
        // would miss it. The near side at 1.95 less the radius gives the expected 1.45.
        var flags = player!.Move(new Vector3(6f, 0f, 0f));

        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.InRange(player.Transform.Position.X, 1.45f - Tolerance, 1.45f + Tolerance);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 1f, 0f)]          // on the ground it stays there
    [InlineData(-1f, -1f, 0f, 1f, 0f)]         // never below the ground plane
    [InlineData(3f, -1f, 0f, 3f, 0f)]          // falls to the ground
    [InlineData(3f, 1f, 0f, 3f, 1f)]           // lands on a box
    [InlineData(1f, 1f, 3f, 3f, 0f)]           // walks off the box and falls
    [InlineData(0f, 0.2f, 3f, 2f, 0.2f)]       // walks up a low ledge
    [InlineData(0f, 0.5f, 3f, 2f, 0f)]         // a higher one stops it
    public void A_controller_under_gravity_ends_grounded_on_the_highest_support_under_it(float startY, float boxTop, float speed, float seconds, float expectedY)
    {
        CharacterController? player = null;
        var host = Fixture.Host(s =>
        {
            player = Bodies.Walker(s, "player", new Vector3(0f, startY, 0f), new Vector3(speed, 0f, 0f), gravity: true);
            // The box lies under the start when the body starts above it, else ahead of it from x = 1.5.
            if (boxTop > 0f)
            {
                // The box's centre is at half its top, so it stands on the ground and its upper
                // face is at boxTop. A negative boxTop means no box.
                if (startY > 0f) Bodies.Solid(s, "box", new Vector3(0f, boxTop * 0.5f, 0f), new Vector3(4f, boxTop, 4f));
                else Bodies.Solid(s, "box", new Vector3(5.5f, boxTop * 0.5f, 0f), new Vector3(8f, boxTop, 4f));
            }
        });

        host.RunSeconds(seconds);

        Assert.Equal(expectedY, player!.Transform.Position.Y, 3);
        Assert.True(player.IsGrounded);
        // This is the ledge too high to climb: its side at x = 1.5 must hold the walker at 1. The
        // ledge of 0.2 is climbed, so the step limit lies between the two.
        if (boxTop == 0.5f && speed > 0f) Assert.InRange(player.Transform.Position.X, 1f - Tolerance, 1f + Tolerance);
    }

    [Fact]
    public void Velocity_is_the_last_move_per_second_and_exactly_zero_when_standing()
    {
        CharacterController? player = null;
        Walker? walker = null;
        var host = Fixture.Host(s =>
        {
            player = Bodies.Walker(s, "player", Vector3.Zero, new Vector3(3f, 0f, -2f), gravity: true);
            walker = player.GetComponent<Walker>();
        });

        host.RunFrames(10);
        // Gravity acts on the walker too, yet the velocity must show no downward part while the
        // ground holds it.
        Assert.InRange(Vector3.Distance(new Vector3(3f, 0f, -2f), player!.Velocity), 0f, 1e-3f);

        walker!.Velocity = Vector3.Zero;
        host.RunFrames(10);
        // Exact zero is demanded although gravity still pulls, so no small residue may remain when
        // standing.
        Assert.Equal(Vector3.Zero, player.Velocity);
        Assert.True(player.IsGrounded);

        player.Enabled = false;
        var at = player.Transform.Position;
        // A disabled controller ignores the move: it reports no contact, stays in place and keeps
        // a velocity of zero.
        Assert.Equal(CollisionFlags.None, player.Move(new Vector3(5f, 0f, 0f)));
        Assert.Equal(at, player.Transform.Position);
        Assert.Equal(Vector3.Zero, player.Velocity);
    }

    [Fact]
    public void A_controller_is_never_a_trigger()
    {
        // The builder tries to make the controller a trigger; the assignment is accepted without
        // an error but must have no effect.
        var host = Fixture.Host(s => Bodies.Walker(s, "player", Vector3.Zero, Vector3.Zero).IsTrigger = true);
        var player = host.Engine.FindObjectOfType<CharacterController>()!;

        Assert.False(player.IsTrigger);
    }
}
