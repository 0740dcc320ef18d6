/*
 * Plays the first story level on a headless host and checks what the player sees of a fight: body
 * flashes, camera shake, the short hold on a struck enemy, the kill mark, the reddened screen
 * edges and the particle bursts. The constructor loads the level, and the tests then strike
 * through CombatFeedback, the damage calls or a flying shot and step frames to watch effects start
 * and fade. Particle tests must empty the emitters first, because level activity can leave bursts
 * pending.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Feedback;

namespace Kalvost.Game.Tests.Level;

/// <summary>The fight feedback of a real story level, on the manual clock.</summary>
public class CombatFeedbackTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The test framework builds a new object for each case, so kills, health and bursts start
    /// fresh. The single step lets the loaded level run a frame before anything is looked up in it.
    /// </summary>
    public CombatFeedbackTests()
    {
        KalvostGame.Configure(_host.World);
        _host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        _host.Step();
    }

    private CombatFeedback Feedback => _host.World.FindObjectOfType<CombatFeedback>()!;

    /// <summary>
    /// Relies on the level holding at least one enemy; the kill mark test needs two.
    /// </summary>
    private EnemyAI AnEnemy() => _host.World.FindObjectsOfType<EnemyAI>()[0];

    [Fact]
    public void A_heavy_blow_flashes_the_body_shakes_the_view_and_holds_the_body_for_an_instant()
    {
        var enemy = AnEnemy();
        var rig = enemy.GetComponentInChildren<CharacterRig>()!;
        var cam = _host.World.FindObjectOfType<ThirdPersonCamera>()!;
        // A blow of 25 counts as heavy. The hold acts on the struck enemy's animator, speed 0 and
        // then back to 1 within 10 frames, while the world's time scale stays at 1.
        CombatFeedback.PlayerHit(_host.World, enemy.GameObject, Vector3.Zero, 25f, killed: false);
        Assert.True(rig.HitFlash > 0.9f);
        Assert.True(cam.Shake.IsShaking);
        Assert.Equal(0f, enemy.animator!.Speed);
        Assert.Equal(1f, _host.World.Time.TimeScale); // the world runs on
        _host.Step(10);
        Assert.Equal(1f, enemy.animator!.Speed);
        _host.Step(60);
        Assert.Equal(0f, rig.HitFlash);
        Assert.False(cam.Shake.IsShaking);
    }

    [Fact]
    public void A_light_blow_does_not_stop_time()
    {
        var enemy = AnEnemy();
        // A blow of 8 stays below the heavy limit, so the animator keeps its speed and the heavy
        // count does not rise.
        CombatFeedback.PlayerHit(_host.World, enemy.GameObject, Vector3.Zero, 8f, killed: false);
        Assert.Equal(1f, enemy.animator!.Speed);
        Assert.Equal(0, Feedback.HeavyHits);
    }

    [Fact]
    public void A_heavy_blow_on_the_player_flashes_the_screen_edges_but_never_slows_the_world()
    {
        var player = _host.World.FindWithTag(GameTags.Player)!.GetComponent<ThirdPersonController>()!;
        var vignette = _host.World.FindObjectOfType<LowHealthWarning>()!.Vignette!.GameObject;
        _host.Step();
        // Ignoring defence lets the whole 80 through, which keeps health far above the low mark.
        // The edges therefore light up for the hit alone and must be dark again 30 frames later.
        player.TakeDamage(new DamageRecord(80f) { IgnoreDefense = true, Attacker = AnEnemy().Transform });
        _host.Step();
        Assert.True(vignette.ActiveSelf);
        Assert.Equal(1f, _host.World.Time.TimeScale);
        Assert.Equal(1f, AnEnemy().animator!.Speed);
        _host.Step(30);
        Assert.False(vignette.ActiveSelf); // 920 of 1000 left: no lasting warning
    }

    [Fact]
    public void Being_hit_flashes_the_player_and_shakes_by_the_damage()
    {
        var player = _host.World.FindWithTag(GameTags.Player)!.GetComponent<ThirdPersonController>()!;
        var rig = player.GetComponentInChildren<CharacterRig>()!;
        var cam = _host.World.FindObjectOfType<ThirdPersonCamera>()!;
        player.TakeDamage(new DamageRecord(20f));
        float light = cam.Shake.Trauma;
        Assert.True(rig.HitFlash > 0.9f);
        // Two seconds' worth of frames let the first shake die away, so the second reading comes
        // from the stronger blow and not from both added together.
        _host.Step(120);
        player.TakeDamage(new DamageRecord(150f) { IgnoreDefense = true });
        Assert.True(cam.Shake.Trauma > light);
    }

    [Fact]
    public void Each_enemy_killed_shows_the_kill_mark_once()
    {
        // The list is taken before anyone dies, so index 1 is still a different, living enemy when
        // the second kill is made.
        var enemies = _host.World.FindObjectsOfType<EnemyAI>();
        var kills = _host.World.FindObjectOfType<KillMark>()!;
        var mark = kills.Mark!;
        Assert.Equal(CombatFeedbackHud.KillMarkName, mark.Name);
        Assert.False(mark.ActiveSelf);
        // The damage is far above an enemy's health, so one call kills.
        enemies[0].Damage(10_000, null);
        enemies[0].Damage(10_000, null); // a dead body struck again is no second kill
        Assert.Equal(1, kills.Kills);
        Assert.True(mark.ActiveSelf);
        _host.Step(60);
        Assert.False(mark.ActiveSelf);
        enemies[1].Damage(10_000, null);
        Assert.Equal(2, kills.Kills);
    }

    [Fact]
    public void Low_health_reddens_the_screen_edges()
    {
        var player = _host.World.FindWithTag(GameTags.Player)!.GetComponent<HealthController>()!;
        var vignette = _host.World.FindObjectOfType<LowHealthWarning>()!.Vignette!.GameObject;
        _host.Step(30);
        Assert.False(vignette.ActiveSelf);
        // Health is set directly instead of through a blow, so no hit flash can light the edges:
        // what shows after 30 frames is the lasting low-health warning.
        player.CurrentHealth = player.MaxHealth * 0.1f;
        _host.Step(30);
        Assert.True(vignette.ActiveSelf);
    }

    /// <summary>
    /// A missing surface name gets dust, so an object without a known material still answers a hit.
    /// </summary>
    [Theory]
    [InlineData("Stone", ParticlePreset.Sparks)]
    [InlineData("Metal", ParticlePreset.Sparks)]
    [InlineData("Wood", ParticlePreset.Dust)]
    [InlineData("Grass", ParticlePreset.Dust)]
    [InlineData("Water", ParticlePreset.Splash)]
    [InlineData(null, ParticlePreset.Dust)]
    public void Impacts_throw_up_what_the_surface_is_made_of(string? surface, ParticlePreset expected)
        => Assert.Equal(expected, ImpactPresets.ForSurface(surface));

    [Fact]
    public void Bodies_bleed_and_scenery_answers_by_its_material()
    {
        // An enemy bleeds whatever its material; the plain wall is judged by the material on its
        // renderer, here stone, which gives sparks.
        Assert.Equal(ParticlePreset.Blood, ImpactPresets.ForObject(AnEnemy().GameObject));
        var wall = _host.World.CreateObject("wall");
        wall.AddComponent<MeshRenderer>(m => m.Material = Surfaces.Stone);
        Assert.Equal(ParticlePreset.Sparks, ImpactPresets.ForObject(wall));
    }
    /// <summary>
    /// Taking a burst also empties it, so this throws away whatever is pending and the next reading
    /// counts only what the test causes.
    /// </summary>
    private void DrainBursts()
    {
        foreach (var e in new[] { Feedback.Blood, Feedback.Sparks, Feedback.Dust, Feedback.Splash }) e!.TakeBurst();
    }

    /// <summary>
    /// Presets without an arm of their own fall to the dust emitter, so a new preset needs an arm
    /// here before it can be tested.
    /// </summary>
    private ParticleEmitter EmitterFor(ParticlePreset preset) => preset switch
    {
        ParticlePreset.Blood => Feedback.Blood!,
        ParticlePreset.Sparks => Feedback.Sparks!,
        ParticlePreset.Splash => Feedback.Splash!,
        _ => Feedback.Dust!,
    };

    [Theory]
    [InlineData("Stone", ParticlePreset.Sparks)]
    [InlineData("Wood", ParticlePreset.Dust)]
    [InlineData("Water", ParticlePreset.Splash)]
    public void An_enemy_shot_that_hits_a_wall_throws_up_the_wall_s_surface(string surface, ParticlePreset expected)
    {
        var w = _host.World;
        var wall = w.CreateObject("Wall");
        wall.Layer = GameLayers.Ground;
        // The wall is 0.5 deep and centred on z 64, so its near face lies at 63.75. The shot
        // starts at z 60 on the same x, at height 1.5 within the wall's span of 0 to 4, and should
        // burst at exactly that face.
        wall.Transform.Position = new Vector3(60, 2, 64);
        wall.Transform.LocalScale = new Vector3(4, 4, 0.5f);
        wall.AddComponent<Kalvost.Engine.Physics.BoxCollider>();
        // Single throws when the surface name is missing from the list or appears twice, so a
        // renamed surface fails here and not as a wrong burst.
        wall.AddComponent<MeshRenderer>(m => m.Material = Surfaces.All.Single(x => x.Name == surface));
        var shot = w.CreateObject("Shot");
        shot.Transform.Position = new Vector3(60, 1.5f, 60);
        shot.AddComponent<Kalvost.Game.Content.Enemies.EnemyBullet>(b => b.obstacleMask = GameLayers.ObstacleMask);
        _host.Step();
        DrainBursts();

        _host.Step(20); // 18 m/s: the wall 3.75 m ahead is reached in a quarter second
        Assert.True(shot.IsDestroyed);
        Assert.Equal(CombatFeedback.SurfaceBurst, EmitterFor(expected).TakeBurst());
        Assert.True(Vector3.Distance(new Vector3(60, 1.5f, 63.75f), EmitterFor(expected).Transform.Position) < 0.05f);
        // The expected emitter was emptied by the reading above; the other three must have had
        // nothing to give.
        foreach (var other in new[] { ParticlePreset.Blood, ParticlePreset.Sparks, ParticlePreset.Dust, ParticlePreset.Splash }.Where(p => p != expected))
            Assert.Equal(0, EmitterFor(other).TakeBurst());
    }

    [Fact]
    public void A_blow_caught_on_the_guard_throws_sparks_and_no_blood_and_an_open_one_bleeds()
    {
        var w = _host.World;
        var player = w.FindWithTag(GameTags.Player)!;
        var enemy = AnEnemy();
        _host.StepSeconds(3); // past the start-up equip; the enemy has found the player
        // With its brain off the enemy cannot strike by itself, so the only blows are the direct
        // calls below. It is then placed 1.2 in front of the player, on the side the guard faces.
        enemy.Enabled = false;
        enemy.Transform.Position = player.Transform.Position + player.Transform.Forward * 1.2f;
        var guard = player.GetComponentInChildren<Kalvost.Toolkit.Character.Melee.MeleeManager>(true)!;
        _host.Step();
        DrainBursts();
        // what a raised guard does with a blow: the defence is raised, then the cut-down hurt follows in the same frame
        guard.OnDefense();
        enemy.DamagePlayer();
        Assert.Equal(CombatFeedback.GuardBurst, Feedback.Sparks!.TakeBurst());
        Assert.Equal(0, Feedback.Blood!.TakeBurst());
        // Sparks belong at the guard, 1.3 above the player's position and 0.45 ahead of it, and
        // not at the body's centre.
        Assert.True(Vector3.Distance(player.Transform.Position + new Vector3(0, 1.3f, 0) + player.Transform.Forward * 0.45f, Feedback.Sparks.Transform.Position) < 0.01f);

        // The raised defence covers only its own frame. After this step the same blow lands open,
        // so blood replaces the sparks.
        _host.Step();
        DrainBursts();
        enemy.DamagePlayer();
        Assert.Equal(0, Feedback.Sparks.TakeBurst());
        Assert.True(Feedback.Blood.TakeBurst() > 0);
    }
}
