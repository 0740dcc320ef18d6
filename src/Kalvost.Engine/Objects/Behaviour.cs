using System.Collections;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Scheduling;
using Kalvost.Engine.Timing;

namespace Kalvost.Engine.Objects;

/// <summary>
/// A component with an enabled flag and the lifecycle callbacks the world calls (see
/// <see cref="World"/> for the order). Override only what you need: the world dispatches a
/// per-frame callback only to types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    // Engine state; reset on clone.
    internal bool Awoken;
    internal bool Started;
    internal bool Live;          // OnEnable has run and OnDisable has not
    internal bool StartQueued;
    internal int SlotFixed = -1, SlotUpdate = -1, SlotLate = -1;

    /// <summary>Methods this behaviour had invoked by name, bound once (see Scheduler).</summary>
    internal Dictionary<string, Action?>? InvokeTargets;

    /// <summary>Enabled behaviours on active objects receive per-frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) World.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAttached && !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    public GameTime Time => World.Time;

    internal override void ResetEngineState()
    {
        Awoken = false;
        Started = false;
        Live = false;
        StartQueued = false;
        SlotFixed = SlotUpdate = SlotLate = -1;
        InvokeTargets = null; // a copy's calls bind to the copy
    }

    // ---- lifecycle ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }
    protected internal virtual void OnAnimatorMove() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    // ---- physics callbacks (delivered to every behaviour on the object) ----
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- coroutines ----
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) World.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines()
    {
        if (IsAttached) World.Coroutines.StopAll(this);
    }

    // ---- scheduled calls by method name (game time) ----
    public void Invoke(string methodName, float delay) => World.Scheduler.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.Scheduler.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => World.Scheduler.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);

    public bool IsInvoking() => World.Scheduler.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    // ---- object helpers ----
    public GameObject Instantiate(GameObject template) => World.Instantiate(template);

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => World.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => World.Instantiate(prefab, position, rotation, parent);

    public void Destroy(EngineObject? target, float delay = 0f) => World.Destroy(target, delay);
}
