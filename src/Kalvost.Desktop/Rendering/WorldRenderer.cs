/*
 * Draws one frame of a world through raylib, from shadow map to screen effects. Draw syncs the
 * mesh and static caches, fills the shadow map, then inside one 3D mode draws static batches,
 * opaque movers, characters, sky, transparent movers, lines and particles, in that order.
 * ShadowPass and the main pass share DrawCharacters and the _frustum field, which holds the planes
 * of whichever pass is running. Lit draws go through a shared material, _lit, whose shader, values
 * and textures are set just before each use. Engine positions pass through RlSpace before they
 * reach raylib, so culling boxes and lights are in raylib's space, while distance tests stay in
 * the engine's.
 */
using System.Numerics;
using Kalvost.Desktop.Diagnostics;
using Kalvost.Desktop.Rendering.Textures;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kalvost.Engine.Mathematics.Color;
using RlMaterial = Raylib_cs.Material;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// Draws a world's <see cref="RenderScene"/>: optional shadow pass for the sun, merged static
/// geometry (scenery textures mapped in world space), culled dynamic renderers, skinned characters, the
/// sky where nothing covers it, particles and lines, then the screen
/// effects (<see cref="PostEffects"/>) when the quality switches ask for any and the frame has 3D to treat.
/// Steady state allocates nothing.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>
    /// Raylib's DrawMesh binds material map i to texture unit i for maps that hold a texture. Only
    /// maps 0 and 2 are written here, so unit 10 keeps the shadow map for the whole lit pass;
    /// giving the material a map 10 would replace it.
    /// </summary>
    private const int ShadowSlot = 10;
    private readonly LitShader _shaders;
    private readonly MeshLibrary _meshes = new();
    private readonly StaticBatcher _static = new();
    private readonly CharacterRenderer _characters;
    private readonly ParticleRenderer _particles = new();
    private readonly HeldItems _items;
    /// <summary>
    /// Names already warned about, so a problem is logged once and not each frame. Mesh names and
    /// texture names share the set.
    /// </summary>
    private readonly HashSet<string> _reported = new();
    private const int InstancingThreshold = 3;
    /// <summary>
    /// Groups outlive the frame so their transform lists keep their capacity; _activeGroups names
    /// the ones filled in the current pass.
    /// </summary>
    private readonly Dictionary<(MeshBuilder, Kalvost.Engine.Rendering.Material), InstanceGroup> _groups = new();
    private readonly List<InstanceGroup> _activeGroups = new();
    private RlMaterial _litInstanced;
    private readonly PostEffects _post = new();
    private readonly World _world;
    private readonly GlFunctions? _gl;
    private RlMaterial _lit;
    private RlMaterial _depth;
    private ShadowMap? _shadow;
    /// <summary>
    /// Scratch planes: set from the light in ShadowPass, then from the camera in Draw. _shadowBox
    /// keeps the light's planes for the lit shaders after _frustum has been overwritten.
    /// </summary>
    private Frustum _frustum, _shadowBox;
    private Matrix4x4 _lightVP;
    /// <summary>
    /// The four point light arrays run in parallel and are reused each frame; only the first
    /// PointCount entries belong to the current frame, the rest may be left over from earlier ones.
    /// </summary>
    private readonly Vector3[] _pointPos = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] _pointRange = new float[ShaderSources.MaxPointLights];
    private readonly float[] _pointScore = new float[ShaderSources.MaxPointLights];

    private readonly Ui.SpriteLibrary _textures;
    private readonly SurfaceTextureLibrary _surfaces;
    private readonly SkyPass _sky = new();
    private readonly Texture2D _white;
    /// <summary>
    /// Texture ids now held by map 0 and map 2 of _lit, kept so that Bind can skip a repeated
    /// write.
    /// </summary>
    private uint _boundTexture, _boundNormal;

    /// <summary>
    /// Needs a window with a live GL context, since it loads materials and shaders at once. The
    /// sprite and surface libraries stay the caller's.
    /// </summary>
    public WorldRenderer(World world, Ui.SpriteLibrary textures, SurfaceTextureLibrary surfaces)
    {
        _world = world;
        _textures = textures;
        _surfaces = surfaces;
        _gl = GlFunctions.Load();
        // When the GL functions could not be loaded _gl is null, and the comparison with true then
        // counts as no depth compare support.
        _shaders = new LitShader(compareShadows: _gl?.HasDepthCompare == true);
        _characters = new CharacterRenderer(world.Log);
        _items = new HeldItems(world.Log);
        _lit = Raylib.LoadMaterialDefault();
        _litInstanced = Raylib.LoadMaterialDefault();
        // The default material's own texture stands in wherever a material has none. Map 0 of _lit
        // already holds it, so _boundTexture must start with its id.
        _white = _lit.Maps[0].Texture;
        _boundTexture = _white.Id;
        _depth = Raylib.LoadMaterialDefault();
        _depth.Shader = _shaders.Depth;
    }

    /// <summary>Draw calls issued in the last frame (meshes only).</summary>
    public int DrawCalls { get; private set; }

    public int StaticBatchCount => _static.Batches.Count;

    /// <summary>
    /// Counts static batches, moving renderers and characters skipped in the main pass, plus
    /// characters skipped in the shadow pass. Static batches and moving renderers skipped as shadow
    /// casters are not counted.
    /// </summary>
    public int CulledRenderers { get; private set; }

    /// <summary>
    /// In raylib's space. A frame without a RenderScene leaves the previous value in place.
    /// </summary>
    public Camera3D LastCamera { get; private set; }

    /// <summary>Times the passes when set (<c>--fps-report</c>).</summary>
    public PassTimer? Timer { get; set; }

    /// <summary>Whether the last frame went through the screen effects.</summary>
    public bool LastFrameHadEffects { get; private set; }

    /// <summary>
    /// Runs the whole frame; width and height are the output size in pixels and may be zero.
    /// Shadows must come before the 3D mode opens, because ShadowPass opens a render target and a
    /// 3D mode of its own.
    /// </summary>
    public void Draw(int width, int height)
    {
        // Reset before the early return, so a frame without a scene reports zeros and not the last
        // frame's numbers.
        DrawCalls = 0;
        CulledRenderers = 0;
        LastFrameHadEffects = false;
        _meshes.EndFrame();
        var scene = _world.GetSystem<RenderScene>();
        if (scene is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 30, 255));
            return;
        }
        // interface-only frames never wait for the textures; the first one with 3D does
        bool has3D = HasSomethingToDraw(scene);
        _surfaces.Poll(wait: has3D);
        // Merging static geometry is costly, so it is repeated only when the scene's version
        // number differs from the one last built.
        if (_static.Version != scene.StaticVersion) _static.Rebuild(scene, _meshes);
        var sw = scene.Switches;
        _particles.Update(scene, _world.Time.DeltaTime, sw.ParticleDensity);
        for (int i = 0; i < scene.Probes.Count; i++)
            if (scene.Probes[i].RenderRequested)
            {
                // No cube captures yet: reflections come from the ambient term; each request is answered once.
                _world.Log.WriteOnce("desktop:probes", "Reflection probes are approximated by ambient light.");
                scene.Probes[i].MarkRendered();
            }

        var cam = scene.MainCamera;
        // Without a main camera the view stands at (0, 6, -12) and looks along -eye, which is
        // toward the world's origin.
        Vector3 eye = cam?.Transform.Position ?? new Vector3(0, 6, -12);
        Quaternion rot = cam?.Transform.Rotation ?? MathUtil.LookRotation(-eye);
        float fov = cam?.FieldOfView ?? 60f, near = cam?.NearClip ?? 0.1f;
        // The scaled distance serves both as the far clip plane and as the cull distance for
        // moving objects and characters, so a lower scale also saves draw calls.
        float far = (cam?.FarClip ?? 200f) * sw.FarClipScale;
        var env = scene.Environment;
        var set = env.Lights;
        // with a light set the sky covers the background; its horizon shows only if the sky cannot draw
        var clear = set?.SkyHorizon ?? cam?.ClearColor ?? new EngineColor(0.45f, 0.55f, 0.68f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        // Eye and target are converted separately, so the view direction comes out in raylib's
        // space as the difference of two converted points.
        var camera = new Camera3D(RlSpace.Point(eye), RlSpace.Point(eye + forward), RlSpace.Point(Vector3.Transform(Vector3.UnitY, rot)), fov, CameraProjection.Perspective);
        LastCamera = camera;

        var sun = scene.Sun;
        // All four conditions are needed: ShadowPass is given sun! and a positive distance, and
        // later code reads _shadow! only when this is true.
        bool shadows = sw.Shadows && sun is not null && sun.CastShadows && sw.ShadowDistance > 0f;
        if (shadows)
        {
            Timer?.Begin(FramePass.Shadows);
            ShadowPass(scene, sun!, eye, rot, fov, near, width, height, sw.ShadowDistance, sw.SoftShadows);
        }

        Timer?.Begin(FramePass.Opaque);
        // A minimised window has no pixels to give the off-screen target, and a frame of interface alone
        // (nothing 3D under it) has nothing for the effects to change.
        bool post = PostEffects.AnyOn(sw) && width > 0 && height > 0 && has3D;
        LastFrameHadEffects = post;
        // Begins before the clear, so that the background colour lands in the effects' target
        // along with the scene.
        if (post) _post.Begin(width, height);
        Raylib.ClearBackground(RlColor.From(clear));
        // Must come before BeginMode3D, which builds its projection from these planes; ShadowPass
        // has left them at 1 and 200.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        // Read back after BeginMode3D has set them, so culling, sky and effects use exactly the
        // matrices the meshes are drawn with.
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var viewProj = Raymath.MatrixMultiply(view, projection);
        _frustum.Set(viewProj);
        // Called whether or not the effects run this frame, so the tracked camera stays current
        // when they are switched on later.
        _post.TrackCamera(cam, eye, forward, new FrameCamera(view, projection, viewProj, near, far));

        // With no sun the direction is straight down, which keeps Normalize away from a zero
        // vector, and the colour is black, so it adds no light.
        var sunDir = Vector3.Normalize(sun is null ? new Vector3(0, -1, 0) : RlSpace.Point(sun.Transform.Forward));
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        if (set is not null) sunColor *= Rgb(set.SunTint);
        // Fog that is off is written as a range starting a million units away, together with a
        // density of 0, so the shader needs no separate switch.
        var fogRange = env.FogEnabled ? new Vector2(env.FogStart, env.FogEnd) : new Vector2(1e6f, 1e7f);
        var ambientSky = set is null ? Rgb(env.AmbientColor) : Rgb(set.AmbientSky);
        // Without a light set both ambient colours are equal, so the ambient light does not change
        // between sky and ground.
        var ambientGround = set is null ? ambientSky : Rgb(set.AmbientGround);
        // Has to precede the lit draws, which take their programs from _shaders. PickPointLights
        // fills the point arrays while the initializer is evaluated, so they are ready when
        // BeginFrame receives the frame.
        _shaders.BeginFrame(new LitFrame
        {
            ViewPos = camera.Position, Ambient = ambientSky, AmbientGround = ambientGround, SunDir = sunDir, SunColor = sunColor,
            FogColor = Rgb(set?.FogColor ?? env.FogColor), FogRange = fogRange,
            FogDensity = env.FogEnabled && set is not null ? set.FogDensity : 0f,
            Shadows = shadows, SoftShadows = sw.SoftShadows, LightVP = _lightVP, ShadowBox = _shadowBox, ShadowMapSize = _shadow?.Size ?? 1, ShadowSlot = ShadowSlot,
            PointPos = _pointPos, PointColor = _pointColor, PointRange = _pointRange,
            PointCount = PickPointLights(scene, eye, Math.Min(sw.PixelLightCount, ShaderSources.MaxPointLights)),
        });
        if (shadows)
        {
            // Unit 0 is made active again afterwards, so later texture calls do not land on the
            // shadow unit.
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadow!.Target.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }
        float farSq = far * far;
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // Batch boxes are already in raylib's space, like the merged vertices drawn with the
            // identity matrix, so their corners need no swapping.
            if (!_frustum.Intersects(b.Min, b.Max)) { CulledRenderers++; continue; }
            SetMaterial(b.Material, worldFrame: true, b.Min, b.Max);
            Raylib.DrawMesh(b.Mesh, _lit, Matrix4x4.Identity);
            DrawCalls++;
        }
        DrawDynamic(scene, eye, farSq, transparent: false);
        DrawCharacters(scene, lit: true, eye, farSq);
        // the sky only behind 3D: an interface-only frame draws its own backdrop
        if (set is not null && has3D && _surfaces.TryGet(TextureGenerator.Clouds, out var clouds))
            _sky.Draw(set, viewProj, camera.Position, sunDir, sunColor, clouds, (float)_world.Time.Time);
        Timer?.Begin(FramePass.TransparentAndParticles);
        // Runs after opaque geometry and sky, because blending needs the colours behind a
        // transparent surface to be there already.
        DrawDynamic(scene, eye, farSq, transparent: true);
        if (shadows)
        {
            // Unbinds the shadow map once the last lit mesh is drawn; lines and particles do not
            // use it.
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        DrawLines(scene, camera);
        _particles.Draw(scene, camera);
        Raylib.EndMode3D();
        if (post)
        {
            Timer?.Begin(FramePass.Effects);
            _post.Finish(sw, width, height);
        }
        Timer?.End();
    }

    /// <summary>
    /// Draw asks this before the static rebuild, so the batches counted here are those of the last
    /// build.
    /// </summary>
    private bool HasSomethingToDraw(RenderScene scene)
        => _static.Batches.Count > 0 || scene.Renderers.Count > 0 || scene.Characters.Count > 0 || scene.Emitters.Count > 0 || scene.Lines.Count > 0;

    /// <summary>
    /// Renders the depth of shadow casters as seen from the sun, and leaves _shadow, _lightVP and
    /// _shadowBox ready for the lit pass. It also changes _frustum and the clip planes, which Draw
    /// sets again afterwards.
    /// </summary>
    private void ShadowPass(RenderScene scene, Light sun, Vector3 eye, Quaternion rot, float fov, float near, int width, int height, float distance, bool soft)
    {
        // A window without pixels would divide by zero, so 16:9 stands in.
        float aspect = width > 0 && height > 0 ? width / (float)height : 16f / 9f;
        int size = ShadowFit.MapSize(Math.Max(256, scene.Switches.ShadowResolution), fov, aspect, near, distance, height, soft);
        // The target is recreated only when the fitted size changes; softness can change on an
        // existing map, so it is set every time.
        if (_shadow is not null && _shadow.Size != size) { _shadow.Dispose(); _shadow = null; }
        _shadow ??= new ShadowMap(size, _gl);
        _shadow.SetSoft(soft);
        var dir = sun.Transform.Forward;
        var fit = ShadowFit.Fit(eye, rot, fov, aspect, near, distance, dir, size);
        float radius = fit.Radius;
        var center = fit.Center;
        var up = fit.Up;
        // The light's camera stands 100 units back from the centre with clip planes at 1 and 200,
        // so casters reach about 100 units to either side of it. For an orthographic camera the
        // field of view is the view's height, hence twice the radius.
        var lightCam = new Camera3D(RlSpace.Point(center - dir * 100f), RlSpace.Point(center), RlSpace.Point(up), radius * 2f, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1, 200);
        Raylib.BeginMode3D(lightCam);
        _lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _frustum.Set(_lightVP);
        // Frustum is a value type, so this is a copy and survives the camera's planes being set in
        // Draw.
        _shadowBox = _frustum;
        _shaders.SetDepthSkinned(false);
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.CastShadows || !_frustum.Intersects(b.Min, b.Max)) continue;
            Raylib.DrawMesh(b.Mesh, _depth, Matrix4x4.Identity);
            DrawCalls++;
        }
        // Casters may stand outside the shadowed range and still throw a shadow into it, so the
        // limit grows by the radius: distance 60 and radius 40 give 100. It is measured to an
        // object's origin, not to its box.
        float maxSq = (distance + radius) * (distance + radius);
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic || !r.CastShadows || !r.HasGeometry || r.Material.IsTransparent) continue;
            var m = r.Transform.LocalToWorldMatrix;
            if (Vector3.DistanceSquared(m.Translation, eye) > maxSq) continue;
            // Only casters inside the light's box can darken anything in it.
            var wb = r.LocalBounds.Transformed(m);
            var lo = RlSpace.Point(wb.Min);
            var hi = RlSpace.Point(wb.Max);
            // Conversion to raylib's space reverses X, so the converted minimum holds the larger
            // X. An engine box from X 2 to 5 becomes -2 and -5; swapping the X values gives a
            // proper box from -5 to -2.
            if (!_frustum.Intersects(new Vector3(hi.X, lo.Y, lo.Z), new Vector3(lo.X, hi.Y, hi.Z))) continue;
            var mesh = _meshes.Gpu(r);
            if (mesh.VertexCount == 0) continue;
            Raylib.DrawMesh(mesh, _depth, RlSpace.Transform(m));
            DrawCalls++;
        }
        DrawCharacters(scene, lit: false, eye, maxSq);
        // DrawCharacters switches skinning off after each body; this leaves the depth shader
        // unskinned even when no character was drawn.
        _shaders.SetDepthSkinned(false);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the non-static renderers of one kind, and is called once for opaque and once for
    /// transparent ones. Transparent ones are drawn at once in scene order; opaque ones are
    /// gathered into groups that DrawGroups draws and empties at the end.
    /// </summary>
    private void DrawDynamic(RenderScene scene, Vector3 eye, float farSq, bool transparent)
    {
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic || !r.HasGeometry || r.Material.IsTransparent != transparent) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var bounds = r.LocalBounds.Transformed(m);
            // Measured to the nearest point of the box, so a large object whose centre lies beyond
            // the far distance is still drawn while its near side is in reach.
            if (DistanceSq(bounds, eye) > farSq) { CulledRenderers++; continue; }
            var min = RlSpace.Point(bounds.Min);
            var max = RlSpace.Point(bounds.Max);
            if (!_frustum.Intersects(new Vector3(max.X, min.Y, min.Z), new Vector3(min.X, max.Y, max.Z))) { CulledRenderers++; continue; }
            var mesh = _meshes.Gpu(r);
            // An empty mesh means the geometry could not be uploaded for a moving object; it is
            // skipped, with one warning per mesh name.
            if (mesh.VertexCount == 0)
            {
                if (_reported.Add(r.Mesh!.Name)) _world.Log.Warn($"Mesh '{r.Mesh.Name}' has too many vertices to draw as a moving object; mark it static.");
                continue;
            }
            if (transparent)
            {
                SetMaterial(r.Material, worldFrame: false, min, max);
                Raylib.DrawMesh(mesh, _lit, RlSpace.Transform(m));
                DrawCalls++;
                continue;
            }
            // Opaque ones are gathered by mesh and material, so repeated props draw as one instanced call.
            var key = (_meshes.Template(r), r.Material);
            // A group from an earlier frame is reused, but its mesh handle is renewed in case the
            // library has uploaded the geometry again.
            if (!_groups.TryGetValue(key, out var group)) _groups[key] = group = new InstanceGroup(mesh, r.Material);
            else group.Mesh = mesh;
            // An empty list marks the group's first object in this pass. This relies on DrawGroups
            // clearing each list; otherwise the group would not become active and would not be
            // drawn.
            if (group.Transforms.Count == 0)
            {
                _activeGroups.Add(group);
                group.Min = min;
                group.Max = max;
            }
            group.Transforms.Add(RlSpace.Transform(m));
            group.Min = Vector3.Min(group.Min, min);
            group.Max = Vector3.Max(group.Max, max);
        }
        if (!transparent) DrawGroups();
    }

    /// <summary>
    /// Draws each active group and empties it for the next frame. Five untextured objects sharing
    /// mesh and material cost one draw call, two cost two, and five with a texture name cost five.
    /// </summary>
    private void DrawGroups()
    {
        for (int g = 0; g < _activeGroups.Count; g++)
        {
            var group = _activeGroups[g];
            var list = group.Transforms;
            if (list.Count >= InstancingThreshold && group.Material.TextureName is null)
            {
                var c = group.Material.Color;
                var program = _shaders.Take(mapped: false, relief: false, worldFrame: false, group.Min, group.Max, instanced: true);
                program.SetMaterial(new Vector4(c.R, c.G, c.B, c.A), Rgb(group.Material.Emission), group.Material.Smoothness);
                _litInstanced.Shader = program.Shader;
                // The span looks straight into the list's storage, which avoids a copy; nothing
                // may be added to the list until the draw has returned.
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                fixed (Matrix4x4* p = span) Raylib.DrawMeshInstanced(group.Mesh, _litInstanced, p, span.Length);
                DrawCalls++;
            }
            else
            {
                // Set once for the group, with the box around all its members, so every object in
                // it gets the same program.
                SetMaterial(group.Material, worldFrame: false, group.Min, group.Max);
                for (int i = 0; i < list.Count; i++)
                {
                    Raylib.DrawMesh(group.Mesh, _lit, list[i]);
                    DrawCalls++;
                }
            }
            // Clear drops the entries but keeps the capacity, so a steady scene does not allocate
            // here.
            list.Clear();
        }
        _activeGroups.Clear();
    }

    /// <summary>
    /// Draws bodies and held items for both passes: lit with the _lit material, otherwise into the
    /// shadow map with _depth. The caller must have set _frustum for its pass; maxSq is a squared
    /// distance from the eye.
    /// </summary>
    private void DrawCharacters(RenderScene scene, bool lit, Vector3 eye, float maxSq)
    {
        var rigs = scene.Characters;
        for (int i = 0; i < rigs.Count; i++)
        {
            var rig = rigs[i];
            var world = rig.Transform.LocalToWorldMatrix;
            var pos = world.Translation;
            float h = rig.Build.Height;
            if (Vector3.DistanceSquared(pos, eye) > maxSq) { CulledRenderers++; continue; }
            // The box is a cube around mid-height reaching 0.6 of the height each way, which
            // leaves room for limbs. At height 2 it runs from 0.2 below the feet to 2.2 above
            // them. It is built after conversion, so no corners need swapping.
            var c = RlSpace.Point(pos + new Vector3(0, h * 0.5f, 0));
            var e = new Vector3(h * 0.6f);
            if (!_frustum.Intersects(c - e, c + e)) { CulledRenderers++; continue; }
            // shadows and far characters need no fine outline
            bool coarse = !lit || Vector3.DistanceSquared(pos, eye) > CharacterRenderer.CoarseDistance * CharacterRenderer.CoarseDistance;
            // Must come before Bones and HandMatrix are read: neither takes a rig, so they answer
            // for the one prepared last.
            var mesh = _characters.Prepare(rig, world, _world.Time.DeltaTime, _world.Time.FrameCount, coarse);
            // skinning is switched on for the body alone, so no program is left skinned for other draws
            LitProgram? program = null;
            if (!lit)
            {
                _shaders.SetDepthSkinned(true);
                _shaders.SetDepthBones(_characters.Bones);
            }
            else
            {
                Bind(ref _boundTexture, _white, 0);
                program = Untextured(c - e, c + e);
                _lit.Shader = program.Shader;
                program.SetSkinned(true);
                program.SetBones(_characters.Bones);
                // a struck body glows warm for its flash, its colours still showing through
                program.SetMaterial(Vector4.One, new Vector3(0.7f, 0.45f, 0.35f) * rig.HitFlash, 0.2f);
            }
            Raylib.DrawMesh(mesh, lit ? _lit : _depth, RlSpace.Transform(world));
            DrawCalls++;
            if (program is null) _shaders.SetDepthSkinned(false);
            else program.SetSkinned(false);
            // Items follow the body once skinning is off, since the hand matrix alone places them.
            // A null program tells DrawItem that this is the shadow pass.
            if (rig.RightHandItem is { } right) DrawItem(right, _characters.HandMatrix(true, world), program, c - e, c + e);
            if (rig.LeftHandItem is { } left) DrawItem(left, _characters.HandMatrix(false, world), program, c - e, c + e);
        }
    }

    private LitProgram Untextured(Vector3 min, Vector3 max) => _shaders.Take(mapped: false, relief: false, worldFrame: false, min, max);

    /// <summary>A held item: its body with the character's program (untextured, not skinned), its glowing parts with their own materials.</summary>
    private void DrawItem(string item, in Matrix4x4 hand, LitProgram? program, Vector3 min, Vector3 max)
    {
        // An item without a body draws nothing, not even its glowing parts.
        var model = _items.For(item);
        if (model.Body is not { } body) return;
        if (program is not null)
        {
            // Set again for each item, because the glowing parts of an item in the other hand may
            // have left another shader and texture on _lit.
            Bind(ref _boundTexture, _white, 0);
            program.SetMaterial(Vector4.One, Vector3.Zero, 0.6f);
            _lit.Shader = program.Shader;
        }
        Raylib.DrawMesh(body, program is null ? _depth : _lit, RlSpace.Transform(hand));
        DrawCalls++;
        var glow = model.Glow;
        for (int i = 0; i < glow.Length; i++)
        {
            if (program is not null) SetMaterial(glow[i].Material, worldFrame: false, min, max);
            // Matrices apply left to right: the part is first placed within the item, then carried
            // along by the hand.
            Raylib.DrawMesh(_meshes.Shape(glow[i].Shape), program is null ? _depth : _lit, RlSpace.Transform(glow[i].Local * hand));
            DrawCalls++;
        }
    }

    /// <summary>
    /// Draws each polyline segment by segment; fewer than two points give nothing. Points are local
    /// to the line's transform unless it uses world space.
    /// </summary>
    private void DrawLines(RenderScene scene, Camera3D camera)
    {
        var lines = scene.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var pts = line.Points;
            if (pts.Count < 2) continue;
            var color = RlColor.From(line.Color);
            var m = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorldMatrix;
            for (int k = 0; k + 1 < pts.Count; k++)
            {
                var a = RlSpace.Point(Vector3.Transform(pts[k], m));
                var b = RlSpace.Point(Vector3.Transform(pts[k + 1], m));
                if (line.Width < 0.02f) { Raylib.DrawLine3D(a, b, color); continue; }
                // A ribbon facing the camera.
                var side = Vector3.Cross(b - a, camera.Position - a);
                // The cross product vanishes for a segment of no length or one aimed straight at
                // the camera; normalising it would give NaN.
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side) * (line.Width * 0.5f);
                Raylib.DrawTriangle3D(a - side, b - side, b + side, color);
                Raylib.DrawTriangle3D(a - side, b + side, a + side, color);
                // The same two triangles in reverse order, so the ribbon is visible whichever way
                // it winds when back faces are culled.
                Raylib.DrawTriangle3D(a - side, b + side, b - side, color);
                Raylib.DrawTriangle3D(a - side, a + side, b + side, color);
            }
        }
    }

    /// <summary>
    /// Fills the point arrays with up to max lights and returns how many were written, in no sorted
    /// order. Once full, a new light replaces the one with the highest score if its own is lower.
    /// </summary>
    private int PickPointLights(RenderScene scene, Vector3 eye, int max)
    {
        int count = 0;
        var lights = scene.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f) continue;
            var p = l.Transform.Position;
            // Nearer and stronger lights first.
            float score = Vector3.Distance(p, eye) - l.Range;
            int slot = count < max ? count++ : -1;
            // With no slots allowed, the search for the worst entry has nothing to compare, so the
            // count stays 0.
            if (max == 0) break;
            if (slot < 0)
            {
                int worst = 0;
                for (int k = 1; k < max; k++)
                    if (_pointScore[k] > _pointScore[worst]) worst = k;
                if (_pointScore[worst] <= score) continue;
                slot = worst;
            }
            _pointPos[slot] = RlSpace.Point(p);
            _pointColor[slot] = Rgb(l.Color) * l.Intensity;
            _pointRange[slot] = l.Range;
            _pointScore[slot] = score;
        }
        return count;
    }

    /// <summary>Takes the lit variant for <paramref name="m"/> on geometry in the box onto the lit material and sets its values and textures.</summary>
    private void SetMaterial(Kalvost.Engine.Rendering.Material m, bool worldFrame, Vector3 min, Vector3 max)
    {
        var color = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
        var tex = _white;
        // The surface library is asked first, and a hit there is mapped in world space. Otherwise
        // the name is looked up among the sprites, and failing that the white texture is used with
        // one warning.
        if (m.TextureName is { } surface && _surfaces.TryGet(surface, out tex))
        {
            // scenery textures are laid in world space; a missing relief map leaves the surface flat
            Texture2D normal = default;
            bool relief = m.NormalTextureName is { } nn && m.NormalStrength > 0f && _surfaces.TryGet(nn, out normal);
            var mapped = _shaders.Take(mapped: true, relief, worldFrame, min, max);
            mapped.SetMaterial(color, Rgb(m.Emission), m.Smoothness);
            mapped.SetWorldMapping(m.TextureScale, relief ? m.NormalStrength : 0f);
            _lit.Shader = mapped.Shader;
            // Without relief, map 2 keeps whatever it held; the variant taken and the strength of
            // 0 already say that no relief is wanted.
            if (relief) Bind(ref _boundNormal, normal, 2);
            Bind(ref _boundTexture, tex, 0);
            return;
        }
        var program = Untextured(min, max);
        program.SetMaterial(color, Rgb(m.Emission), m.Smoothness);
        _lit.Shader = program.Shader;
        if (m.TextureName is { } name && !_textures.TryGet(name, out tex))
        {
            if (_reported.Add(name)) _world.Log.Warn($"Texture '{name}' is unknown; material '{m.Name}' is drawn untextured.");
            tex = _white;
        }
        Bind(ref _boundTexture, tex, 0);
    }

    // The lit material is ours alone, so writing its maps does not touch any other material.
    private void Bind(ref uint bound, Texture2D tex, int map)
    {
        // Writes to maps 0 and 2 of _lit must go through here. A direct write would leave the
        // remembered id stale, and a later Bind could then skip a change that is needed.
        if (tex.Id == bound) return;
        _lit.Maps[map].Texture = tex;
        bound = tex.Id;
    }

    private static float DistanceSq(RenderBounds b, Vector3 p)
    {
        // Clamping gives the box's nearest point, so a point inside is at distance 0. For a box
        // from 0 to 2 on X and a point at 5, the gap is 3 and the result 9.
        var q = Vector3.Clamp(p, b.Min, b.Max);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>
    /// Drops alpha; where it matters the callers pass it on in a Vector4.
    /// </summary>
    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Releases what this class created. The sprite and surface libraries were handed in and are
    /// left alone, and _shadow is null if no shadow pass has run.
    /// </summary>
    public void Dispose()
    {
        _static.Dispose();
        _meshes.Dispose();
        _characters.Dispose();
        _items.Dispose();
        _particles.Dispose();
        _shadow?.Dispose();
        _sky.Dispose();
        _post.Dispose();
        _shaders.Dispose();
    }
}
