namespace Zarvo.Desktop.CommandLine;

/// <summary>Either the parsed options or a one-line error.</summary>
internal sealed record CommandLineResult(CommandLineOptions? Options, string? Error)
{
    public bool Ok => Error is null;
}
