/*
 * Keeps a pool of particles for each emitter and draws the pools as textured billboards. Update
 * ages and moves the live particles, spawns new ones and forgets the emitters missing from the
 * scene; Draw only reads what the last Update left. The constructor uploads the shared dot
 * texture, so a raylib window must already exist.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Raylib_cs;
using Color = Kalvost.Engine.Mathematics.Color;

namespace Kalvost.Desktop.Rendering;

/// <summary>Simulates emitters' particles and draws them as camera-facing quads in one batch.</summary>
internal sealed class ParticleRenderer : IDisposable
{
    /// <summary>
    /// The first Count slots of the four arrays are the live particles, with one particle at the
    /// same index in each; slots past Count hold leftovers.
    /// </summary>
    private sealed class State
    {
        public Vector3[] Pos = Array.Empty<Vector3>();
        public Vector3[] Vel = Array.Empty<Vector3>();
        public float[] Age = Array.Empty<float>();
        public float[] Life = Array.Empty<float>();
        public int Count;
        public float Accumulator;
        public float Played;
        public int Seen;
    }

    private readonly Dictionary<ParticleEmitter, State> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleEmitter> _stale = new();
    private readonly Texture2D _dot;
    private uint _seed = 0x9E3779B9u;
    private int _frame;

    public ParticleRenderer()
    {
        var img = Raylib.GenImageGradientRadial(32, 32, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public int LiveParticles { get; private set; }

    public void Update(RenderScene scene, float dt, float density)
    {
        _frame++;
        LiveParticles = 0;
        var emitters = scene.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            if (!_states.TryGetValue(em, out var s)) _states[em] = s = new State();
            s.Seen = _frame;
            // At least one slot remains even at zero density. When the cap shrinks, the particles
            // in the highest slots are lost.
            int cap = Math.Max(1, (int)(em.MaxParticles * density));
            if (s.Pos.Length != cap)
            {
                Array.Resize(ref s.Pos, cap); Array.Resize(ref s.Vel, cap); Array.Resize(ref s.Age, cap); Array.Resize(ref s.Life, cap);
                s.Count = Math.Min(s.Count, cap);
            }
            for (int i = 0; i < s.Count; i++)
            {
                s.Age[i] += dt;
                if (s.Age[i] >= s.Life[i])
                {
                    // The last live particle fills the gap, so order is not kept. Stepping i back
                    // makes the moved one age and move this frame too.
                    s.Count--;
                    s.Pos[i] = s.Pos[s.Count]; s.Vel[i] = s.Vel[s.Count]; s.Age[i] = s.Age[s.Count]; s.Life[i] = s.Life[s.Count];
                    i--;
                    continue;
                }
                s.Vel[i].Y -= em.Gravity * dt;
                s.Pos[i] += s.Vel[i] * dt;
            }
            // Taken outside the playing check, so a burst also spawns on a stopped emitter. The
            // cast rounds down: 5 at density 0.5 gives 2.
            int spawn = (int)(em.TakeBurst() * density);
            if (em.IsPlaying && (em.Looping || s.Played < em.Duration))
            {
                s.Played += dt;
                // The fraction carries over so low rates still spawn: at 0.8 a frame, the first
                // frame spawns none, the second reaches 1.6, spawns one and keeps 0.6.
                s.Accumulator += em.Rate * density * dt;
                spawn += (int)s.Accumulator;
                s.Accumulator -= (int)s.Accumulator;
            }
            var origin = em.Transform.Position;
            var up = em.Transform.Up;
            // Spawns that find the pool full are dropped, not postponed. New particles come after
            // the movement loop, so they are first drawn at the origin.
            for (int k = 0; k < spawn && s.Count < cap; k++)
            {
                int i = s.Count++;
                s.Pos[i] = origin;
                s.Vel[i] = Scatter(up, em.SpreadAngle) * em.StartSpeed * (0.7f + 0.6f * Next());
                s.Age[i] = 0;
                // Lifetime is the upper bound: particles live 60 to 100 percent of it.
                s.Life[i] = em.Lifetime * (0.6f + 0.4f * Next());
            }
            LiveParticles += s.Count;
        }
        // Forget emitters that left the scene.
        foreach (var (em, s) in _states)
            if (s.Seen != _frame) _stale.Add(em);
        // An emitter that returns later starts with a new State, without particles and with Played
        // at zero.
        for (int i = 0; i < _stale.Count; i++) _states.Remove(_stale[i]);
        _stale.Clear();
    }

    public void Draw(RenderScene scene, Camera3D camera)
    {
        var emitters = scene.Emitters;
        // Particles are still tested against the scene's depth but write none, so their quads do
        // not cut holes in one another.
        Rlgl.DisableDepthMask();
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            if (!_states.TryGetValue(em, out var s) || s.Count == 0) continue;
            bool additive = em.Preset is ParticlePreset.Fire or ParticlePreset.Sparks or ParticlePreset.MuzzleFlash or ParticlePreset.Poison;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int i = 0; i < s.Count; i++)
            {
                float t = s.Age[i] / s.Life[i];
                var c = Color.Lerp(em.StartColor, em.EndColor, t);
                float size = em.StartSize + (em.EndSize - em.StartSize) * t;
                Raylib.DrawBillboard(camera, _dot, RlSpace.Point(s.Pos[i]), size, RlColor.From(c));
            }
            Raylib.EndBlendMode();
        }
        // raylib queues quads, so they are flushed while depth writes are still off; left queued,
        // they could be drawn after the mask is back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private Vector3 Scatter(Vector3 axis, float spreadDegrees)
    {
        // The spread is measured from the axis to the cone's edge: 30 allows up to 30 degrees to
        // each side. Angles are drawn evenly, which makes directions denser near the axis.
        float angle = spreadDegrees * MathUtil.Deg2Rad * Next();
        float spin = MathF.Tau * Next();
        // Near vertical, the cross product with UnitY shrinks towards zero and could not be
        // normalised, so UnitX stands in.
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var side2 = Vector3.Cross(axis, side);
        return Vector3.Normalize(axis * MathF.Cos(angle) + (side * MathF.Cos(spin) + side2 * MathF.Sin(spin)) * MathF.Sin(angle));
    }

    /// <summary>
    /// A xorshift generator shared by all emitters. Its state must never be zero, or it would stay
    /// zero. The low 24 bits fit a float exactly, so the result is at least 0 and below 1.
    /// </summary>
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
