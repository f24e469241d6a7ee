namespace Zarvo.Desktop.Hosting;

internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The run failed (no display, a screenshot that could not be saved, an unexpected error).</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;

    /// <summary>Another copy of the game is using the data folder.</summary>
    public const int InUse = 3;
}
