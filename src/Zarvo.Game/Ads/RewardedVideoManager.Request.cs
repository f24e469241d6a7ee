using System.Collections;
using Zarvo.Engine;
using Zarvo.Game.Analytics;

namespace Zarvo.Game.Ads;

public sealed partial class RewardedVideoManager
{
    // The routine of the last request and its record, kept for the next request, so that asking for a video makes
    // no garbage. A request made while the last one's routine still runs (it ends at its next step) gets new ones.
    [NonSerialized] private RequestRoutine? _requestRoutine;
    [NonSerialized] private Routine? _requestRecord;

    private void StartRequestRoutine(int request)
    {
        if (_requestRoutine is null || _requestRecord is { IsDone: false })
        {
            _requestRoutine = new RequestRoutine(this);
            _requestRecord = null;
        }
        _requestRoutine.Begin(request);
        RestartCoroutine(ref _requestRecord, _requestRoutine);
    }

    /// <summary>
    /// One request, step by step: ask each provider in turn for up to <see cref="TimeForAdsProvider"/> seconds of real
    /// time until one has a video, play it on that one, then wait for its report for up to timeForVideoReport
    /// seconds. Each step runs once a frame; the first one at the request.
    /// </summary>
    private sealed class RequestRoutine(RewardedVideoManager manager) : IEnumerator
    {
        private enum Phase
        {
            Start,
            NextProvider,
            WaitForProvider,
            WaitForReport,
            Done,
        }

        private int _request;
        private Phase _phase;
        private int _index;
        private IRewardedVideoProvider? _provider;
        private double _since;

        public object? Current => null;

        public void Begin(int request)
        {
            _request = request;
            _phase = Phase.Start;
            _index = -1;
            _provider = null;
        }

        public void Reset() => throw new NotSupportedException();

        // True: call again next frame.
        public bool MoveNext()
        {
            while (true)
            {
                switch (_phase)
                {
                    case Phase.Start:
                        if (Application.IsEditor)
                        {
                            manager.ReportResult(false, false, false);
                            return Finish();
                        }
                        _phase = Phase.NextProvider;
                        break;

                    case Phase.NextProvider:
                        if (++_index >= manager._providers.Count) return Chose(null);
                        _provider = manager._providers[_index];
                        if (!_provider.IsInited) _provider.Init();
                        // Real time: the wait runs on while the game is paused or in slow motion.
                        _since = Time.RealtimeAsDouble;
                        _phase = Phase.WaitForProvider;
                        break;

                    case Phase.WaitForProvider:
                        // A request that ended meanwhile still passes by the other providers, and then stops.
                        if (!manager.IsCurrent(_request))
                        {
                            _phase = Phase.NextProvider;
                            break;
                        }
                        if (_provider!.IsVideoAvailable) return Chose(_provider);
                        if (Time.RealtimeAsDouble - _since > TimeForAdsProvider) _phase = Phase.NextProvider;
                        else return true;
                        break;

                    case Phase.WaitForReport:
                        if (!manager.IsCurrent(_request)) return Finish();
                        if (Time.RealtimeAsDouble - _since > manager.timeForVideoReport)
                        {
                            Log.Warning($"Rewarded video ({_provider!.GetType().Name}) was not reported within {manager.timeForVideoReport} s; the request ends as a technical error");
                            manager.ReportResult(true, false, false);
                            return Finish();
                        }
                        return true;

                    default:
                        return false;
                }
            }
        }

        private bool Chose(IRewardedVideoProvider? selected)
        {
            if (_request != manager._request) return Finish();
            if (selected is null)
            {
                Log.Info("Reward video failed, because there is no ads available for this user");
                manager.ReportResult(false, false, true);
                return Finish();
            }
            var use = manager.UseOf(selected);
            use.Request = _request;
            if (selected.IsVideoAvailable && selected.ShowVideo(use.Finished))
            {
                StatisticsManager.LogScreen(use.ScreenName);
                Log.Info(use.BeginLine);
                _provider = selected;
                _since = Time.RealtimeAsDouble;
                _phase = Phase.WaitForReport;
                return MoveNext();
            }
            Log.Info(use.FailedLine);
            manager.ReportResult(true, false, false);
            return Finish();
        }

        private bool Finish()
        {
            _phase = Phase.Done;
            _provider = null;
            return false;
        }
    }
}
