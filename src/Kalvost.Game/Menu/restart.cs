using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Menu;

/// <summary>
/// Reloads its own scene (the environment may be the active one) behind the level's loading
/// screen and progress bar, as every load of a level does; the pause panel's Restart and the
/// game-over Retry come here.
/// </summary>
public class restart : Behaviour
{
    public void Restart()
    {
        int index = GameObject.Scene.BuildIndex;
        var level = GetComponent<ILevelController>();
        Time.TimeScale = 1f;
        level?.LoadingScreen?.SetActive(true);
        level?.ProgressBar?.GameObject.SetActive(true);
        StartCoroutine(LoadingRoutine.Run(World, scenes => scenes.LoadSceneAsync(index), _ => { }, level?.ProgressBar, logAsync: false, logProgress: true));
    }

    /// <summary>The level controller's own restarter (added on first use).</summary>
    public static restart Of(Behaviour controller) => controller.GetComponent<restart>() ?? controller.GameObject.AddComponent<restart>();
}
