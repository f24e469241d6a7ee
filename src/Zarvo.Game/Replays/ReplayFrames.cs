using System.Buffers.Binary;
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Replays;

/// <summary>
/// The frames of a match as bytes. Each frame is one record: its length when it changed and its input when it
/// changed (a tap, a key, the pointer moving); a run of frames with nothing new is one record with a count.
/// Events sit between the records: focus and pause changes before the frame they reached, a video's result
/// before the frame that saw it (or after it, when it came once the frame's updates had run).
/// </summary>
public static class ReplayFrames
{
    internal const byte QuietRun = 0x00;
    internal const byte HasTime = 0x01;
    internal const byte HasInput = 0x02;
    internal const byte FocusEvent = 0x41;
    internal const byte PauseEvent = 0x42;
    internal const byte VideoEvent = 0x43;
    internal const byte LateVideoEvent = 0x44;
}

/// <summary>What one frame's input held: the fields of <see cref="InputSample"/> the game reads.</summary>
internal struct InputState
{
    public bool TouchSupported;
    public bool MousePresent;
    public Vector2 MousePosition;
    public float Scroll;
    public uint MouseBits;
    public uint KeyHeld;
    public uint KeyDown;
    public uint KeyUp;

    public readonly bool HasEdges => Scroll != 0f || (MouseBits >> 3) != 0 || KeyDown != 0 || KeyUp != 0;

    public readonly bool SameHeld(in InputState o) =>
        TouchSupported == o.TouchSupported && MousePresent == o.MousePresent && MousePosition == o.MousePosition
        && (MouseBits & 7) == (o.MouseBits & 7) && KeyHeld == o.KeyHeld;
}

/// <summary>Writes the frame stream into a buffer that is kept from match to match, so steady play allocates nothing.</summary>
internal sealed class ReplayFrameWriter
{
    private byte[] _buffer = new byte[64 * 1024];
    private int _length;
    private int _quiet;
    private float _lastTime = float.NaN;
    private InputState _lastInput;
    private readonly Touch[] _touches = new Touch[16];

    public int FrameCount { get; private set; }

    public void Clear()
    {
        _length = 0;
        _quiet = 0;
        _lastTime = float.NaN;
        _lastInput = default;
        FrameCount = 0;
    }

    /// <summary>Records the frame now running, from the engine's clock and input.</summary>
    public void RecordFrame()
    {
        FrameCount++;
        var time = Time.UnscaledDeltaTime;
        var input = ReadInput(out var touchCount);
        var timeChanged = BitConverter.SingleToUInt32Bits(time) != BitConverter.SingleToUInt32Bits(_lastTime);
        var inputChanged = input.HasEdges || touchCount > 0 || !input.SameHeld(_lastInput);
        if (!timeChanged && !inputChanged)
        {
            _quiet++;
            return;
        }
        FlushQuiet();
        Ensure(64 + touchCount * 16);
        _buffer[_length++] = (byte)((timeChanged ? ReplayFrames.HasTime : 0) | (inputChanged ? ReplayFrames.HasInput : 0));
        if (timeChanged)
        {
            WriteFloat(time);
            _lastTime = time;
        }
        if (inputChanged)
        {
            _buffer[_length++] = (byte)((input.TouchSupported ? 1 : 0) | (input.MousePresent ? 2 : 0));
            WriteFloat(input.MousePosition.X);
            WriteFloat(input.MousePosition.Y);
            WriteFloat(input.Scroll);
            WriteUInt(input.MouseBits);
            WriteUInt(input.KeyHeld);
            WriteUInt(input.KeyDown);
            WriteUInt(input.KeyUp);
            _buffer[_length++] = (byte)touchCount;
            for (var i = 0; i < touchCount; i++)
            {
                var t = _touches[i];
                WriteUInt((uint)t.FingerId);
                WriteFloat(t.Position.X);
                WriteFloat(t.Position.Y);
                _buffer[_length++] = (byte)t.Phase;
            }
            _lastInput = input;
        }
    }

    public void RecordEvent(byte kind, bool value)
    {
        FlushQuiet();
        Ensure(2);
        _buffer[_length++] = kind;
        _buffer[_length++] = value ? (byte)1 : (byte)0;
    }

    /// <summary>The stream so far, as its own array (made once, when the match is saved).</summary>
    public byte[] ToArray()
    {
        FlushQuiet();
        return _buffer.AsSpan(0, _length).ToArray();
    }

    private InputState ReadInput(out int touchCount)
    {
        var s = new InputState
        {
            TouchSupported = Input.TouchSupported,
            MousePresent = Input.MousePresent,
            MousePosition = Input.MousePosition,
            Scroll = Input.MouseScrollDelta,
        };
        for (var b = 0; b < 3; b++)
        {
            if (Input.GetMouseButton(b)) s.MouseBits |= 1u << b;
            if (Input.GetMouseButtonDown(b)) s.MouseBits |= 1u << (b + 3);
            if (Input.GetMouseButtonUp(b)) s.MouseBits |= 1u << (b + 6);
        }
        foreach (var key in KeyList.All)
        {
            var bit = 1u << (int)key;
            if (Input.GetKey(key)) s.KeyHeld |= bit;
            if (Input.GetKeyDown(key)) s.KeyDown |= bit;
            if (Input.GetKeyUp(key)) s.KeyUp |= bit;
        }
        touchCount = Math.Min(Input.TouchCount, _touches.Length);
        for (var i = 0; i < touchCount; i++) _touches[i] = Input.GetTouch(i);
        return s;
    }

