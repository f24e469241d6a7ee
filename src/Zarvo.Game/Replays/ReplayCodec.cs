/*
 * Turns a MatchReplay into the bytes of a replay file and back, keeping no state between calls.
 * Encode compresses the fields first and then frames the result, because the length and the
 * checksum both describe the compressed bytes. Decode goes the other way and tests the cheap
 * things first: header, size, checksum, and only then inflates and reads the fields. The two
 * methods share no field table, so the order and types of the writes in one must be mirrored by
 * hand in the other.
 */
using System.IO.Compression;
using System.Text;
using Zarvo.Engine;

namespace Zarvo.Game.Replays;

/// <summary>
/// The replay file: a header line "ZARVO-REPLAY 1\n", then the length of the body, the body (the fields of
/// <see cref="MatchReplay"/>, deflated) and a CRC-32 of the body. A file that does not read back whole is refused
/// with the reason, never half read.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Part of the header that Decode compares byte for byte, so raising it makes files with the
    /// earlier number unreadable. A change to the fields, their order or their types needs a new
    /// number.
    /// </summary>
    public const int Version = 1;
    public const string Extension = ".zrp";

    private static readonly byte[] _header = Encoding.ASCII.GetBytes($"ZARVO-REPLAY {Version}\n");
    private static readonly byte[] _headerStem = Encoding.ASCII.GetBytes("ZARVO-REPLAY ");
    private const int MaxBodyBytes = 64 * 1024 * 1024;

    public static byte[] Encode(MatchReplay replay)
    {
        var body = new MemoryStream();
        // Both streams must be closed before the body is taken: the writer closes first and
        // flushes into the deflater, which writes its last block only when disposed. leaveOpen
        // keeps the memory stream usable afterwards.
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            // The type of each value picks the Write overload and so its width in the file;
            // changing a property's type changes the format without a compile error here.
            w.Write(replay.PhysicsVersion);
            w.Write(replay.GameVersion);
            w.Write(replay.SessionSeed);
            w.Write(replay.RandomState);
            var t = replay.StartTime;
            w.Write(t.TimeScale);
            w.Write(t.Time);
            w.Write(t.FixedTime);
            w.Write(t.UnscaledTime);
            w.Write(t.RealTime);
            w.Write(t.FrameCount);
            w.Write(replay.StartFrameTime);
            w.Write(replay.StartFixedAccumulator);
            w.Write(replay.ScreenWidth);
            w.Write(replay.ScreenHeight);
            w.Write(replay.QuickGameplayMode);
            w.Write(replay.Profile.Length);
            w.Write(replay.Profile);
            w.Write(replay.FrameCount);
            w.Write(replay.Frames.Length);
            w.Write(replay.Frames);
            var o = replay.Outcome;
            w.Write(o.Score);
            w.Write(o.MaxCombo);
            w.Write(o.Perfects);
            w.Write(o.PathHash);
            w.Write((byte)o.End);
        }
        var bodyBytes = body.ToArray();
        // The extra 8 bytes are the 4 of the length and the 4 of the checksum.
        var file = new MemoryStream(_header.Length + bodyBytes.Length + 8);
        file.Write(_header);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(bodyBytes.Length);
            w.Write(bodyBytes);
            w.Write(Crc32.Of(bodyBytes));
        }
        return file.ToArray();
    }

    /// <summary>The replay in <paramref name="file"/>, or null with what is wrong with it.</summary>
    public static MatchReplay? Decode(ReadOnlySpan<byte> file, out string? problem)
    {
        problem = null;
        // The stem is tested apart from the full header so that a replay of another version gets
        // its own message: "ZARVO-REPLAY 2\n" passes here and is refused below as format '2'.
        if (!file.StartsWith(_headerStem))
        {
            problem = "not a replay file (no replay header)";
            return null;
        }
        var headerEnd = file.IndexOf((byte)'\n');
        if (headerEnd < 0 || !file[..(headerEnd + 1)].SequenceEqual(_header))
        {
            var version = Encoding.ASCII.GetString(file[_headerStem.Length..(headerEnd < 0 ? Math.Min(file.Length, _headerStem.Length + 8) : headerEnd)]);
            problem = $"replay format '{version}' is not the one this build reads ({Version})";
            return null;
        }
        var rest = file[_header.Length..];
        if (rest.Length < 8)
        {
            problem = "the file is cut short";
            return null;
        }
        var length = BitConverter.ToInt32(rest[..4]);
        // The upper limit is tested before the sum, which therefore cannot overflow. A body of 100
        // bytes needs at least 108 here, and the next check refuses more than that.
        if (length < 0 || length > MaxBodyBytes || rest.Length < 4 + length + 4)
        {
            problem = "the file is cut short";
            return null;
        }
        if (rest.Length > 4 + length + 4)
        {
            problem = "the file has bytes after its end";
            return null;
        }
        var body = rest.Slice(4, length);
        if (BitConverter.ToUInt32(rest.Slice(4 + length, 4)) != Crc32.Of(body))
        {
            problem = "the checksum does not match the content (the file is damaged)";
            return null;
        }
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            var physics = r.ReadString();
            var game = r.ReadString();
            var seed = r.ReadInt32();
            var random = r.ReadUInt64();
            // Arguments are evaluated left to right, so these reads consume the stream in the
            // order Encode wrote the clocks.
            var time = new TimeState(r.ReadSingle(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadDouble(), r.ReadInt32());
            var startFrame = r.ReadSingle();
            var accumulator = r.ReadDouble();
            var width = r.ReadInt32();
            var height = r.ReadInt32();
            var quick = r.ReadBoolean();
            // ReadBytes returns a shorter array when the stream ends early; the reads that follow
            // then throw, so a cut profile or frame block still ends in a refusal.
            var profile = r.ReadBytes(CheckedLength(r.ReadInt32()));
            var frameCount = r.ReadInt32();
            var frames = r.ReadBytes(CheckedLength(r.ReadInt32()));
            var outcome = new MatchOutcome(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadUInt64(), (MatchEnd)r.ReadByte());
            if (frameCount < 0) throw new InvalidDataException("a negative frame count");
            return new MatchReplay
            {
                PhysicsVersion = physics,
                GameVersion = game,
                SessionSeed = seed,
                RandomState = random,
                StartTime = time,
                StartFrameTime = startFrame,
                StartFixedAccumulator = accumulator,
                ScreenWidth = width,
                ScreenHeight = height,
                QuickGameplayMode = quick,
                Profile = profile,
                FrameCount = frameCount,
                Frames = frames,
                Outcome = outcome,
            };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            problem = $"the content does not read as a replay ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Checked before ReadBytes is given the count; 0 is allowed and yields an empty array. The
    /// exception is turned into a problem text by Decode's catch.
    /// </summary>
    private static int CheckedLength(int n) => n is >= 0 and <= MaxBodyBytes ? n : throw new InvalidDataException("a length out of range");
}
