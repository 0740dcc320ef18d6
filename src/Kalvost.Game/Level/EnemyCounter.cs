using System.Collections;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scheduling;
using Kalvost.Game.AI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>
/// The scene's kill counter: every marked enemy (active or waiting to be woken) is counted before
/// the first frame; each death feeds the HUD's kills and the checkpoints' counters, and
/// <see cref="OnAllDeath"/> is raised 4 s after the count falls to 0 (and again after every later
/// death, so what it opens must open once). Two further counts are fed by scene events.
/// </summary>
public class EnemyCounter : Behaviour, IEnemyCounter
{
    /// <summary>Class-wide: the last counter started.</summary>
    public sealed class Shared
    {
        public EnemyCounter? instace;
    }

    /// <summary>Seconds between the last death and <see cref="OnAllDeath"/>.</summary>
    public const float AllDeathDelay = 4f;

    private static readonly WaitForSeconds s_allDeathWait = new(AllDeathDelay);

    public Villan[] enemies = Array.Empty<Villan>();
    public int count;
    public SceneEvent OnAllDeath = new();
    public int count2;
    public SceneEvent OnCustomEnemyDeath = new();
    public int EnemyCount;
    public SceneEvent SulemaOnDEathCall = new();

    /// <summary>The last counter started in the current world.</summary>
    public static EnemyCounter? instace => Kalvost.Engine.World.Current?.Session<Shared>().instace;

    protected override void Start()
    {
        World.Session<Shared>().instace = this;
        // enemies of a later wave wait inactive and still count
        enemies = World.FindObjectsOfType<Villan>(includeInactive: true);
        count = enemies.Length;
    }

    /// <summary>One marked enemy died.</summary>
    public void OnDeath()
    {
        World.Session<Timerandhealth.Kills>().num++;
        CombatFeedback.Kill(World);
        World.Session<checkpoint.Shared>().cn++;
        World.Session<level5lastcheckpoint.Shared>().cn1++;
        World.Session<lastlevellastcheckpoint.Shared>().cn2++;
        count--;
        if (count <= 0) StartCoroutine(AllDeath());
    }

    /// <summary>One death of the custom group.</summary>
    public void OnDeath2()
    {
        count2--;
        if (count2 <= 0) OnCustomEnemyDeath.Invoke();
    }

    /// <summary>One death of the second named group.</summary>
    public void CallOnDeath()
    {
        EnemyCount--;
        if (EnemyCount <= 0) SulemaOnDEathCall.Invoke();
    }

    private IEnumerator AllDeath()
    {
        yield return s_allDeathWait;
        OnAllDeath.Invoke();
    }
}
