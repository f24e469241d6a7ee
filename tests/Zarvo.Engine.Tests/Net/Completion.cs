namespace Zarvo.Engine.Tests.Net;

internal static class Completion
{
    /// <summary>Polls like a frame loop would, but gives up after a bounded wait so a hang fails the test.</summary>
    public static WebRequest Finish(this WebRequest request, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < until, $"'{request.Url}' was not done after {seconds} s");
            Thread.Sleep(5);
        }
        return request;
    }

    public static WebRequest SendAndFinish(this WebRequest request, double seconds = 60) =>
        request.Send().Finish(seconds);
}
