using System.Diagnostics;

namespace Zarvo.Testing;

/// <summary>Things other than a whole regular file that can lie under one of the game's file names.</summary>
public static class SpecialFiles
{
    public const string NamedPipe = "named pipe";
    public const string LinkToDevZero = "link to /dev/zero";

    /// <summary>Makes <paramref name="kind"/> at <paramref name="path"/>: a named pipe, a link to /dev/zero, or "N MB file" (sparse: it takes no room).</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case NamedPipe:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                    mkfifo.WaitForExit();
                break;
            case LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                var megabytes = kind.EndsWith(" MB file", StringComparison.Ordinal)
                    ? double.Parse(kind[..^" MB file".Length], System.Globalization.CultureInfo.InvariantCulture)
                    : throw new ArgumentException($"no such special file: {kind}", nameof(kind));
                using (var big = new FileStream(path, FileMode.CreateNew))
                    big.SetLength((long)(megabytes * 1024 * 1024));
                break;
        }
    }
}
