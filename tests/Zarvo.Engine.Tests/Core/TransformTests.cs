using System.Numerics;

namespace Zarvo.Engine.Tests.Core;

public sealed class TransformTests : SceneTestBase
{
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose()
    {
        var parent = new GameObject("P").Transform;
        parent.LocalPosition = new Vector3(2, 0, 0);
        parent.LocalRotation = 90f;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("C", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0.5f);

        // Scaled by 2, turned a quarter counter-clockwise, moved by (2, 0).
        Near(new Vector3(2, 2, 0.5f), child.Position);
        Assert.Equal(90f, child.Rotation, 4);
        // Directions turn with the parents and keep their length whatever the scale.
        var direction = child.TransformDirection(new Vector2(1, 0));
        Assert.True(Vector2.Distance(new Vector2(0, 1), direction) < 1e-4f, $"got {direction}");

        parent.LocalPosition = new Vector3(0, 0, 0);
        Near(new Vector3(0, 2, 0.5f), child.Position);

        child.SetParent(null);
        Near(new Vector3(0, 2, 0.5f), child.Position);
        Assert.Equal(90f, child.Rotation, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);

        child.SetParent(parent);
        Near(new Vector3(0, 2, 0.5f), child.Position);
        Near(new Vector3(1, 0, 0.5f), child.LocalPosition);
    }

    [Fact]
    public void World_position_writes_round_trip_through_the_parent()
    {
        var parent = new GameObject("P").Transform;
        parent.LocalPosition = new Vector3(-3, 1, 0);
        parent.LocalRotation = -30f;
        parent.LocalScale = new Vector3(0.5f, 2f, 1);
        var child = new GameObject("C", parent).Transform;
        child.Position = new Vector3(4, -2, 1);
        Near(new Vector3(4, -2, 1), child.Position);
        child.Rotation = 15f;
        Assert.Equal(15f, child.Rotation, 4);
    }

    [Fact]
    public void Sibling_indexes_follow_moves_among_children_and_among_roots()
    {
        var parent = new GameObject("P").Transform;
        var a = new GameObject("A", parent).Transform;
        var b = new GameObject("B", parent).Transform;
        var c = new GameObject("C", parent).Transform;
        Assert.Equal([0, 1, 2], new[] { a, b, c }.Select(t => t.GetSiblingIndex()));
        c.SetSiblingIndex(0);
        Assert.Equal([1, 2, 0], new[] { a, b, c }.Select(t => t.GetSiblingIndex()));
        a.SetAsLastSibling();
        Assert.Equal([2, 1, 0], new[] { a, b, c }.Select(t => t.GetSiblingIndex()));

        // Roots count among the scene's roots, in the order they were made.
        var root = new GameObject("Root").Transform;
        Assert.Equal(parent.GetSiblingIndex() + 1, root.GetSiblingIndex());
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_children_in_the_hierarchy()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Invalid_parents_are_refused()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        var template = GameObject.CreateTemplate("T").Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(template));
    }
}
