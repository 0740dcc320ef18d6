/*
 * Pins down the JSON form of engine values in EngineJson: the exact compact text, lossless round
 * trips, and refusal of bad input with EngineJsonException. Most tests push a value through ToJson
 * and FromJson and compare both ends, while the refusal tests start from hand-written text.
 * Component comparisons go through the AssertBits overloads, which widen to Vector4 and compare
 * raw bits. The sample types add nested values, a list, an array and a nullable child.
 */
using System.Numerics;
using System.Text.Json;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Serialization;

namespace Kalvost.Engine.Tests.Serialization;

public sealed class EngineJsonTests
{
    [Fact]
    public void Engine_values_are_written_as_compact_objects()
    {
        Assert.Equal("""{"x":1,"y":-2.5}""", EngineJson.ToJson(new Vector2(1f, -2.5f)));
        Assert.Equal("""{"x":1,"y":2,"z":3}""", EngineJson.ToJson(new Vector3(1f, 2f, 3f)));
        Assert.Equal("""{"x":1,"y":2,"z":3,"w":4}""", EngineJson.ToJson(new Vector4(1f, 2f, 3f, 4f)));
        Assert.Equal("""{"x":0,"y":0,"z":0,"w":1}""", EngineJson.ToJson(Quaternion.Identity));
        Assert.Equal("""{"r":1,"g":0,"b":0,"a":0.5}""", EngineJson.ToJson(Color.Red with { A = 0.5f }));
    }

    /// <summary>
    /// Holds the edge values of float for the round trip. Since 16777217 is 2^24 + 1, which a float
    /// cannot hold, that literal has already become 16777216 when the test receives it.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 1f, -1.5f, 0.1f, float.MaxValue, float.MinValue, float.Epsilon,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 16777217f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Every_component_survives_a_round_trip_bit_for_bit(float f)
    {
        // The tested value takes a different slot in each type (X, Y, Z, W, then R) beside fixed
        // neighbours, so a swapped or dropped component shows up.
        AssertBits(new Vector2(f, 1f), EngineJson.FromJson<Vector2>(EngineJson.ToJson(new Vector2(f, 1f))));
        AssertBits(new Vector3(1f, f, 2f), EngineJson.FromJson<Vector3>(EngineJson.ToJson(new Vector3(1f, f, 2f))));
        AssertBits(new Vector4(1f, 2f, f, 3f), EngineJson.FromJson<Vector4>(EngineJson.ToJson(new Vector4(1f, 2f, f, 3f))));
        var q = new Quaternion(1f, 2f, 3f, f);
        var qBack = EngineJson.FromJson<Quaternion>(EngineJson.ToJson(q));
        // Quaternion and Color have no AssertBits overload, so their components are unpacked into
        // a Vector4 first.
        AssertBits(new Vector4(q.X, q.Y, q.Z, q.W), new Vector4(qBack.X, qBack.Y, qBack.Z, qBack.W));
        var c = new Color(f, 0.25f, 0.5f, 0.75f);
        var cBack = EngineJson.FromJson<Color>(EngineJson.ToJson(c));
        AssertBits(new Vector4(c.R, c.G, c.B, c.A), new Vector4(cBack.R, cBack.G, cBack.B, cBack.A));
    }

    [Fact]
    public void Non_finite_values_are_named_literals_in_engine_values_and_plain_fields()
    {
        // JSON has no number tokens for these three values, so they travel as quoted strings.
        Assert.Equal("""{"x":"NaN","y":"Infinity","z":"-Infinity"}""",
            EngineJson.ToJson(new Vector3(float.NaN, float.PositiveInfinity, float.NegativeInfinity)));
        // A plain float field, outside any engine value, must follow the same rule as a vector
        // component.
        var hit = new SampleHit { staminaDamage = float.NaN };
        Assert.Contains("\"staminaDamage\":\"NaN\"", EngineJson.ToJson(hit));
        Assert.True(float.IsNaN(EngineJson.FromJson<SampleHit>(EngineJson.ToJson(hit)).staminaDamage));
    }

