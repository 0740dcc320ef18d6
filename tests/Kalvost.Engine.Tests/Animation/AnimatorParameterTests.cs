/*
 * Checks the parameter side of an animator: defaults, access by name or hashed id, damping, and
 * what happens to calls that make no sense. Such calls do not throw; they write a message to the
 * world's log and leave the animator as it was. A repeated message is logged once per world, so
 * the tests count log entries as well as reading values back. The tests share one controller
 * recipe, and a change to its defaults or names affects the expected values and messages.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Engine.Tests.Animation;

public sealed class AnimatorParameterTests
{
    /// <summary>
    /// MoveSet_ID, AttackID and IsGrounded have defaults other than zero or false, so a test can
    /// tell a default that was applied from a value that was never set.
    /// </summary>
    private static AnimatorController Controller() => new AnimatorControllerBuilder("Enemy")
        .Float("InputVertical").Float("MoveSet_ID", 3f).Int("AttackID", 1).Bool("IsStrafing").Bool("IsGrounded", true)
        .Trigger("TriggerReaction").Trigger("ResetState")
        .Layer("Base", l => l.State("Locomotion", s => s.Loop()).State("Roll"))
        .Layer("UpperBody", 0f, l => l.Mask("Arms").State("Empty"))
        .Build();

    [Fact]
    public void Parameters_start_at_their_defaults_and_are_reachable_by_name_and_id()
    {
        var f = new AnimatorFixture(Controller());
        var a = f.Animator;
        Assert.Equal(3f, a.GetFloat("MoveSet_ID"));
        Assert.Equal(1, a.GetInteger("AttackID"));
        Assert.True(a.GetBool("IsGrounded"));

        // Writing by id and reading by name, as here, shows that both routes reach the same stored
        // value.
        int id = Animator.StringToHash("InputVertical");
        a.SetFloat(id, 0.5f);
        Assert.Equal(0.5f, a.GetFloat("InputVertical"));
        a.SetInteger(Animator.StringToHash("AttackID"), 4);
        Assert.Equal(4, a.GetInteger(Animator.StringToHash("AttackID")));
        a.SetTrigger("ResetState");
        Assert.True(a.IsTriggerSet("ResetState"));
        a.ResetTrigger("ResetState");
        Assert.False(a.IsTriggerSet("ResetState"));

        Assert.True(a.HasParameter("TriggerReaction", AnimatorParameterType.Trigger));
        Assert.False(a.HasParameter("TriggerRecoil"));
        // Parameters are listed in declaration order, whatever their type; the snapshot test at
        // the end depends on this.
        Assert.Equal(["InputVertical", "MoveSet_ID", "AttackID", "IsStrafing", "IsGrounded", "TriggerReaction", "ResetState"],
            a.Parameters.Select(p => p.Name));
    }

    [Fact]
    public void StringToHash_is_stable_and_distinguishes_names()
    {
        Assert.Equal(Animator.StringToHash("Base.Roll"), Animator.StringToHash("Base.Roll"));
        // Names are case-sensitive: a different capital gives a different id.
        Assert.NotEqual(Animator.StringToHash("Roll"), Animator.StringToHash("roll"));
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
    }

    /// <summary>
    /// Runs 1 s in sixty steps against a damping time of 0.1 s. The range check uses the previous
    /// value as its lower bound and the target as its upper one, so a step that goes back or
    /// overshoots fails at once. After ten damping times the value equals 1 to three decimals.
    /// </summary>
    [Fact]
    public void Damped_float_eases_toward_the_target_without_overshooting()
    {
        var f = new AnimatorFixture(Controller());
        var a = f.Animator;
        float previous = 0f;
        for (int i = 0; i < 60; i++)
        {
            a.SetFloat("InputVertical", 1f, 0.1f, 1f / 60f);
            float v = a.GetFloat("InputVertical");
            Assert.InRange(v, previous, 1f);
            previous = v;
        }
        Assert.Equal(1f, previous, 3);
        a.SetFloat("InputVertical", 0.25f, 0f, 1f / 60f);   // no damping time: set at once
        Assert.Equal(0.25f, a.GetFloat("InputVertical"));
    }

    /// <summary>
    /// Each row holds a label, the faulty call and a fragment of the expected message. The first
    /// row both writes and reads the unknown name, and its message must still be logged once.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> BadCalls => new()
    {
        { "unknown float", a => { a.SetFloat("InputHorizontalX", 1f); a.GetFloat("InputHorizontalX"); }, "no parameter 'InputHorizontalX'" },
        { "unknown trigger", a => a.SetTrigger("WeakAttack"), "no parameter 'WeakAttack'" },
        { "unknown id", a => a.SetBool(12345, true), "no parameter with id 12345" },
        { "wrong type", a => a.SetInteger("InputVertical", 2), "parameter 'InputVertical' is a Float, not a Int" },
        { "trigger as bool", a => a.SetBool("ResetState", true), "parameter 'ResetState' is a Trigger" },
        { "non-finite float", a => a.SetFloat("InputVertical", float.NaN), "ignores a non-finite value" },
        { "unknown state", a => a.Play("Big_From_Front", 0), "no state 'Big_From_Front' in layer 'Base'" },
        { "unknown state any layer", a => a.CrossFadeInFixedTime("JumpMove", 0.2f), "no state 'JumpMove' in any layer" },
        { "unknown layer", a => a.SetLayerWeight(8, 1f), "no layer 8" },
        { "unknown layer info", a => a.GetCurrentAnimatorStateInfo(7), "no layer 7" },
        { "ik outside pass", a => a.SetIKPosition(AvatarIKGoal.RightHand, System.Numerics.Vector3.One), "only valid inside OnAnimatorIK" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Bad_names_and_values_are_logged_once_and_change_nothing(string label, Action<Animator> call, string logged)
    {
        Assert.NotNull(label);
        var f = new AnimatorFixture(Controller());
        var second = new AnimatorFixture(Controller());
        // Repeats the call in three separate frames, so a message filter that was reset each frame
        // would log three entries and fail the count.
        for (int i = 0; i < 3; i++)
        {
            call(f.Animator);
            f.Step(1);
        }
        Assert.Equal(1, f.World.Log.Count(logged));
        // The values below are the declared defaults, so a bad call that got through in part, such
        // as the integer written to a float, would show here.
        Assert.True(f.Current().IsName("Locomotion"));
        Assert.Equal(0f, f.Animator.GetFloat("InputVertical"));
        Assert.Equal(1, f.Animator.GetInteger("AttackID"));
        Assert.Equal(0f, f.Animator.GetLayerWeight(1));
        Assert.False(f.Animator.GetBool("IsStrafing"));
        Assert.False(f.Animator.IsTriggerSet("ResetState"));
        Assert.Equal(0, second.World.Log.Count(logged));   // worlds share nothing
    }

    /// <summary>
    /// Each animator makes the bad call once. A filter kept per animator would give two entries, so
    /// the record of what was logged has to belong to the world.
    /// </summary>
    [Fact]
    public void Many_animators_with_the_same_unknown_name_log_it_once_per_world()
    {
        var f = new AnimatorFixture(Controller());
        var other = f.World.CreateObject("Other", null).AddComponent<Animator>(a => a.Controller = Controller());
        f.Animator.SetTrigger("Apologize");
        other.SetTrigger("Apologize");
        Assert.Equal(1, f.World.Log.Count("Apologize"));
    }

    [Fact]
    public void An_animator_without_controller_ignores_every_call()
    {
        var f = new AnimatorFixture(Controller());
        // Takes the controller away from an animator that already had one. Setting, playing,
        // stepping and reading must all be harmless, and together they leave a single log entry.
        f.Animator.Controller = null;
        f.Animator.SetFloat("InputVertical", 1f);
        f.Animator.Play("Roll");
        f.Step(2);
        Assert.False(f.Animator.GetCurrentAnimatorStateInfo(0).IsValid);
        Assert.Equal(0, f.Animator.LayerCount);
        Assert.Equal(1, f.World.Log.Count("has no controller"));
    }

    [Fact]
    public void Parameter_values_feed_a_network_snapshot_in_declaration_order()
    {
        var f = new AnimatorFixture(Controller());
        var a = f.Animator;
        a.SetFloat("InputVertical", 0.75f);
        a.SetBool("IsStrafing", true);
        var values = new List<object>();
        foreach (var p in a.Parameters)
        {
            // Triggers have no case here and are left out of the snapshot, so seven parameters
            // give five values.
            switch (p.Type)
            {
                case AnimatorParameterType.Float: values.Add(a.GetFloat(p.NameHash)); break;
                case AnimatorParameterType.Int: values.Add(a.GetInteger(p.NameHash)); break;
                case AnimatorParameterType.Bool: values.Add(a.GetBool(p.NameHash)); break;
            }
        }
        // The values are boxed, so their types count too: 3f must come back as a float and 1 as an
        // int.
        Assert.Equal([0.75f, 3f, 1, true, true], values);
    }
}
