
namespace Kalvost.Engine.Rendering;

/// <summary>
/// Everything a renderer needs to draw a world, as plain lists that components join while
/// enabled. A window reads it after each frame; tests inspect it headless.
/// </summary>
public sealed class RenderScene : WorldSystem
{
    public override int Order => SystemOrder.Services;

    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ReflectionProbe> _probes = new();
    private readonly List<CharacterRig> _characters = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<ReflectionProbe> Probes => _probes;
    public IReadOnlyList<CharacterRig> Characters => _characters;

    /// <summary>Ambient light and fog of the whole scene.</summary>
    public RenderEnvironment Environment { get; } = new();

    /// <summary>The quality switches the renderer honours (shadows, post effects, particle density).</summary>
    public IRenderSwitches Switches { get; set; } = new RenderSwitches();

    /// <summary>
    /// Bumped whenever the set of static renderers or one of them changes, so a renderer knows
    /// when to rebuild the geometry it merged.
    /// </summary>
    public int StaticVersion { get; private set; }

    /// <summary>The enabled camera with the highest depth (first added on ties), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
                if (best is null || _cameras[i].Depth > best.Depth) best = _cameras[i];
            return best;
        }
    }

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].Kind == LightKind.Directional) return _lights[i];
            return null;
        }
    }

    internal void Add(Camera c) => AddUnique(_cameras, c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => AddUnique(_lights, l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleEmitter e) => AddUnique(_emitters, e);
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
    internal void Add(LineRenderer l) => AddUnique(_lines, l);
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(ReflectionProbe p) => AddUnique(_probes, p);
    internal void Remove(ReflectionProbe p) => _probes.Remove(p);
    internal void Add(CharacterRig c) => AddUnique(_characters, c);
    internal void Remove(CharacterRig c) => _characters.Remove(c);

    internal void Add(MeshRenderer r)
    {
        if (AddUnique(_renderers, r) && r.IsStatic) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (_renderers.Remove(r) && r.IsStatic) StaticVersion++;
    }

    internal void StaticChanged() => StaticVersion++;

    private static bool AddUnique<T>(List<T> list, T item) where T : class
    {
        if (list.Contains(item)) return false;
        list.Add(item);
        return true;
    }
}
