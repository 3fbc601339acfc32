using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using StarRing.Engine.Platform;

namespace StarRing.Runs;

/// <summary>What one entry of an <see cref="InputJournal"/> says.</summary>
public enum InputKind : byte
{
    /// <summary>Frames from here on last <see cref="InputEntry.Ticks"/>.</summary>
    FrameLength,
    QueuedDown,
    QueuedDrag,
    QueuedUp,
    RoutedDown,
    RoutedDrag,
    RoutedUp,
    KeyDown,
    KeyUp,
    Stick,
    /// <summary>The built-in pilot joined the game.</summary>
    Autopilot,
    /// <summary>The run history read its list (<see cref="InputEntry.Key"/> holds it as JSON): what the data folder
    /// held is input from outside as much as a key is.</summary>
    Listing,
}

/// <summary>One input as read back: it came before frame <see cref="Frame"/> (counted from 0, the first frame
/// after boot).</summary>
public readonly record struct InputEntry(int Frame, InputKind Kind, long Ticks, Vector2 Position, string? Key, Vector2 Stick);

/// <summary>
/// Every input a game heard from outside since boot, packed as it comes into one growing byte buffer (doubled when
/// full, so a steady frame allocates nothing). An entry is the number of frames since the entry before (a varint),
/// its kind (a byte) and its payload: a frame length in ticks (a varint, written only when it changes); a pointer
/// position as the zigzag varint differences of the two coordinates' float bits from the last position written;
/// a key as its length and ASCII bytes; a stick as its two raw floats; a listing as its length (a varint) and UTF-8
/// bytes. Frames with nothing new cost nothing.
/// </summary>
public sealed class InputJournal
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] _bytes = new byte[16 * 1024];
    private int _length;
    private int _lastFrame;
    private long _lastTicks = -1;
    private int _lastX;
    private int _lastY;

    /// <summary>Frames started so far; an entry written now comes before the frame of this number.</summary>
    public int Frames { get; private set; }

    public int Length => _length;

    public void FrameStarting(long ticks)
    {
        if (ticks != _lastTicks)
        {
            _lastTicks = ticks;
            Begin(InputKind.FrameLength);
            WriteVarint((ulong)ticks);
        }
        Frames++;
    }

    public void Pointer(PointerSample sample, bool queued)
    {
        Begin((InputKind)((int)(queued ? InputKind.QueuedDown : InputKind.RoutedDown) + (int)sample.Kind));
        var x = BitConverter.SingleToInt32Bits(sample.Position.X);
        var y = BitConverter.SingleToInt32Bits(sample.Position.Y);
        WriteVarint(ZigZag((long)x - _lastX));
        WriteVarint(ZigZag((long)y - _lastY));
        _lastX = x;
        _lastY = y;
    }

    public void Key(string key, bool down)
    {
        Begin(down ? InputKind.KeyDown : InputKind.KeyUp);
        var length = Math.Min(key.Length, 255);
        Ensure(1 + length);
        _bytes[_length++] = (byte)length;
        _length += Encoding.ASCII.GetBytes(key.AsSpan(0, length), _bytes.AsSpan(_length));
    }

    public void Stick(Vector2 stick)
    {
        Begin(InputKind.Stick);
        Ensure(8);
        BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(_length), stick.X);
        BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(_length + 4), stick.Y);
        _length += 8;
    }

    public void Autopilot() => Begin(InputKind.Autopilot);

    public void Listing(string json)
    {
        Begin(InputKind.Listing);
        var length = Encoding.UTF8.GetByteCount(json);
        WriteVarint((ulong)length);
        Ensure(length);
        _length += Encoding.UTF8.GetBytes(json, _bytes.AsSpan(_length));
    }

    /// <summary>A copy of the bytes written so far.</summary>
    public byte[] ToArray() => _bytes.AsSpan(0, _length).ToArray();

    /// <summary>The entries of a journal's bytes in order; <see cref="InvalidDataException"/> when they are not one.</summary>
    public static List<InputEntry> Read(ReadOnlySpan<byte> bytes)
    {
        var entries = new List<InputEntry>();
        var at = 0;
        long frame = 0;
        long ticks = 0;
        int x = 0, y = 0;
        while (at < bytes.Length)
        {
            frame += (long)ReadVarint(bytes, ref at);
            if (frame > int.MaxValue || at >= bytes.Length)
            {
                throw new InvalidDataException("the inputs end inside an entry");
            }
            var kind = (InputKind)bytes[at++];
            switch (kind)
            {
                case InputKind.FrameLength:
                    ticks = (long)ReadVarint(bytes, ref at);
                    if (ticks <= 0 || ticks > int.MaxValue)
                    {
                        throw new InvalidDataException($"a frame length of {ticks} ticks");
                    }
                    entries.Add(new InputEntry((int)frame, kind, ticks, default, null, default));
                    break;
                case >= InputKind.QueuedDown and <= InputKind.RoutedUp:
                    x = (int)(x + UnZigZag(ReadVarint(bytes, ref at)));
                    y = (int)(y + UnZigZag(ReadVarint(bytes, ref at)));
                    var position = new Vector2(BitConverter.Int32BitsToSingle(x), BitConverter.Int32BitsToSingle(y));
                    if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
                    {
                        throw new InvalidDataException("a pointer position that is not a number");
                    }
                    entries.Add(new InputEntry((int)frame, kind, ticks, position, null, default));
                    break;
                case InputKind.KeyDown or InputKind.KeyUp:
                    var length = at < bytes.Length ? bytes[at++] : throw new InvalidDataException("a key without a name");
                    if (at + length > bytes.Length)
                    {
                        throw new InvalidDataException("a key name cut short");
                    }
                    var key = Encoding.ASCII.GetString(bytes.Slice(at, length));
                    at += length;
                    entries.Add(new InputEntry((int)frame, kind, ticks, default, key, default));
                    break;
                case InputKind.Stick:
                    if (at + 8 > bytes.Length)
                    {
                        throw new InvalidDataException("a stick cut short");
                    }
                    var stick = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]), BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 4)..]));
                    at += 8;
                    if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
                    {
                        throw new InvalidDataException("a stick that is not a number");
                    }
                    entries.Add(new InputEntry((int)frame, kind, ticks, default, null, stick));
                    break;
                case InputKind.Autopilot:
                    entries.Add(new InputEntry((int)frame, kind, ticks, default, null, default));
                    break;
                case InputKind.Listing:
                    var size = ReadVarint(bytes, ref at);
                    if (size > (ulong)(bytes.Length - at))
                    {
                        throw new InvalidDataException("a listing cut short");
                    }
                    var text = s_strictUtf8.GetString(bytes.Slice(at, (int)size));
                    at += (int)size;
                    entries.Add(new InputEntry((int)frame, kind, ticks, default, text, default));
                    break;
                default:
                    throw new InvalidDataException($"an input of unknown kind {(int)kind}");
            }
        }
        return entries;
    }

    private void Begin(InputKind kind)
    {
        WriteVarint((ulong)(Frames - _lastFrame));
        _lastFrame = Frames;
        Ensure(1);
        _bytes[_length++] = (byte)kind;
    }

    private void WriteVarint(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            _bytes[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _bytes[_length++] = (byte)value;
    }

    private void Ensure(int more)
    {
        if (_length + more > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + more));
        }
    }

    private static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    private static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    private static ulong ReadVarint(ReadOnlySpan<byte> bytes, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= bytes.Length)
            {
                throw new InvalidDataException("the inputs end inside a number");
            }
            var b = bytes[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
        throw new InvalidDataException("a number too long");
    }
}
