using Zarvo.Game.Profile;

namespace Zarvo.Game.Match;

/// <summary>A star: one more for the player's balance, which reaches the store at the profile's next save.</summary>
public sealed class CollectibleStar : Collectible
{
    public override void ApplyReward() => PlayerProfile.AddStars(1);
}
