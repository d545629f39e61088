/*
 * Draws one box twice into the same window, first through MeshDrawer and then through
 * Raylib.DrawMesh, and compares the two frames pixel by pixel. Both passes go through Drawn, which
 * sets the same camera and reads the pixels back before the frame ends, so only the draw call
 * differs. The window must be open before the shader and the mesh are made. Their using
 * declarations sit inside the try, so they are disposed before the finally block closes the
 * window.
 */
using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game.Content;
using Raylib_cs;
using Camera = Offroad.Engine.Camera;
using EngineColor = Offroad.Engine.Color;

namespace Offroad.App.Tests.Window;

/// <summary>The renderer's own draw call places, lights and tints a mesh as raylib's call does.</summary>
// The window is this process's own, and raylib has only one.
[Collection(AppProcessCollection.Name)]
public sealed class MeshDrawerTests
{
    private const int Width = 320;
    private const int Height = 180;

    /// <summary>
    /// BeginMode3D needs a camera, but Drawn replaces its projection and view right after, so these
    /// values do not shape the picture.
    /// </summary>
    private static readonly Camera3D PassCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective);

    [DisplayFact]
    public void A_stretched_turned_tinted_box_comes_out_as_through_raylibs_call()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var shader = new LitShader();
            shader.SetScene(new SceneLighting { SunDirection = Vector3.Normalize(new Vector3(-1, -2, 1)) }, Vector3.Zero, 0.01f);
            var lit = shader.Shader(LitShader.Surface.Sunlit);
            var shape = new MeshBuilder();
            shape.box(Vector3.Zero, new Vector3(1, 1, 1), 0, new EngineColor(0.9f, 0.8f, 0.7f));
            using var meshes = new GpuMeshes();
            var gpu = meshes.Get(shape.build()).Parts[0].Gpu;
            // Stretched unevenly, so that a wrong normal matrix lights its faces wrongly.
            var placement = Matrix4x4.CreateScale(2.5f, 1, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(0.5f, 0.2f, 6);
            // The cast keeps the aspect ratio fractional: 320 / 180 is 1.78, where whole-number
            // division would give 1.
            var camera = CameraMatrices.Of(Vector3.Zero, Quaternion.Identity, new Camera(), (float)Width / Height);
            var tint = new Raylib_cs.Color(200, 120, 255, 255);

            // The renderer's call first: a uniform it failed to set would keep what raylib's had set.
            var drawer = new MeshDrawer();
            var throughDrawer = Drawn(camera, () =>
            {
                drawer.Through(camera.ViewProjection);
                drawer.Draw(gpu, lit, placement, tint);
                MeshDrawer.Release();
            });

            var throughRaylib = Drawn(camera, () =>
            {
                var material = Raylib.LoadMaterialDefault();
                material.Shader = lit;
                unsafe
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
                }

                // Raylib wants the translation in the last column and System.Numerics keeps it in
                // the last row, hence the transpose; the drawer takes the placement as it is.
                Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(placement));
            });

            // The background is black, so a pixel with any light in it belongs to the box. Without
            // this floor, two empty frames would pass as equal.
            var covered = throughRaylib.Count(c => c.R + c.G + c.B > 0);
            Assert.True(covered > 1000, $"the box covers {covered} pixels");
            var differing = Enumerable.Range(0, throughRaylib.Length).Count(i => Apart(throughRaylib[i], throughDrawer[i]) > 1);
            Assert.Equal(0, differing);
        }
        finally
        {
            GameWindow.Close();
        }
    }

    /// <summary>One frame on black through the camera, as its pixels.</summary>
    private static Raylib_cs.Color[] Drawn(CameraMatrices camera, Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.BeginMode3D(PassCamera);
        // Must follow BeginMode3D, which loads matrices of its own over whatever was set before.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.View));
        draw();
        Raylib.EndMode3D();
        var pixels = WorldFrames.Pixels();
        Raylib.EndDrawing();
        return pixels;
    }

    /// <summary>
    /// Largest gap on one colour channel, alpha left out: (200, 120, 255) against (201, 118, 255)
    /// gives 2, which the test counts as differing, while a gap of 1 passes.
    /// </summary>
    private static int Apart(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
