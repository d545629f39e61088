/*
 * Checks the bit writer and reader under the compact messages by writing into a plain byte array
 * and reading the same bytes back. Values carry no width of their own, so a reader must ask for
 * the same widths in the same order as they were written. The tests also pin down the bit order,
 * the zero padding and the different exceptions for overrunning on either side.
 */
using Offroad.Net.Wire;
using Offroad.Net.Wire.Compact;

namespace Offroad.Net.Tests.Compact;

public sealed class BitStreamTests
{
    [Fact]
    public void Values_of_any_width_read_back_in_order()
    {
        var random = new Random(7);
        var written = new List<(uint Value, int Bits)>();
        var buffer = new byte[4096];
        var writer = new BitWriter(buffer);
        for (var i = 0; i < 1000; i++)
        {
            // Widths run from 0 to 32. Width 0 can only hold 0, and the long shift keeps the bound
            // right at 32. A thousand values need at most 4000 bytes, so the buffer suffices.
            var bits = random.Next(33);
            var value = (uint)random.NextInt64(1L << bits);
            written.Add((value, bits));
            writer.Write(value, bits);
        }

        var reader = new BitReader(buffer.AsSpan(0, writer.BytesWritten));
        foreach (var (value, bits) in written)
            Assert.Equal(value, reader.Read(bits));
        // Only the padding of the last byte may be left over.
        Assert.InRange(reader.BitsLeft, 0, 7);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(767)]
    [InlineData(-2048)]
    [InlineData(1 << 29)]
    [InlineData(1 << 30)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Variable_length_numbers_read_back_and_small_ones_stay_small(int value)
    {
        var buffer = new byte[16];
        var writer = new BitWriter(buffer);
        writer.WriteVarInt(value);
        // Taken before the unsigned number is added, so it measures the signed one alone.
        var signedBits = writer.BitsWritten;
        writer.WriteVarUInt(unchecked((uint)value));

        var reader = new BitReader(buffer.AsSpan(0, writer.BytesWritten));
        Assert.Equal(value, reader.ReadVarInt());
        Assert.Equal(unchecked((uint)value), reader.ReadVarUInt());
        // Widened to long because the absolute value of int.MinValue does not fit an int.
        if (Math.Abs((long)value) < 1024)
            Assert.True(signedBits <= 16, $"{signedBits} bits for {value}");
    }

    [Fact]
    public void Padding_after_the_last_value_is_zero_whatever_the_buffer_held()
    {
        var buffer = new byte[] { 0xFF, 0xFF };
        var writer = new BitWriter(buffer);
        writer.Write(0b101, 3);
        writer.Write(0b1, 7);

        Assert.Equal(2, writer.BytesWritten);
        // Bits fill each byte from the lowest up: 101 takes bits 0 to 2 and the 1 lands in bit 3.
        // The ten bits end in the second byte, whose old ones must be cleared.
        Assert.Equal(new byte[] { 0b0000_1101, 0b0000_0000 }, buffer);
    }

    [Fact]
    public void Reading_past_the_end_is_a_malformed_message_and_writing_past_it_is_refused()
    {
        var reader = new BitReader(new byte[] { 0xAB });
        reader.Read(5);
        try
        {
            // Only 3 bits are left. Assert.Fail throws an exception of another type, which the
            // catch below lets through.
            reader.Read(4);
            Assert.Fail("read 9 bits from one byte");
        }
        catch (MalformedMessageException)
        {
        }

        var writer = new BitWriter(new byte[1]);
        writer.Write(1, 8);
        try
        {
            writer.WriteBool(true);
            Assert.Fail("wrote 9 bits into one byte");
        }
        catch (InvalidOperationException)
        {
        }
    }
}
