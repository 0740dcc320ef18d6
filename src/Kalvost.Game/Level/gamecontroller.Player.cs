/*
 * Reaches the player's character controller and the level camera's rig for the rest of the story
 * controller. Start calls TakePlayerController once a tagged player is found, then
 * SetPlayerHealthForLevel, which needs the reference stored there; HitOn, HitOff and CamReset use
 * the other two helpers.
 */
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    /// <summary>The player's character controller (health, recovery, hit flag).</summary>
    public ThirdPersonController? playerController;

    private void TakePlayerController(GameObject player)
    {
        playerController = player.GetComponentInChildren<ThirdPersonController>();
        if (playerController is null) World.Log.Write($"gamecontroller: the player '{player.Name}' has no character controller.");
    }

    private void SetPlayerHealthForLevel()
    {
        if (playerController is null) return;
        playerController.ChangeMaxHealth(1000f);
        playerController.ChangeHealth(1000f);
        playerController.HealthRecovery = 1000f;
    }

    private void SetPlayerHitFlag(bool on)
    {
        if (playerController is not null) playerController.HitFlag = on;
    }

    private void ResetCameraRig()
    {
        // A null cam leaves rig null as well, so it ends in the same log line.
        var rig = cam?.GetComponent<ThirdPersonCamera>();
        if (rig is not null) rig.ResetCamera();
        else World.Log.Write("gamecontroller.CamReset: the level camera has no camera rig.");
    }
}
