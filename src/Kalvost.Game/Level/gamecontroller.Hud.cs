using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    public void ChangeWeapon()
    {
        if (weaponInventory is not null) weaponInventory.PickWeapon();
    }

    /// <summary>Opens the door that last offered its button; before any door did, nothing happens.</summary>
    public void OpenDoor()
    {
        if (Door.IsAlive()) Door.OpenOnButton();
    }

    public void Interact()
    {
        if (touchButton is not null) touchButton.buttonPress();
    }

    public void RageMode() => customSensor?.rageOn();

    public void lookAtEnemy()
    {
        if (customSensor is null) return;
        customSensor.goTrue();
        customSensor.LookAtEnemy();
    }

    public void fireOn() => particleOnOff?.FireOn();

    public void PoisonOn() => particleOnOff?.poisonOn();

    public void DragonOn() => particleOnOff?.Dragon();

    /// <summary>Scene data: the shock around the player, in the levels that offer it.</summary>
    public Kalvost.Game.AI.ShokingState? shock;

    /// <summary>Opens the shock's sphere for its 2 s; a press while it is open opens it afresh.</summary>
    public void ShockOn()
    {
        if (shock is null) return;
        var go = shock.GameObject;
        if (go.ActiveSelf) shock.Enabled = false;
        go.SetActive(true);
        shock.Enabled = true;
    }

    public void UpgradeButton() => playerStates?.upgrade();

    public void HitOn() => SetPlayerHitFlag(true);

    public void HitOff() => SetPlayerHitFlag(false);

    public void CamReset() => ResetCameraRig();

    public void Force() => playerAnimator?.SetTrigger("force");
}
