/*
 * Checks switching of melee weapons in the real level 1, along with the catalog and key map it
 * relies on. LevelOne stores the chosen weapon ids, loads the level and returns the player's melee
 * manager, character rig and weapon icon. The tests send one input, let the host step, and then
 * compare those three, which must agree on the same weapon. The remaining tests read the static
 * tables and need no world.
 */
using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.Tests.Player;

public class LevelWeaponSwitchTests
{
    /// <summary>
    /// The chosen ids are stored before the level loads, so the weapon inventory can read them as
    /// it starts. The preferences live in memory and each call makes its own store, so no test sees
    /// the choice of another.
    /// </summary>
    private static (HeadlessHost Host, GameObjectRefs Refs) LevelOne(params int[] chosen)
    {
        var log = new EngineLog();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        foreach (var id in chosen) host.World.Prefs.SetInt(PrefKeys.SelectedOpenMeleeWeaponKey(id), 1);
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        // At 60 steps a second this is about 1.7 seconds, longer than the 1.5 seconds in which a
        // further switch is ignored.
        host.Step(100);
        var player = host.World.FindObjectOfType<gamecontroller>()!.Player!;
        return (host, new GameObjectRefs(player.GetComponent<MeleeManager>()!, player.GetComponentInChildren<CharacterRig>()!,
            host.World.FindObjectOfType<ImagesPlaceHolder>()!.SwordChangeImage!));
    }

    private sealed record GameObjectRefs(MeleeManager Melee, CharacterRig Rig, Image Icon);

    [Fact]
    public void Every_melee_weapon_has_its_own_id_model_and_icon()
    {
        var melee = PlayerWeaponCatalog.Melee;
        Assert.True(melee.Count >= 5);
        // Ids must run 1, 2, 3 and so on in catalog order, without gaps. Adding a weapon means
        // appending it with the next number.
        Assert.Equal(Enumerable.Range(1, melee.Count), melee.Select(e => e.Id));
        // Distinct drops repeats, so the counts differ as soon as two weapons share a model; the
        // next line does the same for icons.
        Assert.Equal(melee.Count, melee.Select(e => e.Model).Distinct().Count());
        Assert.Equal(melee.Count, melee.Select(e => e.Icon).Distinct().Count());
        Assert.All(melee, e => Assert.True(HeldItemModels.IsKnown(e.Model) && SpriteNames.IsKnown(e.Icon), e.Name));
        // each model is found by its own keyword, not by an earlier one it happens to contain
        Assert.All(melee, e => Assert.Equal(e.Model, HeldItemModels.Keywords.First(k => e.Model.Contains(k))));
        Assert.All(PlayerWeaponCatalog.Firearms, e => Assert.True(HeldItemModels.IsKnown(e.Model), e.Name));
    }

    [Fact]
    public void A_fresh_install_holds_weapon_one_and_the_switch_key_keeps_it()
    {
        var (host, r) = LevelOne();
        Assert.Equal(PlayerWeaponCatalog.SwordId, r.Melee.RightWeapon?.WeaponId);
        Assert.Equal(HeldItemModels.Sword, r.Rig.RightHandItem);
        Assert.Equal(SpriteNames.SwordIcon, r.Icon.Sprite);
        host.World.GetOrAddSystem<InputState>().SetKey(KeyCode.V, true);
        host.Step(100);
        // With no weapon chosen there is nothing to switch to, so the press must not empty the
        // hand.
        Assert.Equal(PlayerWeaponCatalog.SwordId, r.Melee.RightWeapon?.WeaponId);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("button")]
    public void In_level_one_the_switch_key_the_pad_and_the_hud_button_change_the_weapon(string how)
    {
        // Weapon 1 is in hand after loading, so one switch through the chosen ids 1 and 4 must end
        // at 4.
        var (host, r) = LevelOne(1, 4);
        var input = host.World.GetOrAddSystem<InputState>();
        switch (how)
        {
            case "key": input.SetKey(KeyCode.V, true); break;
            case "pad": input.SetKey(KeyCode.JoystickButton9, true); break;
            // The button is found by its full path in the scene, so renaming any object on that
            // path makes this row fail.
            default: host.World.Find("HUD Canvas/HUD/ChangeWeaponButton")!.GetComponent<Button>()!.Press(); break;
        }
        host.Step(100);
        Assert.Equal(4, r.Melee.RightWeapon?.WeaponId);
        Assert.Equal(HeldItemModels.Katana, r.Rig.RightHandItem);
        Assert.Equal(SpriteNames.KatanaIcon, r.Icon.Sprite);
    }

    [Fact]
    public void The_switch_key_is_v_and_not_interact()
    {
        var map = GameKeyMap.Create();
        // An action can have several keys, so the test looks for V among them and makes sure that
        // E is not one.
        Assert.True(map.TryGetButton(InputActions.ChangeWeapon, out var keys));
        Assert.Contains(KeyCode.V, keys);
        Assert.DoesNotContain(KeyCode.E, keys);
    }
}
