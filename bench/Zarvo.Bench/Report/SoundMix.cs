using System.Diagnostics;
using Zarvo.Engine;
using Zarvo.Game.Sound;

namespace Zarvo.Bench.Report;

/// <summary>
/// The mixer's share of a frame: one frame's block (800 stereo frames) rendered with <c>voices</c> of the game's
/// own clips playing at once, on every bus, the effects at the match's pitches; sounds that end are started again
/// between frames, outside the timing.
/// </summary>
internal static class SoundMix
{
    public sealed record Result(Samples.Summary Frames, long Bytes, int Voices);

    public static Result Run(SoundSet sounds, int voices, int frames)
    {
        var clips = sounds.All.ToArray();
        var mixer = new AudioMixer();
        var handles = new AudioVoice[voices];
        void Fill()
        {
            for (var i = 0; i < voices; i++)
            {
                if (mixer.IsPlaying(handles[i])) continue;
                var clip = clips[i % clips.Length];
                handles[i] = mixer.Play(clip, (AudioBus)(i % 3), 0.3f, 0.9f + 0.02f * i, i / (float)voices * 2f - 1f, loop: clip == sounds.Music);
            }
        }
        Fill();
        for (var i = 0; i < 600; i++) mixer.RenderFrame(MatchRig.FrameTime, 1f);
        var samples = new Samples(frames);
        long bytes = 0;
        for (var i = 0; i < frames; i++)
        {
            Fill();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            mixer.RenderFrame(MatchRig.FrameTime, i % 600 < 300 ? 1f : 0.25f);
            var ticks = Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(ticks);
        }
        return new Result(samples.Summarise(), bytes, mixer.ActiveVoices);
    }
}
