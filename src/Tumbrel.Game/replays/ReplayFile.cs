/*
 * Turns a recorded game into the bytes of a replay file and back. Write encodes the fields in one
 * fixed order, then the frames, deflates the whole and puts a short header in front; Read checks
 * size and header, unpacks under a limit and hands the plain bytes to Parse, which takes the
 * fields in the same order and tests their ranges. The body carries no field names, so the two
 * must change together. Both also carry the last frame length and pointer position from frame to
 * frame, and must update them at the same steps. ReadFile and WriteFile put the same path on disk,
 * and bad content comes back as a ReplayFormatException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A replay that cannot be read or played; <see cref="Exception.Message"/> is the reason, one line.</summary>
public sealed class ReplayFormatException(string reason) : Exception(reason);

/// <summary>
/// The replay file: "TBRP", a format byte, then the replay deflated. Inside, numbers are varints (signed ones
/// zigzagged), each frame is its length's change from the frame before with a bit for "has input", and pointer
/// positions on whole pixels are changes from the last position: a still mouse costs a byte a frame before
/// deflate, a dragged one a few.
/// </summary>
public static class ReplayFile
{
    /// <summary>The largest replay file read: hours of play are far less.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The most frames a replay may hold (more than ten hours at 60 frames a second).</summary>
    public const int MaxFrames = 2_500_000;

    /// <summary>The longest frame a replay may hold, in seconds.</summary>
    public const double MaxFrameSeconds = 10.0;

    /// <summary>
    /// Tested before a frame's input array is made, so a damaged count cannot reserve more than
    /// 4096 entries.
    /// </summary>
    private const int MaxInputsPerFrame = 4096;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters; the reader tests it before decoding a text.
    /// </summary>
    private const int MaxTextBytes = 1024 * 1024;
    /// <summary>
    /// Tested after each chunk of at most 81,920 bytes, so unpacking stops within one chunk past
    /// the limit.
    /// </summary>
    private const int MaxUnpackedBytes = 64 * 1024 * 1024;
    /// <summary>
    /// Four bytes at the start; the format byte follows at index 4 and the packed data begins at
    /// index 5.
    /// </summary>
    private static readonly byte[] Magic = "TBRP"u8.ToArray();
    /// <summary>
    /// The one format Read accepts. Since fields are told apart only by their place, this number is
    /// what tells one layout of the body from another.
    /// </summary>
    private const byte Format = 1;

    public const string Extension = ".replay";

    /// <summary>
    /// The order of the calls below is the file's layout, and Parse reads in exactly this order.
    /// Moving, adding or retyping one without the same change there makes every later value be read
    /// from the wrong bytes.
    /// </summary>
    public static byte[] Write(Replay replay)
    {
        // Encoded whole first, then packed in one go: a deflate stream fed a byte at a time costs more than the packing.
        // A game writes its replay when it starts and when it ends, so the bytes go straight into an array sized
        // for a frame a byte, not through a stream call per number.
        var w = new Writer(64 + replay.PlayerRecord.Length + replay.StartState.Length + replay.Frames.Count);
        {
            w.String(replay.Version);
            // The enum's number goes into the file, so renumbering ReplayMode would change what
            // stored replays mean.
            w.UVar((uint)replay.Mode);
            w.SVar(replay.Seed);
            w.SVar(replay.BootSeed);
            w.String(replay.Date);
            w.SVar64(replay.DeviceStartMs);
            w.String(replay.TimeZone);
            w.Double(replay.UnscaledBefore);
            w.SVar(replay.StartUnits);
            w.UVar(replay.AtBoot ? 1u : 0u);
            w.Float(replay.ScreenSize.X);
            w.Float(replay.ScreenSize.Y);
            w.Float(replay.SafeArea.X);
            w.Float(replay.SafeArea.Y);
            w.Float(replay.SafeArea.Width);
            w.Float(replay.SafeArea.Height);
            w.Float(replay.Dpi);
            w.String(replay.Language);
            w.String(replay.PlayerRecord);
            w.String(replay.StartState);
            w.String(replay.BranchedFrom);
            w.SVar(replay.BranchFrame);
            w.SVar(replay.Score);
            w.UVar(replay.Ended ? 1u : 0u);
            w.UVar((uint)replay.Frames.Count);
            // Starts at 0, so the first frame's change is its whole length. Frames of 100, 100 and
            // 103 units give the changes 100, 0 and 3.
            var units = 0;
            var last = new Coordinates();
            foreach (var frame in replay.Frames)
            {
                // Taken as a long, so the difference of two ints cannot overflow.
                var change = (long)frame.Units - units;
                units = frame.Units;
                // Bit 0 says whether inputs follow and the bits above hold the zigzagged change. A
                // change of 3 without input is 6 shifted to 12, with input 13; both fit one byte,
                // as do all changes from -32 to 31.
                w.UVar64((Zig(change) << 1) | (frame.InputCount > 0 ? 1UL : 0UL));
                // No count is written for a quiet frame, as the clear bit already says it; the
                // reader therefore rejects a count of 0.
                if (frame.InputCount == 0)
                {
                    continue;
                }
                w.UVar((uint)frame.InputCount);
                foreach (var input in frame.Input)
                {
                    // The kind comes first because it decides which values follow; an input
                    // carries no length of its own.
                    w.Byte((byte)input.Kind);
                    switch (input.Kind)
                    {
                        case ReplayInputKind.Key:
                            w.SVar(input.Key);
                            break;
                        case ReplayInputKind.Text:
                            w.String(input.Text ?? "");
                            break;
                        case ReplayInputKind.Screen:
                            w.Float(input.Position.X);
                            w.Float(input.Position.Y);
                            break;
                        default:
                            // A plain wheel event has no position, so the last one stays as it is.
                            // The reader skips it likewise, or the next pointer change would be
                            // added to the wrong place.
                            if (input.Kind != ReplayInputKind.Wheel)
                            {
                                // X goes before Y, and each axis is a change from its own last
                                // value.
                                last.X = w.Coordinate(input.Position.X, last.X);
                                last.Y = w.Coordinate(input.Position.Y, last.Y);
                            }
                            if (input.Kind is ReplayInputKind.Wheel or ReplayInputKind.WheelAt)
                            {
                                w.Float(input.Wheel);
                            }
                            break;
                    }
                }
            }
        }
        var body = new MemoryStream();
        // The block must close before the length of the body is used: the deflate stream writes
        // its last bytes when disposed, and leaveOpen keeps the memory stream usable after that.
        using (var z = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(w.Written);
        }
        var result = new byte[Magic.Length + 1 + body.Length];
        Magic.CopyTo(result, 0);
        result[Magic.Length] = Format;
        // GetBuffer gives the stream's own array without a copy, but that array may be longer than
        // what was written, hence the cut to Length.
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(result.AsSpan(Magic.Length + 1));
        return result;
    }

    /// <exception cref="ReplayFormatException">The bytes are not a whole replay of this format.</exception>
    public static Replay Read(ReadOnlyMemory<byte> bytes)
    {
        // Tested here as well as in ReadFile, since bytes can also come from a caller that did not
        // read them from a file.
        if (bytes.Length > MaxBytes)
        {
            throw new ReplayFormatException($"it is {bytes.Length} bytes, more than a replay may be ({MaxBytes})");
        }
        var span = bytes.Span;
        // The length test comes first, so that the slice and the format byte after it are within
        // the array.
        if (span.Length < Magic.Length + 1 || !span[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("it is not a replay file");
        }
        if (span[Magic.Length] != Format)
        {
            throw new ReplayFormatException($"its format {span[Magic.Length]} is not known (this game reads {Format})");
        }
        byte[] unpacked;
        try
        {
            using var z = new DeflateStream(new MemoryStream(bytes[(Magic.Length + 1)..].ToArray()), CompressionMode.Decompress);
            var all = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                all.Write(buffer, 0, n);
                // A small file can unpack to a very large one, so the limit is tested while
                // unpacking and not on the finished result. This exception passes the catch below,
                // which takes only InvalidDataException.
                if (all.Length > MaxUnpackedBytes)
                {
                    throw new ReplayFormatException($"it unpacks to more than {MaxUnpackedBytes} bytes");
                }
            }
            unpacked = all.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException("it is damaged (its packed data cannot be unpacked)");
        }
        return Parse(unpacked);
    }

    /// <summary>Reads the file at <paramref name="path"/>; the exception's reason says what is wrong with it.</summary>
    /// <exception cref="ReplayFormatException">The file cannot be read or is not a replay.</exception>
    public static Replay ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            // Inside the try because a malformed path already throws here. The two reasons thrown
            // below leave unchanged: ReplayFormatException derives straight from Exception and
            // matches none of the types in the filter.
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ReplayFormatException("there is no such file");
            }
            // The size is asked before the file is loaded, so an oversized one never reaches
            // memory; Read tests the bytes actually loaded again.
            if (info.Length > MaxBytes)
            {
                throw new ReplayFormatException($"it is {info.Length} bytes, more than a replay may be ({MaxBytes})");
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException("it cannot be read: " + e.Message);
        }
        return Read(bytes);
    }

    /// <summary>Writes <paramref name="replay"/> to <paramref name="path"/> whole or not at all: a temporary file, flushed, then renamed over it.</summary>
    public static void WriteFile(string path, Replay replay) => WriteBytes(path, Write(replay));

    /// <summary>
    /// The order keeps the old file until the new one is complete: write the temporary, flush it to
    /// the disk, close it, then rename. A failure before the rename leaves the file at the path as
    /// it was.
    /// </summary>
    internal static void WriteBytes(string path, byte[] bytes)
    {
        // Beside the target, so the rename stays within one folder.
        var temp = path + ".tmp";
        using (var handle = OpenForWriting(temp))
        {
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(temp, path, overwrite: true);
    }

    // Every game writes its replay as it starts and as it ends: the folder is made when the file cannot be opened
    // for want of it, not asked for each time, and the bytes go through a plain handle in one call.
    private static SafeFileHandle OpenForWriting(string temp)
    {
        try
        {
            // FileMode.Create empties a temporary left over from a write that was cut off.
            return File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            // GetFullPath gives a bare file name a folder too. The second opening has no catch
            // around it, so its failure goes to the caller.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(temp))!);
            return File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        }
    }

    /// <summary>
    /// Mirrors Write field by field. The text given to each read names the place in the message
    /// when the data ends early or a number is out of range.
    /// </summary>
    private static Replay Parse(byte[] data)
    {
        var r = new Reader(data);
        var version = r.String("the version");
        var modeValue = r.UVar("the mode");
        // IsDefined wants the enum's underlying type, hence the cast to int; a value above
        // int.MaxValue turns negative and matches no mode.
        if (!Enum.IsDefined(typeof(ReplayMode), (int)modeValue))
        {
            throw new ReplayFormatException($"its mode {modeValue} is not a mode of this game");
        }
        var seed = r.SVar("the seed");
        var bootSeed = r.SVar("the seed");
        var date = r.String("the date");
        var deviceStart = r.SVar64("the start time");
        var zone = r.String("the time zone");
        var before = r.Double("the start time");
        var startUnits = r.SVar("the start frame");
        var atBoot = r.UVar("the start frame") != 0;
        // Arguments are evaluated from left to right, so the width is read before the height, as
        // written.
        var size = new Vector2(r.Float("the screen"), r.Float("the screen"));
        var safe = new SafeArea(r.Float("the screen"), r.Float("the screen"), r.Float("the screen"), r.Float("the screen"));
        var dpi = r.Float("the screen");
        // The reader's Double lets NaN and infinity through, so they are caught here. Start units
        // of -1 pass as BetweenFrames, while -2 is refused.
        if (!double.IsFinite(before) || before < 0 || startUnits < Replay.BetweenFrames || !(size.X > 0 && size.Y > 0 && size.X < 100_000 && size.Y < 100_000))
        {
            throw new ReplayFormatException("its start (clock or screen) is out of range");
        }
        var language = r.String("the language");
        var record = r.String("the player record");
        var ads = r.String("the start state");
        var branchedFrom = r.String("the replay it was taken over from");
        var branchFrame = r.SVar("the replay it was taken over from");
        var score = r.SVar("the score");
        var ended = r.UVar("the score") != 0;
        var count = r.UVar("the frame count");
        if (count > MaxFrames)
        {
            throw new ReplayFormatException($"it claims {count} frames, more than a replay may hold ({MaxFrames})");
        }
        // Every frame takes at least a byte: a count beyond what is left is a lie, found before anything is kept for it.
        if (count > r.Left)
        {
            throw new ReplayFormatException($"it claims {count} frames but is cut short after {r.Left} bytes of them");
        }
        // The count is now at most MaxFrames and no more than the bytes left, so it fits an int
        // and is fair to reserve.
        var frames = new List<ReplayFrame>((int)count);
        // The running length, kept between 0 and maxUnits after each frame. As a long it takes any
        // change a damaged head can hold without overflowing before the tests.
        long units = 0;
        // 10 s at 6000 units a second gives 60,000; rounding removes the error of dividing by an
        // inexact fraction.
        var maxUnits = (long)Math.Round(MaxFrameSeconds / Replay.TimeUnit);
        var last = new Coordinates();
        for (var i = 0; i < count; i++)
        {
            // Undoes the writer's packing: a head of 12 has bit 0 clear, so no input, and 6 above
            // it, a change of 3. After a frame of 100 units this one has 103.
            var head = r.UVar64($"frame {i}");
            units += Unzig(head >> 1);
            if (units < 0)
            {
                throw new ReplayFormatException($"frame {i} has a negative length");
            }
            if (units > maxUnits)
            {
                throw new ReplayFormatException($"frame {i} is longer than {MaxFrameSeconds} s");
            }
            if ((head & 1) == 0)
            {
                frames.Add(new ReplayFrame((int)units));
                continue;
            }
            var n = r.UVar($"frame {i}");
            if (n == 0 || n > MaxInputsPerFrame)
            {
                throw new ReplayFormatException($"frame {i} claims {n} inputs");
            }
            var input = new ReplayInput[n];
            for (var k = 0; k < n; k++)
            {
                var kind = (ReplayInputKind)r.Byte($"frame {i}");
                switch (kind)
                {
                    case ReplayInputKind.Key:
                        input[k] = new ReplayInput(kind, Key: r.SVar($"frame {i}"));
                        break;
                    case ReplayInputKind.Text:
                        input[k] = new ReplayInput(kind, Text: r.String($"frame {i}"));
                        break;
                    case ReplayInputKind.Screen:
                        var screen = new Vector2(r.Float($"frame {i}"), r.Float($"frame {i}"));
                        // The same bounds as for the starting screen: both sides above 0 and below
                        // 100,000.
                        if (!(screen.X > 0 && screen.Y > 0 && screen.X < 100_000 && screen.Y < 100_000))
                        {
                            throw new ReplayFormatException($"frame {i} sets a screen of {screen.X} x {screen.Y}");
                        }
                        input[k] = new ReplayInput(kind, screen);
                        break;
                    case ReplayInputKind.Press or ReplayInputKind.Move or ReplayInputKind.Release or ReplayInputKind.WheelAt:
                        // Each read starts from the value the line before left in last, as the
                        // writer did; the wheel amount comes after both axes.
                        last.X = r.Coordinate(last.X, $"frame {i}");
                        last.Y = r.Coordinate(last.Y, $"frame {i}");
                        var wheel = kind == ReplayInputKind.WheelAt ? r.Float($"frame {i}") : 0f;
                        input[k] = new ReplayInput(kind, new Vector2(last.X, last.Y), wheel);
                        break;
                    case ReplayInputKind.Wheel:
                        input[k] = new ReplayInput(kind, Wheel: r.Float($"frame {i}"));
                        break;
                    default:
                        // Without the kind the size of the input is unknown, so the rest of the
                        // data could not be found and reading stops.
                        throw new ReplayFormatException($"frame {i} holds an input of unknown kind {(byte)kind}");
                }
            }
            frames.Add(new ReplayFrame((int)units, input));
        }
        // A whole replay uses every byte; anything left means the data does not fit the layout,
        // even when all the reads succeeded.
        if (r.Left != 0)
        {
            throw new ReplayFormatException($"it has {r.Left} bytes after its last frame");
        }
        return new Replay
        {
            Version = version, Mode = (ReplayMode)modeValue, Seed = seed, BootSeed = bootSeed, Date = date, DeviceStartMs = deviceStart, TimeZone = zone,
            UnscaledBefore = before, StartUnits = startUnits, AtBoot = atBoot, ScreenSize = size, SafeArea = safe, Dpi = dpi,
            Language = language, PlayerRecord = record, StartState = ads, BranchedFrom = branchedFrom, BranchFrame = branchFrame,
            Score = score, Ended = ended, Frames = frames,
        };
    }

    /// <summary>
    /// Puts small numbers of either sign near zero so they make short varints: 0, -1, 1, -2, 2
    /// become 0, 1, 2, 3, 4. The right shift of a negative long gives all ones, which flips the
    /// bits.
    /// </summary>
    private static ulong Zig(long v) => (ulong)((v << 1) ^ (v >> 63));

    /// <summary>
    /// The reverse of Zig: 5 halves to 2 and its odd bit flips that to -3, while 6 gives 3.
    /// </summary>
    private static long Unzig(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    /// <summary>The last pointer position written or read, per axis.</summary>
    private struct Coordinates
    {
        /// <summary>
        /// Both axes start at 0 in Write and Parse alike, so a replay's first position is written
        /// as its change from 0.
        /// </summary>
        public float X;
        public float Y;
    }

    /// <summary>A coordinate on a whole pixel within this range is written as its change from the last.</summary>
    private const float WholeLimit = 1 << 24;

    /// <summary>
    /// Below this limit a float holds each whole number exactly, so last plus change gives back the
    /// same value. NaN and infinity fail the first test, and negative zero is left out because a
    /// change in whole numbers would lose its sign.
    /// </summary>
    private static bool IsWhole(float v) => MathF.Abs(v) < WholeLimit && v == MathF.Floor(v) && !(v == 0 && float.IsNegative(v));

    /// <summary>
    /// A growing byte array with a write position. Numbers go in as little-endian values or
    /// varints.
    /// </summary>
    private sealed class Writer(int capacity)
    {
        private byte[] _b = new byte[Math.Max(capacity, 16)];
        private int _n;

        /// <summary>
        /// A view of the present array, to be taken after the last write: a later one may move the
        /// bytes to a larger array.
        /// </summary>
        public ReadOnlySpan<byte> Written => _b.AsSpan(0, _n);

        public void Byte(byte v) => Room(1)[0] = v;

        public void UVar(uint v) => UVar64(v);

        public void UVar64(ulong v)
        {
            // The short way needs a free byte; in a full array even a small number goes on to
            // Room, which grows it.
            if (v < 0x80 && _n < _b.Length)
            {
                // Most numbers are a quiet frame's: one byte.
                _b[_n++] = (byte)v;
                return;
            }
            // 64 bits in groups of 7 need at most 10 bytes, so 10 are taken and the unused ones
            // given back at the end. For 400 the bytes are 0x90 and 0x03, and the position goes
            // back by 8.
            var b = Room(10);
            var n = 0;
            while (v >= 0x80)
            {
                // The cast keeps the low seven bits; the high bit says that another byte follows.
                b[n++] = (byte)(v | 0x80);
                v >>= 7;
            }
            b[n++] = (byte)v;
            _n += n - 10;
        }

        public void SVar(int v) => UVar64(Zig(v));

        public void SVar64(long v) => UVar64(Zig(v));

        public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), v);

        public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Room(8), v);

        public void String(string v)
        {
            // The prefix is the number of UTF-8 bytes, which may exceed the number of characters;
            // an empty text is a single 0.
            var length = Encoding.UTF8.GetByteCount(v);
            UVar((uint)length);
            Encoding.UTF8.GetBytes(v, Room(length));
        }

        /// <summary>The next <paramref name="count"/> bytes, counted as written (a varint gives back what it did not use).</summary>
        private Span<byte> Room(int count)
        {
            if (_n + count > _b.Length)
            {
                // At least doubling keeps the copies few, and the second value covers a text
                // longer than that. Spans taken before this point still show the old array, so
                // each one is filled before the next call.
                Array.Resize(ref _b, Math.Max(_b.Length * 2, _n + count));
            }
            var room = _b.AsSpan(_n, count);
            _n += count;
            return room;
        }

        /// <summary>Writes <paramref name="v"/> after <paramref name="last"/>: a whole pixel as its change (low bit 0), anything else whole (low bit 1).</summary>
        public float Coordinate(float v, float last)
        {
            // Both must be whole for a change to be exact. From 100 to 97 the change -3 zigzags to
            // 5 and shifts to 10, one byte; 97.5 takes the marker and four bytes, and so does the
            // position after it.
            if (IsWhole(v) && IsWhole(last))
            {
                UVar64(Zig((long)v - (long)last) << 1);
            }
            else
            {
                UVar64(1);
                Float(v);
            }
            // Returned for the caller to keep as the new last value, in either form.
            return v;
        }
    }

    /// <summary>
    /// Reads the unpacked bytes from front to back. Each read tests what is left before touching
    /// the array, so data that ends early gives a reason instead of an index error.
    /// </summary>
    private sealed class Reader(byte[] data)
    {
        private int _at;

        public int Left => data.Length - _at;

        public byte Byte(string what)
        {
            if (_at >= data.Length)
            {
                throw Short(what);
            }
            return data[_at++];
        }

        public uint UVar(string what)
        {
            var v = UVar64(what);
            return v <= uint.MaxValue ? (uint)v : throw new ReplayFormatException($"it is damaged at {what} (a number out of range)");
        }

        public ulong UVar64(string what)
        {
            ulong v = 0;
            // Takes the lowest seven bits first, ten bytes at most: 0x90 and 0x03 give 16 + 3 ×
            // 128 = 400. A tenth byte that still announces another ends in the exception below.
            for (var shift = 0; shift < 64; shift += 7)
            {
                var b = Byte(what);
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    return v;
                }
            }
            throw new ReplayFormatException($"it is damaged at {what} (a number too long)");
        }

        public int SVar(string what)
        {
            var v = Unzig(UVar64(what));
            // Rejected instead of cut down to an int, which would give a wrong but believable
            // number.
            return v is >= int.MinValue and <= int.MaxValue ? (int)v : throw new ReplayFormatException($"it is damaged at {what} (a number out of range)");
        }

        public long SVar64(string what) => Unzig(UVar64(what));

        public float Float(string what)
        {
            if (Left < 4)
            {
                throw Short(what);
            }
            var v = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(_at, 4));
            _at += 4;
            // Screen sizes, positions and wheel amounts come through here, so none of them can be
            // NaN or infinite.
            return float.IsFinite(v) ? v : throw new ReplayFormatException($"it is damaged at {what} (a number that is not finite)");
        }

        /// <summary>
        /// Returns whatever the eight bytes hold, NaN included; the caller tests the range.
        /// </summary>
        public double Double(string what)
        {
            if (Left < 8)
            {
                throw Short(what);
            }
            var v = BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(_at, 8));
            _at += 8;
            return v;
        }

        public string String(string what)
        {
            var n = UVar(what);
            // Both limits come before decoding, so a false length allocates nothing and the casts
            // to int below fit.
            if (n > MaxTextBytes || n > Left)
            {
                throw Short(what);
            }
            try
            {
                // The second argument makes bad bytes throw; by default they would quietly become
                // replacement characters and alter the text.
                var s = new UTF8Encoding(false, true).GetString(data, _at, (int)n);
                _at += (int)n;
                return s;
            }
            catch (DecoderFallbackException)
            {
                throw new ReplayFormatException($"it is damaged at {what} (text that is not UTF-8)");
            }
        }

        public float Coordinate(float last, string what)
        {
            var head = UVar64(what);
            if ((head & 1) == 1)
            {
                // The writer's marker for a full value is exactly 1, so other odd heads are
                // damage.
                if (head != 1)
                {
                    throw new ReplayFormatException($"it is damaged at {what} (a position of unknown form)");
                }
                return Float(what);
            }
            // The writer sends a change only after a whole position; accepting one here would give
            // a position it never wrote.
            if (!IsWhole(last))
            {
                throw new ReplayFormatException($"it is damaged at {what} (a position change after a position that was not whole)");
            }
            var v = (long)last + Unzig(head >> 1);
            // The result must meet the limit too, or it would no longer be exact as a float.
            return MathF.Abs(v) < WholeLimit ? v : throw new ReplayFormatException($"it is damaged at {what} (a position out of range)");
        }

        private static ReplayFormatException Short(string what) => new($"it is cut short at {what}");
    }
}
