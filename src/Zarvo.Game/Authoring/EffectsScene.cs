using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Authoring;

/// <summary>What <see cref="EffectsBuilder"/> made, for the rest of the scene and for tests.</summary>
public sealed class EffectsScene
{
    public required VisibleArea VisibleArea { get; init; }
    public required CameraShakeEffect CameraShake { get; init; }
    public required CameraShakeOnScore ShakeOnScore { get; init; }
    public required ShadowRenderer Shadows { get; init; }
    public required ScoreCountEffect ScorePop { get; init; }
    public required Canvas LabelsCanvas { get; init; }
}
