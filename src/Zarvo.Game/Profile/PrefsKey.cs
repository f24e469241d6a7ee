namespace Zarvo.Game.Profile;

/// <summary>
/// The preference keys shared by the whole game, each equal to its own name. <see cref="VideoCount"/> is only the
/// last piece of the per-ball video keys: content id + "." + "VideoCount".
/// </summary>
public static class PrefsKey
{
    public static readonly string FreeGiftIndex = "FreeGiftIndex";
    public static readonly string NextGiftTimeStamp = "NextGiftTimeStamp";
    public static readonly string StarsCount = "StarsCount";
    public static readonly string SessionIndex = "SessionIndex";
    public static readonly string KeyChain = "KeyChain";
    public static readonly string SelectedBall = "SelectedBall";
    public static readonly string VideoCount = "VideoCount";
    public static readonly string BestScore = "BestScore";
    public static readonly string RateUsConsumed = "RateUsConsumed";
    public static readonly string FirstMatchDone = "FirstMatchDone";
}
