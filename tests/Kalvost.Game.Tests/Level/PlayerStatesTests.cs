/*
 * Checks that PlayerStates turns the stored player level into armour, a damage bonus and a short
 * effect. Each test builds a Rig over a preference store; the component reads the level from that
 * store as it starts and applies the matching record, and upgrade() moves one record on and saves.
 * Building a second Rig over the same store stands for a restart, since only the preferences carry
 * over.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Level;

public class PlayerStatesTests
{
    private sealed class Rig
    {
        public readonly HeadlessHost Host;
        public readonly PlayerStates States;
        public readonly GameObject[] Armour = new GameObject[3];

        public Rig(IPreferenceStore prefs)
        {
            Host = new HeadlessHost(new World(prefs));
            var w = Host.World;
            for (int i = 0; i < 3; i++)
            {
                // Armour starts hidden, so a piece that is on was switched on by a record.
                Armour[i] = w.CreateObject("Armour" + i);
                Armour[i].SetActive(false);
            }
            var effect = w.CreateObject("UpgradeEffect");
            effect.SetActive(false);
            // The callback fills the fields before the step below lets the component run.
            States = w.CreateObject("Player").AddComponent<PlayerStates>(s =>
            {
                s.ParticlesPrefab = effect;
                // The index is the player level. Each record turns off only the piece before it,
                // so going from 0 to 2 relies on both upgrades being applied in turn.
                s.upgrades = new[]
                {
                    new PlayerStates.UpgradeSystem { armourToON = new[] { Armour[0] }, DamageUpgrade = 0f },
                    new PlayerStates.UpgradeSystem { armourToON = new[] { Armour[1] }, armourToOFF = new[] { Armour[0] }, DamageUpgrade = 5f },
                    new PlayerStates.UpgradeSystem { armourToON = new[] { Armour[2] }, armourToOFF = new[] { Armour[1] }, DamageUpgrade = 12.5f },
                };
            });
            Host.Step();
        }

        /// <summary>
        /// The prefab itself is inactive and so is not counted; the copies are found by the name
        /// they share with it.
        /// </summary>
        public int Effects => Host.World.FindObjectsOfType<Transform>().Count(t => t.Name.StartsWith("UpgradeEffect") && t.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fresh_install_starts_at_level_zero_with_its_armour_and_bonus()
    {
        var rig = new Rig(new MemoryPreferenceStore(new Kalvost.Engine.Diagnostics.EngineLog()));
        Assert.Equal(0, rig.States.PlayerLevel);
        Assert.True(rig.Armour[0].ActiveSelf);
        Assert.Equal(0f, rig.Host.World.Prefs.GetFloat(PrefKeys.DamageUpgrade));
        // A missing key could also read as 0, so the key's presence shows that the bonus was
        // written.
        Assert.True(rig.Host.World.Prefs.HasKey(PrefKeys.DamageUpgrade));
        Assert.True(rig.Host.World.Log.Contains("0 This is his level"));
    }

    [Fact]
    public void Two_upgrades_raise_the_level_by_two_each_playing_the_effect_for_two_seconds()
    {
        var rig = new Rig(new MemoryPreferenceStore(new Kalvost.Engine.Diagnostics.EngineLog()));
        rig.Host.Step(130); // the start effect is gone
        Assert.Equal(0, rig.Effects);
        rig.States.upgrade();
        rig.States.upgrade();
        var prefs = rig.Host.World.Prefs;
        Assert.Equal(2, prefs.GetInt(PrefKeys.PlayerLevel));
        Assert.Equal(2, rig.States.PlayerLevel);
        Assert.False(rig.Armour[0].ActiveSelf);
        Assert.False(rig.Armour[1].ActiveSelf);
        Assert.True(rig.Armour[2].ActiveSelf);
        // The bonus is the record's own 12.5, not the sum 5 + 12.5.
        Assert.Equal(12.5f, prefs.GetFloat(PrefKeys.DamageUpgrade));
        Assert.Equal(2, rig.Effects);
        // 1.9 s leaves both effects up; 0.2 s more makes 2.1 s, past their two seconds.
        rig.Host.StepSeconds(1.9);
        Assert.Equal(2, rig.Effects);
        rig.Host.StepSeconds(0.2);
        Assert.Equal(0, rig.Effects);
    }

    [Fact]
    public void The_upgrade_stops_at_the_last_record_and_a_stored_level_beyond_it_reads_as_the_last()
    {
        var prefs = new MemoryPreferenceStore(new Kalvost.Engine.Diagnostics.EngineLog());
        var rig = new Rig(prefs);
        // Three records make 2 the last index, so the last three of the five calls change nothing.
        for (int i = 0; i < 5; i++) rig.States.upgrade();
        Assert.Equal(2, prefs.GetInt(PrefKeys.PlayerLevel));
        Assert.False(rig.States.CanUpgrade);
        prefs.SetInt(PrefKeys.PlayerLevel, 9);
        var again = new Rig(prefs);
        Assert.Equal(2, again.States.PlayerLevel);
        Assert.True(again.Armour[2].ActiveSelf);
    }

    [Fact]
    public void Upgrades_persist_across_a_restart()
    {
        var prefs = new MemoryPreferenceStore(new Kalvost.Engine.Diagnostics.EngineLog());
        new Rig(prefs).States.upgrade();
        var restarted = new Rig(prefs);
        Assert.Equal(1, restarted.States.PlayerLevel);
        Assert.True(restarted.Armour[1].ActiveSelf);
        Assert.Equal(5f, restarted.Host.World.Prefs.GetFloat(PrefKeys.DamageUpgrade));
    }
}
