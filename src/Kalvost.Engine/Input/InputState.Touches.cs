using System.Numerics;

namespace Kalvost.Engine.Input;

public sealed partial class InputState
{
    private const int MaxTouches = 16;

    private struct Contact
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Previous;
        public bool Reported;
        public bool Released;
        public bool Cancelled;
    }

    private readonly Contact[] _contacts = new Contact[MaxTouches];
    private int _contactCount;
    private readonly Touch[] _touches = new Touch[MaxTouches + 1];
    private int _touchCount;
    private Vector2 _emulatedPrevious;

    /// <summary>While no real finger is down, the left mouse button acts as touch 0 (the desktop has no touch screen).</summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>A finger is down at this position (new id: it begins; known id: it moves).</summary>
    public void SetTouch(int fingerId, Vector2 screenPixels)
    {
        if (!float.IsFinite(screenPixels.X) || !float.IsFinite(screenPixels.Y))
        {
            LogOnce("input:touch", "Ignored a non-finite touch position.");
            return;
        }
        int i = FindContact(fingerId);
        if (i >= 0)
        {
            if (_contacts[i].Released || _contacts[i].Cancelled) return; // lifted this frame already; a new touch waits a frame
            _contacts[i].Position = screenPixels;
            return;
        }
        if (_contactCount == MaxTouches)
        {
            LogOnce("input:touches", $"More than {MaxTouches} touches at once; the extra ones are ignored.");
            return;
        }
        _contacts[_contactCount++] = new Contact { Id = fingerId, Position = screenPixels, Previous = screenPixels };
    }

    /// <summary>The finger lifted; it reports Ended at the next frame (after Began, if it never showed).</summary>
    public void ReleaseTouch(int fingerId)
    {
        int i = FindContact(fingerId);
        if (i >= 0) _contacts[i].Released = true;
    }

    /// <summary>The system took the touch away (for example a gesture of the OS).</summary>
    public void CancelTouch(int fingerId)
    {
        int i = FindContact(fingerId);
        if (i >= 0) _contacts[i].Cancelled = true;
    }

    /// <summary>Touches this frame, real ones first in the order they began, then the emulated mouse touch.</summary>
    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches.");
        return _touches[index];
    }

    /// <summary>This frame's touches without copying.</summary>
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    private int FindContact(int id)
    {
        for (int i = 0; i < _contactCount; i++)
            if (_contacts[i].Id == id) return i;
        return -1;
    }

    private void PrepareTouches()
    {
        _touchCount = 0;
        int w = 0;
        for (int r = 0; r < _contactCount; r++)
        {
            var c = _contacts[r];
            TouchPhase phase;
            bool keep = true;
            if (!c.Reported) { phase = TouchPhase.Began; c.Reported = true; }
            else if (c.Cancelled) { phase = TouchPhase.Canceled; keep = false; }
            else if (c.Released) { phase = TouchPhase.Ended; keep = false; }
            else phase = c.Position == c.Previous ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[_touchCount++] = new Touch(c.Id, c.Position, c.Position - c.Previous, phase);
            c.Previous = c.Position;
            if (keep) _contacts[w++] = c;
        }
        _contactCount = w;

        if (!MouseAsTouch || HasRealTouches()) return;
        int m = (int)KeyCode.Mouse0;
        if (!_held[m] && !_down[m] && !_up[m]) return;
        TouchPhase mp = _down[m] ? TouchPhase.Began
            : _up[m] ? TouchPhase.Ended
            : _mouse == _emulatedPrevious ? TouchPhase.Stationary : TouchPhase.Moved;
        var delta = mp == TouchPhase.Began ? Vector2.Zero : _mouse - _emulatedPrevious;
        _touches[_touchCount++] = new Touch(0, _mouse, delta, mp, IsMouse: true);
        _emulatedPrevious = _mouse;
    }

    private bool HasRealTouches()
    {
        for (int i = 0; i < _touchCount; i++)
            if (!_touches[i].IsMouse) return true;
        return false;
    }
}
