/*
 * Exercises the item manager on a hand-built character: creating items by name, finding the
 * handler they hang under, and destroying them again. Character supplies the named handler tree
 * and Manager the definitions, while Template makes the inactive models that are copied. Handlers
 * are found by object name, so the names in the tree carry the meaning. Custom handler names met
 * by createItem are kept in the manager's customHandlers and matter later to DestroyWeapon.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Game.Net;
using Kalvost.Toolkit.Character.Items;
using static Kalvost.Game.Net.NET_ItemManager;

namespace Kalvost.Game.Tests.Net;

/// <summary>The arena's item manager: names matched as the wire sends them, weapons attached to and destroyed under named hand handlers.</summary>
public sealed class ItemManagerTests
{
    private readonly HeadlessHost _host = new();

    private Kalvost.Engine.World W => _host.World;

    /// <summary>A character with both hands' handler sets, and a custom handler "bowHandler" on the left.</summary>
    private GameObject Character()
    {
        var root = W.CreateObject("Character");
        var hand = W.CreateObject("hand_r", root.Transform);
        hand.Transform.LocalPosition = new Vector3(0.4f, 1.2f, 0.1f);
        EquipmentHandlers.Build(W, hand.Transform, HandSide.Right);
        var left = W.CreateObject("hand_l", root.Transform);
        left.Transform.LocalPosition = new Vector3(-0.4f, 1.2f, 0.1f);
        var sideRoot = EquipmentHandlers.Build(W, left.Transform, HandSide.Left);
        // Placed under the root of the left set, so the name is found for that side; the right
        // hand has no such handler.
        W.CreateObject("bowHandler", sideRoot);
        return root;
    }

    /// <summary>
    /// Called without arguments it gives a manager with an empty list. The position (5, 0, 5) lets
    /// a test recognise an item that stayed at the manager.
    /// </summary>
    private NET_ItemManager Manager(params ItemDefinition[] items)
    {
        var list = new ItemList();
        foreach (var d in items) list.Add(d);
        var go = W.CreateObject("ItemManager");
        go.Transform.Position = new Vector3(5, 0, 5);
        return go.AddComponent<NET_ItemManager>(m => m.allItems = list);
    }

    /// <summary>
    /// Inactive, so the model itself takes no part in the scene while copies are made from it.
    /// </summary>
    private GameObject Template(string name)
    {
        var t = W.CreateObject(name);
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// Clone marks, outer blanks and one leading lower-case v are dropped from the asked and the
    /// defined name alike: "  Sword(Clone)(Clone)" and "vSword" both come down to "Sword". Case
    /// still counts, and a capital V stays, so "Vsword" does not meet "sword".
    /// </summary>
    public static TheoryData<string, string, bool> Names => new()
    {
        { "vSword(Clone) ", "Sword", true },
        { "  Sword(Clone)(Clone)", "vSword", true },
        { "vSword", "vSword", true },
        { "Sword", "sword", false },
        { "Vsword", "sword", false },
        { "Axe", "Sword", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void An_item_name_matches_a_definition_without_clone_marks_blanks_or_a_leading_lower_case_v(string asked, string defined, bool matches)
    {
        var owner = Character();
        var m = Manager(new ItemDefinition(1, defined, ItemKind.MeleeWeapon, Template("SwordModel")));
        var made = m.createItem(asked, EquipSide.Right, owner);
        Assert.Equal(matches, made is not null);
        if (made is not null) Assert.Equal(EquipmentHandlers.MeleeHandler, made.Transform.Parent!.Name);
    }

    [Fact]
    public void Weapons_go_to_their_kind_handler_on_the_side_and_other_kinds_stay_at_the_manager()
    {
        var owner = Character();
        var m = Manager(
            new ItemDefinition(1, "Sword", ItemKind.MeleeWeapon, Template("S")),
            new ItemDefinition(2, "Pistol", ItemKind.ShooterWeapon, Template("P")),
            new ItemDefinition(3, "Medikit", ItemKind.Consumable, Template("M")),
            new ItemDefinition(4, "Bow", ItemKind.ShooterWeapon, Template("B"), customHandler: "bowHandler"));
        var sword = m.createItem("Sword", EquipSide.Right, owner)!;
        var pistol = m.createItem("Pistol", EquipSide.Left, owner)!;
        var kit = m.createItem("Medikit", EquipSide.Right, owner)!;
        var bow = m.createItem("Bow", EquipSide.Left, owner)!;
        // Asking GetHandler for the same side and kind must lead to the very transform that
        // createItem chose.
        Assert.Equal(m.GetHandler(owner, EquipSide.Right, WeaponType.melee, ""), sword.Transform.Parent);
        Assert.Equal(EquipmentHandlers.RightHandlers, sword.Transform.Parent!.Parent!.Name);
        // Equal world positions show that the sword sits at its handler without an offset.
        Assert.Equal(sword.Transform.Parent.Position, sword.Transform.Position);
        Assert.Equal(EquipmentHandlers.DefaultHandler, pistol.Transform.Parent!.Name);
        Assert.Equal(EquipmentHandlers.LeftHandlers, pistol.Transform.Parent.Parent!.Name);
        // A consumable gets no parent and takes over the manager's position.
        Assert.Null(kit.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 5), kit.Transform.Position);
        Assert.Equal("bowHandler", bow.Transform.Parent!.Name);
        Assert.Equal(["bowHandler"], m.customHandlers);
        // A second bow must not add its handler name to the list again.
        m.createItem("Bow", EquipSide.Left, owner);
        Assert.Equal(["bowHandler"], m.customHandlers);
    }

    [Fact]
    public void A_name_no_definition_has_creates_nothing()
    {
        var m = Manager(new ItemDefinition(1, "Sword", ItemKind.MeleeWeapon, Template("S")));
        Assert.Null(m.createItem("Halberd", EquipSide.Right, Character()));
        // An empty item list gives null as well, just like a name that is not in the list.
        Assert.Null(Manager().createItem("Sword", EquipSide.Right, Character()));
    }

    [Fact]
    public void The_single_search_lets_a_later_direct_child_replace_an_earlier_one_and_searches_subtrees_only_until_found()
    {
        // Here "a" comes first among the children, so its nested "x" is found and the direct
        // children called "x" that follow do not replace it.
        var root = W.CreateObject("root").Transform;
        var a = W.CreateObject("a", root).Transform;
        var deep = W.CreateObject("x", a).Transform;
        var first = W.CreateObject("x", root).Transform;
        var second = W.CreateObject("x", root).Transform;
        // the first child's subtree is searched before any direct child is met
        Assert.Same(deep, FindWithName(root, "x"));
        // Here the direct child d1 matches first. The "x" inside b is then passed over, but the
        // later direct child d2 takes the place of d1.
        var root2 = W.CreateObject("root2").Transform;
        var d1 = W.CreateObject("x", root2).Transform;
        var b = W.CreateObject("b", root2).Transform;
        W.CreateObject("x", b);
        var d2 = W.CreateObject("x", root2).Transform;
        Assert.Same(d2, FindWithName(root2, "x"));
        Assert.NotSame(d1, d2);
        Assert.Null(FindWithName(root, "nothing"));
        // The full search adds to the list it is given, depth first in child order, so the nested
        // match comes before the two direct ones.
        Assert.Equal([deep, first, second], FindAllWithName(root, "x", new List<Transform>()));
    }

    [Fact]
    public void Destroying_a_weapon_removes_every_copy_under_that_sides_handlers_and_nothing_on_the_other_side()
    {
        var owner = Character();
        var m = Manager(new ItemDefinition(1, "Dagger", ItemKind.MeleeWeapon, Template("Dagger")));
        var melee = m.GetHandler(owner, EquipSide.Right, WeaponType.melee, "")!;
        var one = W.CreateObject("Dagger", melee);
        // This copy sits one level below the handler, so removal has to search the whole subtree
        // and not just direct children.
        var two = W.CreateObject("Dagger", W.CreateObject("grip", melee).Transform);
        var left = W.CreateObject("Dagger", m.GetHandler(owner, EquipSide.Left, WeaponType.melee, "")!);
        var keep = W.CreateObject("Axe", melee);
        Assert.Equal(2, m.DestroyWeapon(owner, "Dagger", EquipSide.Right));
        // The count comes back at once, but the destroyed state is read after a step.
        _host.Step();
        Assert.True(one.IsDestroyed);
        Assert.True(two.IsDestroyed);
        Assert.False(left.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        // A side value outside the enum finds no handlers and returns 0, although the left dagger
        // still exists.
        Assert.Equal(0, m.DestroyWeapon(owner, "Dagger", (EquipSide)7));
    }

    [Fact]
    public void A_custom_handler_met_while_creating_is_searched_when_destroying()
    {
        var owner = Character();
        var m = Manager(new ItemDefinition(4, "Bow", ItemKind.ShooterWeapon, Template("Bow"), customHandler: "bowHandler"));
        var bow = m.createItem("Bow", EquipSide.Left, owner)!;
        // Gives the copy exactly the name that DestroyWeapon is asked for below.
        bow.Name = "Bow";
        Assert.Equal(1, m.DestroyWeapon(owner, "Bow", EquipSide.Left));
        // The two messages must each appear once over the whole create and destroy; the tests
        // match their odd spelling literally.
        Assert.Equal(1, W.Log.Count("meleeHandlerrrrrrr"));
        Assert.Equal(1, W.Log.Count("shooterHandlerrrrrrrrrrrrr"));
    }

    /// <summary>
    /// The last row pins the fallback: a weapon under neither hand's handler set counts as right.
    /// </summary>
    [Theory]
    [InlineData(EquipmentHandlers.LeftHandlers, EquipSide.Left)]
    [InlineData(EquipmentHandlers.RightHandlers, EquipSide.Right)]
    [InlineData("Elsewhere", EquipSide.Right)]
    public void The_side_of_a_held_weapon_is_the_hand_whose_handlers_hold_it(string sideRoot, EquipSide expected)
    {
        var side = W.CreateObject(sideRoot);
        var handler = W.CreateObject(EquipmentHandlers.MeleeHandler, side.Transform);
        Assert.Equal(expected, SideOf(W.CreateObject("Blade", handler.Transform)));
    }
}