    [Fact]
    public void A_colour_without_alpha_reads_as_opaque_and_order_does_not_matter()
    {
        // Alpha is the only component left out here, and it reads as 1; a vector with a missing
        // component is refused, as the Malformed rows show.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), EngineJson.FromJson<Color>("""{"b":0.3,"r":0.1,"g":0.2}"""));
        Assert.Equal(new Vector3(1, 2, 3), EngineJson.FromJson<Vector3>(""" { "z" : 3 , "x" : 1 , "y" : 2 } """));
        Assert.Equal(new Vector2(1, 2), EngineJson.FromJson<Vector2>("""{"\u0078":1,"y":2}"""));
    }

    [Fact]
    public void A_field_record_with_nested_engine_values_round_trips()
    {
        // SampleHit exposes public fields, which System.Text.Json skips by default, so this round
        // trip depends on the options including them. The quotes in the name exercise escaping,
        // and the infinity in the trail exercises named literals inside a list.
        var hit = new SampleHit
        {
            damageValue = 35,
            attackerName = "Enemy \"Troll\"",
            hitPosition = new Vector3(1.5f, -0.25f, 1e-7f),
            hitRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            reactionId = 4,
            hitReaction = true,
            activeRagdoll = false,
            staminaDamage = 12.5f,
            tint = Color.Yellow,
            trail = [new Vector2(1, 2), new Vector2(float.NegativeInfinity, 0)],
        };

        string json = EngineJson.ToJson(hit);
        var back = EngineJson.FromJson<SampleHit>(json);

        Assert.Contains("\"hitPosition\":{\"x\":1.5,", json);
        Assert.Equal(hit.damageValue, back.damageValue);
        Assert.Equal(hit.attackerName, back.attackerName);
        Assert.Equal(hit.hitPosition, back.hitPosition);
        Assert.Equal(hit.hitRotation, back.hitRotation);
        Assert.Equal(hit.reactionId, back.reactionId);
        Assert.True(back.hitReaction);
        Assert.Equal(hit.tint, back.tint);
        Assert.Equal(hit.trail, back.trail);
        // Writing the copy again and comparing the text also covers activeRagdoll and
        // staminaDamage, which have no assertion of their own.
        Assert.Equal(json, EngineJson.ToJson(back));
    }

    [Fact]
    public void A_positional_record_with_nested_records_round_trips()
    {
        var path = new SamplePath("patrol", new Vector3(0, 1, 2), [new Vector4(1, 2, 3, 4), Vector4.Zero],
            new SampleLeg(new Vector2(-1, 1), 0.5));

        var back = EngineJson.FromJson<SamplePath>(EngineJson.ToJson(path));

        // Members are compared one by one because record equality compares the Points array by
        // reference, so path and back would differ as wholes. Next can be compared directly, as
        // SampleLeg holds only plain values.
        Assert.Equal(path.Name, back.Name);
        Assert.Equal(path.Start, back.Start);
        Assert.Equal(path.Points, back.Points);
        Assert.Equal(path.Next, back.Next);
        Assert.Equal(EngineJson.ToJson(path, indented: true), EngineJson.ToJson(back, indented: true));
    }

