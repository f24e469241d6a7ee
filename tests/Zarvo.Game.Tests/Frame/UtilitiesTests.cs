/*
 * Checks the cached number-to-text conversion and the helper that clones a component's object.
 * Identity tells whether a string came from the cache: two calls returning the same object mean a
 * hit, two distinct objects a miss.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Tests.Frame;

public sealed class UtilitiesTests : GameTestBase
{
    [Fact]
    public void Convert_uses_the_cache_inside_its_range_only()
    {
        var numbers = new GameObject("Numbers");
        numbers.AddComponent<FastIntToString>();
        Assert.Same(FastIntToString.Convert(10000), FastIntToString.Convert(10000));
        Assert.Equal("10000", FastIntToString.Convert(10000));
        Assert.Equal("0", FastIntToString.Convert(0));
        // 10000 is the last cached number; 10001 and -1 lie just outside and are converted at each
        // call, with correct text all the same.
        Assert.Equal("10001", FastIntToString.Convert(10001));
        Assert.NotSame(FastIntToString.Convert(10001), FastIntToString.Convert(10001));
        Assert.Equal("-1", FastIntToString.Convert(-1));
        Assert.NotSame(FastIntToString.Convert(-1), FastIntToString.Convert(-1));

        // Gone with its object: nothing of it outlives the scene.
        EngineObject.DestroyImmediate(numbers);
        Assert.Equal("5000", FastIntToString.Convert(5000));
        Assert.NotSame(FastIntToString.Convert(5000), FastIntToString.Convert(5000));
    }

    private sealed class Marker : Behaviour;

    [Fact]
    public void Create_instance_clones_parents_and_places()
    {
        var template = GameObject.CreateTemplate("Star");
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        template.Transform.LocalRotation = 10f;
        var marker = template.AddComponent<Marker>();

        // Without a parent the clone becomes a root object and keeps the template's position.
        var plain = ObjectExtensions.CreateInstance(marker, null, null);
        Assert.NotSame(marker, plain);
        Assert.Null(plain.Transform.Parent);
        Assert.Contains(plain.GameObject, Scene.RootObjects);
        Assert.Equal(new Vector3(1, 2, 0), plain.Transform.Position);

        var parent = new GameObject("Field").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var locator = new GameObject("Spawn").Transform;
        locator.LocalPosition = new Vector3(-1, 4, 0);
        locator.LocalRotation = 45f;

        var kept = ObjectExtensions.CreateInstance(marker, parent, null);
        Assert.Same(parent, kept.Transform.Parent);
        // The template's placement is kept in world space, not relative to the parent. Under a
        // parent at (5, 0, 0) with scale 2, the clone's local position must be ((1 - 5) / 2, 2 /
        // 2, 0) = (-2, 1, 0) and its local scale 0.5 in x and y.
        Assert.Equal(new Vector3(1, 2, 0), kept.Transform.Position);
        Assert.Equal(new Vector3(1, 1, 1), kept.Transform.LossyScale);

        // A locator overrides the template's placement: its world position and its 45 degrees
        // replace (1, 2, 0) and 10 degrees, again regardless of the parent's offset and scale.
        var placed = ObjectExtensions.CreateInstance(marker, parent, locator);
        Assert.True(Vector3.Distance(new Vector3(-1, 4, 0), placed.Transform.Position) < 1e-5f);
        Assert.Equal(45f, placed.Transform.Rotation, 4);
    }
}
