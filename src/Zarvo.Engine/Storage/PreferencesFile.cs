/*
 * Turns a set of typed preference values into checksummed text bytes and back, with no disk
 * access. Encode builds the JSON body in memory, then sets the header before it and the checksum
 * line after it. DecodeEntries undoes that from the outside in: header version, checksum, JSON,
 * then each entry by itself. Failures have two levels: an exception refuses the whole input, while
 * a bad entry is recorded in the returned Contents. PreferencesStore passes the unread entries of
 * one decode to the next encode, so they survive a save. Calls share only static fields that never
 * change.
 */
using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zarvo.Engine;

/// <summary>
/// The text form of the preferences file:
/// <code>
/// zarvo-preferences 1
/// {
///   "BestScore": {"type":"int","value":12},
///   ...
/// }
/// sha256 &lt;64 hex digits of the JSON lines above&gt;
/// </code>
/// A person can read and compare it; the checksum line tells a complete file from a cut or damaged one.
/// </summary>
internal static class PreferencesFile
{
    /// <summary>
    /// CheckHeader accepts exactly this number. Raised to 2 with nothing else changed, a version 1
    /// file would be refused as unsupported, and PreferencesStore would move it aside as damaged.
    /// </summary>
    public const int Version = 1;

    private const string FormatName = "zarvo-preferences";
    private const string ChecksumPrefix = "sha256 ";
    private const int ChecksumHexLength = 64;
    private const string DefaultNaNText = "NaN";
    private const string NaNBitsPrefix = "NaN:0x";

    /// <summary>
    /// Ends in the newline that DecodeEntries looks for first. The header stays outside the
    /// checksummed bytes.
    /// </summary>
    private static readonly byte[] _header = Encoding.ASCII.GetBytes($"{FormatName} {Version}\n");
    /// <summary>
    /// Held as bits because NaN compares unequal even to itself, so WriteFloat could not recognise
    /// the default one with ==.
    /// </summary>
    private static readonly uint _defaultNaNBits = BitConverter.SingleToUInt32Bits(float.NaN);

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        // Keeps accented letters and most symbols readable; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Without indentation an entry comes out as one line, which the indented outer writer then
    /// copies in as it stands.
    /// </summary>
    private static readonly JsonWriterOptions _entryWriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions _readerOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public static byte[] Encode(IReadOnlyDictionary<string, PreferenceValue> values) =>
        Encode(values, new Dictionary<string, string>());

    /// <param name="unread">Entries this build could not read, as their JSON text; written back unchanged.</param>
    public static byte[] Encode(IReadOnlyDictionary<string, PreferenceValue> values, IReadOnlyDictionary<string, string> unread)
    {
        var body = new ArrayBufferWriter<byte>();
        var entry = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(body, _writerOptions))
        using (var entryWriter = new Utf8JsonWriter(entry, _entryWriterOptions))
        {
            writer.WriteStartObject();
            // Sorted, so two saves of the same values give the same file; one line per key, easy to scan.
            foreach (var key in values.Keys.Concat(unread.Keys.Where(k => !values.ContainsKey(k))).Order(StringComparer.Ordinal))
            {
                // A readable value wins over unread text under the same key; the filter on the
                // unread keys has already kept such a key from coming up twice.
                if (!values.TryGetValue(key, out var value))
                {
                    writer.WritePropertyName(key);
                    // Text that DecodeEntries kept has been through the JSON parser, so it is not
                    // checked again. Any other caller must pass valid JSON: broken text would go
                    // out under a matching checksum and make the whole file unreadable.
                    writer.WriteRawValue(unread[key], skipInputValidation: true);
                    continue;
                }
                // One buffer and one writer serve all entries, so both start afresh here. Without
                // the first reset the previous entry's bytes would be written again; without the
                // second the writer would refuse another top-level object.
                entry.ResetWrittenCount();
                entryWriter.Reset();
                entryWriter.WriteStartObject();
                entryWriter.WriteString("type", TypeName(value.Kind));
                entryWriter.WritePropertyName("value");
                WriteValue(entryWriter, value);
                entryWriter.WriteEndObject();
                // The writer holds bytes back until flushed, so WrittenSpan would otherwise miss
                // some or all of the entry.
                entryWriter.Flush();
                writer.WritePropertyName(key);
                writer.WriteRawValue(entry.WrittenSpan, skipInputValidation: true);
            }
            writer.WriteEndObject();
        }

