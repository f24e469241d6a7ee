using Zarvo.Engine;

namespace Zarvo.Desktop.Demo;

/// <summary>Turns its object at a steady rate.</summary>
internal sealed class DemoSpinner : Behaviour
{
    /// <summary>Counter-clockwise.</summary>
    public float degreesPerSecond = 45f;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Time.DeltaTime;
}
