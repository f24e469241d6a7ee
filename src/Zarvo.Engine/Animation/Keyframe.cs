namespace Zarvo.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>. Tangents are slopes in value per second;
/// an infinite tangent makes the segment it touches a step.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
