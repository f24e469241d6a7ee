using Zarvo.Engine;
using Zarvo.Game.Effects;

namespace Zarvo.Game.Content;

/// <summary>A ball skin: the picture drawn as the ball and as its icon everywhere, and its effect set.</summary>
public class BallContent : UnlockableContent
{
    public Sprite? icon;

    public BallVfxSet? vfxSet;

    public Sprite? Icon => icon;

    public BallVfxSet? VfxSet => vfxSet;
}
