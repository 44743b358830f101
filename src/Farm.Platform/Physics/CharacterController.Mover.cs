/*
 * Turns a requested motion into the displacement that Move then adds to the transform; nothing
 * here changes the controller itself. Solids near the path are gathered once into the world's
 * shared Footprints list, which is cleared first, and both phases read that list. The horizontal
 * phase must finish first, because floor and ceiling are taken only from outlines that overlap its
 * final position.
 */
using System.Numerics;

namespace Farm.Platform;

public sealed partial class CharacterController
{
    /// <summary>
    /// The move itself: first across the ground plane in short sub-steps, pushing the capsule's circle out of every
    /// solid outline that spans its body above the step height; then up or down onto the highest support under it.
    /// </summary>
    private static class Mover
    {
        private const int MaxSubSteps = 32;
        private const int Iterations = 4;
        private const float GroundContact = 0.01f;
        private const float VerticalSlop = 1e-4f;

        public static CollisionFlags Run(CharacterController cc, PhysicsWorld world, Vector3 motion, out Vector3 displacement, out bool grounded)
        {
            world.SyncForMove();
            ref readonly var shape = ref cc.Shape;
            float r = shape.Radius;
            // P0 and P1 are the centres of the lower and upper caps, so with the default size at
            // scale 1, ends at y 0.5 and 1.5 with r 0.5 give height 2 and feet 0.
            float height = shape.P1.Y - shape.P0.Y + 2f * r;
            float feet = shape.P0.Y - r;
            float step = MathF.Max(0f, cc.StepOffset);
            var start = Footprint.Flat(shape.Center);
            var flat = new Vector2(motion.X, motion.Z);

            var solids = world.Footprints;
            solids.Clear();
            var end = start + flat;
            var lo = Vector2.Min(start, end) - new Vector2(r + 0.1f);
            var hi = Vector2.Max(start, end) + new Vector2(r + 0.1f);
            world.GatherSolids(cc, new Aabb(new Vector3(lo.X, feet, lo.Y), new Vector3(hi.X, feet + height, hi.Y)), solids);

            var flags = CollisionFlags.None;
            var pos = start;
            float length = flat.Length();
            // Sub-steps are at most half a radius long until the cap of 32 is reached: r 0.5 and
            // length 1.2 give 5 steps of 0.24. Zero length still runs one step, which pushes out a
            // capsule that already overlaps a solid.
            int steps = length > 0f ? Math.Clamp((int)MathF.Ceiling(length / MathF.Max(r * 0.5f, 0.01f)), 1, MaxSubSteps) : 1;
            var stepMotion = flat / steps;
            float blockAbove = feet + step + VerticalSlop;
            float head = feet + height;
            for (int s = 0; s < steps; s++)
            {
                pos += stepMotion;
                // A push out of one outline can lead into another, so passes repeat until one is
                // clean or four have run.
                for (int it = 0; it < Iterations; it++)
                {
                    bool pushed = false;
                    for (int i = 0; i < solids.Count; i++)
                    {
                        var f = solids[i];
                        if (f.Top <= blockAbove || f.Bottom >= head) continue;
                        if (!f.Separate(pos, r, out var push)) continue;
                        pos += push;
                        pushed = true;
                    }

                    if (!pushed) break;
                    flags |= CollisionFlags.Sides;
                }
            }

            float floor = PhysicsWorld.GroundY;
            float ceiling = float.MaxValue;
            for (int i = 0; i < solids.Count; i++)
            {
                var f = solids[i];
                if (!f.Overlaps(pos, r)) continue;
                // The same limit as in the push loop, so a low top is a support and not a wall:
                // with feet at 0 and StepOffset 0.3, a top at 0.3 is stepped onto.
                if (f.Top <= blockAbove) floor = MathF.Max(floor, f.Top);
                else if (f.Bottom >= head - VerticalSlop) ceiling = MathF.Min(ceiling, f.Bottom);
            }

            float newFeet = feet + motion.Y;
            // This both stops a fall and lifts the feet onto a ledge, even when motion.Y is zero.
            if (newFeet < floor) newFeet = floor;
            if (motion.Y > 0f && newFeet + height > ceiling)
            {
                // The slop admits a ceiling slightly below the head, so Max keeps an upward move
                // from lowering the feet.
                newFeet = MathF.Max(feet, ceiling - height);
                flags |= CollisionFlags.Above;
            }

            grounded = motion.Y <= 0f && newFeet - floor <= GroundContact;
            if (grounded) flags |= CollisionFlags.Below;
            float dy = newFeet - feet;
            // Resting on a support must read as standing still, not as a drift of rounding errors.
            if (MathF.Abs(dy) < 1e-6f) dy = 0f;
            displacement = new Vector3(pos.X - start.X, dy, pos.Y - start.Y);
            return flags;
        }
    }
}
