using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, per-layer state playback
/// with transitions and cross-fades, state behaviours, animation events, root motion, target
/// matching and IK requests. The <see cref="AnimationSystem"/> evaluates every enabled animator
/// once per frame after Update; <see cref="Play(string, int, float)"/> and the cross-fades take
/// effect at that evaluation. Unknown parameter, state or layer names are logged once and ignored.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? _controller;
    private AnimatorLayerRuntime[] _layers = [];
    private float[] _floats = [];
    private float[] _floatVelocity = [];
    private int[] _ints = [];
    private HashSet<int>? _reported;
    private bool _resetOnEnable;
    private int _generation;
    private int _systemSlot = -1;

    /// <summary>Hash used for parameter, state, tag and transition ids (stable across runs and peers).</summary>
    public static int StringToHash(string name) => AnimatorHash.Of(name ?? string.Empty);

    /// <summary>The state machine played; setting it starts every layer at its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Bind();
        }
    }

    public bool HasController => _controller is not null;

    /// <summary>Multiplies the time every layer advances by (0 pauses).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) { Report("speed", "Animator.Speed ignores a non-finite value."); return; }
            _speed = value;
        }
    }

    private float _speed = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Move the transform by the states' root motion (unless a behaviour handles OnAnimatorMove).</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>When false (default) re-enabling the animator starts it over from the default states and parameters.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount => _layers.Length;

    public IReadOnlyList<AnimatorParameter> Parameters => _controller?.Parameters ?? Array.Empty<AnimatorParameter>();

    public int ParameterCount => _controller?.ParameterArray.Length ?? 0;

    /// <summary>Starts every layer at its default state and every parameter at its default value.</summary>
    public void Rebind()
    {
        if (_controller is null) return;
        for (int i = 0; i < _layers.Length; i++) _layers[i].Reset();
        ResetParameters();
        ResetMotion();
        _generation++;
    }

    private void Bind()
    {
        _generation++;
        _reported?.Clear();
        ResetMotion();
        if (_controller is null)
        {
            _layers = [];
            _floats = _floatVelocity = [];
            _ints = [];
            return;
        }
        var layers = _controller.LayerArray;
        _layers = new AnimatorLayerRuntime[layers.Length];
        for (int l = 0; l < layers.Length; l++)
        {
            var states = layers[l].StateArray;
            var perState = new StateBehaviour[states.Length][];
            for (int s = 0; s < states.Length; s++)
            {
                var st = states[s];
                if (st.BehaviourCount == 0) { perState[s] = []; continue; }
                perState[s] = new StateBehaviour[st.BehaviourCount];
                for (int b = 0; b < st.BehaviourCount; b++)
                    perState[s][b] = st.CreateBehaviour(b) ?? throw new InvalidOperationException($"State '{st.FullPath}': a behaviour factory returned null.");
            }
            _layers[l] = new AnimatorLayerRuntime(layers[l], perState);
        }
        int n = _controller.ParameterArray.Length;
        _floats = new float[n];
        _floatVelocity = new float[n];
        _ints = new int[n];
        ResetParameters();
    }

    private void ResetParameters()
    {
        var ps = _controller!.ParameterArray;
        for (int i = 0; i < ps.Length; i++)
        {
            _floats[i] = ps[i].DefaultFloat;
            _floatVelocity[i] = 0f;
            _ints[i] = ps[i].Type switch
            {
                AnimatorParameterType.Int => ps[i].DefaultInt,
                AnimatorParameterType.Bool => ps[i].DefaultBool ? 1 : 0,
                _ => 0,
            };
        }
    }

    /// <summary>First behaviour of type T on any state of this animator, or null.</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        foreach (var layer in _layers)
            foreach (var list in layer.Behaviours)
                foreach (var b in list)
                    if (b is T t) return t;
        return null;
    }

    /// <summary>Appends every behaviour of type T of this animator to <paramref name="results"/>.</summary>
    public void GetBehaviours<T>(List<T> results) where T : StateBehaviour
    {
        foreach (var layer in _layers)
            foreach (var list in layer.Behaviours)
                foreach (var b in list)
                    if (b is T t) results.Add(t);
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (_resetOnEnable && !KeepStateOnDisable) Rebind();
        _resetOnEnable = false;
        World.GetOrAddSystem<AnimationSystem>().Register(this);
    }

    protected internal override void OnDisable()
    {
        _resetOnEnable = true;
        World.GetSystem<AnimationSystem>()?.Unregister(this);
        _ikPass = false;
    }

    protected internal override void OnCloned(Component source)
    {
        // The member-wise copy shares the source's runtime arrays; give the copy its own.
        _systemSlot = -1;
        _resetOnEnable = false;
        _reported = null;
        _bones = null;
        _stateCalls = new List<AnimatorCallback>();
        _eventCalls = new List<AnimatorCallback>();
        _evaluating = false;
        MoveHandlers = IKHandlers = Array.Empty<Behaviour>();
        HandlersVersion = -1;
        NewIKBuffers();
        Bind();
    }

    // The object's behaviours that handle OnAnimatorMove / OnAnimatorIK, in component order, as of HandlersVersion.
    internal Behaviour[] MoveHandlers = Array.Empty<Behaviour>();
    internal Behaviour[] IKHandlers = Array.Empty<Behaviour>();
    internal int HandlersVersion = -1;

    internal int SystemSlot
    {
        get => _systemSlot;
        set => _systemSlot = value;
    }

    // ---- logging ----

    /// <summary>Logs a problem once per key in this animator and once per key in the world.</summary>
    private void Report(string key, string message)
    {
        int h = AnimatorHash.Of(key);
        _reported ??= new HashSet<int>();
        if (!_reported.Add(h)) return;
        if (!IsAttached) return;
        World.Log.WriteOnce("animator:" + (_controller?.Name ?? "-") + ":" + key, $"Animator on '{GameObject.Name}': {message}");
    }

    private bool ReportedBefore(int kindSalt, int hash)
    {
        _reported ??= new HashSet<int>();
        return _reported.Contains(hash * 31 + kindSalt);
    }

    private void ReportOnce(int kindSalt, int hash, string key, string message)
    {
        _reported ??= new HashSet<int>();
        if (!_reported.Add(hash * 31 + kindSalt)) return;
        if (!IsAttached) return;
        World.Log.WriteOnce("animator:" + (_controller?.Name ?? "-") + ":" + key, $"Animator on '{GameObject.Name}': {message}");
    }
}
