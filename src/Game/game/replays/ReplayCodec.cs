/*
 * Packs a Replay into one self-checking byte array and unpacks it again. Write builds the
 * compressed body first, since the prefix needs its length and the hash covers both. Read goes
 * from cheap tests to costly ones: size, magic, version, length, hash, and only then inflating and
 * parsing. The body carries no field tags, so WriteBody and ReadBody, with their paired helpers,
 * must handle the same fields in the same order and width. Helpers report bad content by throwing,
 * which Read turns into a result with a reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hashing;
using OstrelVolley.Engine.Input;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The replay file: "OVRP", a format version (16 bits), the length of the body (32 bits), the
/// body compressed with deflate, and a SHA-256 of everything before it. The body holds the
/// header fields, the frames (a flags byte per frame: bit 0 "same time step as the frame
/// before", the rest the event count, then the step and the events) and the checkpoints.
/// Reading checks every length against the limits, so a damaged or hostile file is refused with
/// a reason instead of taking memory or time.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Read refuses any other value, so a change to the body's layout needs a new number here or
    /// old files would be misread.
    /// </summary>
    public const ushort FormatVersion = 1;

    /// <summary>Frames of a replay at most: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 216_000;

    public const int MaxEventsPerFrame = 1_000;

    public const int MaxEvents = 2_000_000;

    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Limits the inflated body, whereas MaxFileBytes limits the compressed file; a small file can
    /// inflate to far more than its own size.
    /// </summary>
    private const int MaxBodyBytes = 64 * 1024 * 1024;
    private const int MaxTextLength = 256;
    private const int HashLength = 32;
    /// <summary>
    /// 4 bytes of magic, 2 of version and 4 of body length.
    /// </summary>
    private const int PrefixLength = 10;
    private static readonly byte[] Magic = "OVRP"u8.ToArray();

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var body = new MemoryStream();
        // Both usings must end before the body is copied out: the writer is disposed first, then
        // the deflate stream, which writes its last block only on disposal.
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var writer = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            WriteBody(writer, replay);
        }

        var compressed = body.ToArray();
        // A compressed body of 1000 bytes gives a file of 10 + 1000 + 32 = 1042 bytes, with the
        // hash starting at 1010.
        var file = new byte[PrefixLength + compressed.Length + HashLength];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), compressed.Length);
        compressed.CopyTo(file, PrefixLength);
        Sha256.HashData(file.AsSpan(0, PrefixLength + compressed.Length), file.AsSpan(PrefixLength + compressed.Length));
        return file;
    }

    public static ReplayReadResult Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes)
        {
            return Fail("the replay is longer than " + MaxFileBytes + " bytes");
        }

        // The length is tested first, so the slices for magic, version and body length below stay
        // inside the file; 42 bytes is the least that passes.
        if (file.Length < PrefixLength + HashLength || !file[..4].SequenceEqual(Magic))
        {
            return Fail("not a replay file");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != FormatVersion)
        {
            return Fail("replay format " + version + " is not known to this version of the game");
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(file[6..]);
        // The stored length must account for the file exactly: 1042 bytes allow only 1000. After
        // this test the slices for the hash and the body cannot run out of range.
        if (length < 0 || length != file.Length - PrefixLength - HashLength)
        {
            return Fail("the replay is cut short or has bytes after its end");
        }

        Span<byte> hash = stackalloc byte[HashLength];
        Sha256.HashData(file[..(PrefixLength + length)], hash);
        if (!hash.SequenceEqual(file[(PrefixLength + length)..]))
        {
            return Fail("the replay's checksum does not match (the file is damaged)");
        }

        try
        {
            using var compressed = new MemoryStream(file.Slice(PrefixLength, length).ToArray(), writable: false);
            using var deflate = new DeflateStream(compressed, CompressionMode.Decompress);
            // Sits after the inflater, so inflating stops soon after the limit is passed, however
            // much more the compressed data would yield.
            using var bounded = new BoundedReadStream(deflate, MaxBodyBytes);
            using var reader = new BinaryReader(bounded, Encoding.UTF8);
            return new ReplayReadResult(ReadBody(reader), null);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            return Fail("the replay's content is malformed (" + e.Message + ")");
        }
    }

    private static ReplayReadResult Fail(string error) => new(null, error);

    private static void WriteBody(BinaryWriter w, Replay r)
    {
        // Written without a length, as the reader takes a fixed count. A shorter array throws
        // here.
        w.Write(r.BuildIdentity.AsSpan(0, BuildIdentity.Length));
        w.Write(r.PlayerName);
        w.Write(r.DisplayName);
        w.Write7BitEncodedInt(r.LevelIndex);
        w.Write(r.LevelIdentifier);
        w.Write7BitEncodedInt(r.UnlockedLevelLimit);
        // Takes a fixed four bytes because any int is valid, negative ones included; the values
        // written 7-bit encoded are read back through ReadCount, which refuses negatives.
        w.Write(r.Seed);
        WriteCharacter(w, r.Side1);
        WriteCharacter(w, r.Side2);
        w.Write(r.BallTemplate);

        var t = r.StartTime;
        w.Write(t.GameTime);
        w.Write(t.FixedTime);
        w.Write(t.FixedAccumulator);
        w.Write(t.DeltaTime);
        w.Write(t.UnscaledDeltaTime);
        w.Write(t.FixedDeltaTime);
        w.Write(t.TimeScale);
        w.Write(t.MaximumDeltaTime);

        var camera = r.StartCamera;
        WriteVector3(w, camera.Position);
        WriteQuaternion(w, camera.Rotation);
        WriteQuaternion(w, camera.TargetRotation);

        var input = r.StartInput;
        WriteVector(w, input.PointerPosition);
        w.Write(input.PointerHeld);
        WriteVector(w, input.ScreenSize);
        w.Write7BitEncodedInt(input.HeldKeys.Length);
        foreach (var key in input.HeldKeys)
        {
            w.Write7BitEncodedInt((int)key);
        }

        w.Write7BitEncodedInt(input.PadHeld.Length);
        foreach (var held in input.PadHeld)
        {
            w.Write(held);
        }

        w.Write7BitEncodedInt(input.PadAxes.Length);
        foreach (var axis in input.PadAxes)
        {
            w.Write(axis);
        }

        w.Write7BitEncodedInt(r.FrameCount);
        // NaN matches no real time step, so the first frame's step is written out.
        var previousTime = float.NaN;
        for (var frame = 0; frame < r.FrameCount; frame++)
        {
            var time = r.FrameTimes[frame];
            var events = r.FrameEvents(frame);
            // Compares bits rather than values, so 0 and -0 count as different and the reader
            // restores the exact step.
            var same = BitConverter.SingleToInt32Bits(time) == BitConverter.SingleToInt32Bits(previousTime);
            var small = Math.Min(events.Length, 127);
            // The upper seven bits hold up to 126 events directly, and 127 says that the remainder
            // follows. Three events with an unchanged step give 1 | 6 = 7; 130 events with a new
            // step give 254, then 3; exactly 127 gives 254, then 0.
            w.Write((byte)((same ? 1 : 0) | (small << 1)));
            if (small == 127)
            {
                w.Write7BitEncodedInt(events.Length - 127);
            }

            if (!same)
            {
                w.Write(time);
                previousTime = time;
            }

            foreach (ref readonly var e in events)
            {
                WriteEvent(w, e);
            }
        }

        w.Write7BitEncodedInt(r.Checkpoints.Count);
        foreach (var c in r.Checkpoints)
        {
            w.Write7BitEncodedInt(c.Frame);
            w.Write(c.Digest);
        }

        w.Write7BitEncodedInt(r.Outcome.Winner);
        w.Write7BitEncodedInt(r.Outcome.Side1Score);
        w.Write7BitEncodedInt(r.Outcome.Side2Score);
    }

    private static Replay ReadBody(BinaryReader reader)
    {
        // Initialisers run in the order they are written, and each one takes bytes from the
        // stream, so reordering these lines would break the reading.
        var r = new Replay
        {
            BuildIdentity = reader.ReadBytes(BuildIdentity.Length),
            PlayerName = ReadText(reader),
            DisplayName = ReadText(reader),
            LevelIndex = ReadCount(reader, 10_000, "level"),
            LevelIdentifier = ReadText(reader),
            UnlockedLevelLimit = ReadCount(reader, 10_000, "unlocked level"),
            Seed = reader.ReadInt32(),
            Side1 = ReadCharacter(reader),
            Side2 = ReadCharacter(reader),
            BallTemplate = ReadText(reader),
        };
        // ReadBytes returns a shorter array at the end of the stream instead of throwing.
        if (r.BuildIdentity.Length != BuildIdentity.Length)
        {
            throw new EndOfStreamException("the build identity is cut short");
        }

        // Arguments are evaluated left to right, so three doubles and then five floats are taken,
        // as WriteBody put them.
        r.StartTime = new TimeSnapshot(reader.ReadDouble(), reader.ReadDouble(), reader.ReadDouble(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        r.StartCamera = new ReplayCamera(ReadVector3(reader), ReadQuaternion(reader), ReadQuaternion(reader));
        var pointer = ReadVector(reader);
        var held = reader.ReadBoolean();
        var screen = ReadVector(reader);
        // ReadCount applies the limit before the array is allocated, so a false count cannot claim
        // much memory.
        var keys = new Key[ReadCount(reader, 256, "held key")];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = (Key)ReadCount(reader, 1_000, "key");
        }

        var padHeld = new bool[ReadCount(reader, 64, "pad button")];
        for (var i = 0; i < padHeld.Length; i++)
        {
            padHeld[i] = reader.ReadBoolean();
        }

        var padAxes = new float[ReadCount(reader, 64, "pad axis")];
        for (var i = 0; i < padAxes.Length; i++)
        {
            padAxes[i] = reader.ReadSingle();
        }

        r.StartInput = new InputSnapshot(pointer, held, screen, keys, padHeld, padAxes);

        var frames = ReadCount(reader, MaxFrames, "frame");
        // Mirrors the writer's start value: a first frame that claims to repeat the step before it
        // keeps NaN and is refused below.
        var time = float.NaN;
        for (var frame = 0; frame < frames; frame++)
        {
            var flags = reader.ReadByte();
            var count = flags >> 1;
            if (count == 127)
            {
                // Adds at most 1000 to 127, so the sum cannot overflow; a total above the limit
                // for one frame is caught next.
                count += ReadCount(reader, MaxEventsPerFrame, "event");
            }

            // Tested before any of the frame's events are read, so the list never grows past
            // MaxEvents.
            if (count > MaxEventsPerFrame || r.Events.Count + count > MaxEvents)
            {
                throw new FormatException("too many input events");
            }

            if ((flags & 1) == 0)
            {
                time = reader.ReadSingle();
            }

            // The negated comparison also catches NaN, for which every comparison is false. Zero
            // is accepted, infinity is not.
            if (!(time >= 0f) || !float.IsFinite(time))
            {
                throw new FormatException("frame " + frame + " has no valid time step");
            }

            r.FrameTimes.Add(time);
            for (var i = 0; i < count; i++)
            {
                r.Events.Add(ReadEvent(reader));
            }

            // Replay.FrameEvents slices by these ends, so one is added for each frame, even a
            // frame without events.
            r.FrameEventEnds.Add(r.Events.Count);
        }

        var checkpoints = ReadCount(reader, MaxFrames, "checkpoint");
        for (var i = 0; i < checkpoints; i++)
        {
            r.Checkpoints.Add(new ReplayCheckpoint(ReadCount(reader, MaxFrames, "checkpoint frame"), reader.ReadUInt64()));
        }

        r.Outcome = new ReplayOutcome(ReadCount(reader, 2, "winner"), ReadCount(reader, 1_000, "score"), ReadCount(reader, 1_000, "score"));
        return r;
    }

    /// <summary>
    /// Writes just the fields that the kind uses; ReadEvent leaves the others at their defaults, so
    /// a repeat flag on a KeyUp, for example, is not kept.
    /// </summary>
    private static void WriteEvent(BinaryWriter w, in InputEvent e)
    {
        w.Write((byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                w.Write7BitEncodedInt((int)e.Key);
                w.Write(e.Repeat);
                break;
            case InputEventKind.KeyUp:
                w.Write7BitEncodedInt((int)e.Key);
                break;
            case InputEventKind.Character:
            case InputEventKind.PadButtonDown:
            case InputEventKind.PadButtonUp:
            case InputEventKind.Focus:
                w.Write7BitEncodedInt(e.Code);
                break;
            case InputEventKind.PadAxis:
                w.Write7BitEncodedInt(e.Code);
                w.Write(e.Value);
                break;
            // Takes the pointer, wheel and resize events, which carry a position. ReadEvent names
            // its kinds one by one and throws for the rest, so a new kind has to be added there
            // too.
            default:
                WriteVector(w, e.Position);
                break;
        }
    }

    private static InputEvent ReadEvent(BinaryReader reader)
    {
        var kind = (InputEventKind)reader.ReadByte();
        return kind switch
        {
            InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove or InputEventKind.Wheel or InputEventKind.Resize
                => new InputEvent(kind, ReadVector(reader)),
            InputEventKind.KeyDown => new InputEvent(kind, Vector2.Zero, (Key)ReadCount(reader, 1_000, "key"), Repeat: reader.ReadBoolean()),
            InputEventKind.KeyUp => new InputEvent(kind, Vector2.Zero, (Key)ReadCount(reader, 1_000, "key")),
            InputEventKind.Character => new InputEvent(kind, Vector2.Zero, Code: ReadCount(reader, 0x10FFFF, "character")),
            InputEventKind.PadButtonDown or InputEventKind.PadButtonUp => new InputEvent(kind, Vector2.Zero, Code: ReadCount(reader, 64, "pad button")),
            InputEventKind.PadAxis => new InputEvent(kind, Vector2.Zero, Code: ReadCount(reader, 64, "pad axis"), Value: reader.ReadSingle()),
            InputEventKind.Focus => new InputEvent(kind, Vector2.Zero, Code: ReadCount(reader, 1, "focus")),
            _ => throw new FormatException("unknown input event kind " + (int)kind),
        };
    }

    /// <summary>
    /// The order follows the constructor parameters of ReplayCharacter, which ReadCharacter fills
    /// straight from the stream.
    /// </summary>
    private static void WriteCharacter(BinaryWriter w, ReplayCharacter c)
    {
        w.Write(c.Identifier);
        w.Write(c.Height);
        w.Write(c.MoveSpeed);
        w.Write(c.DashSpeed);
        w.Write(c.Reach);
        w.Write(c.Accuracy);
        w.Write(c.Power);
        w.Write(c.MaxJumpHeight);
    }

    private static ReplayCharacter ReadCharacter(BinaryReader reader) => new(
        ReadText(reader), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle());

    private static void WriteVector3(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector3(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static void WriteQuaternion(BinaryWriter w, Quaternion q)
    {
        w.Write(q.X);
        w.Write(q.Y);
        w.Write(q.Z);
        w.Write(q.W);
    }

    private static Quaternion ReadQuaternion(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    /// <summary>
    /// The limit counts characters of the decoded string, not UTF-8 bytes. An overlong text is
    /// decoded before it is refused, within the limit on the whole body.
    /// </summary>
    private static string ReadText(BinaryReader reader)
    {
        var text = reader.ReadString();
        return text.Length > MaxTextLength ? throw new FormatException("a text is longer than " + MaxTextLength) : text;
    }

    /// <summary>
    /// Reads a 7-bit encoded int and accepts 0 up to and including max; it serves for plain values
    /// such as scores and key codes as well as for counts. The bytes 172 and 2 give 44 + 2 * 128 =
    /// 300, which a max of 256 refuses.
    /// </summary>
    private static int ReadCount(BinaryReader reader, int max, string what)
    {
        var value = reader.Read7BitEncodedInt();
        return value < 0 || value > max ? throw new FormatException("the " + what + " count " + value + " is out of range") : value;
    }
}
