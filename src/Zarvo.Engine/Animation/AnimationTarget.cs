/*
 * Ties a child path and a property to the transform or colour component found for them, so
 * Animator can drive the value each frame without searching the hierarchy again. Animator keeps
 * one target per distinct path and property, writes curve values through it, and reads it when a
 * cross-fade starts. Both directions first check that the objects found are still alive, so a
 * target whose objects are destroyed goes quiet instead of failing.
 */
namespace Zarvo.Engine;

/// <summary>
/// Where one animated property lives, looked up once so that evaluation only reads and writes.
/// An unresolved target (missing child, no colour component) ignores writes.
/// </summary>
internal readonly struct AnimationTarget
{
    private readonly AnimatedProperty _property;
    private readonly Transform? _transform;
    /// <summary>
    /// Set for the four colour channels and null for other properties; Resolve guarantees this,
    /// which is why Read and Write use it without a null check.
    /// </summary>
    private readonly IColorTarget? _color;
    /// <summary>
    /// The same component as _color, typed so that its lifetime can be tested; null when the colour
    /// target is not an engine object.
    /// </summary>
    private readonly EngineObject? _colorOwner;

    private AnimationTarget(AnimatedProperty property, Transform transform, IColorTarget? color)
    {
        _property = property;
        _transform = transform;
        _color = color;
        _colorOwner = color as EngineObject;
    }

    /// <summary>Finds the target under <paramref name="root"/>, or explains in <paramref name="problem"/> why not.</summary>
    public static AnimationTarget Resolve(Transform root, string path, AnimatedProperty property, out string? problem)
    {
        problem = null;
        var transform = path.Length == 0 ? root : root.Find(path);
        if (transform is null)
        {
            problem = $"there is no '{path}' under it";
            // The default value has a null transform, which is what marks it unresolved. Its
            // property is LocalPositionX, the enum's zero, so the property cannot tell the two
            // cases apart.
            return default;
        }
        if (!IsColour(property)) return new AnimationTarget(property, transform, null);
        var color = transform.GameObject.GetComponent<IColorTarget>();
        if (color is null)
        {
            problem = $"'{transform.GameObject.Name}' has no component with a colour";
            return default;
        }
        return new AnimationTarget(property, transform, color);
    }

    private static bool IsColour(AnimatedProperty p) => p is AnimatedProperty.ColorR or AnimatedProperty.ColorG
        or AnimatedProperty.ColorB or AnimatedProperty.ColorA;

    /// <summary>
    /// The component is tested as well as the transform, since it can be destroyed while its object
    /// lives on.
    /// </summary>
    private bool IsUsable => _transform.IsAlive() && (_colorOwner is null || _colorOwner.IsAlive());

    /// <summary>The property's current value (1 or 0 for the active flag).</summary>
    public float Read()
    {
        if (!IsUsable) return 0f;
        var t = _transform!;
        // LocalScale reads X alone. With a scale of (2, 1, 1), a fade to 4 starts from 2, and at
        // weight 0.25 writes 2.5 to all axes.
        return _property switch
        {
            AnimatedProperty.LocalPositionX => t.LocalPosition.X,
            AnimatedProperty.LocalPositionY => t.LocalPosition.Y,
            AnimatedProperty.LocalPositionZ => t.LocalPosition.Z,
            AnimatedProperty.LocalScaleX or AnimatedProperty.LocalScale => t.LocalScale.X,
            AnimatedProperty.LocalScaleY => t.LocalScale.Y,
            AnimatedProperty.LocalRotation => t.LocalRotation,
            AnimatedProperty.ColorR => _color!.Color.R,
            AnimatedProperty.ColorG => _color!.Color.G,
            AnimatedProperty.ColorB => _color!.Color.B,
            AnimatedProperty.ColorA => _color!.Color.A,
            AnimatedProperty.Active => t.GameObject.ActiveSelf ? 1f : 0f,
            _ => 0f,
        };
    }

    // Values are written only when they change: a transform write bumps its version, which physics reads as a move.
    public void Write(float value)
    {
        if (!IsUsable) return;
        var t = _transform!;
        switch (_property)
        {
            case AnimatedProperty.LocalPositionX:
            {
                // The vector is read afresh and one component replaced, so values that other
                // targets wrote to the remaining axes survive.
                var p = t.LocalPosition;
                if (p.X != value) t.LocalPosition = p with { X = value };
                break;
            }
            case AnimatedProperty.LocalPositionY:
            {
                var p = t.LocalPosition;
                if (p.Y != value) t.LocalPosition = p with { Y = value };
                break;
            }
            case AnimatedProperty.LocalPositionZ:
            {
                var p = t.LocalPosition;
                if (p.Z != value) t.LocalPosition = p with { Z = value };
                break;
            }
            case AnimatedProperty.LocalScaleX:
            {
                var s = t.LocalScale;
                if (s.X != value) t.LocalScale = s with { X = value };
                break;
            }
            case AnimatedProperty.LocalScaleY:
            {
                var s = t.LocalScale;
                if (s.Y != value) t.LocalScale = s with { Y = value };
                break;
            }
            case AnimatedProperty.LocalScale:
            {
                var s = t.LocalScale;
                // All axes are compared: testing X alone would leave (2, 1, 1) unchanged when 2 is
                // written.
                if (s.X != value || s.Y != value || s.Z != value) t.LocalScale = new System.Numerics.Vector3(value);
                break;
            }
            case AnimatedProperty.LocalRotation:
                if (t.LocalRotation != value) t.LocalRotation = value;
                break;
            case AnimatedProperty.ColorR:
            {
                var c = _color!.Color;
                if (c.R != value) _color.Color = c with { R = value };
                break;
            }
            case AnimatedProperty.ColorG:
            {
                var c = _color!.Color;
                if (c.G != value) _color.Color = c with { G = value };
                break;
            }
            case AnimatedProperty.ColorB:
            {
                var c = _color!.Color;
                if (c.B != value) _color.Color = c with { B = value };
                break;
            }
            case AnimatedProperty.ColorA:
            {
                var c = _color!.Color;
                if (c.A != value) _color.Color = c with { A = value };
                break;
            }
            case AnimatedProperty.Active:
                // A blended value switches partway: fading from 0 to 1, the object turns on at
                // weight 0.5.
                t.GameObject.SetActive(value >= 0.5f);
                break;
        }
    }
}
