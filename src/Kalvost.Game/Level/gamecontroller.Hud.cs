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

    public void UpgradeButton() => playerStates?.upgrade();

    public void HitOn() => SetPlayerHitFlag(true);

    public void HitOff() => SetPlayerHitFlag(false);

    public void CamReset() => ResetCameraRig();

    public void Force() => playerAnimator?.SetTrigger("force");
}
