/*
 * Checks that a replay written to disk reads back as the same run, and that a file which cannot be
 * trusted to hold one raises ReplayFileException. Each test writes to its own fresh folder. The
 * damage cases spoil a file the writer made, so header and checksum checks must catch them; the
 * nonsense cases build a file by hand with a matching checksum, so the decoding of the body has to
 * refuse them.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using Offroad.Game.Play.Replays;

namespace Offroad.Game.Tests.Replays;

public sealed class ReplayFileTests
{
    public static readonly Replay sample = new("0123456789abcdef0123456789abcdef", "Hummer H2", 3, 7, 12.5,
        [
            new ReplayFrame(0.02f, 0f, 1f, 0f, 0f, ReplayButtons.gasPedal, "", 3),
            new ReplayFrame(0.02f, -0.37f, 1f, 0f, 1f, ReplayButtons.gasPedal | ReplayButtons.refresh, "", 3),
            new ReplayFrame(0.0166f, 0.5f, 0f, 1f, 0f, ReplayButtons.pause, "Resume", 5),
            new ReplayFrame(0.02f, 0.5f, 0f, 0f, 0f, ReplayButtons.none, "", 5),
        ],
        new GhostPath(0.02f, 0.04f, [new(new Vector3(1, 2, 3), Quaternion.Identity), new(new Vector3(-40.5f, 2.25f, 300f), Quaternion.CreateFromYawPitchRoll(1f, 0.2f, -0.1f))]),
        new ReplayOutcome(true, 2, 41.3f, "00ff00ff00ff00ff"));

    /// <summary>
    /// A new folder for each call keeps tests that run side by side off each other's run.replay.
    /// </summary>
    private static string temp() => Path.Combine(Directory.CreateTempSubdirectory("replay").FullName, "run.replay");

    [Fact]
    public void Controls_come_back_exactly_and_the_ghost_path_to_the_centimetre()
    {
        var file = temp();
        ReplayFile.write(file, sample);

        var read = ReplayFile.read(file);

        Assert.Equal(sample.frames, read.frames);
        // The frames and path are swapped for the read ones, so this record comparison judges the
        // remaining fields; those two are checked separately.
        Assert.Equal(sample with { frames = read.frames, path = read.path }, read);
        Assert.Equal(sample.path.start, read.path.start);
        for (var i = 0; i < sample.path.poses.Length; i++)
        {
            Assert.InRange(Vector3.Distance(sample.path.poses[i].position, read.path.poses[i].position), 0f, 0.01f);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.9999 is a turn of about 1.6 degrees, and the upper bound leaves room
            // for rounding above 1.
            Assert.InRange(MathF.Abs(Quaternion.Dot(sample.path.poses[i].rotation, read.path.poses[i].rotation)), 0.9999f, 1.0001f);
        }

        Assert.False(File.Exists(file + ".partial"));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut in the header", b => b[..10] },
        { "cut in the body", b => b[..(b.Length / 2)] },
        { "one byte short", b => b[..^1] },
        { "a byte flipped in the body", b => { b[^5] ^= 0x40; return b; } },
        { "bytes added", b => [.. b, 0, 0] },
        { "not a replay", b => { b[0] = (byte)'X'; return b; } },
        { "another format", b => { b[4] = 99; return b; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_a_reason(string damage, Func<byte[], byte[]> spoil)
    {
        // The spoiler may change the array in place, because ReadAllBytes hands it a fresh copy of
        // the file.
        var file = temp();
        ReplayFile.write(file, sample);
        File.WriteAllBytes(file, spoil(File.ReadAllBytes(file)));

        var refused = Assert.Throws<ReplayFileException>(() => ReplayFile.read(file));

        Assert.True(refused.Message.Contains(file, StringComparison.Ordinal), damage);
    }

    /// <summary>Bodies that pass the checksum yet hold no replay, as a file written by something else would.</summary>
    public static TheoryData<string, byte[]> NonsenseBodies => new()
    {
        { "nothing", [] },
        { "random bytes", new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 300) },
        { "endless counts", [.. Enumerable.Repeat((byte)0xFF, 64)] },
        // Empty names, level 3, seed 7, start 0, a loss in 0 s, then 268 million frames.
        { "a huge frame count", [0, 0, 3, 0, 0, 0, 7, 0, 0, 0, .. new byte[8], 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F] },
    };

    [Theory]
    [MemberData(nameof(NonsenseBodies))]
    public void A_body_that_holds_no_replay_is_refused_even_under_a_good_checksum(string what, byte[] body)
    {
        using var packed = new MemoryStream();
        // Closing the Brotli stream writes its last bytes, so the copy below must come after this
        // block.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            brotli.Write(body);
        var compressed = packed.ToArray();
        var file = temp();
        // The layout must match what the reader expects: four marker bytes, the version, the
        // compressed length, the first 8 bytes of the SHA-256 of the compressed body, then that
        // body.
        File.WriteAllBytes(file, [.. "ORPL"u8, .. BitConverter.GetBytes(ReplayFile.formatVersion), .. BitConverter.GetBytes(compressed.Length), .. SHA256.HashData(compressed)[..8], .. compressed]);

        var refused = Assert.Throws<ReplayFileException>(() => ReplayFile.read(file));

        Assert.True(refused.Message.Contains("damaged", StringComparison.Ordinal), what);
    }
}
