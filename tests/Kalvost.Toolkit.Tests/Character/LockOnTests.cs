/*
 * Tests target locking on a character through the LockOn button and through Cycle. Enemies are
 * dummies tagged "Enemy", and that tag must be registered with the world before it can be used.
 * After a press or a death the world is stepped, then the current target and the controller's
 * strafing or lock state are checked.
 */
using System.Numerics;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Tests.Character;

public class LockOnTests
{
    [Fact]
    public void The_button_cycles_nearest_first_then_lets_go_and_strafing_follows()
    {
        var w = new CharacterTestWorld();
        w.World.Tags.Register("Enemy");
        var c = w.Character();
        var (near, _) = w.Dummy("Near", new Vector3(0f, 0f, 3f));
        // Distance here is the root of 4² + 4², about 5.7, against 3 for the near dummy, so near
        // comes first. The dummy 40 away is skipped: the third press releases the lock instead of
        // choosing it.
        var (far, _) = w.Dummy("Far", new Vector3(4f, 0f, 4f));
        var (tooFar, _) = w.Dummy("TooFar", new Vector3(0f, 0f, 40f));
        near.Tag = far.Tag = tooFar.Tag = "Enemy";
        w.Step();
        w.Input.Tap("LockOn");
        w.Step();
        Assert.Same(near.Transform, c.LockOn.CurrentTarget);
        Assert.True(c.Controller.IsStrafing);
        w.Input.Tap("LockOn");
        w.Step();
        Assert.Same(far.Transform, c.LockOn.CurrentTarget);
        w.StepSeconds(1);
        var toFar = Vector3.Normalize(far.Transform.Position - c.Root.Transform.Position);
        // A dot product above 0.95 means within about 18 degrees of the target.
        Assert.True(Vector3.Dot(c.Root.Transform.Forward, toFar) > 0.95f); // faces the target while strafing
        w.Input.Tap("LockOn");
        w.Step();
        Assert.Null(c.LockOn.CurrentTarget);
        Assert.False(c.Controller.IsStrafing);
    }

    [Fact]
    public void A_target_that_dies_is_let_go()
    {
        var w = new CharacterTestWorld();
        w.World.Tags.Register("Enemy");
        var c = w.Character();
        var (enemy, _) = w.Dummy("Enemy", new Vector3(0f, 0f, 3f));
        enemy.Tag = "Enemy";
        w.Step();
        c.LockOn.Cycle();
        Assert.NotNull(c.LockOn.CurrentTarget);
        // 1000 is far more than the dummy's health, so this one hit kills it.
        enemy.TakeDamage(new DamageRecord(1000f));
        w.Step();
        Assert.Null(c.LockOn.CurrentTarget);
        Assert.Null(c.Controller.LockOnTarget);
    }

    [Fact]
    public void Without_the_tag_registered_nothing_is_locked()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        w.Step();
        c.LockOn.Cycle();
        Assert.Null(c.LockOn.CurrentTarget);
    }
}
