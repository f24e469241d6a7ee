using System.Diagnostics;
using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Replays;
using Zarvo.Game.UI;

namespace Zarvo.Bench.Report;

/// <summary>
/// Headless frames of full matches played by the bot: each frame timed on its own and its managed allocations on
/// the main thread counted, after a warm-up that takes the game past start-up, the menus and its first match.
/// </summary>
internal static class MatchFrames
{
    public sealed record Result(
        Samples.Summary All,
        Samples.Summary InMatch,
        Samples.Summary InMatchWithoutBot,
        Samples.Summary Bot,
        long BytesInMatch,
        int AllocatingMatchFrames,
        long MaxBytesInMatchFrame,
        long BytesOutsideMatch,
        int SpawnFrames,
        long BytesInSpawnFrames,
        int Matches,
        int Scores,
        int StartFrames,
        long BytesInStartFrames,
        int RecordedFrames,
        long BytesInRecordedFrames,
        int OfferFrames,
        long BytesInOfferFrames,
        int Offers,
        int SdkStartFrames,
        long BytesInSdkStartFrames);

    public static Result Run(MatchRig rig, int warmUpFrames, int frames)
    {
        rig.PlayUntilMatch(warmUpFrames);
        var all = new Samples(frames);
        var inMatch = new Samples(frames);
        var withoutBot = new Samples(frames);
        var bot = new Samples(frames);
        long bytesInMatch = 0, bytesOutside = 0, maxBytes = 0;
        var allocating = 0;
        var spawnFrames = 0;
        long spawnBytes = 0;
        var physics = rig.Scene.Physics as PhysicsWorld2D;
        var matches = rig.Watch.Matches;
        var scores = rig.Watch.Scores;
        int startFrames = 0, recordedFrames = 0, offerFrames = 0, offers = 0;
        long startBytes = 0, recordedBytes = 0, offerBytes = 0;
        var offerShown = false;
        int sdkStartFrames = 0;
        long sdkStartBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            var sdksBefore = StartedAdSdks();
            var playing = rig.Watch.InMatch;
            var bodies = physics?.BodyCount ?? 0;
            var objects = rig.Scene.CountObjects();
            var botBefore = rig.BotClock.Ticks;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            rig.Frame();
            var ticks = Stopwatch.GetTimestamp() - start;
            var botTicks = rig.BotClock.Ticks - botBefore;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            all.Add(ticks);
            // A run's first video request starts the ad SDK it asks (as the game does at the first request): a one-off, set
            // apart from the other frames of the offer and of the match.
            if (StartedAdSdks() > sdksBefore)
            {
                sdkStartFrames++;
                sdkStartBytes += bytes;
                offerShown = ContinueDialog.IsShown;
                if (!(playing && rig.Watch.InMatch)) bytesOutside += bytes;
                continue;
            }
            // A frame that begins and ends in a match is steady play; the frames that open or close one are menus.
            if (playing && rig.Watch.InMatch)
            {
                inMatch.Add(ticks);
                withoutBot.Add(ticks - botTicks);
                bot.Add(botTicks);
                bytesInMatch += bytes;
                maxBytes = Math.Max(maxBytes, bytes);
                if (bytes > 0) allocating++;
                // The frames a match starts in: its fresh physics world is swapped in at the first step.
                if (rig.Watch.MatchFrame <= 2)
                {
                    startFrames++;
                    startBytes += bytes;
                }
                // The replay recorder records every frame of a match; its work is part of the frame.
                if (MatchRecorder.instance?.IsFollowing == true)
                {
                    recordedFrames++;
                    recordedBytes += bytes;
                }
                if (ContinueDialog.IsShown)
                {
                    if (!offerShown) offers++;
                    offerFrames++;
                    offerBytes += bytes;
                }
                offerShown = ContinueDialog.IsShown;
                // More bodies or objects than before: something was cloned into the match (a star, an effect).
                if ((physics?.BodyCount ?? 0) > bodies || rig.Scene.CountObjects() > objects)
                {
                    spawnFrames++;
                    spawnBytes += bytes;
                }
            }
            else
            {
                bytesOutside += bytes;
            }
        }
        return new Result(all.Summarise(), inMatch.Summarise(), withoutBot.Summarise(), bot.Summarise(), bytesInMatch, allocating, maxBytes, bytesOutside, spawnFrames, spawnBytes,
            rig.Watch.Matches - matches, rig.Watch.Scores - scores, startFrames, startBytes, recordedFrames, recordedBytes,
            offerFrames, offerBytes, offers, sdkStartFrames, sdkStartBytes);
    }

    // The rewarded-video providers whose SDK has been started.
    private static int StartedAdSdks() =>
        (SecondaryRewardedVideoProvider.instance.IsInited ? 1 : 0) + (PrimaryRewardedVideoProvider.instance.IsInited ? 1 : 0);
}
