using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.Engine.Rendering;
using Raylib_cs;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// Plain 3D shapes for renderers that are not blocks: cube, rounded cube, sphere and quad in one colour,
/// lit by the same fixed light as the blocks (soft wrapped diffuse, a little ambient), one draw each.
/// </summary>
internal sealed class LitShapes : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diff = clamp((dot(n, normalize(-lightDir)) + 0.5) / 1.5, 0.0, 1.0);
            finalColor = vec4(colDiffuse.rgb * (0.5 + 0.5 * diff), colDiffuse.a);
        }
        """;

    private readonly Shader _shader;
    private readonly bool _shaderValid;
    private readonly Mesh[] _meshes = new Mesh[4];
    private readonly Matrix4x4[] _meshBase = new Matrix4x4[4];
    private Material _material;
    private bool _disposed;

    public LitShapes()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _shaderValid = Raylib.IsShaderValid(_shader);
        var lightLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        Raylib.SetShaderValue(_shader, lightLoc, Vector3.Normalize(new Vector3(0.45f, -1f, -0.6f)), ShaderUniformDataType.Vec3);

        _material = Raylib.LoadMaterialDefault();
        if (_shaderValid)
        {
            _material.Shader = _shader;
        }

        _meshes[(int)MeshShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)MeshShape.RoundedCube] = BlockMesh.Build(0.15f, 1, _ => (Vector2.Zero, Vector2.One));
        _meshes[(int)MeshShape.Sphere] = Raylib.GenMeshSphere(0.5f, 12, 16);
        _meshes[(int)MeshShape.Quad] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        for (var i = 0; i < _meshBase.Length; i++)
        {
            _meshBase[i] = Matrix4x4.Identity;
        }

        // The plane lies in XZ facing up; a quad faces the object's back (towards a camera in front of it).
        _meshBase[(int)MeshShape.Quad] = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
    }

    /// <summary>Draws one shape; call inside BeginMode3D. <paramref name="model"/> is the Raylib model matrix (row-vector layout).</summary>
    public unsafe void Draw(MeshShape shape, Matrix4x4 model, Color colour)
    {
        var index = (int)shape;
        if ((uint)index >= (uint)_meshes.Length)
        {
            index = (int)MeshShape.Cube;
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        var m = Matrix4x4.Transpose(_meshBase[index] * model);
        if (index == (int)MeshShape.Quad)
        {
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(_meshes[index], _material, m);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            return;
        }

        Raylib.DrawMesh(_meshes[index], _material, m);
    }

    public unsafe void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        // The material's map array only: the shader is unloaded below, the default texture is shared.
        Raylib.MemFree(_material.Maps);
        if (_shaderValid)
        {
            Raylib.UnloadShader(_shader);
        }
    }
}
