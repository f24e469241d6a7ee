using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

/// <summary>
/// After each step a body's pose goes into its transform through the transform's parents. The numbers must be those
/// of setting the transform's world position and rotation (the play depends on them to the bit), and a pose kept
/// from the last step must not outlive a change of the parents.
/// </summary>
public sealed class PoseWritingTests : PhysicsTestBase
{
    public enum Parents
    {
        None,
        Translated,
        TurnedAndScaled,
        TurnedByCodeEveryStep,
        // Halfway, the body moves under other parents whose versions add up to the same stamp as the old ones.
        SwappedForOnesOfTheSameStamp,
        // Deeper than the chain kept for a body at first.
        TwelveDeep,
    }

    [Theory]
    [InlineData(Parents.None)]
    [InlineData(Parents.Translated)]
    [InlineData(Parents.TurnedAndScaled)]
    [InlineData(Parents.TurnedByCodeEveryStep)]
    [InlineData(Parents.SwappedForOnesOfTheSameStamp)]
    [InlineData(Parents.TwelveDeep)]
    public void A_moving_body_writes_its_pose_into_its_transform_as_setting_the_world_pose_would(Parents parents)
    {
        var (holder, other) = Build(parents);
        var rb = Ball(new Vector2(0.3f, 2f), parent: holder);
        rb.Transform.Position = new Vector3(rb.Transform.Position.XY(), 0.75f);
        rb.Velocity = new Vector2(1.3f, 4f);
        rb.AngularVelocity = 90f;

        for (var step = 0; step < 40; step++)
        {
            if (parents == Parents.TurnedByCodeEveryStep) holder!.Transform.LocalRotation += 3f;
            if (parents == Parents.SwappedForOnesOfTheSameStamp && step == 20)
            {
                var before = Stamp(rb.Transform);
                rb.Transform.SetParent(other!.Transform);
                Assert.Equal(before, Stamp(rb.Transform));
            }
            Steps(1);

            var t = rb.Transform;
            var p = rb.Position;
            var rotation = rb.Rotation;
            Assert.Equal(p.X, t.Position.X, 4);
            Assert.Equal(p.Y, t.Position.Y, 4);
            Assert.Equal(0.75f, t.Position.Z, 4);
            Assert.Equal(rotation, t.Rotation, 3);
            // To the bit: the transform either already read as the body's position, or holds what the position's
            // setter makes of it (and the same for the rotation).
            var parent = t.Parent;
            var local = t.LocalPosition;
            var world = parent?.TransformPoint(local) ?? local;
            var set = parent?.InverseTransformPoint(new Vector3(p, world.Z)) ?? new Vector3(p, world.Z);
            Assert.True((world.X == p.X && world.Y == p.Y) || (set.X == local.X && set.Y == local.Y),
                $"step {step}: local {local} is not what setting {p} makes ({set})");
            var parentRotation = parent?.Rotation ?? 0f;
            Assert.True(parent is null ? t.LocalRotation == rotation : parentRotation + t.LocalRotation == rotation || rotation - parentRotation == t.LocalRotation,
                $"step {step}: local rotation {t.LocalRotation} is not what setting {rotation} makes");
        }
    }

    private static int Stamp(Transform t)
    {
        var stamp = 0;
        for (var a = t; a is not null; a = a.Parent) stamp += a.Version;
        return stamp;
    }

    private static (GameObject? Holder, GameObject? Other) Build(Parents parents)
    {
        switch (parents)
        {
            case Parents.None:
                return (null, null);
            case Parents.Translated:
            {
                var root = new GameObject("Root");
                root.Transform.LocalPosition = new Vector3(-2.45f, 1.71f, 0.1f);
                var middle = new GameObject("Middle", root.Transform);
                middle.Transform.LocalPosition = new Vector3(0.52f, 0f, 0f);
                return (new GameObject("Holder", middle.Transform), null);
            }
            case Parents.TurnedAndScaled:
            case Parents.TurnedByCodeEveryStep:
            {
                var root = new GameObject("Root");
                root.Transform.LocalPosition = new Vector3(1.1f, -0.4f, 0f);
                root.Transform.LocalRotation = 30f;
                root.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
                var holder = new GameObject("Holder", root.Transform);
                holder.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0.05f);
                holder.Transform.LocalRotation = -70f;
                holder.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
                return (holder, null);
            }
            case Parents.SwappedForOnesOfTheSameStamp:
            {
                var first = new GameObject("First");
                first.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
                var second = new GameObject("Second");
                second.Transform.LocalPosition = new Vector3(-3f, 1f, 0.2f);
                second.Transform.LocalRotation = 40f;
                second.Transform.LocalScale = new Vector3(0.8f, 1.25f, 1f);
                // Moving to other parents bumps the body's own version 4 times (position, rotation, scale, parent).
                while (first.Transform.Version < second.Transform.Version + 24) first.Transform.LocalPosition = first.Transform.LocalPosition;
                while (second.Transform.Version < first.Transform.Version - 4) second.Transform.LocalPosition = second.Transform.LocalPosition;
                return (first, second);
            }
            default:
            {
                Transform? parent = null;
                for (var i = 0; i < 12; i++)
                {
                    var level = parent is null ? new GameObject($"Level {i}") : new GameObject($"Level {i}", parent);
                    level.Transform.LocalPosition = new Vector3(0.1f * i, -0.05f * i, 0.01f);
                    level.Transform.LocalRotation = i % 3 == 0 ? 0f : 7f * i;
                    parent = level.Transform;
                }
                return (parent!.GameObject, null);
            }
        }
    }
}
