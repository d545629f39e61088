/*
 * Turns a Replay into a compact binary file and back, so BestRuns can store a run and load it
 * later. Writing goes through bodyOf and compress, then puts a plain header in front; reading
 * checks the header, decompresses, and rebuilds the run in replayOf. The body has no field tags,
 * so each write method and its read partner must handle the same values in the same order and
 * encoding. Controls survive bit for bit, while the ghost path is rounded to fixed steps. Failures
 * to open, check or parse the file reach callers of read as ReplayFileException.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Offroad.Game.Play.Replays;

/// <summary>A file that cannot be read as a replay: damaged, cut short, or of another format.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: a short header (magic, format, the compressed body's length and checksum), then the body
/// compressed. Controls are stored a column at a time as the change from the frame before, and the ghost's
/// poses as centimetre and rotation steps, so that a steady stretch of driving packs to almost nothing.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Raise this when the order or encoding of anything in the body or header changes, since read
    /// refuses any other number.
    /// </summary>
    public const int formatVersion = 1;

    private static readonly byte[] magic = "ORPL"u8.ToArray();
    /// <summary>
    /// Bytes kept from the front of the SHA-256 hash; the header's size depends on it.
    /// </summary>
    private const int checksumLength = 8;

    /// <summary>More frames than any mission takes, paused for hours included; a count beyond it is damage.</summary>
    public const int maxFrames = 1 << 20;
    /// <summary>
    /// 64 MiB, the limit on the body after decompression; the header's length only covers the
    /// compressed bytes.
    /// </summary>
    private const int maxBodyBytes = 64 << 20;

    // A level begun after a day of play is not a recording but damage; a replay leads in to it frame by frame.
    private const double maxStartSeconds = 86400;

    /// <summary>
    /// Positions are rounded to the nearest hundredth, so 1.234 is stored as 123 and comes back as
    /// 1.23.
    /// </summary>
    private const float positionStep = 0.01f;
    /// <summary>
    /// A quaternion component between -1 and 1 becomes an integer between -32767 and 32767.
    /// </summary>
    private const float rotationStep = 1f / 32767f;

    /// <summary>Writes beside the target and renames over it, so a crash leaves the old file or the new one, never half of one.</summary>
    public static void write(string path, Replay replay)
    {
        // Built in full before the file is opened, because the header needs the compressed length
        // and checksum first.
        var body = compress(bodyOf(replay));
        // Kept in the target's own folder, so the move below stays a rename on one volume; a
        // leftover partial file is simply overwritten.
        var partial = path + ".partial";
        using (var file = File.Create(partial))
        {
            file.Write(magic);
            file.Write(BitConverter.GetBytes(formatVersion));
            file.Write(BitConverter.GetBytes(body.Length));
            file.Write(checksum(body));
            file.Write(body);
            // The bytes must be on disk before the rename, or a crash could leave the final name
            // on an incomplete file. The using block then closes the file so that it can be moved.
            file.Flush(flushToDisk: true);
        }

        File.Move(partial, path, overwrite: true);
    }

    /// <summary>The replay in the file; anything but a whole, intact replay of this format throws a <see cref="ReplayFileException"/>.</summary>
    public static Replay read(string path)
    {
        byte[] bytes;
        // A missing or locked file gets the same exception type as a damaged one, which is the
        // only type BestRuns.load catches to treat the run as absent.
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"cannot read the replay {path}: {e.Message}");
        }

        // 4 bytes of magic, 4 of version, 4 of length and 8 of checksum: 20 in all.
        var headerLength = magic.Length + 8 + checksumLength;
        if (bytes.Length < headerLength || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new ReplayFileException($"{path} is not a replay");
        // Tested before length and checksum, so a file of another format is reported as that and
        // not as damaged.
        var version = BitConverter.ToInt32(bytes, magic.Length);
        if (version != formatVersion)
            throw new ReplayFileException($"{path} is a replay of format {version}; this build reads format {formatVersion}");
        var length = BitConverter.ToInt32(bytes, magic.Length + 4);
        var body = bytes.AsSpan(headerLength);
        // The length must match exactly: a 120-byte file has to claim 100, so both missing and
        // extra bytes are refused. The checksum is of the compressed bytes, so it is checked
        // before any decompression.
        if (length != body.Length || !checksum(body).AsSpan().SequenceEqual(bytes.AsSpan(magic.Length + 8, checksumLength)))
            throw new ReplayFileException($"the replay {path} is damaged or cut short");
        try
        {
            return replayOf(decompress(body.ToArray()));
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or OverflowException or FormatException)
        {
            throw new ReplayFileException($"the replay {path} is damaged or cut short");
        }
    }

    private static byte[] checksum(ReadOnlySpan<byte> body) => SHA256.HashData(body)[..checksumLength];

    private static byte[] bodyOf(Replay replay)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it before the buffer is copied out; leaveOpen keeps the
        // buffer itself usable.
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(replay.fingerprint);
            writer.Write(replay.vehicle);
            writer.Write(replay.level);
            writer.Write(replay.seed);
            writer.Write(replay.startTime);
            writeOutcome(writer, replay.outcome);
            writeFrames(writer, replay.frames);
            writePath(writer, replay.path);
        }

        return buffer.ToArray();
    }

    private static Replay replayOf(byte[] body)
    {
        using var reader = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        var fingerprint = reader.ReadString();
        var vehicle = reader.ReadString();
        var level = reader.ReadInt32();
        var seed = reader.ReadInt32();
        var startTime = reader.ReadDouble();
        var outcome = readOutcome(reader);
        var frames = readFrames(reader);
        var path = readPath(reader);
        // A body that parses but has bytes left over was not laid out as this reader expects.
        if (reader.BaseStream.Position != body.Length)
            throw new InvalidDataException("bytes after the end");
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(startTime is >= 0 and <= maxStartSeconds))
            throw new InvalidDataException("start time");
        return new Replay(fingerprint, vehicle, level, seed, startTime, frames, path, outcome);
    }

    private static void writeOutcome(BinaryWriter writer, ReplayOutcome outcome)
    {
        writer.Write(outcome.won);
        writer.Write(outcome.stars);
        writer.Write(outcome.seconds);
        writer.Write(outcome.hash);
    }

    private static ReplayOutcome readOutcome(BinaryReader reader) => new(reader.ReadBoolean(), reader.ReadInt32(), reader.ReadSingle(), reader.ReadString());

    private static void writeFrames(BinaryWriter writer, ReplayFrame[] frames)
    {
        // Columns put one control's values for the whole run side by side, which gives the
        // compressor long stretches of zeros while that control holds.
        writer.Write7BitEncodedInt(frames.Length);
        writeColumn(writer, frames, f => f.delta);
        writeColumn(writer, frames, f => f.roll);
        writeColumn(writer, frames, f => f.forward);
        writeColumn(writer, frames, f => f.reverse);
        writeColumn(writer, frames, f => f.handBrake);
        foreach (var frame in frames)
            writer.Write((byte)frame.buttons);

        // Tapped controls are few and rare: a table of their names, then an index per frame (0 for none).
        var names = frames.Select(f => f.clicked).Where(c => c != "").Distinct().ToList();
        writer.Write7BitEncodedInt(names.Count);
        foreach (var name in names)
            writer.Write(name);
        // Clicks of "", "a", "", "b" give the table a, b and the indexes 0, 1, 0, 2.
        foreach (var frame in frames)
            writer.Write7BitEncodedInt(frame.clicked == "" ? 0 : names.IndexOf(frame.clicked) + 1);

        // The running count is stored as its growth: 5, 5, 9 is written as 5, 0, 4.
        var draws = 0L;
        foreach (var frame in frames)
        {
            writer.Write7BitEncodedInt64(frame.draws - draws);
            draws = frame.draws;
        }
    }

    private static ReplayFrame[] readFrames(BinaryReader reader)
    {
        var count = reader.Read7BitEncodedInt();
        // Checked before the count is used to size any array.
        if (count is < 0 or > maxFrames)
            throw new InvalidDataException("frame count");
        // Tuple elements are evaluated left to right, so these five reads follow the order in
        // which writeFrames wrote the columns.
        var (delta, roll, forward, reverse, handBrake) = (readColumn(reader, count), readColumn(reader, count), readColumn(reader, count), readColumn(reader, count), readColumn(reader, count));
        // A replay's time steps go to the clock as they are: only what a frame can take.
        if (!Array.TrueForAll(delta, d => d is >= 0 and <= Engine.Runtime.MaxFrameDelta) || !new[] { roll, forward, reverse, handBrake }.All(c => Array.TrueForAll(c, float.IsFinite)))
            throw new InvalidDataException("control values");
        var buttons = reader.ReadBytes(count);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // shortfall has to be caught here.
        if (buttons.Length != count)
            throw new EndOfStreamException();
        var nameCount = reader.Read7BitEncodedInt();
        // The writer lists only distinct names that occur in frames, so there can't be more names
        // than frames.
        if (nameCount < 0 || nameCount > count)
            throw new InvalidDataException("control names");
        // Slot 0 holds the empty name, so a stored index can be used directly.
        var names = new string[nameCount + 1];
        names[0] = "";
        for (var i = 1; i < names.Length; i++)
            names[i] = reader.ReadString();
        var frames = new ReplayFrame[count];
        for (var i = 0; i < count; i++)
        {
            var name = reader.Read7BitEncodedInt();
            if (name < 0 || name >= names.Length)
                throw new InvalidDataException("control name");
            // Draws stay 0 for now because their column comes after all the name indexes; the next
            // loop fills them in.
            frames[i] = new ReplayFrame(delta[i], roll[i], forward[i], reverse[i], handBrake[i], (ReplayButtons)buttons[i], names[name], 0);
        }

        var draws = 0L;
        for (var i = 0; i < count; i++)
        {
            draws += reader.Read7BitEncodedInt64();
            frames[i] = frames[i] with { draws = draws };
        }

        return frames;
    }

    /// <summary>Each value as its bits' difference from the one before: exact, and zero while a control holds.</summary>
    private static void writeColumn(BinaryWriter writer, ReplayFrame[] frames, Func<ReplayFrame, float> value)
    {
        // Starting from zero makes the first frame store its full bit pattern; readColumn must
        // start from the same value.
        var previous = 0u;
        foreach (var frame in frames)
        {
            var bits = BitConverter.SingleToUInt32Bits(value(frame));
            // The difference is an XOR, not a subtraction, so no float rounding is involved.
            // Values 0, 1, 1 are stored as 0, 0x3F800000, 0, and a zero takes a single byte.
            writer.Write7BitEncodedInt((int)(bits ^ previous));
            previous = bits;
        }
    }

    private static float[] readColumn(BinaryReader reader, int count)
    {
        var values = new float[count];
        var previous = 0u;
        for (var i = 0; i < count; i++)
        {
            // XOR undoes itself: applying the stored difference to the previous bits gives the
            // current ones.
            previous ^= (uint)reader.Read7BitEncodedInt();
            values[i] = BitConverter.UInt32BitsToSingle(previous);
        }

        return values;
    }

    private static void writePath(BinaryWriter writer, GhostPath path)
    {
        writer.Write(path.start);
        writer.Write(path.interval);
        writer.Write7BitEncodedInt(path.poses.Length);
        Span<int> previous = stackalloc int[7];
        Span<int> current = stackalloc int[7];
        foreach (var pose in path.poses)
        {
            quantise(pose, current);
            // Differences are taken between rounded integers, not between floats, so rounding
            // errors don't add up along the path. X at 1.00 then 1.02 becomes 100 then 102, stored
            // as differences 100 and 2.
            for (var i = 0; i < 7; i++)
                writer.Write7BitEncodedInt(zigzag(current[i] - previous[i]));
            current.CopyTo(previous);
        }
    }

    private static GhostPath readPath(BinaryReader reader)
    {
        var (start, interval) = (reader.ReadSingle(), reader.ReadSingle());
        var count = reader.Read7BitEncodedInt();
        // GhostPath.at divides by the interval, so it must be above zero; the negated test refuses
        // NaN as well.
        if (count is < 0 or > maxFrames || !(interval > 0) || !float.IsFinite(start))
            throw new InvalidDataException("ghost path");
        var poses = new GhostPose[count];
        // Running totals that carry over from pose to pose; clearing them inside the loop would
        // break the decoding.
        Span<int> values = stackalloc int[7];
        for (var p = 0; p < count; p++)
        {
            for (var i = 0; i < 7; i++)
                values[i] += unzigzag(reader.Read7BitEncodedInt());
            var rotation = new Quaternion(values[3] * rotationStep, values[4] * rotationStep, values[5] * rotationStep, values[6] * rotationStep);
            // Rounding leaves the quaternion slightly off unit length, so it is normalised again.
            // One of almost zero length has no direction to restore and becomes the identity.
            poses[p] = new GhostPose(new Vector3(values[0], values[1], values[2]) * positionStep,
                rotation.LengthSquared() > 1e-6f ? Quaternion.Normalize(rotation) : Quaternion.Identity);
        }

        return new GhostPath(start, interval, poses);
    }

    /// <summary>
    /// The slots are position X, Y, Z, then rotation X, Y, Z, W; readPath picks them out by the
    /// same indexes.
    /// </summary>
    private static void quantise(GhostPose pose, Span<int> into)
    {
        into[0] = (int)MathF.Round(pose.position.X / positionStep);
        into[1] = (int)MathF.Round(pose.position.Y / positionStep);
        into[2] = (int)MathF.Round(pose.position.Z / positionStep);
        into[3] = (int)MathF.Round(pose.rotation.X / rotationStep);
        into[4] = (int)MathF.Round(pose.rotation.Y / rotationStep);
        into[5] = (int)MathF.Round(pose.rotation.Z / rotationStep);
        into[6] = (int)MathF.Round(pose.rotation.W / rotationStep);
    }

    /// <summary>
    /// Folds the sign into the lowest bit, so 0, -1, 1, -2 become 0, 1, 2, 3. Without it a small
    /// negative step would take five bytes in the 7-bit encoding.
    /// </summary>
    private static int zigzag(int value) => (value << 1) ^ (value >> 31);

    /// <summary>
    /// The unsigned shift keeps the top bit from being copied down; 3 becomes 1 ^ -1, which is -2.
    /// </summary>
    private static int unzigzag(int value) => (int)((uint)value >> 1) ^ -(value & 1);

    private static byte[] compress(byte[] body)
    {
        using var packed = new MemoryStream();
        // The Brotli stream must be disposed before ToArray, since closing it writes the last
        // compressed data.
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            brotli.Write(body);
        return packed.ToArray();
    }

    private static byte[] decompress(byte[] packed)
    {
        using var brotli = new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var body = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = brotli.Read(buffer)) > 0)
        {
            // Tested before the chunk is added, so the output stops growing at the limit; read
            // turns this exception into its damaged-file error.
            if (body.Length + read > maxBodyBytes)
                throw new InvalidDataException("body too large");
            body.Write(buffer, 0, read);
        }

        return body.ToArray();
    }
}
