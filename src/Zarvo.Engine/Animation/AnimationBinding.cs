namespace Zarvo.Engine;

/// <summary>
/// One curve of a clip: the object it drives, as a path of child names from the animator's object
/// ("" for that object itself, "Ring/Left" for a grandchild), and the property it drives.
/// </summary>
public readonly record struct AnimationBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);
