using System.Numerics;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Draws uploaded meshes through a camera with the program they are given, leaving it bound from one draw to
/// the next. Raylib's own call binds the program, the material's textures and the vertex array around every
/// draw and lets go of them all after it, and a software GL then builds its whole pipeline again for each one;
/// here a draw binds its program (a no-op when it already is) and vertex array and sets only its placement and
/// colour. The programs read the standard locations raylib finds for them.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    private Matrix4x4 viewProjection;

    /// <summary>Draws through a camera from now on: its view and projection as System.Numerics composes them.</summary>
    public void Through(Matrix4x4 cameraViewProjection) => viewProjection = cameraViewProjection;

    /// <summary>Draws a mesh, indexed as raylib uploads it, placed in the world, in a colour over its own.</summary>
    public void Draw(Mesh gpu, Shader shader, Matrix4x4 localToWorld, Raylib_cs.Color colour)
    {
        Rlgl.EnableShader(shader.Id);
        var locations = shader.Locs;
        SetMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(localToWorld * viewProjection));
        SetMatrix(locations[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(localToWorld));
        // The inverse, as the GL reads it, is the transposed inverse the normals are carried by.
        if (locations[(int)ShaderLocationIndex.MatrixNormal] >= 0 && Matrix4x4.Invert(localToWorld, out var inverse))
            Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixNormal], inverse);
        var tint = new Vector4(colour.R, colour.G, colour.B, colour.A) / 255f;
        if (locations[(int)ShaderLocationIndex.ColorDiffuse] >= 0)
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &tint, (int)ShaderUniformDataType.Vec4, 1);

        Rlgl.EnableVertexArray(gpu.VaoId);
        // A mesh without colours reads the attribute's constant, which others may have changed.
        if (gpu.VboId[Mesh.VboIdIndexColors] == 0 && locations[(int)ShaderLocationIndex.VertexColor] >= 0)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(locations[(int)ShaderLocationIndex.VertexColor], &white, (int)ShaderAttributeDataType.Vec4, 4);
        }

        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
    }

    /// <summary>Lets go of the program and the vertex array, as raylib's own calls leave them.</summary>
    public static void Release()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private static void SetMatrix(int location, Matrix4x4 transposed)
    {
        if (location >= 0)
            Rlgl.SetUniformMatrix(location, transposed);
    }
}
