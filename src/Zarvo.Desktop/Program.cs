using Zarvo.Desktop.CommandLine;
using Zarvo.Desktop.Demo;
using Zarvo.Desktop.Hosting;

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
        return new GameHost(options, () => DemoScene.Build(new DesktopPlatformServices())).Run();
    }
}
