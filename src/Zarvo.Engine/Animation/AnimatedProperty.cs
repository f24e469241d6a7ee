namespace Zarvo.Engine;

/// <summary>What a curve of an <see cref="AnimationClip"/> drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScaleX,
    LocalScaleY,

    /// <summary>All three scale axes at once.</summary>
    LocalScale,

    /// <summary>Degrees about the view axis.</summary>
    LocalRotation,

    /// <summary>Red channel of the first <see cref="IColorTarget"/> component on the target.</summary>
    ColorR,
    ColorG,
    ColorB,

    /// <summary>Alpha channel of the first <see cref="IColorTarget"/> component on the target.</summary>
    ColorA,

    /// <summary>The target object's own active flag: a value of 0.5 or more means active.</summary>
    Active,
}
