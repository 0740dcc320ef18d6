/*
 * Tests the binary format shared by client and server: tagged values, the handshake and the
 * measuring of property sets. Most tests write into a WireWriter and put a WireReader over the
 * written bytes, either whole, cut short or built by hand to be invalid. Read and Skip are held to
 * the same byte count, since Skip checks and passes over a value without building it. On bad input
 * the reading side reports failure by its return value, while the writing side throws
 * ArgumentException.
 */
using System.Numerics;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

public sealed class WireTests
{
    public static TheoryData<object?> Values() => new()
    {
        null, true, (byte)200, -7, 1.25f, long.MinValue, Math.PI, "héllo", new Vector2(1, -1), new Vector3(1, 2, 3),
        new Quaternion(1, 2, 3, 4), new byte[] { 0, 255 }, new[] { 1, -1 }, new[] { 1.5f }, new[] { "a", "" }, new[] { true },
        new[] { Vector2.One }, new[] { Vector3.UnitY }, new[] { Quaternion.Identity }, new object?[] { null, 1, new object?[] { "deep" } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_round_trip_and_skip_consumes_exactly_what_read_does(object? value)
    {
        var w = new WireWriter(4);
        WireValues.Write(w, value);
        // A marker after the value: if Skip stopped early or ran on, the last assertion would not
        // find this byte.
        w.WriteByte(0xEE);
        var r = new WireReader(w.WrittenSpan);
        Assert.Equal(value, WireValues.Read(ref r));
        Assert.False(r.Failed);
        var s = new WireReader(w.WrittenSpan);
        Assert.True(WireValues.Skip(ref s));
        Assert.Equal(r.Position, s.Position);
        Assert.Equal(0xEE, s.ReadByte());
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_truncation_of_a_value_is_refused(object? value)
    {
        var w = new WireWriter();
        WireValues.Write(w, value);
        var full = w.WrittenSpan.ToArray();
        // Runs from the empty prefix to one byte short of the whole, so a cut inside the tag, a
        // length or the payload is covered for each sample value.
        for (int n = 0; n < full.Length; n++)
        {
            var r = new WireReader(full.AsSpan(0, n));
            Assert.False(WireValues.Skip(ref r), $"prefix of {n}/{full.Length} bytes accepted");
        }
    }

    [Fact]
    public void Non_finite_floats_unknown_tags_and_deep_nesting_are_refused()
    {
        var w = new WireWriter();
        w.WriteByte((byte)NetValueType.Float);
        w.WriteFloat(float.PositiveInfinity);
        var r = new WireReader(w.WrittenSpan);
        Assert.False(WireValues.Skip(ref r));

        var unknown = new WireReader([77]);
        Assert.False(WireValues.Skip(ref unknown));

        // Three arrays inside one another are too deep to write, while the two levels in Values
        // pass.
        Assert.Throws<ArgumentException>(() => WireValues.Write(new WireWriter(), new object?[] { new object?[] { new object?[] { 1 } } }));
        var nested = new WireWriter();
        // Built by hand because Write refuses such depth: four array headers, each announcing one
        // element, then a single byte for the innermost.
        for (int i = 0; i < 4; i++) { nested.WriteByte((byte)NetValueType.ObjectArray); nested.WriteUShort(1); }
        nested.WriteByte(0);
        var nr = new WireReader(nested.WrittenSpan);
        Assert.False(WireValues.Skip(ref nr));
    }

    [Fact]
    public void Unsupported_types_are_rejected_when_sending()
    {
        Assert.Throws<ArgumentException>(() => WireValues.Write(new WireWriter(), new DateOnly(2026, 1, 1)));
    }

    [Fact]
    public void Handshake_round_trips_and_garbage_is_refused_with_a_reason()
    {
        var w = new WireWriter();
        new Handshake("kalvost", "1.0", "ann", "u1").Write(w);
        Assert.Equal(new Handshake("kalvost", "1.0", "ann", "u1"), Handshake.TryRead(w.WrittenSpan, out _));
        Assert.Null(Handshake.TryRead([1, 2, 3, 4, 5], out string error));
        Assert.Equal("not a room-service handshake", error);
        // Dropping only the last byte leaves the start intact, so this input gets past the first
        // check and fails with the other message.
        Assert.Null(Handshake.TryRead(w.WrittenSpan[..^1], out error));
        Assert.Equal("malformed handshake", error);
    }

    [Fact]
    public void Measuring_a_property_set_past_the_count_limit_names_the_limit()
    {
        var props = new NetProperties();
        // Fills the set exactly to the limit; the new key "extra" then makes 64 + 1 = 65, whereas
        // an existing key would only replace a value.
        for (int i = 0; i < ProtocolLimits.MaxProperties; i++) props[$"k{i}"] = i;
        var e = Assert.Throws<ArgumentException>(() => WireValues.PropertiesSizeAfterMerge(new WireWriter(), props, new NetProperties { ["extra"] = 1 }));
        Assert.Contains($"65 properties after the change, more than the limit of {ProtocolLimits.MaxProperties}", e.Message);
        // The message must speak of the property count and not show int.MaxValue as if it were a
        // measured size.
        Assert.DoesNotContain(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }
}
