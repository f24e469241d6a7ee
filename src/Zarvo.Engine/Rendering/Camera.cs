using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// An orthographic camera looking along the view axis at its transform's position, turned with its rotation.
/// World units are y-up; screen pixels have their origin at the top left and grow downwards. The visible
/// height is twice <see cref="OrthographicSize"/>; the visible width follows the screen's proportions.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _orthographicSize = 5f;

    /// <summary>The camera the world is drawn with in the active scene (its first enabled camera), or null.</summary>
    public static Camera? Main => Scene.Active?.MainCamera;

    /// <summary>Half the visible height, in world units. Must be positive.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"Camera '{Name}': orthographic size must be a positive number, not {value}; keeping {_orthographicSize}.");
                return;
            }
            _orthographicSize = value;
        }
    }

    /// <summary>What the frame is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    /// <summary>Half the visible width, in world units, on the current screen.</summary>
    public float HalfWidth => _orthographicSize * Aspect;

    protected override void OnEnable() => GameObject.Scene?.AddCamera(this);

    protected override void OnDisable() => GameObject.Scene?.RemoveCamera(this);

    /// <summary>Screen pixels per world unit on a screen of the given height.</summary>
    public float PixelsPerUnit(float screenHeight) => screenHeight / (2f * _orthographicSize);

    /// <summary>
    /// Maps world points to screen pixels of a screen of <paramref name="screenSize"/>; depth is flattened to 0
    /// so nothing is clipped by it.
    /// </summary>
    public Matrix4x4 GetWorldToScreenMatrix(Vector2 screenSize)
    {
        var k = PixelsPerUnit(screenSize.Y);
        var position = Transform.Position;
        return Matrix4x4.CreateTranslation(-position.X, -position.Y, 0f)
            * Matrix4x4.CreateRotationZ(-Transform.Rotation * (MathF.PI / 180f))
            * Matrix4x4.CreateScale(k, -k, 0f)
            * Matrix4x4.CreateTranslation(screenSize.X * 0.5f, screenSize.Y * 0.5f, 0f);
    }

    /// <summary>The screen pixel of a world point; z is the point's depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, new Vector2(Screen.Width, Screen.Height));

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var m = GetWorldToScreenMatrix(screenSize);
        var p = TransformMatrices.Apply(m, new Vector2(world.X, world.Y));
        return new Vector3(p, world.Z - Transform.Position.Z);
    }

    /// <summary>The world point under a screen pixel; z of the result is the camera's depth plus <c>screen.Z</c>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, new Vector2(Screen.Width, Screen.Height));

    /// <summary>The world point under a screen pixel, at the camera's depth (for mouse and touch positions).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 screenSize)
    {
        var k = PixelsPerUnit(screenSize.Y);
        var vx = (screen.X - screenSize.X * 0.5f) / k;
        var vy = (screenSize.Y * 0.5f - screen.Y) / k;
        var (s, c) = MathF.SinCos(Transform.Rotation * (MathF.PI / 180f));
        var position = Transform.Position;
        return new Vector3(position.X + vx * c - vy * s, position.Y + vx * s + vy * c, position.Z + screen.Z);
    }
}
