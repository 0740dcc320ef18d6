/*
 * Checks the preference keys, the request flags stored under them, and the one-per-world singleton
 * lookup. Key tests compare composed names with literal text. Flag tests raise and serve a request
 * through a world's store, and singleton tests look up instances in fresh worlds, with and without
 * a registered prefab and across scene loads.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Tests.Core;

public class PrefKeysTests
{
    /// <summary>
    /// The expected keys are written out in full because saved progress is found by this exact
    /// text: a changed prefix or number format would leave earlier values unread.
    /// </summary>
    [Theory]
    [InlineData(12, "openMeleeWeapon12")]
    [InlineData(3, "openMeleeWeapon3")]
    [InlineData(0, "openMeleeWeapon0")]
    [InlineData(-2, "openMeleeWeapon-2")]
    public void Composed_keys_are_prefix_and_plain_decimal(int id, string expected)
        => Assert.Equal(expected, PrefKeys.OpenMeleeWeaponKey(id));

    [Fact]
    public void Other_composed_keys()
    {
        Assert.Equal("2", PrefKeys.Level(2));
        Assert.Equal("isPlayed4", PrefKeys.IsPlayed(4));
        Assert.Equal("SelectedopenMeleeWeapon5", PrefKeys.SelectedOpenMeleeWeaponKey(5));
        Assert.Equal("Lock1", PrefKeys.Lock(1));
        Assert.Equal("openWeapon3", PrefKeys.OpenWeaponKey(3));
    }

    [Fact]
    public void Fresh_store_reads_zero_and_a_flag_raised_twice_is_served_once()
    {
        var world = new World();
        foreach (var key in new[] { PrefKeys.Cash, PrefKeys.Gold, PrefKeys.AdssPause, PrefKeys.WatchAd, PrefKeys.Level(1) })
            Assert.Equal(0, world.Prefs.GetInt(key));
        // A raised flag is a state and not a counter. The first TryServe takes it and puts the
        // stored value back to 0, so the second and third frames find nothing to serve.
        RequestFlag.Raise(world.Prefs, PrefKeys.AdssPause);
        RequestFlag.Raise(world.Prefs, PrefKeys.AdssPause);
        int served = 0;
        for (int frame = 0; frame < 3; frame++)
            if (RequestFlag.TryServe(world.Prefs, PrefKeys.AdssPause)) served++;
        Assert.Equal(1, served);
        Assert.Equal(0, world.Prefs.GetInt(PrefKeys.AdssPause));
    }
}

public class SingletonTests
{
    /// <summary>
    /// Without a Prefab attribute the lookup makes the instance itself; the type below needs its
    /// named prefab registered in the world's resources.
    /// </summary>
    public sealed class Plain : Singleton<Plain>
    {
    }

    [Prefab("AdsManagerPrefab")]
    public sealed class FromPrefab : Singleton<FromPrefab>
    {
        public int Value;
    }

    [Fact]
    public void Instance_is_created_on_first_use_and_kept_per_world()
    {
        var host = new HeadlessHost();
        // Instance takes no world argument, so it needs a dispatching world in scope; InstanceIn
        // names its world and works without one.
        using var _ = host.World.Dispatching();
        var a = Plain.Instance;
        Assert.NotNull(a);
        Assert.Same(a, Plain.Instance);
        Assert.True(Plain.Instantiated);
        var other = new World();
        Assert.NotSame(a, Plain.InstanceIn(other));
    }

    [Fact]
    public void More_than_one_existing_keeps_the_first_with_the_exact_warning()
    {
        var world = new World();
        world.CreateObject("one").AddComponent<Plain>();
        world.Session<Plain.State>().Instantiated = false; // as if both were built at once
        world.CreateObject("two").AddComponent<Plain>();
        world.Session<Plain.State>().Instantiated = false;
        // With the flag lowered the lookup meets two objects. It keeps "one", the first created,
        // and reports the rest with the exact text below.
        var kept = Plain.InstanceIn(world);
        Assert.Equal("one", kept!.Name);
        Assert.True(world.Log.Contains("There is more than one instance of Singleton of type \"Kalvost.Game.Tests.Core.SingletonTests+Plain\". Keeping the first one. Destroying the others."));
    }

    [Fact]
    public void Missing_prefab_logs_the_exact_error_and_registered_one_is_copied()
    {
        var world = new World();
        // The failed lookup is not final: once the prefab is registered, the same call succeeds.
        // Value 9 is set only in the prefab's build, so it proves the instance came from there.
        Assert.Null(FromPrefab.InstanceIn(world));
        Assert.True(world.Log.Contains("Could not find Prefab \"AdsManagerPrefab\" on Resources for Singleton of type \"Kalvost.Game.Tests.Core.SingletonTests+FromPrefab\"."));
        world.Resources.Register(new Prefab("AdsManagerPrefab", w =>
        {
            var go = w.CreateObject("x");
            go.AddComponent<FromPrefab>().Value = 9;
            return go;
        }));
        Assert.Equal(9, FromPrefab.InstanceIn(world)!.Value);
    }

    [Fact]
    public void Persistent_instance_survives_loads_and_a_second_object_destroys_itself()
    {
        var host = new HeadlessHost();
        var world = host.World;
        // Each load of this scene creates another persistent object, so the second load brings a
        // rival to the one kept from the first. A frame runs before the count so that the rival
        // has gone.
        world.Scenes.Add(new Kalvost.Engine.Scenes.SceneDefinition("Menu", ctx => ctx.CreateObject("ads").AddComponent<Plain>().Persistent = true));
        world.Scenes.LoadScene("Menu");
        var first = Plain.InstanceIn(world)!;
        world.Scenes.LoadScene("Menu");
        host.Step();
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Plain.InstanceIn(world));
        Assert.Single(world.FindObjectsOfType<Plain>());
    }
}
