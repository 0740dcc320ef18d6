using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Doors;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// Level 4 played headless from start to clear: the fights are real (the player stands and swings
/// while each group comes to him), the doors, pickups and inventory are used through their keys
/// (O, E, Tab); between the stations the player is placed, since walking there is not what is tested.
/// </summary>
public sealed class LevelFourRoadTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private readonly HeadlessHost _host = NewHost();

    private World W => _host.World;

    private InputState Input => W.GetOrAddSystem<InputState>();

    private static HeadlessHost NewHost()
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        return new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
    }

    private GameObject Named(string name) => W.Objects.Snapshot().Single(o => o.Name == name && !o.IsDestroyed);

    private void Tap(KeyCode key)
    {
        Input.SetKey(key, true);
        _host.Step();
        Input.SetKey(key, false);
        _host.Step();
    }

    private void Place(gamecontroller c, float x, float z)
    {
        c.Player!.Transform.Position = new Vector3(x, 0.05f, z);
        _host.Step(5);
    }

    private int Alive => W.FindObjectsOfType<EnemyAI>().Count(e => e.health > 0);

    /// <summary>E in reach of an item: it is stored, the preview pauses the game, Close gives the game back.</summary>
    private void PickUp(gamecontroller c, float x, float z, string item, string notice)
    {
        Place(c, x, z);
        Tap(KeyCode.E);
        Assert.Equal(0f, W.Time.TimeScale);
        Assert.Equal(notice, c.Player!.GetComponent<UI_Manager>()!.mainText!.Content);
        Assert.Contains(W.Objects.Snapshot(), o => o.GetComponent<slots>() is { Empty: false } s && s.itemName == item);
        Assert.True(UITesting.ClickText(_host, "Close"));
        _host.Step();
        Assert.Equal(1f, W.Time.TimeScale);
    }

    [Fact]
    public void Keys_doors_kills_checkpoint_and_exit_clear_the_old_quarter_once()
    {
        KalvostGame.Configure(W);
        W.Scenes.LoadScene(SceneIndex.LevelBuildIndex(4));
        _host.Step(70);
        var c = W.FindObjectOfType<gamecontroller>()!;
        var counter = W.FindObjectOfType<EnemyCounter>()!;
        Assert.Equal(7, counter.count);
        var exit = Named("Exit");
        var objective = Named("Objective").GetComponent<Text>()!;
        var kills = W.Find("HUD Canvas/HUD/Kills")!.GetComponent<Text>()!;
        var doorText = W.Find("HUD Canvas/HUD/DoorText")!.GetComponent<Text>()!;
        _host.StepSeconds(2);
        Assert.Equal(LevelFour.StartText, objective.Content);
        Assert.True(objective.GameObject.ActiveSelf);

        // the street's guards come to the player, and the weaver's guard, alerted, pushes its house's
        // door open from inside (the player never stands near it); two kills open the checkpoint
        var weaver = Named("WeaverDoor").GetComponent<vSimpleDoor1>()!;
        bool pushed = false;
        RoadFights.Fight(_host, c, () => { pushed |= weaver.isOpen; return counter.count <= 5; }, 18000, exit, counter);
        Assert.Equal("2", kills.Content);
        _host.Step();
        Assert.True(Named("CheckpointNotice").ActiveSelf);
        Assert.True(Named("Checkpoint").ActiveSelf);
        RoadFights.Fight(_host, c, () => { pushed |= weaver.isOpen; return counter.count <= 4; }, 18000, exit, counter);
        Assert.True(pushed, "the weaver's guard never pushed the door open");

        // the locked gate refuses the player without its key
        var gate = Named("IronGate").GetComponent<vSimpleDoor1>()!;
        Place(c, 0, -2.5f);
        Tap(KeyCode.O);
        Assert.False(gate.isOpen);
        Assert.Equal(DoorTexts.Locked("English"), doorText.Content);

        // the cooper's house: open its door, take the iron key, look at it in the inventory
        var cooper = Named("CooperDoor").GetComponent<vSimpleDoor1>()!;
        Place(c, -3, -11);
        Tap(KeyCode.O);
        Assert.True(_host.StepUntil(() => cooper.isOpen, 120));
        PickUp(c, -12f, -13.5f, LevelFour.IronKey, Pick_Item.KeyNotice);
        Assert.Equal(LevelFour.GateText, objective.Content);
        PickUp(c, -12f, -8.5f, "CANNED FOOD", Pick_Item.CannedFoodNotice);
        Tap(KeyCode.Tab);
        Assert.True(W.Session<InventorySession>().inventoryOpen);
        Assert.True(Named("InventoryPanel").ActiveSelf);
        Tap(KeyCode.Tab);
        Assert.False(W.Session<InventorySession>().inventoryOpen);
        Assert.Equal(1f, W.Time.TimeScale);

        // the gate: the iron key unlocks and opens it, and leaves the inventory
        Place(c, 0, -2.5f);
        Tap(KeyCode.O);
        Assert.True(_host.StepUntil(() => gate.isOpen, 120));
        Assert.Equal("You have used <color=yellow> Iron Key</color>", doorText.Content);
        Assert.DoesNotContain(W.Objects.Snapshot(), o => o.GetComponent<slots>() is { Empty: false } s && s.itemName == LevelFour.IronKey);
        Assert.Equal(LevelFour.WarehouseText, objective.Content);

        // the square's fighter and gunman
        Place(c, 0, 4);
        RoadFights.Fight(_host, c, () => counter.count <= 2, 18000, exit, counter);

        // the warehouse: the sliding pair opens as the player comes, the handgun lies inside and the
        // brass key in the strongroom behind the portcullis, which rises as he comes near
        var leaf = Named("SlideRight").GetComponent<SlidingDoor>()!;
        Place(c, -19, 11);
        Assert.True(_host.StepUntil(() => leaf.IsOpen, 120));
        var portcullis = Named("Portcullis").GetComponent<SlidingDoor>()!;
        Assert.True(portcullis.IsClosed);
        Place(c, -28.5f, 13f);
        Assert.True(_host.StepUntil(() => portcullis.IsOpen, 120));
        PickUp(c, -30.5f, 16.5f, LevelFour.BrassKey, Pick_Item.KeyNotice);
        Assert.Equal(LevelFour.BrassText, objective.Content);
        PickUp(c, -30.5f, 7.5f, "HANDGUN", Pick_Item.HandGunNotice);
        Assert.False(W.FindObjectOfType<Manager>()!.HandGunSlot!.GetComponent<slots>()!.Empty);

        // the brass door, then the chapel court, whose guards wake as the player walks in
        var brass = Named("BrassDoor").GetComponent<vSimpleDoor1>()!;
        Place(c, 0, 21.5f);
        Tap(KeyCode.O);
        Assert.True(_host.StepUntil(() => brass.isOpen, 120));
        Place(c, 0, 27.5f);
        Assert.Equal(LevelFour.CourtText, objective.Content);
        Assert.Equal(2, Alive);
        RoadFights.Fight(_host, c, () => counter.count <= 0, 18000, exit, counter);
        Assert.Equal("7", kills.Content);
        Assert.False(exit.ActiveSelf);
        Assert.True(_host.StepUntil(() => exit.ActiveSelf, 300)); // 4 s after the last fell
        Assert.Equal(LevelFour.ClearedText, objective.Content);

        counter.OnDeath(); // a repeated all-dead call pays nothing
        Place(c, LevelFour.Exit.X, LevelFour.Exit.Z);
        Assert.True(_host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, 400));
        output.WriteLine($"level 4 cleared after {W.Time.Time:0} s of game time");
        W.Time.TimeScale = 1f;
        _host.StepSeconds(6);
        Assert.Equal(1250, W.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, W.Prefs.GetInt("7"));
    }
}
