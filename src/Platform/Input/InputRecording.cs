/*
 * Turns the bytes of a recorded file into a header and a list of frames in one forward pass. Read
 * loads the file and hands it to Parse, which checks the signature and format, deserializes the
 * header, decodes frame records until the closing tag, and only then verifies digest, count and
 * length. One Reader carries the cursor through all of this, so fields must be read in exactly the
 * order InputRecorder writes them. The recorder uses the same constants and HeaderBytes, so a
 * layout change touches both sides.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace ZentryStrike.Platform.Input;

/// <summary>
/// A recorded run: its header and every frame's input, as written by <see cref="InputRecorder"/>.
/// The file: the 8 bytes "ZSREPLAY", the format number (2 bytes), the header as JSON (length first), one
/// record per frame ('F', the frame time, a byte of flags, then only what changed or is there), and a closing
/// record ('E', the frame count, then a SHA-256 of every byte before it). <see cref="Read"/> takes a file whole
/// or not at all: another format, a wrong byte, a changed digest or a missing close is refused with a
/// <see cref="RecordingException"/> that says which.
/// </summary>
public sealed class InputRecording
{
    /// <summary>
    /// Compared for equality, so a layout change needs a new number here, or older files would be
    /// decoded under the wrong layout.
    /// </summary>
    public const int FORMAT = 1;
    internal static readonly byte[] MAGIC = "ZSREPLAY"u8.ToArray();
    internal const byte FRAME = (byte)'F', END = (byte)'E';
    internal const int HASH_BYTES = 32;
    /// <summary>
    /// InputRecorder cuts its touch list to MAX_TOUCHES and a larger count is refused on reading;
    /// the count is stored in one byte, so this cannot go above 255.
    /// </summary>
    internal const int MAX_TOUCHES = 32, MAX_SCREEN = 16384;
    const float MAX_FRAME_SECONDS = 60f;

    // Frame flags: what the record holds.
    internal const byte HAS_SCREEN = 1, HAS_MOUSE = 2, HAS_BUTTONS = 4, HAS_KEYS = 8, HAS_TOUCHES = 16, HAS_PAD = 32;

    /// <summary>
    /// RecordingHeader holds its data in public fields, which System.Text.Json skips unless
    /// IncludeFields is set.
    /// </summary>
    internal static readonly JsonSerializerOptions json = new() { IncludeFields = true, WriteIndented = false };

    public RecordingHeader header = new();
    public List<RecordedFrame> frames = new();

    /// <summary>Reads a whole recording, or throws a <see cref="RecordingException"/> naming what is wrong with it.</summary>
    public static InputRecording Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"it cannot be read ({e.Message})", e);
        }
        return Parse(bytes);
    }

    public static InputRecording Parse(byte[] bytes)
    {
        var r = new Reader(bytes);
        // The extra 2 bytes guarantee that the format number can be read, since that read sits
        // outside the blocks that translate EndOfStreamException.
        if (bytes.Length < MAGIC.Length + 2 || !bytes.AsSpan(0, MAGIC.Length).SequenceEqual(MAGIC))
            throw new RecordingException("it is not a recording of this game (it does not start with \"ZSREPLAY\")");
        r.at = MAGIC.Length;
        int format = r.U16();
        if (format != FORMAT)
            throw new RecordingException($"it is in recording format {format}; this build reads format {FORMAT}");

        var rec = new InputRecording();
        try
        {
            int length = r.I32();
            // Two bytes is the shortest JSON object, "{}". Comparing with the bytes left, rather
            // than adding length to the cursor, cannot overflow on a huge length.
            if (length < 2 || length > bytes.Length - r.at) throw new EndOfStreamException();
            rec.header = JsonSerializer.Deserialize<RecordingHeader>(bytes.AsSpan(r.at, length), json)
                         ?? throw new RecordingException("it is damaged: its header is empty");
            r.at += length;
        }
        catch (JsonException e)
        {
            throw new RecordingException($"it is damaged: its header does not read ({e.Message})", e);
        }
        catch (EndOfStreamException)
        {
            throw new RecordingException("it is truncated: it ends inside its header");
        }

        // Baseline for the first frame: its screen is 0x0, which ReadFrame refuses, so the first
        // record has to carry its own size.
        var last = new RecordedFrame();
        while (true)
        {
            if (r.at >= bytes.Length)
                throw new RecordingException($"it is truncated: it ends after frame {rec.frames.Count} without its closing record (was the game stopped before the recording was closed?)");
            int at = r.at;
            byte tag = r.U8();
            if (tag == END) break;
            if (tag != FRAME) throw new RecordingException($"it is damaged: byte {at} should start a frame record but is 0x{tag:X2}");
            try { last = ReadFrame(r, last, rec.frames.Count); }
            catch (EndOfStreamException)
            {
                throw new RecordingException($"it is truncated: it ends inside frame {rec.frames.Count + 1}");
            }
            rec.frames.Add(last);
        }

        try
        {
            int count = r.I32();
            // With the 'E' at byte 100, the count fills 101 to 104, hashAt is 105 and the digest
            // ends at 136, so the file must be 137 bytes long. The digest covers the count too.
            int hashAt = r.at;
            if (bytes.Length - hashAt < HASH_BYTES) throw new EndOfStreamException();
            var digest = SHA256.HashData(bytes.AsSpan(0, hashAt));
            if (!digest.AsSpan().SequenceEqual(bytes.AsSpan(hashAt, HASH_BYTES)))
                throw new RecordingException("it is damaged: its contents do not match its SHA-256 digest");
            if (count != rec.frames.Count)
                throw new RecordingException($"it is damaged: it closes with {count} frames but holds {rec.frames.Count}");
            if (bytes.Length != hashAt + HASH_BYTES)
                throw new RecordingException($"it is damaged: {bytes.Length - hashAt - HASH_BYTES} bytes follow its closing record");
        }
        catch (EndOfStreamException)
        {
            throw new RecordingException("it is truncated: its closing record is cut short");
        }
        // A recorder closed before its first poll writes a file that passes the checks above, so
        // the empty case needs its own refusal.
        if (rec.frames.Count == 0) throw new RecordingException("it holds no frames");
        return rec;
    }

    static RecordedFrame ReadFrame(Reader r, RecordedFrame last, int index)
    {
        // Screen and mouse carry over when their flag is absent; buttons, scroll, keys, touches
        // and pad fall back to nothing. After a 1280x720 frame with a key held, a record with
        // flags 0 keeps the size but no longer holds the key.
        var f = new RecordedFrame
        {
            dt = r.F32(),
            screenWidth = last.screenWidth,
            screenHeight = last.screenHeight,
            mousePosition = last.mousePosition,
        };
        string where = $"frame {index + 1}";
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(f.dt >= 0f && f.dt <= MAX_FRAME_SECONDS)) throw Damaged(where, $"a frame time of {f.dt} s");
        byte flags = r.U8();
        // An unknown bit would announce data of unknown length, and the next tag could not be
        // found.
        if ((flags & ~(HAS_SCREEN | HAS_MOUSE | HAS_BUTTONS | HAS_KEYS | HAS_TOUCHES | HAS_PAD)) != 0) throw Damaged(where, $"unknown flags 0x{flags:X2}");
        if ((flags & HAS_SCREEN) != 0)
        {
            f.screenWidth = r.I32();
            f.screenHeight = r.I32();
        }
        // Checked outside the flag block so that an inherited size is tested as well.
        if (f.screenWidth is < 1 or > MAX_SCREEN || f.screenHeight is < 1 or > MAX_SCREEN)
            throw Damaged(where, $"a screen of {f.screenWidth}x{f.screenHeight}");
        if ((flags & HAS_MOUSE) != 0) f.mousePosition = r.Vec(where);
        if ((flags & HAS_BUTTONS) != 0)
        {
            f.mouseButtons = r.U8();
            f.scrollDelta = r.Vec(where);
        }
        if ((flags & HAS_KEYS) != 0)
        {
            f.keysHeld = r.Keys(where);
            f.keysTapped = r.Keys(where);
        }
        if ((flags & HAS_TOUCHES) != 0)
        {
            int n = r.U8();
            if (n > MAX_TOUCHES) throw Damaged(where, $"{n} touches");
            f.touches = new RawTouch[n];
            for (int i = 0; i < n; i++) f.touches[i] = new RawTouch(r.I32(), r.Vec(where));
        }
        if ((flags & HAS_PAD) != 0)
        {
            f.padConnected = true;
            f.padButtons = r.I32();
            // The file stores no axis count: the loop relies on InputSnapshot.PAD_AXES, so
            // changing that constant changes the record layout.
            for (int i = 0; i < f.padAxes.Length; i++)
            {
                f.padAxes[i] = r.F32();
                if (!float.IsFinite(f.padAxes[i])) throw Damaged(where, "a controller axis that is not a number");
            }
        }
        return f;
    }

    static RecordingException Damaged(string where, string what) => new($"it is damaged: {where} holds {what}");

    /// <summary>Little-endian reads over the file's bytes; running past the end throws <see cref="EndOfStreamException"/>.</summary>
    sealed class Reader(byte[] bytes)
    {
        /// <summary>
        /// Next unread byte. Reader is a class, so ReadFrame advances the same cursor that Parse
        /// goes on using.
        /// </summary>
        public int at;

        ReadOnlySpan<byte> Take(int n)
        {
            if (bytes.Length - at < n) throw new EndOfStreamException();
            var s = bytes.AsSpan(at, n);
            at += n;
            return s;
        }

        public byte U8() => Take(1)[0];
        public int U16() => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int I32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float F32() => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public Vector2 Vec(string where)
        {
            // C# evaluates arguments left to right, so X is read before Y, as written.
            var v = new Vector2(F32(), F32());
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw Damaged(where, "a position that is not a number");
            return v;
        }

        public KeyCode[] Keys(string where)
        {
            int n = U8();
            var keys = new KeyCode[n];
            for (int i = 0; i < n; i++)
            {
                keys[i] = (KeyCode)U8();
                if (!Enum.IsDefined(keys[i])) throw Damaged(where, $"an unknown key {(int)keys[i]}");
            }
            return keys;
        }
    }

    internal static byte[] HeaderBytes(RecordingHeader header) => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(header, json));
}
