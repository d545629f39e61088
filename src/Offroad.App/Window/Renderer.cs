using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Offroad.Engine;
using Offroad.Game.Data;
using Raylib_cs;
using EngineColor = Offroad.Engine.Color;
using EngineMesh = Offroad.Engine.Mesh;

namespace Offroad.App.Window;

/// <summary>
/// Draws a frame of the engine's scene: the sun's shadow map, then the world through the main camera (sky,
/// terrain, opaque meshes and wheels, see-through meshes far to near, 3D text, particles), then every other
/// camera over it by depth (the interface camera), then the immediate-mode GUI. What lies outside a camera's
/// view or past its haze is not drawn, cell by cell of a wide mesh; a frame allocates nothing once running.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private static readonly SceneLighting DefaultLighting = new();

    private const float HazeHidden = 0.9f;

    // A wheel's bounding sphere over its radius: the tyre is 0.8 of the radius wide.
    private const float WheelReach = 1.08f;

    // How far below a caster off every terrain its shadow is taken to reach.
    private const float NoGroundDrop = 30f;

    // A stand-in for raylib's 3D mode: the real matrices replace it at once.
    private static readonly Camera3D PassCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective);

    private readonly LitShader shader = new();
    private readonly Texture2D noise = NoiseLayers.Load();
    private readonly SkyShader sky;
    private readonly ShadowMap shadow = new();
    private readonly ShadowRedraw redraw = new();
    private readonly MeshDrawer drawer = new();
    private readonly EdgeSmoothing smoothing = new();
    private readonly GpuMeshes meshes = new();
    private Raylib_cs.Material material;
    private readonly TextQuads text = new(Raylib.GetFontDefault());
    private readonly ParticleQuads particles = new();
    private readonly Dictionary<ParticleEmitter, ParticleCloud> clouds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<HeightField, (SceneLighting Palette, List<TerrainMeshes.Block> Blocks)> terrains = new(ReferenceEqualityComparer.Instance);
    private readonly EngineMesh wheel = WheelMesh.Build();
    private readonly EngineMesh wheelShadow = WheelMesh.ShadowStandIn();
    private readonly SceneContents scene = new();
    private readonly List<SceneContents.MeshItem> opaque = [];
    private readonly List<SceneContents.MeshItem> seeThrough = [];
    private readonly List<SceneContents.MeshItem> casters = [];
    private float[] sortKeys = [];
    private readonly FlatStack flat = new();
    private readonly List<ParticleEmitter> goneEmitters = [];
    private readonly List<HeightField> goneFields = [];
    private int cloudsMade;
    private bool slantedGrain;
    private (int Calls, int Triangles) counting;
    private Frustum? sunSquare;

    public Renderer()
    {
        material = Raylib.LoadMaterialDefault();
        sky = new SkyShader(noise);
    }

    public GuiPass Gui { get; } = new();

    /// <summary>Whether the cameras over the world and the GUI are drawn; without them a frame is a photo of the world.</summary>
    public bool DrawsOverlay { get; set; } = true;

    /// <summary>Triangles of the meshes held on the GPU, for the frame-time figures.</summary>
    public int TrianglesHeld => meshes.TriangleCount;

    /// <summary>Mesh draw calls of the last frame, every pass together (text and particles aside).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles those calls sent, culled ones not counted.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>For the frame bench: what each frame sends, and how long its passes take.</summary>
    public FrameRecord? Record { get; set; }

    /// <summary>Draws the current run's scene; call between BeginDrawing and EndDrawing.</summary>
    /// <param name="afterWorld">Called once the world is drawn, before the interface goes over it: a photo of the frame is taken there.</param>
    public void Draw(Runtime runtime, Action? afterWorld = null)
    {
        Record?.StartFrame();
        var (width, height) = runtime.ScreenSize;
        slantedGrain = GraphicsQuality.anisotropicFiltering != AnisotropicFiltering.Disable;
        scene.Gather(runtime.World);
        var lighting = scene.Lighting ?? DefaultLighting;
        Camera? main = null;
        foreach (var camera in scene.Cameras)
            main ??= camera.GameObject.CompareTag(Camera.MainCameraTag) ? camera : null;
        if (main == null)
            Raylib.ClearBackground(ToRaylib(lighting.FogColor));
        else
            DrawWorld(main, lighting, width, height, GraphicsQuality.antiAliasing > 0);
        afterWorld?.Invoke();
        if (DrawsOverlay)
        {
            foreach (var camera in scene.Cameras)
            {
                if (camera != main)
                    DrawOverlay(camera, lighting, width, height);
            }

            Record?.Lap(FrameRecord.Pass.Overlay);
            Gui.Draw();
            Record?.Lap(FrameRecord.Pass.Gui);
        }

        meshes.EndFrame();
        (DrawCalls, TrianglesDrawn) = counting;
        counting = default;
        ForgetGone();
    }

    public void Dispose()
    {
        meshes.Dispose();
        particles.Dispose();
        text.Dispose();
        shader.Dispose();
        sky.Dispose();
        Raylib.UnloadTexture(noise);
        shadow.Dispose();
        smoothing.Dispose();
    }

    /// <param name="smooth">Whether the world's edges are smoothed: any number of samples asked for turns the filter on.</param>
    private void DrawWorld(Camera camera, SceneLighting lighting, int width, int height, bool smooth)
    {
        var mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        Sort(mask, eye);
        Record?.Lap(FrameRecord.Pass.Scene);
        sunSquare = null;
        if (ShadowMap.Works)
            DrawShadowMap(camera, lighting, mask);
        Record?.Lap(FrameRecord.Pass.Shadow);

        // Below the horizon the ground covers the haze; above it the sky covers it. Cleared only once the
        // shadow map is drawn: a clear left waiting when the target changes is carried out as a pass of its own.
        // A smoothed world is cleared in its own picture, which then covers the whole screen.
        if (!smooth)
            Raylib.ClearBackground(ToRaylib(lighting.FogColor));
        smoothing.Begin(smooth, width, height, ToRaylib(lighting.FogColor));
        var viewProjection = Begin(camera, width, height).ViewProjection;
        var view = new View(new Frustum(viewProjection), eye, lighting.FogEnd);
        var things = view with { Reach = ThingsReach(lighting) };
        shadow.Bind();
        LitShader.BindTexture(LitShader.NoiseSlot, noise.Id);
        shader.SetScene(lighting, eye, PixelAngle(camera, height));
        shader.SetShadows(ShadowMap.Works ? shadow : null);
        // Near to far, and the ground behind everything on it: what is hidden then skips its shading.
        Use(LitShader.Surface.Sunlit);
        DrawWheels(mask, things, wheel, material);
        foreach (var item in opaque)
        {
            DrawMesh(item.Mesh, item.LocalToWorld, item.Material.Color with { A = 1 }, things.Within(item.DrawDistance), material,
                item.ReceivesShadows ? LitShader.Surface.Shadowed : LitShader.Surface.Sunlit, redrawable: true);
        }

        // The solid world is shaded while the ground is sent, and the ground by thirds likewise.
        RasterHandOff.Now();
        Record?.Lap(FrameRecord.Pass.Solid);
        DrawGround(mask, lighting, eye, view);
        Record?.Lap(FrameRecord.Pass.Ground);
        var (calls, triangles) = redraw.Draw(shader, drawer, viewProjection, width, height);
        counting = (counting.Calls + calls, counting.Triangles + triangles);
        redraw.Clear();
        Record?.Lap(FrameRecord.Pass.Shadowed);
        // Last of the solid world: the sky fills only what nothing covers.
        MeshDrawer.Release();
        sky.Draw(viewProjection, lighting, Time.UnscaledNow, PixelAngle(camera, height));
        Record?.Lap(FrameRecord.Pass.Sky);

        Rlgl.DisableDepthMask();
        foreach (var item in seeThrough)
            DrawMesh(item.Mesh, item.LocalToWorld, item.Material.Color, things.Within(item.DrawDistance), material, LitShader.Surface.Shadowed);

        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawTexts(mask);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawParticles(mask, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Record?.EndCamera();
        ShadowMap.Unbind();
        LitShader.BindTexture(LitShader.NoiseSlot, 0);
        Record?.Lap(FrameRecord.Pass.SeeThrough);
        smoothing.End();
        Record?.Lap(FrameRecord.Pass.Post);
    }

    private void DrawGround(int mask, SceneLighting lighting, Vector3 eye, View view)
    {
        var ground = LitShader.Surface.Grained | (slantedGrain ? LitShader.Surface.Slanted : 0);
        foreach (var (layer, terrain, field, paint) in scene.Terrains)
        {
            if (!Sees(mask, layer))
                continue;
            var placement = Matrix4x4.CreateTranslation(terrain.Center) * terrain.Transform.LocalToWorld;
            var blocks = TerrainBlocks(field, lighting, paint);
            for (var b = 0; b < blocks.Count; b++)
            {
                if (b > 0 && (b == blocks.Count / 3 || b == 2 * blocks.Count / 3))
                    RasterHandOff.Now();
                var block = blocks[b];
                if (SharedLevel(block, placement, eye) is { } level and > 0)
                {
                    DrawMesh(block.Merged[level]!, placement, EngineColor.White, view, material, ground | LitShader.Surface.Shadowed, redrawable: true, whole: true);
                    continue;
                }

                foreach (var chunk in block.Chunks)
                    DrawMesh(chunk.Levels[ChunkLevel(chunk, placement, eye)], placement, EngineColor.White, view, material, ground | LitShader.Surface.Shadowed, redrawable: true);
            }
        }
    }

    /// <summary>
    /// The casters' depth from the sun over the square ahead of the camera; the terrain casts none. What is
    /// not on a vehicle is drawn again only when the square or those casters changed.
    /// </summary>
    private void DrawShadowMap(Camera camera, SceneLighting lighting, int mask)
    {
        var ahead = camera.Transform.Forward with { Y = 0 };
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.Zero;
        shadow.Aim(camera.Transform.Position + (ahead * ShadowMap.HalfSize * 0.6f), lighting.SunDirection);
        sunSquare = shadow.Frustum;
        drawer.Through(shadow.ViewProjection);
        if (shadow.BeginStill(StillCasters()))
        {
            // Reaches from the square's middle, not the camera: what is kept must not depend on where it stands.
            var still = new View(shadow.Frustum, shadow.Centre, float.PositiveInfinity);
            foreach (var item in casters)
            {
                if (item.OnVehicle)
                    continue;
                MarkStill(item);
                DrawMesh(item.Mesh, item.LocalToWorld, EngineColor.White, still.Within(item.DrawDistance), shadow.Material);
            }
        }

        shadow.BeginMoving();
        var view = new View(shadow.Frustum, camera.Transform.Position, float.PositiveInfinity);
        foreach (var item in casters)
        {
            if (!item.OnVehicle)
                continue;
            var entry = meshes.Get(item.Mesh);
            var centre = Vector3.Transform(entry.Bounds.Centre, item.LocalToWorld);
            shadow.Cover(centre, entry.Bounds.Radius * LargestScale(item.LocalToWorld));
            redraw.Scissor.Add(item.LocalToWorld, entry.Box.Min, entry.Box.Max, lighting.SunDirection, GroundBelow(centre));
            DrawMesh(item.Mesh, item.LocalToWorld, EngineColor.White, view.Within(item.DrawDistance), shadow.Material);
        }

        CoverWheels(mask, lighting.SunDirection);
        DrawWheels(mask, view, wheelShadow, shadow.Material);
        MeshDrawer.Release();
        shadow.End();
    }

    /// <summary>Tells the shadow map, and the redrawn receivers' rectangle, where the wheels may cover it this frame.</summary>
    private void CoverWheels(int mask, Vector3 sunDirection)
    {
        foreach (var vehicle in scene.Vehicles)
        {
            if (!Sees(mask, vehicle.GameObject.Layer))
                continue;
            for (var i = 0; i < vehicle.Wheels.Count; i++)
            {
                var (centre, reach) = (WheelState(vehicle, i).Center, vehicle.Wheels[i].Radius * WheelReach);
                shadow.Cover(centre, reach);
                redraw.Scissor.Add(Matrix4x4.CreateTranslation(centre), new Vector3(-reach), new Vector3(reach), sunDirection, GroundBelow(centre));
            }
        }
    }

    /// <summary>Tells the shadow map where a still caster's clumps lie, whether or not they fall inside it.</summary>
    private void MarkStill(SceneContents.MeshItem item)
    {
        var scale = LargestScale(item.LocalToWorld);
        foreach (var part in meshes.Get(item.Mesh).Parts)
        {
            foreach (var (centre, radius) in part.Clumps)
                shadow.MarkStill(Vector3.Transform(centre, item.LocalToWorld), radius * scale);
        }
    }

    /// <summary>The height of the terrain straight below a point; off every terrain, well below it.</summary>
    private float GroundBelow(Vector3 point)
    {
        foreach (var (_, terrain, field, _) in scene.Terrains)
        {
            var placement = Matrix4x4.CreateTranslation(terrain.Center) * terrain.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(placement, out var toField))
                continue;
            var local = Vector3.Transform(point, toField);
            if (local.X >= 0 && local.Z >= 0 && local.X <= field.SizeX && local.Z <= field.SizeZ)
                return Vector3.Transform(local with { Y = field.HeightAt(local.X, local.Z) }, placement).Y;
        }

        return point.Y - NoGroundDrop;
    }

    /// <summary>What the casters off the vehicles are and where, as one number that any change to them changes.</summary>
    private int StillCasters()
    {
        // A sum, so that the order they are sorted in does not count.
        var sum = 0;
        foreach (var item in casters)
        {
            if (!item.OnVehicle)
                sum = unchecked(sum + HashCode.Combine(RuntimeHelpers.GetHashCode(item.Mesh), RuntimeHelpers.GetHashCode(item.Mesh.Vertices), item.LocalToWorld, item.DrawDistance));
        }

        return sum;
    }

    /// <summary>The meshes a camera's mask lets through: opaque ones, see-through ones far to near, and those casting shadows.</summary>
    private void Sort(int mask, Vector3 eye)
    {
        opaque.Clear();
        seeThrough.Clear();
        casters.Clear();
        foreach (var item in scene.Meshes)
        {
            if (!Sees(mask, item.Layer))
                continue;
            if (item.CastsShadows && !item.Material.Transparent)
                casters.Add(item);
            if (!item.ShadowsOnly)
                (item.Material.Transparent ? seeThrough : opaque).Add(item);
        }

        SortByDistance(seeThrough, eye, farFirst: true);
        SortByDistance(opaque, eye, farFirst: false);
    }

    /// <summary>Sorts by each one's distance worked out once, rather than twice for every comparison.</summary>
    private void SortByDistance(List<SceneContents.MeshItem> items, Vector3 eye, bool farFirst)
    {
        if (sortKeys.Length < items.Count)
            sortKeys = new float[items.Count * 2];
        var keys = sortKeys.AsSpan(0, items.Count);
        var span = CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < span.Length; i++)
        {
            var squared = Vector3.DistanceSquared(span[i].LocalToWorld.Translation, eye);
            keys[i] = farFirst ? -squared : squared;
        }

        keys.Sort(span);
    }

    /// <summary>A camera drawn over the world, such as the interface camera: in the order given, without depth.</summary>
    private void DrawOverlay(Camera camera, SceneLighting lighting, int width, int height)
    {
        var eye = camera.Transform.Position;
        var view = new View(new Frustum(Begin(camera, width, height).ViewProjection), eye, float.PositiveInfinity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Use(camera.Orthographic ? LitShader.Surface.Flat : LitShader.Surface.Sunlit);
        shader.SetScene(lighting, eye, PixelAngle(camera, height));
        Sort(camera.CullingMask, eye);
        foreach (var item in opaque)
            DrawMesh(item.Mesh, item.LocalToWorld, item.Material.Color with { A = 1 }, view, material);
        if (camera.Orthographic)
        {
            DrawFlatBackToFront(camera, view);
        }
        else
        {
            foreach (var item in seeThrough)
                DrawMesh(item.Mesh, item.LocalToWorld, item.Material.Color, view, material);
            DrawTexts(camera.CullingMask);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Record?.EndCamera();
    }

    private CameraMatrices Begin(Camera camera, int width, int height)
    {
        var matrices = CameraMatrices.Of(camera, width, height);
        Record?.BeginCamera(matrices);
        drawer.Through(matrices.ViewProjection);
        Raylib.BeginMode3D(PassCamera);
        // raylib keeps matrices the other way round from System.Numerics.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(matrices.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(matrices.View));
        return matrices;
    }

    /// <param name="lit">The lit shader's surface to draw with, part by part; without it, the material's own shader.</param>
    /// <param name="redrawable">An opaque receiver, which may be drawn without shadows and again with them where only the vehicles' can fall.</param>
    /// <param name="whole">Drawn in one piece however wide, for what is only drawn far off.</param>
    private void DrawMesh(EngineMesh mesh, Matrix4x4 localToWorld, EngineColor colour, View view, Raylib_cs.Material with, LitShader.Surface? lit = null, bool redrawable = false, bool whole = false)
    {
        var gpu = meshes.Get(mesh, whole);
        var scale = LargestScale(localToWorld);
        if (!view.Sees(gpu.Bounds, localToWorld, scale))
            return;

        var tint = ToRaylib(colour);
        foreach (var part in gpu.Parts)
        {
            if (gpu.Parts.Count == 1 || view.Sees(part.Bounds, localToWorld, scale))
            {
                if (lit is { } surface)
                    with.Shader = shader.Shader(SurfaceOf(surface, part, localToWorld, scale, tint, redrawable));
                drawer.Draw(part.Gpu, with.Shader, localToWorld, tint);
                Record?.Drawn(part.Gpu, Matrix4x4.Transpose(localToWorld));
                counting = (counting.Calls + 1, counting.Triangles + part.Gpu.TriangleCount);
            }
        }
    }

    private void DrawWheels(int mask, View view, EngineMesh drum, Raylib_cs.Material with)
    {
        foreach (var vehicle in scene.Vehicles)
        {
            if (!Sees(mask, vehicle.GameObject.Layer))
                continue;
            var rotation = vehicle.Transform.Rotation;
            for (var i = 0; i < vehicle.Wheels.Count; i++)
            {
                var radius = vehicle.Wheels[i].Radius;
                DrawMesh(drum, WheelMesh.Placement(WheelState(vehicle, i), rotation, radius, radius * 0.8f), EngineColor.White, view, with);
            }
        }
    }

    private static WheelState WheelState(VehicleController vehicle, int wheel)
    {
        var (specs, states) = (vehicle.Wheels, vehicle.WheelStates);
        // Before the first physics step there are no states yet: the wheels hang where they are built.
        return states.Count == specs.Count
            ? states[wheel]
            : new WheelState(false, 0, 0, 0, default, Vector3.Transform(specs[wheel].LocalPosition, vehicle.Transform.LocalToWorld), 0);
    }

    private void DrawTexts(int mask)
    {
        foreach (var item in scene.Texts)
        {
            if (Sees(mask, item.Layer))
                text.Draw(item.Text, item.LocalToWorld);
        }

        TextQuads.Flush();
    }

    private void DrawParticles(int mask, Camera camera)
    {
        var seconds = Time.DeltaTime;
        foreach (var (layer, emitter) in scene.Emitters)
        {
            if (!Sees(mask, layer))
                continue;
            if (!clouds.TryGetValue(emitter, out var cloud))
                clouds[emitter] = cloud = new ParticleCloud(++cloudsMade);
            cloud.Step(seconds, emitter.Transform.Position, emitter.Kind, emitter.Rate, emitter.Area);
            particles.Draw(cloud, emitter.Kind, emitter.Color, camera.Transform.Position, camera.Transform.Right, camera.Transform.Up);
        }
    }

    /// <summary>Lets go of particle clouds and terrain meshes whose emitter or field left the scene.</summary>
    private void ForgetGone()
    {
        goneEmitters.Clear();
        foreach (var emitter in clouds.Keys)
        {
            if (!emitter.IsAlive || !InScene(emitter))
                goneEmitters.Add(emitter);
        }

        foreach (var emitter in goneEmitters)
            clouds.Remove(emitter);
        goneFields.Clear();
        foreach (var field in terrains.Keys)
        {
            if (!InScene(field))
                goneFields.Add(field);
        }

        foreach (var field in goneFields)
        {
            Pin(terrains[field].Blocks, pinned: false);
            terrains.Remove(field);
        }
    }

    // Loops rather than predicates: a lambda over a local allocates on every call.
    private bool InScene(ParticleEmitter emitter)
    {
        foreach (var (_, e) in scene.Emitters)
        {
            if (e == emitter)
                return true;
        }

        return false;
    }

    private bool InScene(HeightField field)
    {
        foreach (var t in scene.Terrains)
        {
            if (t.Field == field)
                return true;
        }

        return false;
    }

    private List<TerrainMeshes.Block> TerrainBlocks(HeightField field, SceneLighting palette, TerrainPaint? paint)
    {
        if (terrains.TryGetValue(field, out var built))
        {
            if (built.Palette == palette)
                return built.Blocks;
            Pin(built.Blocks, pinned: false);
        }

        var blocks = TerrainMeshes.Blocks(field, TerrainMeshes.Build(field, palette, paint));
        terrains[field] = (palette, blocks);
        Pin(blocks, pinned: true);
        return blocks;
    }

    /// <summary>Every level of the ground uploaded at once and kept while it is in the scene, or let go.</summary>
    private void Pin(List<TerrainMeshes.Block> blocks, bool pinned)
    {
        foreach (var block in blocks)
        {
            foreach (var merged in block.Merged)
            {
                if (merged != null)
                    Pin(merged, pinned, whole: true);
            }

            foreach (var chunk in block.Chunks)
            {
                foreach (var level in chunk.Levels)
                    Pin(level, pinned, whole: false);
            }
        }
    }

    private void Pin(EngineMesh mesh, bool pinned, bool whole)
    {
        if (pinned)
            meshes.Pin(mesh, whole);
        else
            meshes.Unpin(mesh);
    }

    private static int ChunkLevel(TerrainMeshes.Chunk chunk, Matrix4x4 placement, Vector3 eye) =>
        TerrainMeshes.LevelAt(Vector3.Distance(Vector3.Transform(chunk.Centre, placement), eye));

    /// <summary>The level of detail all of a block's chunks stand at, or none when they differ.</summary>
    private static int? SharedLevel(TerrainMeshes.Block block, Matrix4x4 placement, Vector3 eye)
    {
        var level = ChunkLevel(block.Chunks[0], placement, eye);
        for (var i = 1; i < block.Chunks.Length; i++)
        {
            if (ChunkLevel(block.Chunks[i], placement, eye) != level)
                return null;
        }

        return level;
    }

    /// <summary>
    /// Pictures and texts before a flat camera, stacked by their depth along its view alone (a picture off to
    /// the side is no farther back than one in the middle), so that a card covers the captions behind it.
    /// A caption at its own panel's depth goes over it.
    /// </summary>
    private void DrawFlatBackToFront(Camera camera, View view)
    {
        flat.Arrange(camera.Transform.Position, camera.Transform.Forward, camera.CullingMask, seeThrough, scene.Texts);
        var textsPending = false;
        foreach (var item in flat.Items)
        {
            if (item.Text is { } t)
            {
                text.Draw(t.Text, t.LocalToWorld);
                textsPending = true;
                continue;
            }

            // Text quads wait in raylib's batch; they must reach the screen before a nearer picture.
            if (textsPending)
                TextQuads.Flush();
            textsPending = false;
            DrawMesh(item.Picture.Mesh, item.Picture.LocalToWorld, item.Picture.Material.Color, view, material);
        }

        TextQuads.Flush();
    }

    /// <summary>
    /// The surface a part is drawn with: shadowed only where a shadow can fall on it. One that only the moving
    /// casters' can reach is drawn again with them, when it may be.
    /// </summary>
    private LitShader.Surface SurfaceOf(LitShader.Surface surface, GpuMeshes.Part part, Matrix4x4 localToWorld, float scale, Raylib_cs.Color tint, bool redrawable)
    {
        var unshadowed = surface & ~LitShader.Surface.Shadowed;
        if (surface == unshadowed || !InSunSquare(part.Bounds, localToWorld, scale))
            return unshadowed;
        // The whole part first: most lie where no shadow falls, and their clumps need not be asked one by one.
        if (shadow.ReachOn(Vector3.Transform(part.Bounds.Centre, localToWorld), part.Bounds.Radius * scale) == ShadowMap.Reach.None)
            return unshadowed;
        var reach = ShadowMap.Reach.None;
        foreach (var (centre, radius) in part.Clumps)
        {
            var here = shadow.ReachOn(Vector3.Transform(centre, localToWorld), radius * scale);
            if (here == ShadowMap.Reach.Still)
                return surface;
            reach = here > reach ? here : reach;
        }

        if (reach == ShadowMap.Reach.None)
            return unshadowed;
        if (!redrawable)
            return surface;
        redraw.Add(part.Gpu, localToWorld, tint, surface);
        return unshadowed;
    }

    private bool InSunSquare((Vector3 Centre, float Radius) bounds, Matrix4x4 placement, float scale) =>
        sunSquare is { } square && square.Sees(Vector3.Transform(bounds.Centre, placement), bounds.Radius * scale);

    private void Use(LitShader.Surface surface) => material.Shader = shader.Shader(surface);

    /// <summary>
    /// How far things on the ground are drawn: past it the haze covers nine tenths of their colour (the
    /// shaders' haze·(2−haze)), so they cost triangles and show almost nothing. The ground's own reach is
    /// the haze's end, so that the hills' outline stays.
    /// </summary>
    public static float ThingsReach(SceneLighting lighting) =>
        lighting.FogStart + ((1 - MathF.Sqrt(1 - HazeHidden)) * MathF.Max(lighting.FogEnd - lighting.FogStart, 1f));

    private static float PixelAngle(Camera camera, int height) =>
        2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / Math.Max(height, 1);

    private static bool Sees(int mask, int layer) => (mask & (1 << layer)) != 0;

    private static float LargestScale(Matrix4x4 m) => MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);

    /// <summary>What a pass draws: inside its frustum and nearer than its reach (the haze hides all beyond).</summary>
    private readonly record struct View(Frustum Frustum, Vector3 Eye, float Reach)
    {
        /// <summary>The same view reaching no farther than a distance.</summary>
        public View Within(float distance) => this with { Reach = MathF.Min(Reach, distance) };

        public bool Sees((Vector3 Centre, float Radius) bounds, Matrix4x4 localToWorld, float scale)
        {
            var centre = Vector3.Transform(bounds.Centre, localToWorld);
            var radius = bounds.Radius * scale;
            return Vector3.Distance(centre, Eye) - radius <= Reach && Frustum.Sees(centre, radius);
        }
    }
}
