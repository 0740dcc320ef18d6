/*
 * Reads and writes the animator's parameters by name or by id, where an id is the hash that a name
 * turns into. The typed getters and setters first go through Resolve or ResolveId, which find the
 * index, check the type and return -1 on failure; the getter then answers 0 or false and the
 * setter does nothing. Floats live in _floats with their damping speed beside them in
 * _floatVelocity, while ints, bools and triggers share _ints. Binding a controller sizes these
 * arrays to one slot per parameter, so an index found in the controller fits them all.
 */
namespace Kalvost.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Salts keep the kinds of problem apart in _reported, where a key is hash * 31 plus the salt;
    /// one parameter can so be reported for a wrong type and again for a non-finite value. They
    /// must stay distinct from the state and layer salts, which go into the same set.
    /// </summary>
    private const int SaltParameter = 1;
    private const int SaltParameterType = 2;
    private const int SaltNonFinite = 3;

    /// <summary>
    /// Answers false without logging, so it can probe for optional parameters; the getters and
    /// setters log a miss.
    /// </summary>
    public bool HasParameter(string name) => _controller is not null && name is not null && _controller.FindParameter(AnimatorHash.Of(name)) >= 0;

    public bool HasParameter(string name, AnimatorParameterType type)
    {
        if (_controller is null || name is null) return false;
        int i = _controller.FindParameter(AnimatorHash.Of(name));
        return i >= 0 && _controller.ParameterArray[i].Type == type;
    }

    /// <summary>
    /// The casts to uint turn a negative index into a huge one, so one comparison rejects both
    /// ends. It throws without a controller too.
    /// </summary>
    public AnimatorParameter GetParameter(int index) =>
        _controller is not null && (uint)index < (uint)_controller.ParameterArray.Length
            ? _controller.ParameterArray[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, "No animator parameter at this index.");

    // ---- float ----

    public void SetFloat(string name, float value) => StoreFloat(Resolve(name, AnimatorParameterType.Float), value);

    public void SetFloat(int id, float value) => StoreFloat(ResolveId(id, AnimatorParameterType.Float), value);

    /// <summary>Eases the parameter toward <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloatDamped(Resolve(name, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloatDamped(ResolveId(id, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public float GetFloat(string name)
    {
        int i = Resolve(name, AnimatorParameterType.Float);
        return i < 0 ? 0f : _floats[i];
    }

    public float GetFloat(int id)
    {
        int i = ResolveId(id, AnimatorParameterType.Float);
        return i < 0 ? 0f : _floats[i];
    }

    /// <summary>
    /// Clears the damping speed as well, or a later damped call would start with the motion left
    /// from before this write.
    /// </summary>
    private void StoreFloat(int index, float value)
    {
        if (index < 0) return;
        if (!float.IsFinite(value)) { ReportNonFinite(index); return; }
        _floats[index] = value;
        _floatVelocity[index] = 0f;
    }

    /// <summary>
    /// The speed is carried between calls in _floatVelocity, so the easing advances by deltaTime on
    /// each call; calling twice in a frame moves it twice.
    /// </summary>
    private void SetFloatDamped(int index, float target, float dampTime, float deltaTime)
    {
        if (index < 0) return;
        if (!float.IsFinite(target) || !float.IsFinite(dampTime) || !float.IsFinite(deltaTime)) { ReportNonFinite(index); return; }
        // A damp time of zero or less jumps to the target even if no time has passed. With a
        // positive damp time and no elapsed time, value and speed both stay for the next call.
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            if (dampTime <= 0f) { _floats[index] = target; _floatVelocity[index] = 0f; }
            return;
        }
        // Critically damped spring (the usual smooth-damp approximation).
        float current = _floats[index];
        float velocity = _floatVelocity[index];
        // Example from 0 at rest toward 1, with dampTime 0.2 and deltaTime 0.02: omega is 10, x is
        // 0.2 and exp about 0.819, so temp is -0.2, velocity becomes about 1.64 and the result
        // about 0.017.
        float omega = 2f / dampTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when a rising value ends above the target or a falling one ends at or below it; the
        // value then lands on the target and stops instead of swinging past.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        _floats[index] = result;
        _floatVelocity[index] = velocity;
    }

    // ---- int ----

    public void SetInteger(string name, int value) => SetInt(Resolve(name, AnimatorParameterType.Int), value);

    public void SetInteger(int id, int value) => SetInt(ResolveId(id, AnimatorParameterType.Int), value);

    public int GetInteger(string name)
    {
        int i = Resolve(name, AnimatorParameterType.Int);
        return i < 0 ? 0 : _ints[i];
    }

    public int GetInteger(int id)
    {
        int i = ResolveId(id, AnimatorParameterType.Int);
        return i < 0 ? 0 : _ints[i];
    }

    /// <summary>
    /// Also stores bools and triggers as 0 or 1. The type check in the lookup keeps an integer
    /// write out of their slots.
    /// </summary>
    private void SetInt(int index, int value)
    {
        if (index >= 0) _ints[index] = value;
    }

    // ---- bool ----

    public void SetBool(string name, bool value) => SetInt(Resolve(name, AnimatorParameterType.Bool), value ? 1 : 0);

    public void SetBool(int id, bool value) => SetInt(ResolveId(id, AnimatorParameterType.Bool), value ? 1 : 0);

    public bool GetBool(string name)
    {
        int i = Resolve(name, AnimatorParameterType.Bool);
        return i >= 0 && _ints[i] != 0;
    }

    public bool GetBool(int id)
    {
        int i = ResolveId(id, AnimatorParameterType.Bool);
        return i >= 0 && _ints[i] != 0;
    }

    // ---- trigger ----

    /// <summary>Sets the trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetInt(Resolve(name, AnimatorParameterType.Trigger), 1);

    public void SetTrigger(int id) => SetInt(ResolveId(id, AnimatorParameterType.Trigger), 1);

    public void ResetTrigger(string name) => SetInt(Resolve(name, AnimatorParameterType.Trigger), 0);

    public void ResetTrigger(int id) => SetInt(ResolveId(id, AnimatorParameterType.Trigger), 0);

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Resolve(name, AnimatorParameterType.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    // ---- lookup ----

    private int Resolve(string name, AnimatorParameterType type)
    {
        if (name is null) { Report("null-parameter", "a parameter name is null."); return -1; }
        if (_controller is null) { ReportNoController(); return -1; }
        int hash = AnimatorHash.Of(name);
        int i = _controller.FindParameter(hash);
        if (i < 0)
        {
            // Asking first avoids building the key and message strings on each repeated call with
            // the same missing name.
            if (!ReportedBefore(SaltParameter, hash))
                ReportOnce(SaltParameter, hash, "param:" + name, $"no parameter '{name}' in controller '{_controller.Name}'.");
            return -1;
        }
        return CheckType(i, hash, type);
    }

    /// <summary>
    /// Takes a name hash, not a position in the parameter list. It shares salt and hash with
    /// Resolve, so a parameter missed by name is not logged again by id.
    /// </summary>
    private int ResolveId(int id, AnimatorParameterType type)
    {
        if (_controller is null) { ReportNoController(); return -1; }
        int i = _controller.FindParameter(id);
        if (i < 0)
        {
            if (!ReportedBefore(SaltParameter, id))
                ReportOnce(SaltParameter, id, "param-id:" + id, $"no parameter with id {id} in controller '{_controller.Name}'.");
            return -1;
        }
        return CheckType(i, id, type);
    }

    private int CheckType(int index, int hash, AnimatorParameterType type)
    {
        var p = _controller!.ParameterArray[index];
        if (p.Type == type) return index;
        if (!ReportedBefore(SaltParameterType, hash))
            ReportOnce(SaltParameterType, hash, "param-type:" + p.Name, $"parameter '{p.Name}' is a {p.Type}, not a {type}; ignored.");
        return -1;
    }

    /// <summary>
    /// Needs a valid index and a controller; callers return on a negative index before they get
    /// here.
    /// </summary>
    private void ReportNonFinite(int index)
    {
        var p = _controller!.ParameterArray[index];
        if (!ReportedBefore(SaltNonFinite, p.NameHash))
            ReportOnce(SaltNonFinite, p.NameHash, "nonfinite:" + p.Name, $"parameter '{p.Name}' ignores a non-finite value.");
    }

    private void ReportNoController() => Report("no-controller", "it has no controller; the call is ignored.");
}
