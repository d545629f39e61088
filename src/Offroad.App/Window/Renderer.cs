using System.Numerics;
using Offroad.Engine;
using Raylib_cs;
using EngineColor = Offroad.Engine.Color;
using EngineMesh = Offroad.Engine.Mesh;

namespace Offroad.App.Window;

/// <summary>
/// Draws a frame of the engine's scene: the world through the main camera (sky, terrain, opaque meshes
/// and wheels, see-through meshes far to near, 3D text, particles), then every other camera over it by
/// depth (the interface camera), then the immediate-mode GUI.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private static readonly SceneLighting DefaultLighting = new();

    // A stand-in for raylib's 3D mode: the real matrices replace it at once.
    private static readonly Camera3D PassCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective);

    private readonly LitShader shader = new();
    private readonly GpuMeshes meshes = new();
    private readonly Raylib_cs.Material material;
    private readonly TextQuads text = new(Raylib.GetFontDefault());
    private readonly TextureQuality fontQuality = new(Raylib.GetFontDefault().Texture);
    private readonly ParticleQuads particles = new();
    private readonly Dictionary<ParticleEmitter, ParticleCloud> clouds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<HeightField, (SceneLighting Palette, List<EngineMesh> Chunks)> terrains = new(ReferenceEqualityComparer.Instance);
    private readonly EngineMesh wheel = WheelMesh.Build();
    private readonly SceneContents scene = new();
    private int cloudsMade;

    public Renderer()
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public GuiPass Gui { get; } = new();

    /// <summary>Triangles of the meshes held on the GPU, for the frame-time figures.</summary>
    public int TrianglesHeld => meshes.TriangleCount;

    /// <summary>Draws the current run's scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime runtime)
    {
        var (width, height) = runtime.ScreenSize;
        fontQuality.Follow(Offroad.Game.Data.GraphicsQuality.anisotropicFiltering);
        scene.Gather(runtime.World);
        var lighting = scene.Lighting ?? DefaultLighting;
        // Below the horizon the ground covers the haze; above it the sky gradient covers it.
        Raylib.ClearBackground(ToRaylib(lighting.FogColor));

        var main = scene.Cameras.FirstOrDefault(c => c.GameObject.CompareTag(Camera.MainCameraTag));
        if (main != null)
            DrawWorld(main, lighting, width, height);
        foreach (var camera in scene.Cameras.Where(c => c != main))
            DrawOverlay(camera, lighting, width, height);
        Gui.Draw();

        meshes.EndFrame();
        foreach (var gone in clouds.Keys.Where(e => !e.IsAlive || !scene.Emitters.Any(s => s.Emitter == e)).ToList())
            clouds.Remove(gone);
        foreach (var gone in terrains.Keys.Where(f => !scene.Terrains.Any(t => t.Field == f)).ToList())
            terrains.Remove(gone);
    }

    public void Dispose()
    {
        meshes.Dispose();
        particles.Dispose();
        shader.Dispose();
    }

    private void DrawWorld(Camera camera, SceneLighting lighting, int width, int height)
    {
        DrawSky(camera, lighting, width, height);
        var matrices = Begin(camera, width, height);
        var frustum = new Frustum(matrices.ViewProjection);
        var mask = camera.CullingMask;
        var eye = camera.Transform.Position;

        shader.SetLit(true);
        shader.SetScene(lighting, eye);
        shader.SetCasters(Casters(eye));
        shader.SetReceivesShadow(true);
        foreach (var (_, terrain, field) in scene.Terrains.Where(t => Sees(mask, t.Layer)))
        {
            var placement = Matrix4x4.CreateTranslation(terrain.Center) * terrain.Transform.LocalToWorld;
            foreach (var chunk in TerrainChunks(field, lighting, terrain.GetComponent<TerrainPaint>()))
                DrawMesh(chunk, placement, EngineColor.White, frustum);
        }

        var visible = scene.Meshes.Where(m => Sees(mask, m.Layer)).ToList();
        foreach (var item in visible.Where(m => !m.Material.Transparent))
        {
            shader.SetReceivesShadow(!item.OnVehicle);
            DrawMesh(item.Mesh, item.LocalToWorld, item.Material.Color with { A = 1 }, frustum);
        }

        shader.SetReceivesShadow(false);
        DrawWheels(mask, frustum);

        shader.SetReceivesShadow(true);
        Rlgl.DisableDepthMask();
        foreach (var item in FarToNear(visible.Where(m => m.Material.Transparent), eye))
            DrawMesh(item.Mesh, item.LocalToWorld, item.Material.Color, frustum);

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
    }

    /// <summary>
    /// The sky behind the world: haze at the horizon, the sky colour towards the top of the screen. A flat
    /// gradient down to where the horizon shows costs a software renderer far less than a dome around the camera.
    /// </summary>
    private static void DrawSky(Camera camera, SceneLighting lighting, int width, int height)
    {
        var forward = camera.Transform.Forward with { Y = 0 };
        if (forward.LengthSquared() < 1e-6f)
            return;
        var matrices = CameraMatrices.Of(camera, width, height);
        var far = camera.Transform.Position + (Vector3.Normalize(forward) * camera.FarClip * 0.9f);
        var horizon = height - matrices.ToScreen(far, width, height).Y;
        if (horizon <= 0)
            return;
        Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(horizon) + 1, ToRaylib(lighting.SkyColor), ToRaylib(lighting.FogColor));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A camera drawn over the world, such as the interface camera: in the order given, without depth.</summary>
    private void DrawOverlay(Camera camera, SceneLighting lighting, int width, int height)
    {
        var matrices = Begin(camera, width, height);
        var frustum = new Frustum(matrices.ViewProjection);
        var eye = camera.Transform.Position;
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        shader.SetLit(!camera.Orthographic);
        shader.SetScene(lighting, eye);
        shader.SetCasters([]);
        shader.SetReceivesShadow(false);
        var visible = scene.Meshes.Where(m => Sees(camera.CullingMask, m.Layer)).ToList();
        foreach (var item in visible.Where(m => !m.Material.Transparent))
            DrawMesh(item.Mesh, item.LocalToWorld, item.Material.Color with { A = 1 }, frustum);
        if (camera.Orthographic)
        {
            DrawFlatBackToFront(visible.Where(m => m.Material.Transparent), camera, frustum);
        }
        else
        {
            foreach (var item in FarToNear(visible.Where(m => m.Material.Transparent), eye))
                DrawMesh(item.Mesh, item.LocalToWorld, item.Material.Color, frustum);
            DrawTexts(camera.CullingMask);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static CameraMatrices Begin(Camera camera, int width, int height)
    {
        var matrices = CameraMatrices.Of(camera, width, height);
        Raylib.BeginMode3D(PassCamera);
        // raylib keeps matrices the other way round from System.Numerics.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(matrices.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(matrices.View));
        return matrices;
    }

    private unsafe void DrawMesh(EngineMesh mesh, Matrix4x4 localToWorld, EngineColor colour, Frustum? frustum)
    {
        var gpu = meshes.Get(mesh);
        if (frustum is { } f)
        {
            var (centre, radius) = gpu.Bounds;
            if (!f.Sees(Vector3.Transform(centre, localToWorld), radius * LargestScale(localToWorld)))
                return;
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(colour);
        var transform = Matrix4x4.Transpose(localToWorld);
        foreach (var part in gpu.Parts)
            Raylib.DrawMesh(part, material, transform);
    }

    private void DrawWheels(int mask, Frustum frustum)
    {
        foreach (var vehicle in scene.Vehicles.Where(v => Sees(mask, v.GameObject.Layer)))
        {
            var specs = vehicle.Wheels;
            var states = vehicle.WheelStates;
            var toWorld = vehicle.Transform.LocalToWorld;
            var rotation = vehicle.Transform.Rotation;
            for (var i = 0; i < specs.Count; i++)
            {
                // Before the first physics step there are no states yet: the wheels hang where they are built.
                var state = states.Count == specs.Count
                    ? states[i]
                    : new WheelState(false, 0, 0, 0, default, Vector3.Transform(specs[i].LocalPosition, toWorld), 0);
                var radius = specs[i].Radius;
                DrawMesh(wheel, WheelMesh.Placement(state, rotation, radius, radius * 0.8f), EngineColor.White, frustum);
            }
        }
    }

    private void DrawTexts(int mask)
    {
        foreach (var item in scene.Texts.Where(t => Sees(mask, t.Layer)))
            text.Draw(item.Text.Text, item.LocalToWorld, item.Text.CharacterSize, item.Text.Color);
    }

    private void DrawParticles(int mask, Camera camera)
    {
        var seconds = Time.DeltaTime;
        foreach (var (layer, emitter) in scene.Emitters.Where(e => Sees(mask, e.Layer)))
        {
            if (!clouds.TryGetValue(emitter, out var cloud))
                clouds[emitter] = cloud = new ParticleCloud(++cloudsMade);
            cloud.Step(seconds, emitter.Transform.Position, emitter.Kind, emitter.Rate, emitter.Area);
            particles.Draw(cloud, emitter.Kind, emitter.Color, camera.Transform.Position, camera.Transform.Right, camera.Transform.Up);
        }
    }

    /// <summary>The vehicles nearest the camera, whose footprints darken the ground.</summary>
    private List<ShadowCaster> Casters(Vector3 eye)
    {
        var casters = new List<(float Distance, ShadowCaster Caster)>();
        foreach (var vehicle in scene.Vehicles)
        {
            if (vehicle.GetComponent<BoxCollider>() is not { } box)
                continue;
            var toWorld = vehicle.Transform.LocalToWorld;
            var floor = Vector3.Transform(box.Center - new Vector3(0, box.Size.Y / 2, 0), toWorld);
            var forward = new Vector2(vehicle.Transform.Forward.X, vehicle.Transform.Forward.Z);
            forward = forward.LengthSquared() > 1e-6f ? Vector2.Normalize(forward) : Vector2.UnitY;
            casters.Add((Vector3.Distance(floor, eye), new ShadowCaster(floor, forward, box.Size.Z / 2, (box.Size.X / 2) + 0.1f)));
        }

        return casters.OrderBy(c => c.Distance).Take(LitShader.MaxCasters).Select(c => c.Caster).ToList();
    }

    private List<EngineMesh> TerrainChunks(HeightField field, SceneLighting palette, TerrainPaint? paint)
    {
        if (terrains.TryGetValue(field, out var built) && built.Palette == palette)
            return built.Chunks;
        var chunks = TerrainMeshes.Build(field, palette, paint);
        terrains[field] = (palette, chunks);
        return chunks;
    }

    private static IEnumerable<SceneContents.MeshItem> FarToNear(IEnumerable<SceneContents.MeshItem> items, Vector3 eye) =>
        items.OrderByDescending(m => Vector3.DistanceSquared(m.LocalToWorld.Translation, eye));

    /// <summary>
    /// Pictures and texts before a flat camera, stacked by their depth along its view alone (a picture off to
    /// the side is no farther back than one in the middle), so that a card covers the captions behind it.
    /// A caption at its own panel's depth goes over it.
    /// </summary>
    private void DrawFlatBackToFront(IEnumerable<SceneContents.MeshItem> pictures, Camera camera, Frustum frustum)
    {
        var (eye, forward) = (camera.Transform.Position, camera.Transform.Forward);
        float Depth(Matrix4x4 placement) => Vector3.Dot(placement.Translation - eye, forward);
        var items = pictures.Select(p => (Depth: Depth(p.LocalToWorld), Picture: (SceneContents.MeshItem?)p, Text: (SceneContents.TextItem?)null))
            .Concat(scene.Texts.Where(t => Sees(camera.CullingMask, t.Layer)).Select(t => (Depth: Depth(t.LocalToWorld), Picture: (SceneContents.MeshItem?)null, Text: (SceneContents.TextItem?)t)))
            .OrderByDescending(i => i.Depth);
        var textsPending = false;
        foreach (var (_, picture, caption) in items)
        {
            if (caption is { } t)
            {
                text.Draw(t.Text.Text, t.LocalToWorld, t.Text.CharacterSize, t.Text.Color);
                textsPending = true;
                continue;
            }

            // Text quads wait in raylib's batch; they must reach the screen before a nearer picture.
            if (textsPending)
                Rlgl.DrawRenderBatchActive();
            textsPending = false;
            var p = picture!.Value;
            DrawMesh(p.Mesh, p.LocalToWorld, p.Material.Color, frustum);
        }
    }

    private static bool Sees(int mask, int layer) => (mask & (1 << layer)) != 0;

    private static float LargestScale(Matrix4x4 m) => MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);
}