    private void FlushQuiet()
    {
        if (_quiet == 0) return;
        Ensure(8);
        _buffer[_length++] = ReplayFrames.QuietRun;
        WriteUInt((uint)_quiet);
        _quiet = 0;
    }

    private void WriteFloat(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    // Variable length: small numbers (most counts and masks) take one byte.
    private void WriteUInt(uint v)
    {
        while (v >= 0x80)
        {
            _buffer[_length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[_length++] = (byte)v;
    }

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }
}

/// <summary>The keys a recording keeps, once, so reading them allocates nothing.</summary>
internal static class KeyList
{
    public static readonly Key[] All = Enum.GetValues<Key>().Where(k => k != Key.None && (int)k < 32).ToArray();
}

/// <summary>Reads a frame stream back, one frame at a time, and is the input backend of the frames it plays.</summary>
internal sealed class ReplayFrameReader : IInputBackend
{
    private readonly byte[] _data;
    private int _at;
    private int _quietLeft;
    private InputState _input;
    private readonly List<Touch> _touches = new(16);

    public ReplayFrameReader(byte[] data) => _data = data;

    /// <summary>The frame length to run next, in seconds.</summary>
    public float FrameTime { get; private set; } = 1f / 60f;

    /// <summary>Focus and pause changes to report before the next frame, in order (kind, value).</summary>
    public List<(byte Kind, bool Value)> BeforeFrame { get; } = new(4);

    /// <summary>A video result for the next frame's updates, or null.</summary>
    public bool? VideoInFrame { get; private set; }

    /// <summary>A video result for after the next frame's updates, or null.</summary>
    public bool? VideoLate { get; private set; }

    /// <summary>Reads everything up to and including the next frame; false when the stream has no frame left.</summary>
    public bool Next()
    {
        BeforeFrame.Clear();
        VideoInFrame = null;
        VideoLate = null;
        if (_quietLeft > 0)
        {
            _quietLeft--;
            ClearEdges();
            ReadLate();
            return true;
        }
        while (_at < _data.Length)
        {
            var tag = _data[_at++];
            switch (tag)
            {
                case ReplayFrames.QuietRun:
                    _quietLeft = (int)ReadUInt() - 1;
                    ClearEdges();
                    ReadLate();
                    return true;
                case ReplayFrames.FocusEvent or ReplayFrames.PauseEvent:
                    BeforeFrame.Add((tag, _data[_at++] != 0));
                    break;
                case ReplayFrames.VideoEvent:
                    VideoInFrame = _data[_at++] != 0;
                    break;
                case ReplayFrames.LateVideoEvent:
                    // A late result with no frame before it in this match: it comes with the next one.
                    VideoLate = _data[_at++] != 0;
                    break;
                default:
                    if ((tag & ReplayFrames.HasTime) != 0) FrameTime = ReadFloat();
                    if ((tag & ReplayFrames.HasInput) != 0) ReadInput();
                    else ClearEdges();
                    ReadLate();
                    return true;
            }
        }
        return false;
    }

    private void ReadLate()
    {
        if (_quietLeft == 0 && _at < _data.Length && _data[_at] == ReplayFrames.LateVideoEvent)
        {
            VideoLate = _data[_at + 1] != 0;
            _at += 2;
        }
    }

    private void ClearEdges()
    {
        _input.Scroll = 0f;
        _input.MouseBits &= 7;
        _input.KeyDown = 0;
        _input.KeyUp = 0;
        _touches.Clear();
    }

    private void ReadInput()
    {
        var flags = _data[_at++];
        _input.TouchSupported = (flags & 1) != 0;
        _input.MousePresent = (flags & 2) != 0;
        _input.MousePosition = new Vector2(ReadFloat(), ReadFloat());
        _input.Scroll = ReadFloat();
        _input.MouseBits = ReadUInt();
        _input.KeyHeld = ReadUInt();
        _input.KeyDown = ReadUInt();
        _input.KeyUp = ReadUInt();
        _touches.Clear();
        var n = _data[_at++];
        for (var i = 0; i < n; i++)
        {
            var id = (int)ReadUInt();
            var position = new Vector2(ReadFloat(), ReadFloat());
            _touches.Add(new Touch(id, position, (TouchPhase)_data[_at++]));
        }
    }

    public void Sample(InputSample sample)
    {
        sample.TouchSupported = _input.TouchSupported;
        sample.MousePresent = _input.MousePresent;
        sample.MousePosition = _input.MousePosition;
        sample.ScrollDelta = _input.Scroll;
        for (var b = 0; b < 3; b++)
        {
            sample.MouseHeld[b] = (_input.MouseBits & (1u << b)) != 0;
            sample.MouseDown[b] = (_input.MouseBits & (1u << (b + 3))) != 0;
            sample.MouseUp[b] = (_input.MouseBits & (1u << (b + 6))) != 0;
        }
        foreach (var key in KeyList.All)
        {
            var bit = 1u << (int)key;
            sample.KeyHeld[(int)key] = (_input.KeyHeld & bit) != 0;
            sample.KeyDown[(int)key] = (_input.KeyDown & bit) != 0;
            sample.KeyUp[(int)key] = (_input.KeyUp & bit) != 0;
        }
        sample.Touches.AddRange(_touches);
    }

    private float ReadFloat()
    {
        if (_at + 4 > _data.Length) throw new InvalidDataException("the frames are cut short");
        var v = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_at));
        _at += 4;
        return v;
    }

    private uint ReadUInt()
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (_at >= _data.Length) throw new InvalidDataException("the frames are cut short");
            var b = _data[_at++];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("a number in the frames is too long");
    }
}
