using System.Collections;
using System.Globalization;
using Kalvost.Engine;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.Scheduling;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Core;

/// <summary>
/// The game's one loading pattern: wait 1 s of game time, start a single-mode async load with its
/// activation held, then each frame show the progress, allow activation once it reaches 0.9 (where
/// a held load stops; comparing with more than equality keeps a load from hanging), and wait a frame.
/// </summary>
public static class LoadingRoutine
{
    public static IEnumerator Run(World world, Func<SceneManager, AsyncLoad> begin, Action<AsyncLoad> store, Slider? bar, bool logAsync, bool logProgress)
    {
        yield return new WaitForSeconds(1f);
        if (logAsync) world.Log.Write("async");
        var ao = begin(world.Scenes);
        store(ao);
        ao.AllowSceneActivation = false;
        while (!ao.IsDone)
        {
            if (bar is not null) bar.Value = ao.Progress;
            if (ao.Progress >= 0.9f) ao.AllowSceneActivation = true;
            if (logProgress) world.Log.Write(ao.Progress.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
    }
}