    /// <summary>
    /// Each row is a case label and a text that must fail to parse as a Vector3. For example, 1e39
    /// is a valid JSON number but exceeds the largest float, about 3.4e38, and "nan" fails because
    /// only the exact spelling "NaN" is accepted.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "empty", "" },
        { "unclosed", """{"x":1,"y":2""" },
        { "not an object", "[1,2,3]" },
        { "text component", """{"x":"one","y":2,"z":3}""" },
        { "lowercase literal", """{"x":"nan","y":2,"z":3}""" },
        { "missing component", """{"x":1,"y":2}""" },
        { "unknown component", """{"x":1,"y":2,"z":3,"q":4}""" },
        { "repeated component", """{"x":1,"x":2,"y":2,"z":3}""" },
        { "out of float range", """{"x":1e39,"y":2,"z":3}""" },
        { "null component", """{"x":null,"y":2,"z":3}""" },
        { "trailing comma", """{"x":1,"y":2,"z":3,}""" },
        { "comment", """{"x":1,"y":2,"z":3/*c*/}""" },
        { "null", "null" },
        { "two values", """{"x":1,"y":2,"z":3} {}""" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_text_is_refused_with_our_exception(string name, string json)
    {
        // The same text goes through both entry points: FromJson must throw and name the target
        // type, while TryFromJson must return false with an error text.
        var e = Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<Vector3>(json));
        Assert.Contains("Vector3", e.Message);
        // The case label is passed as the assertion message, so a failure tells which row was
        // wrongly accepted.
        Assert.False(EngineJson.TryFromJson<Vector3>(json, out _, out string? error), name);
        Assert.NotNull(error);
    }

    [Fact]
    public void Mismatched_records_and_null_text_are_refused()
    {
        Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<SampleHit>("""{"damageValue":"lots"}"""));
        Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<SampleHit>("""{"damageValue":1,"damageValue":2}"""));
        // SampleHit is a class, so the serializer could turn this text into a null reference;
        // FromJson must refuse it instead.
        Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<SampleHit>("null"));
        Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<SampleHit>(null!));
    }

    [Fact]
    public void Nesting_beyond_the_depth_limit_is_refused()
    {
        // One level past the limit must fail and one level below it must pass; the exact limit is
        // left untested. JsonElement accepts any shape of JSON, so depth is the only reason for
        // refusal.
        string deep = new string('[', EngineJson.MaxDepth + 1) + new string(']', EngineJson.MaxDepth + 1);
        Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<JsonElement>(deep));

        string ok = new string('[', EngineJson.MaxDepth - 1) + new string(']', EngineJson.MaxDepth - 1);
        Assert.Equal(JsonValueKind.Array, EngineJson.FromJson<JsonElement>(ok).ValueKind);
    }

    [Fact]
    public void Text_beyond_the_length_limit_is_refused_before_parsing()
    {
        // The quotes bring the text to MaxTextLength + 2 characters. It is otherwise a valid JSON
        // string, so only its length can get it refused, and the message check confirms that
        // cause.
        string huge = "\"" + new string('a', EngineJson.MaxTextLength) + "\"";
        var e = Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<string>(huge));
        Assert.Contains("limit", e.Message);
    }

    [Fact]
    public void The_shared_options_cannot_be_changed_but_a_copy_can()
    {
        Assert.True(EngineJson.Options.IsReadOnly);
        // System.Text.Json throws this exception when a read-only options object is modified,
        // which keeps one caller from altering the settings for others.
        Assert.Throws<InvalidOperationException>(() => EngineJson.Options.MaxDepth = 1000);
        var copy = EngineJson.CreateOptions();
        // The change has to come before the first use, because serializing with an options object
        // locks it.
        copy.MaxDepth = 8;
        Assert.Equal("""{"x":1,"y":2}""", JsonSerializer.Serialize(new Vector2(1, 2), copy));
    }

    /// <summary>
    /// Padding both sides with the same zeros lets the narrower vectors share the Vector4
    /// comparison without affecting its result.
    /// </summary>
    private static void AssertBits(Vector2 expected, Vector2 actual) =>
        AssertBits(new Vector4(expected, 0, 0), new Vector4(actual, 0, 0));

    private static void AssertBits(Vector3 expected, Vector3 actual) =>
        AssertBits(new Vector4(expected, 0), new Vector4(actual, 0));

    /// <summary>
    /// Compares bit patterns because ordinary float comparison treats 0 and -0 as equal and would
    /// hide a lost sign.
    /// </summary>
    private static void AssertBits(Vector4 expected, Vector4 actual)
    {
        for (int i = 0; i < 4; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(expected[i]), BitConverter.SingleToInt32Bits(actual[i]));
    }
}
