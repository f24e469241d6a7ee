/*
 * Turns the command line into an exit code: a parse error or a help request returns before any
 * platform services are created; otherwise the host runs the game and its result is returned.
 */
using Zarvo.Desktop.CommandLine;
using Zarvo.Desktop.Demo;
using Zarvo.Desktop.Hosting;
using Zarvo.Game.Authoring;

namespace Zarvo.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"zarvo: {parsed.Error} (see --help)");
            return ExitCodes.Usage;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Out.Write(CommandLineParser.Usage);
            return ExitCodes.Ok;
        }
        var platform = new DesktopPlatformServices(options.Ads ?? Services.Ads.AdsMode.Always, options.TimeServers, options.AnalyticsUrl,
            options.NetTimeLimit);
        // The builder goes in as a delegate, so Main itself builds no scene.
        return new GameHost(options, () => options.Demo ? DemoScene.Build(platform) : GameSceneBuilder.Build(platform)).Run();
    }
}
