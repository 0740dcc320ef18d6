/*
 * Checks that a damage record can be copied, written as JSON and read back, and that bad text or
 * amounts are handled. Sample fills a record with two named objects from a world. In JSON those
 * objects are kept by name, so reading them back needs a world that holds objects with the same
 * names.
 */
using System.Numerics;
using Kalvost.Engine.Serialization;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Tests.Character;

public class DamageRecordTests
{
    /// <summary>
    /// The two ids differ, so a round trip that swapped them would be noticed.
    /// </summary>
    private static DamageRecord Sample(CharacterTestWorld w)
    {
        var attacker = w.World.CreateObject("Orc");
        var receiver = w.World.CreateObject("Hero");
        return new DamageRecord(12.5f)
        {
            Attacker = attacker.Transform,
            Receiver = receiver.Transform,
            HitPosition = new Vector3(1f, 2f, 3f),
            ReactionId = 2,
            RecoilId = 3,
            HitReaction = false,
            ActiveRagdoll = true,
            IgnoreDefense = true,
        };
    }

    [Fact]
    public void Copy_is_independent_of_the_template()
    {
        var w = new CharacterTestWorld();
        var original = Sample(w);
        var copy = original.Copy();
        copy.DamageValue = 99f;
        copy.HitPosition = Vector3.Zero;
        // Clearing the receiver on the copy must leave the original's alone. The copy's receiver
        // name empties with it, while the attacker is shared by reference and not cloned.
        copy.Receiver = null;
        Assert.Equal(12.5f, original.DamageValue);
        Assert.Equal(new Vector3(1f, 2f, 3f), original.HitPosition);
        Assert.Equal("Hero", original.ReceiverName);
        Assert.Same(original.Attacker, copy.Attacker);
        Assert.Equal(string.Empty, copy.ReceiverName);
    }

    [Fact]
    public void Json_round_trip_keeps_every_field_and_finds_objects_by_name()
    {
        var w = new CharacterTestWorld();
        var original = Sample(w);
        string json = original.ToJson();
        Assert.Contains("\"AttackerName\":\"Orc\"", json);

        // The same world still holds Orc and Hero, so the lookup returns the very transforms that
        // were written.
        var back = DamageRecord.FromJson(json, w.World);
        Assert.Equal(12.5f, back.DamageValue);
        Assert.Equal(new Vector3(1f, 2f, 3f), back.HitPosition);
        Assert.Equal((2, 3, false, true, true), (back.ReactionId, back.RecoilId, back.HitReaction, back.ActiveRagdoll, back.IgnoreDefense));
        Assert.Same(original.Attacker, back.Attacker);
        Assert.Same(original.Receiver, back.Receiver);
    }

    [Fact]
    public void Json_without_a_world_or_with_unknown_names_leaves_objects_empty()
    {
        var w = new CharacterTestWorld();
        string json = Sample(w).ToJson();
        Assert.Null(DamageRecord.FromJson(json).Attacker);
        // A second world has no Orc. The object stays null but the name from the text is kept, so
        // a caller can still tell who attacked.
        var other = new CharacterTestWorld();
        var back = DamageRecord.FromJson(json, other.World);
        Assert.Null(back.Attacker);
        Assert.Equal("Orc", back.AttackerName);
    }

    [Fact]
    public void NaN_damage_survives_the_text_form()
    {
        // JSON has no number literal for NaN, so this value needs its own handling in both
        // directions. It comes back intact but yields no usable damage, which is null and not 0.
        var back = DamageRecord.FromJson(new DamageRecord(float.NaN).ToJson());
        Assert.True(float.IsNaN(back.DamageValue));
        Assert.Null(back.UsableDamage);
    }

    /// <summary>
    /// The cases include text cut short, an array in place of an object, a word where a number
    /// belongs, and a bare null, which is valid JSON but no record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("{\"DamageValue\":\"lots\"}")]
    [InlineData("null")]
    public void Malformed_text_is_reported_not_thrown(string json)
    {
        // TryFromJson returns false with a message, while FromJson throws for the same input.
        Assert.False(DamageRecord.TryFromJson(json, null, out var record, out var error));
        Assert.Null(record);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Throws<EngineJsonException>(() => DamageRecord.FromJson(json));
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    public void Usable_damage_clamps_negatives(float value, float usable) => Assert.Equal(usable, new DamageRecord(value).UsableDamage);
}
