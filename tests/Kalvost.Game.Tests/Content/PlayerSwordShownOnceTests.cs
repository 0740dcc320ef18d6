using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Content;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character.Items;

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
        var items = player.GetComponent<ItemManager>()!;
        Assert.Equal(HandSide.Right, items.GetItem(PlayerFactory.SwordItemId)!.EquippedSide);
        Assert.Equal("sword", player.GetComponentInChildren<CharacterRig>()!.RightHandItem);
        // nothing else under the player draws a model: not the equipped copy at its handler, not a holder
        var drawn = new List<MeshRenderer>();
        player.GetComponentsInChildren(drawn);
        Assert.Empty(drawn.Where(r => r.Enabled && r.GameObject.ActiveInHierarchy).Select(r => r.GameObject.Name));
    }
}
