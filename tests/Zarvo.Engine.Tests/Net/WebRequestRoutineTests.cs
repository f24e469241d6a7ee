/*
 * Checks that a coroutine yielding a sent WebRequest stays suspended while the answer is
 * outstanding and goes on in the next scene frame once it is there. An event holds the server's
 * reply back, so the test decides when the answer comes.
 */
using System.Collections;

namespace Zarvo.Engine.Tests.Net;

public sealed class WebRequestRoutineTests : SceneTestBase
{
    private sealed class Host : Behaviour;

    [Fact]
    public void A_routine_resumes_on_the_first_frame_after_the_answer()
    {
        var answer = new ManualResetEventSlim();
        using var server = new RawHttpServer(_ =>
        {
            answer.Wait(Requests.Limit);
            return RawReply.Head("200 OK", "Date: Tue, 15 Nov 1994 08:12:31 GMT");
        });
        string? seen = null;
        var host = new GameObject("Host").AddComponent<Host>();
        var routine = host.StartCoroutine(Fetch());

        // The reply is still held back, so these frames must leave the routine waiting.
        Frames(5);
        Assert.Null(seen);
        Assert.False(routine.IsDone);

        answer.Set();
        // Must come before the frame, since just one frame is run to resume the routine.
        Requests.Settle();
        Scene.Frame(1f / 60f);

        Assert.True(routine.IsDone);
        Assert.Equal("Tue, 15 Nov 1994 08:12:31 GMT", seen);

        IEnumerator Fetch()
        {
            using var request = WebRequest.Get(server.Url());
            yield return request.Send();
            seen = request.GetResponseHeader("date");
        }
    }
}
