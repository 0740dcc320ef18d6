/*
 * Polls the keys once per frame and turns at most one of them into a change on the item manager,
 * the first match in the else-if chain winning. Weapon keys go through Equip, which
 * SandboxStartKit also calls.
 */
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Items;

namespace Kalvost.Toolkit.Character.Sandbox;

/// <summary>Sandbox keys: 1 equips the sword, 2 the pistol, 3 empty hands, T puts 12 rounds in the reserve.</summary>
public sealed class SandboxControls : Behaviour
{
    public ItemManager? Items;
    public int SwordId = 1;
    public int PistolId = 2;
    public int AmmoId = 3;

    private InputState? _input;

    protected override void Awake()
    {
        Items ??= GetComponent<ItemManager>();
        _input = World.GetOrAddSystem<InputState>();
    }

    protected override void Update()
    {
        if (_input is null || Items is null) return;
        if (_input.GetKeyDown(KeyCode.Alpha1)) Equip(SwordId);
        else if (_input.GetKeyDown(KeyCode.Alpha2)) Equip(PistolId);
        else if (_input.GetKeyDown(KeyCode.Alpha3)) Items.UnequipSide(HandSide.Right);
        else if (_input.GetKeyDown(KeyCode.T)) Items.AddItem(AmmoId);
    }

    public void Equip(int id)
    {
        if (Items is null) return;
        // The right hand is emptied first, so choosing the item already held unequips it and
        // equips it again.
        Items.UnequipSide(HandSide.Right);
        Items.EquipItemToSide(id, HandSide.Right);
    }
}
