using System.Text;
using System.Text.Json;
using Zarvo.Engine;

namespace Zarvo.Services.Analytics;

/// <summary>
/// The client's three files in the data folder. Every failure is logged as an error and reported as false or
/// as nothing loaded; nothing here throws, so a full disk or a read-only folder never reaches the game.
/// Not thread-safe: the client serialises its calls.
/// </summary>
internal sealed class AnalyticsStorage(string folder)
{
    // The identity is a line of JSON, the outbox at most MaxQueuedHits lines; far larger files are not ours.
    private const int IdentityReadLimit = 64 * 1024;
    private const int OutboxReadLimit = 16 * 1024 * 1024;

    // Files whose last write failed. Writes are retried often, so only the first failure and the recovery are logged.
    private readonly HashSet<string> _failing = [];

    public string LogPath { get; } = Path.Combine(folder, AnalyticsClient.LogFileName);

    public string OutboxPath { get; } = Path.Combine(folder, AnalyticsClient.OutboxFileName);

    public string IdentityPath { get; } = Path.Combine(folder, AnalyticsClient.IdentityFileName);

    /// <summary>The stored identity, or null when there is none yet or it is damaged (then logged).</summary>
    public AnalyticsIdentity? LoadIdentity()
    {
        string text;
        switch (SafeFile.TryRead(IdentityPath, out var bytes, out var problem, IdentityReadLimit))
        {
            case SafeFile.ReadStatus.Missing:
                return null;
            case SafeFile.ReadStatus.Refused:
                Log.Error($"Analytics: could not read {IdentityPath}: {problem}; this installation gets a new client id.");
                return null;
            default:
                text = Encoding.UTF8.GetString(bytes);
                break;
        }

        AnalyticsIdentity? identity = null;
        try
        {
            identity = JsonSerializer.Deserialize(text, AnalyticsJson.Info<AnalyticsIdentity>());
        }
        catch (JsonException)
        {
        }

        if (identity is { IsValid: true })
            return identity;
        Log.Error($"Analytics: {IdentityPath} is damaged; this installation gets a new client id.");
        return null;
    }

    public bool SaveIdentity(AnalyticsIdentity identity) =>
        WriteAtomically(IdentityPath, JsonSerializer.Serialize(identity, AnalyticsJson.Info<AnalyticsIdentity>()));

    /// <summary>The hits a previous run could not send, oldest first. Damaged lines are logged and skipped.</summary>
    public List<AnalyticsHit> LoadOutbox()
    {
        var hits = new List<AnalyticsHit>();
        string[] lines;
        switch (SafeFile.TryRead(OutboxPath, out var bytes, out var problem, OutboxReadLimit))
        {
            case SafeFile.ReadStatus.Missing:
                return hits;
            case SafeFile.ReadStatus.Refused:
                Log.Error($"Analytics: could not read {OutboxPath}: {problem}; it is treated as damaged and replaced by the next save.");
                return hits;
            default:
                lines = Encoding.UTF8.GetString(bytes).Split('\n');
                break;
        }

        var damaged = 0;
        foreach (var line in lines)
        {
            if (string.IsNullOrWhiteSpace(line))
                continue;
            if (AnalyticsHit.FromJsonLine(line.TrimEnd('\r')) is { } hit)
                hits.Add(hit);
            else
                damaged++;
        }

        if (damaged > 0)
            Log.Error($"Analytics: skipped {damaged} damaged line(s) in {OutboxPath}.");
        return hits;
    }

    /// <summary>Replaces the outbox with these hits; the old file stays whole until the new one is complete.</summary>
    public bool SaveOutbox(IReadOnlyList<AnalyticsHit> hits) => WriteAtomically(OutboxPath, ToJsonLines(hits));

    /// <summary>
    /// Appends one line per hit to the hit log in one write. A write that fails part way is cut back off, so the log
    /// holds only whole lines; a line left unfinished all the same (a crash) is ended before the next is added.
    /// </summary>
    public bool AppendLog(IReadOnlyList<AnalyticsHit> hits)
    {
        try
        {
            Directory.CreateDirectory(folder);
            using var stream = SafeFile.OpenAppend(LogPath);
            var start = stream.Length;
            var text = ToJsonLines(hits);
            if (start > 0 && !EndsWithNewLine(stream, start))
                text = "\n" + text;
            try
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            catch (Exception e) when (IsFileError(e))
            {
                TryCutBack(stream, start);
                throw;
            }
            return Succeeded(LogPath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(LogPath, $"could not append {hits.Count} hit(s) to {LogPath}: {e.Message}; they are kept for the next try");
        }
    }

    private static bool EndsWithNewLine(FileStream stream, long length)
    {
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(stream.SafeFileHandle, last, length - 1) == 1 && last[0] == (byte)'\n';
    }

    private static void TryCutBack(FileStream stream, long length)
    {
        try
        {
            stream.SetLength(length);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Left torn, the line is ended before the next append and skipped by readers.
        }
    }

    private bool WriteAtomically(string path, string text)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            // Made new: a link planted under the temporary's name is removed, never written through.
            using (var stream = SafeFile.CreateNew(temporary))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return Succeeded(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            TryDelete(temporary);
            return Failed(path, $"could not write {path}: {e.Message}; kept in memory for the next try");
        }
    }

    private bool Failed(string path, string reason)
    {
        if (_failing.Add(path))
            Log.Error($"Analytics: {reason}. Further failures of this file are not logged until it works again.");
        return false;
    }

    private bool Succeeded(string path)
    {
        if (_failing.Remove(path))
            Log.Info($"Analytics: {path} is written again.");
        return true;
    }

    private static string ToJsonLines(IReadOnlyList<AnalyticsHit> hits)
    {
        var text = new StringBuilder();
        foreach (var hit in hits)
            text.Append(hit.ToJsonLine()).Append('\n');
        return text.ToString();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Only a leftover temporary file; the next write replaces it.
        }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