        // Must stay after the using block, since disposing the writer is what flushes the last of
        // the body. The leading newline ends the JSON text but is not hashed; DecodeEntries leaves
        // it out too.
        var checksum = Encoding.ASCII.GetBytes($"\n{ChecksumPrefix}{Checksum(body.WrittenSpan)}\n");
        var file = new byte[_header.Length + body.WrittenCount + checksum.Length];
        _header.CopyTo(file, 0);
        body.WrittenSpan.CopyTo(file.AsSpan(_header.Length));
        checksum.CopyTo(file, _header.Length + body.WrittenCount);
        return file;
    }

    /// <summary>A whole file read back: the entries that read, and those that did not with the reason for each.</summary>
    public sealed class Contents
    {
        /// <summary>
        /// PreferencesStore adopts this dictionary and Unread as its own, so the ordinal comparer
        /// also decides which keys the store treats as equal.
        /// </summary>
        public Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>Entries of a type or value this build cannot read, as their JSON text, kept to be written back.</summary>
        public Dictionary<string, string> Unread { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// One message for each entry dropped or left unread; a file can have problems and still
        /// count as intact.
        /// </summary>
        public List<string> Problems { get; } = [];
    }

    /// <summary>A file of a later format version than this build reads.</summary>
    public sealed class NewerVersionException(int version)
        : Exception($"it was written by a newer build (format version {version}; this build reads {Version})");

    /// <summary>
    /// Reads a whole file. A file that is not intact (cut short, a wrong checksum, not JSON) throws
    /// <see cref="InvalidDataException"/>; in an intact file, an entry that does not read costs only that entry.
    /// </summary>
    public static Contents DecodeEntries(ReadOnlySpan<byte> file)
    {
        if (file.IsEmpty)
            throw new InvalidDataException("the file is empty");

        int headerEnd = file.IndexOf((byte)'\n');
        // With no newline the whole input is checked as a header. Should it pass, rest is that
        // same input, which does not end in a newline, and is reported as cut short.
        var header = headerEnd < 0 ? file : file[..headerEnd];
        CheckHeader(header);

        var rest = file[(headerEnd + 1)..];
        if (rest.IsEmpty || rest[^1] != (byte)'\n')
            throw new InvalidDataException("the file is cut short (no checksum line at the end)");
        // Finds the start of the last line. For "{}\nsha256 ...\n" the newline is at 2, so the
        // line starts at 3 and the body is the first 2 bytes. If no earlier newline exists, -1 + 1
        // gives 0.
        int checksumStart = rest[..^1].LastIndexOf((byte)'\n') + 1;
        if (checksumStart == 0)
            throw new InvalidDataException("the file is cut short (no checksum line at the end)");
        var checksumLine = rest[checksumStart..^1];
        var body = rest[..(checksumStart - 1)];

        var expected = ReadChecksumLine(checksumLine);
        if (!string.Equals(Checksum(body), expected, StringComparison.Ordinal))
            throw new InvalidDataException("the checksum does not match the content");

        return ReadBody(body);
    }

    /// <summary>
    /// Runs before the checksum is looked at, so a file from a later version is reported as newer
    /// whatever follows its first line.
    /// </summary>
    private static void CheckHeader(ReadOnlySpan<byte> header)
    {
        var prefix = Encoding.ASCII.GetBytes(FormatName + " ");
        if (!header.StartsWith(prefix))
            throw new InvalidDataException("the first line is not a preferences header");
        var versionText = header[prefix.Length..];
        // Nine digits reach at most 999999999, which fits an int, so the parse below cannot
        // overflow. A carriage return before the newline is refused here as a non-digit.
        if (versionText.IsEmpty || versionText.Length > 9 || versionText.IndexOfAnyExceptInRange((byte)'0', (byte)'9') >= 0)
            throw new InvalidDataException("the header has no readable format version");
        int version = int.Parse(Encoding.ASCII.GetString(versionText), CultureInfo.InvariantCulture);
        if (version > Version)
            throw new NewerVersionException(version);
        if (version != Version)
            throw new InvalidDataException($"format version {version} is not supported (this build reads {Version})");
    }

    private static string ReadChecksumLine(ReadOnlySpan<byte> line)
    {
        var prefix = Encoding.ASCII.GetBytes(ChecksumPrefix);
        if (!line.StartsWith(prefix))
            throw new InvalidDataException("the file is cut short (no checksum line at the end)");
        var hex = line[prefix.Length..];
        // Lowercase only, to match what Checksum produces and the ordinal comparison in
        // DecodeEntries.
        if (hex.Length != ChecksumHexLength
            || hex.IndexOfAnyExcept("0123456789abcdef"u8) >= 0)
            throw new InvalidDataException("the checksum line is malformed");
        return Encoding.ASCII.GetString(hex);
    }

    private static Contents ReadBody(ReadOnlySpan<byte> body)
    {
        JsonDocument document;
        try
        {
            // The parser takes memory rather than a span and reads from it for as long as the
            // document lives, hence the copy.
            document = JsonDocument.Parse(body.ToArray(), _readerOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the content is not valid JSON ({e.Message})");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the content is not a JSON object of entries");

            var contents = new Contents();
            foreach (var entry in root.EnumerateObject())
            {
                string name;
                try
                {
                    name = entry.Name;
                }
                catch (InvalidOperationException)
                {
                    // Text escapes that do not make whole characters (a lone surrogate) cannot become a key.
                    contents.Problems.Add("an entry's key is not valid Unicode; the entry is dropped");
                    continue;
                }
                // Both dictionaries are checked, so the first entry wins even if it was
                // unreadable: an unknown type followed by a good int under the same key keeps the
                // unknown one.
                if (contents.Values.ContainsKey(name) || contents.Unread.ContainsKey(name))
                {
                    contents.Problems.Add($"key \"{name}\" appears twice; the first entry is kept");
                    continue;
                }
                try
                {
                    // ReadEntry runs before Add, so an entry that throws leaves nothing in Values.
                    contents.Values.Add(name, ReadEntry(entry));
                }
                catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
                {
                    contents.Unread.Add(name, entry.Value.GetRawText());
                    contents.Problems.Add(e is InvalidDataException
                        ? e.Message
                        : $"the entry for key \"{name}\" holds text that is not valid Unicode");
                }
            }
            return contents;
        }
    }

    /// <summary>
    /// Takes the two fields in either order and refuses any extra one. Refusal keeps the entry as
    /// raw text, whereas ignoring the field would lose it at the next save.
    /// </summary>
    private static PreferenceValue ReadEntry(JsonProperty entry)
    {
        var item = entry.Value;
        if (item.ValueKind != JsonValueKind.Object)
            throw Bad(entry, "is not an object with a type and a value");

        JsonElement? type = null, value = null;
        foreach (var field in item.EnumerateObject())
        {
            // A second "type" fails the null test, matches neither branch and is reported as
            // unexpected; "value" works likewise.
            if (field.NameEquals("type") && type is null)
                type = field.Value;
            else if (field.NameEquals("value") && value is null)
                value = field.Value;
            else
                throw Bad(entry, $"has an unexpected field \"{field.Name}\"");
        }
        // A JSON null still counts as a value here; it is refused below because no type accepts
        // it.
        if (type is not { ValueKind: JsonValueKind.String } typeElement || value is not { } v)
            throw Bad(entry, "needs a \"type\" text and a \"value\"");

        switch (typeElement.GetString())
        {
            // The kind is tested first because TryGetInt32 throws on a non-number, which ReadBody
            // would report as bad Unicode.
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                return PreferenceValue.FromInt(i);
            case "long" when v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l):
                return PreferenceValue.FromLong(l);
            case "bool" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                return PreferenceValue.FromBool(v.GetBoolean());
            case "float" when TryReadFloat(v, out float f):
                return PreferenceValue.FromFloat(f);
            case "string" when v.ValueKind == JsonValueKind.String:
                return PreferenceValue.FromString(v.GetString()!);
            // Reached only when a known type's guard failed, so it must follow the guarded cases:
            // "int" with 3000000000 ends here.
            case "int" or "long" or "bool" or "float" or "string":
                throw Bad(entry, $"has a value that is not a valid {typeElement.GetString()}");
            default:
                throw Bad(entry, $"has the unknown type \"{typeElement.GetString()}\"");
        }
    }

    private static InvalidDataException Bad(JsonProperty entry, string what) =>
        new($"the entry for key \"{entry.Name}\" {what}");

    /// <summary>
    /// The default arm has to agree with TypeName's. A new kind needs an arm in both and a case in
    /// ReadEntry, or it is saved as a string.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, PreferenceValue value)
    {
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                writer.WriteNumberValue(value.AsInt);
                break;
            case PreferenceKind.Long:
                writer.WriteNumberValue(value.AsLong);
                break;
            case PreferenceKind.Bool:
                writer.WriteBooleanValue(value.AsBool);
                break;
            case PreferenceKind.Float:
                WriteFloat(writer, value.AsFloat);
                break;
            default:
                writer.WriteStringValue(value.AsString);
                break;
        }
    }

    // Finite floats are written as the shortest text that parses back to the same bits (so -0 stays "-0");
    // JSON has no infinities or NaN, so those go in as text, with the NaN bits kept when they are unusual.
    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            // The invariant culture guarantees a decimal point; a comma would not be valid JSON.
            writer.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture));
            return;
        }
        if (float.IsNaN(value))
        {
            uint bits = BitConverter.SingleToUInt32Bits(value);
            writer.WriteStringValue(bits == _defaultNaNBits
                ? DefaultNaNText
                : NaNBitsPrefix + bits.ToString("X8", CultureInfo.InvariantCulture));
            return;
        }
        writer.WriteStringValue(float.IsPositiveInfinity(value) ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// The value is meaningful only when true is returned: 1e39 parses to infinity and leaves that
    /// behind with false.
    /// </summary>
    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        if (element.ValueKind == JsonValueKind.Number)
        {
            // A number too large for a float would read as infinity; that is not something we write.
            return float.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
                && float.IsFinite(value);
        }
        if (element.ValueKind != JsonValueKind.String)
            return false;

        var text = element.GetString()!;
        switch (text)
        {
            case "Infinity":
                value = float.PositiveInfinity;
                return true;
            case "-Infinity":
                value = float.NegativeInfinity;
                return true;
            case DefaultNaNText:
                value = float.NaN;
                return true;
        }
        if (text.StartsWith(NaNBitsPrefix, StringComparison.Ordinal)
            && text.Length == NaNBitsPrefix.Length + 8
            && uint.TryParse(text.AsSpan(NaNBitsPrefix.Length), NumberStyles.AllowHexSpecifier,
                CultureInfo.InvariantCulture, out uint bits))
        {
            value = BitConverter.UInt32BitsToSingle(bits);
            // Stops the NaN form from carrying ordinary numbers: "NaN:0x3F800000" holds the bits
            // of 1 and is refused.
            return float.IsNaN(value);
        }
        return false;
    }

    private static string TypeName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Long => "long",
        PreferenceKind.Bool => "bool",
        PreferenceKind.Float => "float",
        _ => "string",
    };

    /// <summary>
    /// SHA-256 gives 32 bytes, hence the 64 digits of ChecksumHexLength.
    /// </summary>
    private static string Checksum(ReadOnlySpan<byte> body) =>
        Convert.ToHexStringLower(SHA256.HashData(body));
}
