namespace Kalvost.Engine.Quality;

/// <summary>The enabled reflection probes of a world, for the renderer to walk without searching the scene.</summary>
public sealed class ReflectionProbeSystem : WorldSystem
{
    private readonly List<ReflectionProbe> _probes = new();

    public IReadOnlyList<ReflectionProbe> Probes => _probes;

    /// <summary>Sum of render requests waiting on all enabled probes.</summary>
    public int PendingRenders
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _probes.Count; i++) n += _probes[i].PendingRenders;
            return n;
        }
    }

    internal void Add(ReflectionProbe probe)
    {
        if (!_probes.Contains(probe)) _probes.Add(probe);
    }

    internal void Remove(ReflectionProbe probe) => _probes.Remove(probe);
}
