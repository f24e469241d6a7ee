using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Position (x, y and a depth z), rotation about the view axis in degrees (counter-clockwise in a y-up world)
/// and scale, relative to the parent. World values are computed through the parent chain, so moving a parent
/// moves its children.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    // Sine and cosine of the local rotation, made once per rotation: the physics writes poses through the parents
    // every step, and most parents never turn.
    private bool _sinCosValid;
    private float _sin;
    private float _cos;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this Transform's own values or parent; physics uses it to notice moves.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped whenever any transform changes parents. A chain's versions add up to a stamp, and a move to another
    /// parent could give the same sum: with this too, a pose remembered for a stamp is known to still hold.
    /// </summary>
    internal static int ParentChanges => _parentChanges;

    private static int _parentChanges;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    /// <summary>Degrees about the view axis.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; _sinCosValid = false; Version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The local x axis in world space (unit length).</summary>
    public Vector2 Right
    {
        get
        {
            var r = Rotation * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    /// <summary>The local y axis in world space (unit length).</summary>
    public Vector2 Up
    {
        get
        {
            var r = Rotation * (MathF.PI / 180f);
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, float localRot)
    {
        _localPosition = localPos;
        _localRotation = localRot;
        _sinCosValid = false;
        Version++;
    }

    /// <summary>Maps a point from this Transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = LocalToParent(local);
        for (var t = Parent; t is not null; t = t.Parent) p = t.LocalToParent(p);
        return p;
    }

    /// <summary>Maps a world point into this Transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        return ParentToLocal(p);
    }

    /// <summary>Maps a direction (no translation, no scale) from local to world space.</summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        var r = Rotation * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }

    private Vector3 LocalToParent(Vector3 p)
    {
        var x = p.X * _localScale.X;
        var y = p.Y * _localScale.Y;
        var (s, c) = LocalSinCos();
        return new Vector3(x * c - y * s + _localPosition.X, x * s + y * c + _localPosition.Y, p.Z + _localPosition.Z);
    }

    private (float Sin, float Cos) LocalSinCos()
    {
        if (!_sinCosValid)
        {
            (_sin, _cos) = MathF.SinCos(_localRotation * (MathF.PI / 180f));
            _sinCosValid = true;
        }
        return (_sin, _cos);
    }

    private Vector3 ParentToLocal(Vector3 p)
    {
        var dx = p.X - _localPosition.X;
        var dy = p.Y - _localPosition.Y;
        var (s, c) = LocalSinCos();
        var x = dx * c + dy * s;
        var y = -dx * s + dy * c;
        // A scale of 1 divides by nothing (x / 1 is x to the bit), and most transforms have it.
        return new Vector3(Unscale(x, _localScale.X), Unscale(y, _localScale.Y), p.Z - _localPosition.Z);
    }

    /// <summary>This transform as one level of TransformPoint and InverseTransformPoint, for the physics' pose writing.</summary>
    internal TransformLevel Level()
    {
        var (s, c) = LocalSinCos();
        return new TransformLevel(_localScale.X, _localScale.Y, s, c, _localPosition);
    }

    internal static float Unscale(float v, float scale) => scale == 1f ? v : scale == 0f ? 0f : v / scale;

    /// <summary>
    /// Re-parents; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// Null makes it a root of its scene. A scene object cannot go under a template or another scene.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null)
        {
            if (parent.GameObject.Scene != GameObject.Scene)
                throw new InvalidOperationException($"'{GameObject.Name}' and '{parent.GameObject.Name}' are not in the same scene.");
            for (var p = parent; p is not null; p = p.Parent)
            {
                if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{GameObject.Name}' cannot be its own ancestor.");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        if (Parent is null) GameObject.Scene?.RemoveRoot(GameObject);
        else Parent._children.Remove(this);
        Parent = parent;
        Interlocked.Increment(ref _parentChanges);
        if (parent is null) GameObject.Scene?.AddRoot(GameObject);
        else parent._children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Version++;
        GameObject.RefreshActive();
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    internal void SetParentRaw(Transform parent)
    {
        Parent = parent;
        Interlocked.Increment(ref _parentChanges);
        parent._children.Add(this);
    }

    internal void DetachFromParentRaw()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Interlocked.Increment(ref _parentChanges);
    }

    /// <summary>The child with this name, or a descendant for a path such as "Ring/Left".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t._children)
            {
                if (child.GameObject.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    /// <summary>Moves this Transform to the given place among its siblings (draw order of UI).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
}

/// <summary>
/// A transform's scale, the sine and cosine of its rotation and its position, copied: the physics goes through a
/// chain of parents with these, in the arithmetic of LocalToParent and ParentToLocal (the same numbers to the bit).
/// </summary>
internal readonly struct TransformLevel(float scaleX, float scaleY, float sin, float cos, Vector3 position)
{
    public readonly float ScaleX = scaleX;
    public readonly float ScaleY = scaleY;
    public readonly float Sin = sin;
    public readonly float Cos = cos;
    public readonly float X = position.X;
    public readonly float Y = position.Y;
    public readonly float Z = position.Z;
}
