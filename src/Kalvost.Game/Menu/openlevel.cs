using System.Collections;
using System.Globalization;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;

namespace Kalvost.Game.Menu;

/// <summary>Scene-event targets inside a level: unlock the next level, go back to the menu.</summary>
public class openlevel : Behaviour
{
    public AsyncLoad? ao;

    public void openLevelSet()
    {
        int next = GameObject.Scene.BuildIndex + 1; // the gameplay scene, not the environment made active
        World.Log.Write(next.ToString(CultureInfo.InvariantCulture));
        World.Prefs.SetInt(PrefKeys.Level(next), 1);
        World.Prefs.SetInt(PrefKeys.IsPlayed(next), 1);
    }

    public void goToMenu() => StartCoroutine(LoadlevelWithProgress(0));

    private IEnumerator LoadlevelWithProgress(int levelindex)
        => LoadingRoutine.Run(World, scenes => scenes.LoadSceneAsync(levelindex), op => ao = op, bar: null, logAsync: false, logProgress: true);
}
