using Zarvo.Engine;

namespace Zarvo.Game.Frame;

public static class ObjectExtensions
{
    /// <summary>
    /// The one way the game clones a template at run time: clone the template's whole object (it starts where the
    /// template stands), then optionally make it a child of <paramref name="parent"/> keeping its world pose, then
    /// optionally move it to <paramref name="locator"/>'s world position and rotation.
    /// </summary>
    /// <returns>The clone's counterpart of <paramref name="template"/>.</returns>
    public static T CreateInstance<T>(T template, Transform? parent, Transform? locator) where T : Component
    {
        var clone = EngineObject.Instantiate(template);
        if (parent is not null) clone.Transform.SetParent(parent, worldPositionStays: true);
        if (locator is not null)
        {
            clone.Transform.Position = locator.Position;
            clone.Transform.Rotation = locator.Rotation;
        }
        return clone;
    }
}
