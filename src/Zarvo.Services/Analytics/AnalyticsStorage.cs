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
    // Files whose last write failed. Writes are retried often, so only the first failure and the recovery are logged.
    private readonly HashSet<string> _failing = [];

    public string LogPath { get; } = Path.Combine(folder, AnalyticsClient.LogFileName);

    public string OutboxPath { get; } = Path.Combine(folder, AnalyticsClient.OutboxFileName);

    public string IdentityPath { get; } = Path.Combine(folder, AnalyticsClient.IdentityFileName);

    /// <summary>The stored identity, or null when there is none yet or it is damaged (then logged).</summary>
    public AnalyticsIdentity? LoadIdentity()
    {
        string text;
        try
        {
            if (!File.Exists(IdentityPath))
                return null;
            text = File.ReadAllText(IdentityPath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Analytics: could not read {IdentityPath}: {e.Message}");
            return null;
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
        try
        {
            if (!File.Exists(OutboxPath))
                return hits;
            lines = File.ReadAllLines(OutboxPath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Analytics: could not read {OutboxPath}: {e.Message}");
            return hits;
        }

        var damaged = 0;
        foreach (var line in lines)
        {
            if (string.IsNullOrWhiteSpace(line))
                continue;
            if (AnalyticsHit.FromJsonLine(line) is { } hit)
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

    /// <summary>Appends one line per hit to the hit log in one write.</summary>
    public bool AppendLog(IReadOnlyList<AnalyticsHit> hits)
    {
        try
        {
            Directory.CreateDirectory(folder);
            using var stream = new FileStream(LogPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(Encoding.UTF8.GetBytes(ToJsonLines(hits)));
            stream.Flush(flushToDisk: true);
            return Succeeded(LogPath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(LogPath, $"could not append {hits.Count} hit(s) to {LogPath}: {e.Message}; they are kept for the next try");
        }
    }

    private bool WriteAtomically(string path, string text)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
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
