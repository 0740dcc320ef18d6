using System.Collections;
using Kalvost.Engine.Scheduling;

namespace Kalvost.Game.Player;

public partial class vSimpleDoor1
{
    private Coroutine? _opening;
    private Coroutine? _closing;

    /// <summary>One swing at a time: an opening replaces a running swing and a pending close.</summary>
    private void StartOpening()
    {
        if (pivot is null) return;
        StopRoutine(ref _closing);
        StopRoutine(ref _opening);
        _opening = StartCoroutine(Opening());
    }

    /// <summary>A close replaces a pending close; an opening still running stops when the close starts to move.</summary>
    private void StartClosing()
    {
        if (pivot is null) return;
        StopRoutine(ref _closing);
        _closing = StartCoroutine(Closing());
    }

    private IEnumerator Opening()
    {
        isInTransition = true;
        UpdateObstacle();
        while (true)
        {
            float target = invertAngle ? -OpenLimit : OpenLimit;
            if (currentAngle.Y == target) break;
            Swing(target, speedOpen);
            yield return WaitForEndOfFrame.Instance;
        }
        _opening = null;
        isInTransition = false;
        onOpen.Invoke();
        isOpen = true;
        UpdateObstacle();
    }

    private IEnumerator Closing()
    {
        yield return new WaitForSeconds(timeToClose);
        StopRoutine(ref _opening);
        isInTransition = true;
        PlayOnce(closeDoorClip);
        while (currentAngle.Y != 0f)
        {
            Swing(0f, speedClose);
            yield return WaitForEndOfFrame.Instance;
        }
        _closing = null;
        isInTransition = false;
        onClose.Invoke();
        isOpen = false;
        UpdateObstacle();
    }

    /// <summary>Turns the leaf speed × 100 degrees per second toward the target, kept on the current swing's side.</summary>
    private void Swing(float target, float speed)
    {
        float step = speed * 100f * Time.DeltaTime;
        float angle = Engine.Mathematics.MathUtil.MoveTowards(currentAngle.Y, target, step);
        angle = invertAngle ? Math.Clamp(angle, -OpenLimit, 0f) : Math.Clamp(angle, 0f, OpenLimit);
        currentAngle.Y = angle;
        if (pivot is { IsDestroyed: false } p) p.LocalEulerAngles = currentAngle;
    }

    // a negative or broken angle from the scene must not turn the clamp range inside out
    private float OpenLimit => float.IsFinite(angleOfOpen) ? MathF.Abs(angleOfOpen) : 0f;

    private void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }
}
