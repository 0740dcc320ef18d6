/*
 * Checks who gets an arena pickup, that it disappears for everyone including later joiners, and
 * whose word is believed when items or weapons are removed. Each peer builds the same pickups
 * under the same view ids, so Id names one pickup in every world. The first peer to join is the
 * master: a taker removes a pickup at once in its own world, but gets the weapon only when the
 * master names it. Effects are awaited with StepUntil, and Settle gives unwanted ones time to show
 * before a test asserts that nothing happened.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Game.Player;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Networking;
using Kalvost.Toolkit.Character.Items;

namespace Kalvost.Game.Tests.Net;

/// <summary>Arena pickups and weapon destruction between two and three worlds on a real server.</summary>
public sealed class NetItemsTests : IDisposable
{
    private readonly NetPeers _peers = new();

    public void Dispose() => _peers.Dispose();

    /// <summary>
    /// Known to every peer, and used as a target that exists everywhere but is not an item.
    /// </summary>
    private const int ControllerViewId = 1;

    /// <summary>
    /// The setup must be the same for every peer, as calls are addressed by view id and need the
    /// same object behind that id in each world.
    /// </summary>
    private HeadlessHost Peer(string name) => _peers.World(name, "Items", w =>
    {
        GamePrefabs.Register(w.Resources);
        ArenaPickups.Build(w);
        // a stand-in for the match controller's scene view
        w.CreateObject("NetworkManager").AddComponent<NetView>(v => v.sceneViewId = ControllerViewId);
    });

    private static NetworkObjects Objects(HeadlessHost h) => h.World.GetOrAddSystem<NetworkObjects>();
    private static NetClient Client(HeadlessHost h) => h.World.GetSystem<NetSession>()!.Client;
    /// <summary>
    /// Pickups are numbered from FirstViewId in layout order, so pickup 3 has the id FirstViewId +
    /// 3.
    /// </summary>
    private static int Id(int pickup) => ArenaPickups.FirstViewId + pickup;
    /// <summary>
    /// False both for an id the world does not know and for an object already destroyed.
    /// </summary>
    private static bool Present(HeadlessHost h, int viewId) => Objects(h).Find(viewId) is { IsDestroyed: false };

    /// <summary>
    /// Callers start characters away from the pickups and move them later, so nothing is taken
    /// before the other peers have their copies.
    /// </summary>
    private GameObject Character(HeadlessHost owner, Vector3 at)
    {
        var go = Objects(owner).Instantiate(NetPlayerPrefab.Name, at, Quaternion.Identity)!;
        // as the arena's spawner tags the local character
        go.Tag = Kalvost.Game.Core.GameTags.Player1;
        owner.Step();
        return go;
    }

    private void CopyOn(HeadlessHost h, GameObject of) => _peers.CopyOf(h, of.GetComponent<NetView>()!.ViewId, "the copy of " + of.Name);

    /// <summary>Walks the character onto a pickup and steps until every given peer has lost it.</summary>
    private void Take(GameObject character, int pickup, params HeadlessHost[] peers)
    {
        // Only the position is set; the pickup is taken by the frames that follow.
        character.Transform.Position = ArenaPickups.Layout[pickup].At;
        _peers.StepUntil(() => peers.All(p => !Present(p, Id(pickup))), "the pickup gone everywhere");
    }

    /// <summary>Steps everyone a while (for "nothing happens" checks).</summary>
    private void Settle(int frames = 30)
    {
        for (int i = 0; i < frames; i++) _peers.StepUntil(() => true, "a frame");
        // Calls travel over a real connection, so frames alone are not enough: at least 150 ms of
        // real time must pass as well.
        var until = Environment.TickCount64 + 150;
        _peers.StepUntil(() => Environment.TickCount64 >= until, "the calls in flight");
    }

    [Fact]
    public void A_pickup_taken_on_one_peer_vanishes_on_every_peer_gives_its_weapon_to_the_taker_only_and_a_later_joiner_never_has_it()
    {
        // Joins first and is therefore the master, which decides who took a pickup.
        var a = Peer("a");
        var b = Peer("b");
        var bChar = Character(b, new Vector3(30, 0, 30));
        CopyOn(a, bChar);
        Take(bChar, 0, a, b);
        // granted once the master names the taker
        _peers.StepUntil(() => bChar.GetComponent<WeaponInventory>()!.openMeleeWeaponList.Contains(2), "the weapon granted to the taker");
        var copyOnA = Objects(a).Find(bChar.GetComponent<NetView>()!.ViewId)!.GameObject;
        // The copy's inventory is switched off, so the weapon belongs to the taker's own character
        // only.
        Assert.False(copyOnA.GetComponent<WeaponInventory>()!.Enabled);
        var c = Peer("c");
        _peers.StepUntil(() => !Present(c, Id(0)), "the later joiner without the pickup");
        // Starts at 1 because pickup 0 was taken; all the others must still be there for each of
        // the three peers.
        for (int i = 1; i < ArenaPickups.Layout.Count; i++) Assert.True(Present(c, Id(i)) && Present(a, Id(i)) && Present(b, Id(i)));
    }

    [Fact]
    public void A_pickup_stays_gone_for_a_later_joiner_after_the_player_who_took_it_left()
    {
        var a = Peer("a");
        var b = Peer("b");
        var bChar = Character(b, new Vector3(30, 0, 30));
        Take(bChar, 4, a, b);
        // the room drops a departed player's kept calls: the master's removal is what stays
        Client(b).LeaveRoom();
        // a must have noticed the departure before c joins, otherwise c could still be served the
        // departed player's calls.
        _peers.StepUntil(() => Client(a).Players.Count == 1, "b gone");
        var c = Peer("c");
        Settle();
        Assert.False(Present(c, Id(4)));
        // An untouched pickup shows that c did build the arena, so the missing one is missing
        // because of the kept removal.
        Assert.True(Present(c, Id(5)));
    }

    [Fact]
    public void An_item_one_player_puts_down_appears_on_every_peer_and_for_a_later_joiner_and_once_taken_for_nobody_after()
    {
        var a = Peer("a");
        var b = Peer("b");
        // The 3 travels with the creation and comes back below as the weapon id in the taker's
        // list.
        var item = Objects(b).Instantiate(ArenaPickups.Dropped.Name, new Vector3(4, 0, -4), Quaternion.Identity, [3])!;
        int id = item.GetComponent<NetView>()!.ViewId;
        _peers.StepUntil(() => Present(a, id), "the item on a");
        var c = Peer("c");
        _peers.StepUntil(() => Present(c, id), "the item on the later joiner");
        Assert.Equal(new Vector3(4, 0, -4), Objects(c).Find(id)!.Transform.Position);
        // Made at a distance and then moved, so the taking happens in a known step, after the
        // item's position was checked.
        var cChar = Character(c, new Vector3(30, 0, 30));
        cChar.Transform.Position = new Vector3(4, 0, -4);
        _peers.StepUntil(() => !Present(a, id) && !Present(b, id) && !Present(c, id), "the item gone everywhere");
        _peers.StepUntil(() => cChar.GetComponent<WeaponInventory>()!.openMeleeWeaponList.Contains(3), "the weapon granted to the taker");
        // The taker leaves before d joins, so the removal has to outlast the player who caused it.
        Client(c).LeaveRoom();
        var d = Peer("d");
        Settle();
        Assert.False(Present(d, id));
    }

    [Fact]
    public void A_pickup_taken_in_the_frame_its_takers_character_was_made_still_goes_on_every_peer()
    {
        var a = Peer("a");
        var b = Peer("b");
        // creation and removal leave together, so the other peer meets both in one frame
        Objects(b).Instantiate(NetPlayerPrefab.Name, new Vector3(30, 0, 30), Quaternion.Identity);
        // Called directly instead of walking there, because a frame in between would send the
        // creation ahead of the removal.
        Objects(b).Find(Id(3))!.GetComponent<NET_ItemCollect>()!.NetworkDestory();
        _peers.StepUntil(() => !Present(a, Id(3)) && !Present(b, Id(3)), "the pickup gone everywhere");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_players_taking_one_pickup_at_once_the_first_the_master_meets_gets_it_and_the_other_nothing(bool masterTakes)
    {
        var a = Peer("a");
        var b = Peer("b");
        var c = Peer("c");
        // The two cases differ in whether the master itself is a taker; the third peer only
        // watches.
        var takers = masterTakes ? new[] { a, b } : new[] { b, c };
        var chars = takers.Select((h, i) => Character(h, new Vector3(30 + 4 * i, 0, 30))).ToArray();
        foreach (var ch in chars)
            foreach (var h in new[] { a, b, c })
                if (Objects(h).Find(ch.GetComponent<NetView>()!.ViewId) is null) CopyOn(h, ch);
        // neither hears of the other before both have taken it
        foreach (var h in takers) Client(h).DeliverMessages = false;
        // With delivery held back, each taker steps alone and believes that it was first.
        foreach (var ch in chars) ch.Transform.Position = ArenaPickups.Layout[0].At;
        foreach (var h in takers) h.Step(3);
        // Both have removed the pickup in their own world although only one will be given the
        // weapon: the removal is immediate, the grant waits for the master.
        Assert.All(takers, h => Assert.False(Present(h, Id(0))));
        foreach (var h in takers) Client(h).DeliverMessages = true;
        _peers.StepUntil(() => chars.Count(ch => Has(ch, 2)) == 1, "one taker granted");
        // The wait above ends at the first grant, so time is allowed for a wrong second one before
        // counting again.
        Settle();
        Assert.Equal(1, chars.Count(ch => Has(ch, 2)));
        // with the master among the takers its own removal came first
        if (masterTakes) Assert.True(Has(chars[0], 2));
        foreach (var h in new[] { a, b, c }) Assert.False(Present(h, Id(0)));
        var d = Peer("d");
        Settle();
        Assert.False(Present(d, Id(0)));
        // The loser's removal arrives after the pickup is gone. That is an expected case and must
        // not be logged as an unknown view.
        Assert.Equal(0, a.World.Log.Count("which is not here") + b.World.Log.Count("which is not here") + c.World.Log.Count("which is not here"));
    }

    [Fact]
    public void Only_the_master_can_tell_a_taker_it_got_a_pickup()
    {
        var a = Peer("a");
        var b = Peer("b");
        var c = Peer("c");
        var bChar = Character(b, new Vector3(30, 0, 30));
        CopyOn(c, bChar);
        bool granted = false;
        // Registers a claim by hand, without any pickup being touched, so the callback can run
        // only through an ItemTaken call.
        b.World.GetOrAddSystem<NetPickups>().Wait(Id(2), () => granted = true);
        int view = bChar.GetComponent<NetView>()!.ViewId;
        // c sends the very call the master sends later, with the same arguments, so only the
        // sender can explain the refusal.
        Client(c).RpcTo(view, "ItemTaken", Client(b).LocalActorNumber, Id(2));
        _peers.StepUntil(() => b.World.Log.Count("\"ItemTaken\" of view") == 1, "the refusal on b");
        Assert.False(granted);
        Client(a).RpcTo(view, "ItemTaken", Client(b).LocalActorNumber, Id(2));
        _peers.StepUntil(() => granted, "the master's word");
        // The master's word has used up the claim, so a second grant for the same pickup finds
        // nothing waiting.
        Assert.False(b.World.GetOrAddSystem<NetPickups>().Grant(Id(2)));
    }

    private static bool Has(GameObject character, int weaponId) => character.GetComponent<WeaponInventory>()!.openMeleeWeaponList.Contains(weaponId);

    public static TheoryData<string> NotItems => new() { "character", "controller" };

    [Theory]
    [MemberData(nameof(NotItems))]
    public void An_item_removal_naming_something_that_is_not_an_item_destroys_nothing_anywhere(string what)
    {
        var a = Peer("a");
        var b = Peer("b");
        var aChar = Character(a, new Vector3(30, 0, 30));
        var bChar = Character(b, new Vector3(-30, 0, 30));
        CopyOn(b, aChar);
        CopyOn(a, bChar);
        int target = what == "character" ? aChar.GetComponent<NetView>()!.ViewId : ControllerViewId;
        // Sent through pickup 1 but naming another view, so both the named object and the pickup
        // that carried the call have to survive.
        Objects(b).Find(Id(1))!.Rpc("ItemDestroy", CallTarget.AllBuffered, target);
        _peers.StepUntil(() => a.World.Log.Count("which is not an item") == 1, "the refusal on a");
        Settle();
        foreach (var h in new[] { a, b })
        {
            Assert.True(Present(h, target));
            Assert.True(Present(h, Id(1)));
            // AllBuffered also runs on the sender, so b refuses its own call and logs it once,
            // just as a does.
            Assert.Equal(1, h.World.Log.Count("which is not an item"));
        }
        var c = Peer("c");
        Settle();
        Assert.True(Present(c, target));
        // The refused call stays in the room's buffer and is replayed to c, which has to come to
        // the same refusal by itself.
        Assert.Equal(1, c.World.Log.Count("which is not an item"));
    }

    [Fact]
    public void An_item_removal_from_a_player_without_a_character_or_for_an_unknown_view_is_dropped_with_one_line_and_no_peer_diverges()
    {
        var a = Peer("a");
        var b = Peer("b");
        // b has no character and is not the master, so it has no right to remove anything.
        Assert.False(Client(b).IsMasterClient);
        Objects(b).Find(Id(2))!.Rpc("ItemDestroy", CallTarget.AllBuffered, Id(2));
        Objects(b).Find(Id(3))!.Rpc("ItemDestroy", CallTarget.AllBuffered, 987);
        Objects(b).Find(Id(3))!.Rpc("ItemDestroy", CallTarget.AllBuffered, "Pickup Axe");
        // The three calls fail in different ways: a sender without a character, an unknown view,
        // and a text where a number belongs.
        _peers.StepUntil(() => a.World.Log.Count("names view 987, which is not here") == 1, "the last refusal on a");
        Settle();
        foreach (var h in new[] { a, b })
        {
            Assert.True(Present(h, Id(2)));
            // Exactly one such line, although b sent the 987 call without a character too: the
            // unknown view is reported in its place.
            Assert.Equal(1, h.World.Log.Count("who has no character here"));
            Assert.Equal(1, h.World.Log.Count("names view 987, which is not here"));
        }
        Assert.Equal(1, a.World.Log.Count("call \"ItemDestroy\" on view " + Id(3) + " with arguments (String) fits no overload"));
        // a call stamped by a player who has since left
        var item = Objects(a).Find(Id(2))!.GetComponent<NET_ItemCollect>()!;
        // Remove is called directly because no connected peer can send as actor 42; it answers
        // false and leaves the pickup alone.
        Assert.False(item.Remove(Id(2), senderActor: 42));
        Assert.True(Present(a, Id(2)));
        // the master may remove a pickup without a character of its own
        Assert.True(Client(a).IsMasterClient);
        Objects(a).Find(Id(2))!.Rpc("ItemDestroy", CallTarget.AllBuffered, Id(2));
        _peers.StepUntil(() => !Present(a, Id(2)) && !Present(b, Id(2)), "the master's removal");
    }

    [Fact]
    public void A_copy_passing_through_a_pickup_does_not_take_it()
    {
        var a = Peer("a");
        var b = Peer("b");
        var bChar = Character(b, new Vector3(30, 0, 30));
        CopyOn(a, bChar);
        var copy = Objects(a).Find(bChar.GetComponent<NetView>()!.ViewId)!.GameObject;
        // The network target is moved together with the position, so that the copy is not at once
        // drawn back to where its owner stands.
        copy.GetComponent<NET_SyncPlayer>()!.correctPlayerPos = ArenaPickups.Layout[1].At;
        copy.Transform.Position = ArenaPickups.Layout[1].At;
        Settle();
        Assert.True(Present(a, Id(1)) && Present(b, Id(1)));
    }

    /// <summary>Gives the character a "Dagger" object in each hand's melee handler.</summary>
    private static (GameObject Left, GameObject Right) Daggers(GameObject character)
    {
        var w = character.World;
        // Both daggers bear the same name, so the name alone cannot tell which hand is meant. The
        // handlers must exist on the character.
        var right = EquipmentHandlers.Find(character.Transform, HandSide.Right, ItemKind.MeleeWeapon)!;
        var left = EquipmentHandlers.Find(character.Transform, HandSide.Left, ItemKind.MeleeWeapon)!;
        return (w.CreateObject("Dagger", left), w.CreateObject("Dagger", right));
    }

    [Fact]
    public void A_weapon_destroyed_in_the_left_hand_leaves_the_left_hand_of_every_copy_and_the_right_hand_keeps_its_own()
    {
        var a = Peer("a");
        var b = Peer("b");
        var aChar = Character(a, new Vector3(30, 0, 30));
        CopyOn(b, aChar);
        var copy = Objects(b).Find(aChar.GetComponent<NetView>()!.ViewId)!.GameObject;
        // These are plain local objects that the network does not create, so each world needs its
        // own pair.
        var (ownLeft, _) = Daggers(aChar);
        var (copyLeft, copyRight) = Daggers(copy);
        Assert.True(NET_ItemManager.SendDestroyWeapon(aChar.GetComponent<NetView>()!, ownLeft));
        _peers.StepUntil(() => copyLeft.IsDestroyed, "the left dagger gone on the copy");
        // A few frames more, in which a removal that went by name alone would also take the right
        // dagger.
        Settle(5);
        Assert.False(copyRight.IsDestroyed);
    }

    [Fact]
    public void Weapon_destruction_is_believed_only_from_the_characters_owner()
    {
        var a = Peer("a");
        var b = Peer("b");
        var aChar = Character(a, new Vector3(30, 0, 30));
        CopyOn(b, aChar);
        var (_, ownRight) = Daggers(aChar);
        var copy = Objects(b).Find(aChar.GetComponent<NetView>()!.ViewId)!;
        var (_, copyRight) = Daggers(copy.GameObject);
        // b speaks for a's character: neither a nor b's own copy drops the weapon
        Client(b).Rpc(copy.ViewId, "OnDestroyWeapon", CallTarget.All, "Dagger", 1);
        // The call went to All, so it also ran on b. That is why both the owner's dagger and the
        // one on b's copy are checked.
        _peers.StepUntil(() => a.World.Log.Count("\"OnDestroyWeapon\" from actor") == 1, "the refusal on a");
        Settle(5);
        Assert.False(ownRight.IsDestroyed);
        Assert.False(copyRight.IsDestroyed);
        // a name nothing holds: one line, nothing else
        aChar.GetComponent<NetView>()!.Rpc("OnDestroyWeapon", CallTarget.Others, "Halberd", 1);
        // This call comes from the owner and is accepted, but the name matches nothing, so the
        // dagger in the same hand has to stay.
        _peers.StepUntil(() => b.World.Log.Count("names no weapon 'Halberd'") == 1, "the miss on b");
        Assert.False(copyRight.IsDestroyed);
    }
}
