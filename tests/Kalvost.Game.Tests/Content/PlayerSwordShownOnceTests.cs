/*
 * Loads level one and checks that the player's sword is equipped and active as a weapon, while
 * only the character rig shows it. The melee manager must hold the sword, the rig must name it as
 * its right-hand item, and no mesh renderer under the player may be visible, or the sword would be
 * drawn twice.
 */
using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Content;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.Tests.Content;

public class PlayerSwordShownOnceTests
{
    [Fact]
    public void The_sword_in_hand_is_drawn_by_the_rig_alone()
    {
        var log = new EngineLog();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        host.Step(70);
        var player = host.World.FindObjectOfType<gamecontroller>()!.Player!;
        var melee = player.GetComponent<MeleeManager>()!;
        Assert.Equal(PlayerWeaponCatalog.SwordId, melee.RightWeapon!.WeaponId);
        Assert.True(melee.RightWeapon.GameObject.ActiveInHierarchy);
        Assert.Equal("sword", player.GetComponentInChildren<CharacterRig>()!.RightHandItem);
        // nothing else under the player draws a model: not the weapon objects at the handlers, not a holder
        var drawn = new List<MeshRenderer>();
        // Renderers that are disabled or on inactive objects are allowed; only a visible one
        // fails, and its name is reported.
        player.GetComponentsInChildren(drawn);
        Assert.Empty(drawn.Where(r => r.Enabled && r.GameObject.ActiveInHierarchy).Select(r => r.GameObject.Name));
    }
}
