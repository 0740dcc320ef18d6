using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    private void TakePlayerController(GameObject player) => _playerObject = player;

    private GameObject? _playerObject;

    private void SetPlayerHealthForLevel()
    {
        _playerObject?.SendMessage("SetLevelHealth", 1000f);
    }

    private void SetPlayerHitFlag(bool on) => _playerObject?.SendMessage("SetHitFlag", on);

    private void ResetCameraRig() => cam?.GameObject.SendMessage("ResetCamera");
}
