namespace Kalvost.Game.Level;

/// <summary>
/// HUD buttons a level controller forwards to the player's components; the companion levels'
/// controller has none, so the HUD adds these buttons only for a controller that has them.
/// </summary>
public interface ILevelButtonForwards
{
    /// <summary>Opens the door that last offered its button.</summary>
    void OpenDoor();

    /// <summary>Presses the scene's interact button.</summary>
    void Interact();

    /// <summary>Switches to the next chosen weapon.</summary>
    void ChangeWeapon();
}
