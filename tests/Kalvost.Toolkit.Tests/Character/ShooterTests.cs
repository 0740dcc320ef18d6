/*
 * Tests firing, reloading, reserve ammunition and aiming on a character that holds a pistol. Make
 * builds a Rig with its own world, a target, and a fake raycaster that is handed the target's
 * collider, so a hit does not depend on the aim direction. The tests then call the ShooterManager
 * or press named inputs and step the world, since fire interval, reload and blending advance with
 * world time. The weapon id 7 ties the pistol to its reserve in the ammunition manager.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Tests.Character;

public class ShooterTests
{
    private sealed class Rig
    {
        public required CharacterTestWorld W;
        public required CharacterParts C;
        public required ShooterWeapon Pistol;
        public required FakeRaycaster Ray;
        public required HealthController Target;
        /// <summary>
        /// Shooter is nullable on CharacterParts; the ! relies on Make building the character with
        /// one.
        /// </summary>
        public ShooterManager S => C.Shooter!;
    }

    /// <summary>
    /// The defaults give a full clip of 6 and 10 in reserve. A test that needs a reload has to pass
    /// a smaller loaded count.
    /// </summary>
    private static Rig Make(int clip = 6, int loaded = 6, int reserve = 10, float reloadTime = 1f)
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        var (target, col) = w.Dummy("Target", new Vector3(0f, 1f, 5f));
        ShooterWeapon pistol;
        // Activation waits until the end of this block, so the pistol becomes active with its
        // fields already set.
        using (w.World.DeferActivation())
        {
            var go = w.World.CreateObject("Pistol", c.RightHand);
            pistol = go.AddComponent<ShooterWeapon>(p =>
            {
                // Must match the id passed to AddAmmo below, or the pistol finds no reserve.
                p.WeaponId = 7;
                p.ClipSize = clip;
                p.Ammo = loaded;
                p.ReloadTime = reloadTime;
                p.ShootFrequency = 0.2f;
                p.Damage = new Kalvost.Toolkit.Character.Damage.DamageRecord(10f);
            });
        }
        var ray = new FakeRaycaster { Target = col };
        c.Shooter!.Raycaster = ray;
        c.Ammo!.AddAmmo(7, reserve);
        c.Shooter.SetRightWeapon(pistol.GameObject);
        w.Step();
        return new Rig { W = w, C = c, Pistol = pistol, Ray = ray, Target = target };
    }

    [Fact]
    public void Shots_use_the_clip_hit_at_the_weapon_rate_and_an_empty_clip_only_clicks()
    {
        // At 0.2 s per shot, 1.2 s has room for about six shots, so the clip of 3 is what stops
        // the firing.
        var r = Make(clip: 3, loaded: 3);
        var aim = new Vector3(0f, 1f, 5f);
        int fired = 0;
        for (int i = 0; i < 60; i++) // 1.2 s of holding the trigger
        {
            if (r.S.Shoot(aim)) fired++;
            r.W.Step();
        }
        Assert.Equal(3, fired);
        Assert.Equal(0, r.Pistol.Ammo);
        // Three hits of 10 take the target from 100 to 70.
        Assert.Equal(70f, r.Target.CurrentHealth);
        Assert.True(r.Pistol.EmptyClipEffects >= 1);
        Assert.Equal(3, r.Pistol.ShotEffects);
        // The default reserve of 10 is untouched: shots draw on the clip, and an empty clip does
        // not start a reload here.
        Assert.Equal(10, r.S.TotalAmmo);
    }

    [Fact]
    public void Rate_of_fire_allows_one_shot_per_interval()
    {
        var r = Make();
        Assert.True(r.S.Shoot(Vector3.UnitZ * 5f));
        Assert.False(r.S.Shoot(Vector3.UnitZ * 5f));
        // Half of the 0.2 s interval has passed, so the next shot is refused. The wait of 0.12 s
        // then brings the total to 0.22 s. A refused shot must not restart the interval, or the
        // last one would fail.
        r.W.StepSeconds(0.1);
        Assert.False(r.S.Shoot(Vector3.UnitZ * 5f));
        r.W.StepSeconds(0.12);
        Assert.True(r.S.Shoot(Vector3.UnitZ * 5f));
    }

    /// <summary>
    /// The columns are clip size, loaded rounds and reserve, then the expected clip and reserve.
    /// The rounds moved are the smaller of the free space and the reserve: with 6, 2, 3 there is
    /// room for 4 but 3 move, giving 5 and 0.
    /// </summary>
    [Theory]
    [InlineData(6, 2, 10, 6, 6)]  // 4 needed, 10 in reserve
    [InlineData(6, 2, 3, 5, 0)]   // only 3 in reserve
    [InlineData(6, 6, 10, 6, 10)] // full clip: no reload
    [InlineData(6, 0, 0, 0, 0)]   // nothing to load
    public void Reload_moves_rounds_from_the_reserve_after_the_reload_time(int clip, int loaded, int reserve, int clipAfter, int reserveAfter)
    {
        var r = Make(clip, loaded, reserve, reloadTime: 1f);
        int started = 0;
        r.S.OnReloadWeapon.AddListener(_ => started++);
        r.S.ReloadWeapon();
        // A reload needs room in the clip and rounds in reserve. The third row fails the first
        // condition and the fourth row the second.
        bool reloads = loaded < clip && reserve > 0;
        Assert.Equal(reloads ? 1 : 0, started);
        Assert.Equal(reloads, r.S.IsReloading);
        if (reloads) Assert.False(r.S.Shoot(Vector3.UnitZ)); // no shots while reloading
        // At 0.9 s of the 1 s reload the rounds must not have moved yet; the further 0.2 s carries
        // the time past the end.
        r.W.StepSeconds(0.9);
        Assert.Equal(loaded, r.Pistol.Ammo);
        if (reloads) Assert.True(r.C.Animator!.GetCurrentAnimatorStateInfo(CharacterAnimatorControllers.ArmsLayer).IsName(CharacterAnimatorParameters.Reload));
        r.W.StepSeconds(0.2);
        Assert.Equal(clipAfter, r.Pistol.Ammo);
        Assert.Equal(reserveAfter, r.C.Ammo!.GetAmmo(7));
        Assert.Equal(reserveAfter, r.S.TotalAmmo);
        Assert.False(r.S.IsReloading);
        Assert.Equal(reloads ? 1 : 0, r.Pistol.ReloadEffects);
    }

    [Fact]
    public void Infinite_ammunition_never_empties_the_clip_and_reloads_without_reserve()
    {
        var r = Make(clip: 2, loaded: 1, reserve: 0);
        r.S.IsInfiniteAmmo = true;
        // The total is recounted by hand after the flag changes, here and again at the end. While
        // the flag is set it reads int.MaxValue.
        r.S.UpdateTotalAmmo();
        Assert.Equal(int.MaxValue, r.S.TotalAmmo);
        for (int i = 0; i < 10; i++)
        {
            Assert.True(r.S.Shoot(Vector3.UnitZ * 5f));
            // Waits just over the 0.2 s interval, so that the rate of fire refuses none of the ten
            // shots.
            r.W.StepSeconds(0.21);
        }
        // Ten shots have taken nothing from the clip. The reload that follows still fills it to 2,
        // although the reserve is 0.
        Assert.Equal(1, r.Pistol.Ammo);
        r.S.ReloadWeapon();
        r.W.StepSeconds(1.1);
        Assert.Equal(2, r.Pistol.Ammo);
        r.S.IsInfiniteAmmo = false;
        r.S.UpdateTotalAmmo();
        Assert.Equal(0, r.S.TotalAmmo);
    }

    [Fact]
    public void Auto_reload_refills_an_emptied_clip_by_itself()
    {
        var r = Make(clip: 2, loaded: 1, reserve: 5);
        r.Pistol.AutoReload = true;
        r.S.ReloadWeapon(); // refused: this weapon reloads by itself
        Assert.False(r.S.IsReloading);
        // The single loaded round empties the clip, and that starts the reload without a call to
        // ReloadWeapon.
        Assert.True(r.S.Shoot(Vector3.UnitZ * 5f));
        Assert.True(r.S.IsReloading);
        r.W.StepSeconds(1.1);
        Assert.Equal(2, r.Pistol.Ammo);
        // Filling the clip from 0 to 2 takes two rounds from the reserve of 5.
        Assert.Equal(3, r.C.Ammo!.GetAmmo(7));
    }

    [Fact]
    public void Reload_input_and_shot_recoil_drive_the_animator_and_the_camera()
    {
        // With 3 of 6 loaded there is still room after the shot; a full clip would refuse the
        // reload tested at the end.
        var r = Make(loaded: 3);
        var cam = r.W.World.CreateObject("Cam").AddComponent<Kalvost.Toolkit.Character.Camera.ThirdPersonCamera>();
        r.S.CameraRig = cam;
        float pitch = cam.Pitch;
        Assert.True(r.S.Shoot(Vector3.UnitZ * 5f));
        r.W.Step(3);
        Assert.True(cam.Pitch < pitch);
        // Three frames after the shot the arms layer may still be blending, so Shoot counts as
        // either the current or the next state.
        Assert.True(r.C.Animator!.GetCurrentAnimatorStateInfo(CharacterAnimatorControllers.ArmsLayer).IsName(CharacterAnimatorParameters.Shoot)
                    || r.C.Animator.GetNextAnimatorStateInfo(CharacterAnimatorControllers.ArmsLayer).IsName(CharacterAnimatorParameters.Shoot));
        r.W.Input.Tap("Reload");
        r.W.Step(2);
        Assert.True(r.S.IsReloading);
    }

    [Fact]
    public void Ammunition_manager_ignores_bad_amounts_and_recount_refreshes_the_total()
    {
        var r = Make(reserve: 4);
        r.C.Ammo!.AddAmmo(7, -3);
        r.C.Ammo.AddAmmo(7, 0);
        Assert.Equal(4, r.S.TotalAmmo);
        r.C.Ammo.Ammos[0].Count = 9; // changed behind the manager's back
        // The shooter's total is a stored number, so it still reads 4 after the direct edit, until
        // the manager recounts.
        Assert.Equal(4, r.S.TotalAmmo);
        r.C.Ammo.UpdateTotalAmmo();
        Assert.Equal(9, r.S.TotalAmmo);
        // No reserve was added under id 99, so asking it for 5 rounds yields 0.
        Assert.Equal(0, r.C.Ammo.UseAmmo(99, 5));
    }

    [Fact]
    public void Aiming_input_strafes_and_the_arms_layer_rises_with_a_firearm()
    {
        var r = Make();
        r.W.Input.Press("Block");
        // Half a second gives the arms layer time to reach its full weight of 1; the same wait
        // below lets it fall back to 0.
        r.W.StepSeconds(0.5);
        // The cast holds because the character was built with a shooter, which gives it this kind
        // of input.
        var input = (ShooterMeleeInput)r.C.MeleeInput;
        Assert.True(input.IsAiming);
        Assert.True(r.C.Controller.IsStrafing);
        Assert.True(r.C.Animator!.GetBool(CharacterAnimatorParameters.IsAiming));
        Assert.Equal(1f, r.C.Animator.GetLayerWeight(CharacterAnimatorControllers.ArmsLayer), 3);
        r.W.Input.Release("Block");
        r.S.SetRightWeapon((GameObject?)null);
        r.W.StepSeconds(0.5);
        Assert.False(r.C.Controller.IsStrafing);
        Assert.Equal(0f, r.C.Animator.GetLayerWeight(CharacterAnimatorControllers.ArmsLayer), 3);
    }

    [Fact]
    public void While_aiming_the_aim_point_reaches_the_aim_display_and_the_head_turns_to_it()
    {
        var r = Make();
        var head = r.C.Root.GetComponent<HeadTrack>()!;
        var canvas = r.C.Root.GetComponent<ControlAimCanvas>()!;
        r.W.Input.Press("Block");
        r.W.StepSeconds(0.5);
        Assert.True(canvas.IsAimActive);
        Assert.True(canvas.IsValidPoint); // the stand-in ray hits the target 5 m ahead
        // The distance is taken from 1.5 above the root, not from the feet, and compared to two
        // decimals.
        Assert.Equal(5f, Vector3.Distance(canvas.AimPoint, r.C.Root.Transform.Position + new Vector3(0f, 1.5f, 0f)), 2);
        Assert.NotNull(head.LookPoint);
        Assert.Equal(1f, head.Weight, 2);
        var look = r.C.Animator!.LookAtState; // handed to the animator's look-at goal
        Assert.True(look.Weight > 0.9f);
        Assert.Equal(canvas.AimPoint, look.Position);
        r.W.Input.Release("Block");
        // The head's weight fades instead of dropping at once, so it gets a second to come back to
        // 0.
        r.W.StepSeconds(1);
        Assert.False(canvas.IsAimActive);
        Assert.Null(head.LookPoint);
        Assert.Equal(0f, head.Weight, 2);
    }
}
