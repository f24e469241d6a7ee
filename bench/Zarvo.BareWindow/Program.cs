namespace Zarvo.Bench;

public static class Program
{
    // The same arguments as the bench's `bare-window` command.
    public static int Main(string[] args) => BareRaylibProgram.Run(args);
}
