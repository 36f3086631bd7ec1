using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>The six faces of a block, with the texture axes used to map the face atlas.</summary>
internal enum BlockFace
{
    Front,
    Back,
    Right,
    Left,
    Top,
    Bottom,
}

/// <summary>
/// Builds the rounded cube used for every block: a unit cube (edge 1, centred on the origin)
/// whose edges are rounded with radius <c>roundness</c>, with smooth normals and one texture
/// cell per face. The front (character face) is local +Z with +Y up; the four side faces
/// are mapped so that the top of their texture cell points towards +Z, which makes the
/// painted arrows point where the block faces.
/// </summary>
internal static unsafe class BlockMesh
{
    private const float Half = 0.5f;

    /// <summary>Grid points across one face: flat middle plus <paramref name="bandSteps"/> steps in each rounded band.</summary>
    public static float[] FaceCoordinates(float roundness, int bandSteps)
    {
        if (roundness <= 1e-4f)
        {
            return [-Half, Half];
        }

        var positive = new float[bandSteps + 1];
        for (int j = 0; j <= bandSteps; j++)
        {
            float theta = j * (MathF.PI / 4) / bandSteps;
            positive[j] = Half - roundness + roundness * MathF.Tan(theta);
        }

        var coords = new float[positive.Length * 2];
        for (int j = 0; j < positive.Length; j++)
        {
            coords[positive.Length - 1 - j] = -positive[j];
            coords[positive.Length + j] = positive[j];
        }

        return coords;
    }

    public static (Vector3 Normal, Vector3 Right, Vector3 Up) Axes(BlockFace face) => face switch
    {
        BlockFace.Front => (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        BlockFace.Back => (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        BlockFace.Right => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        BlockFace.Left => (-Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ),
        BlockFace.Top => (Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
        BlockFace.Bottom => (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        _ => throw new ArgumentOutOfRangeException(nameof(face)),
    };

    /// <summary>
    /// Builds and uploads the mesh. <paramref name="cell"/> gives each face its texture rectangle
    /// in normalised atlas coordinates (top-left origin).
    /// </summary>
    public static Mesh Build(float roundness, int bandSteps, Func<BlockFace, (Vector2 Origin, Vector2 Size)> cell)
    {
        float[] coords = FaceCoordinates(roundness, bandSteps);
        int n = coords.Length;
        int vertsPerFace = n * n;
        int vertexCount = vertsPerFace * 6;
        int triangleCount = (n - 1) * (n - 1) * 2 * 6;

        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangleCount,
        };

        // Raylib frees these with its own allocator in UnloadMesh, so they must come from MemAlloc.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort)));

        float inner = Half - roundness;
        int v = 0;
        int t = 0;
        for (int f = 0; f < 6; f++)
        {
            var face = (BlockFace)f;
            var (normal, right, up) = Axes(face);
            var (origin, size) = cell(face);
            int baseIndex = v;
            for (int j = 0; j < n; j++)
            {
                for (int i = 0; i < n; i++)
                {
                    float a = coords[i];
                    float b = coords[j];
                    Vector3 p = normal * Half + right * a + up * b;
                    Vector3 core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    Vector3 offset = p - core;
                    Vector3 nrm = offset.LengthSquared() > 1e-10f ? Vector3.Normalize(offset) : normal;
                    Vector3 pos = roundness > 1e-4f ? core + nrm * roundness : p;

                    mesh.Vertices[v * 3] = pos.X;
                    mesh.Vertices[v * 3 + 1] = pos.Y;
                    mesh.Vertices[v * 3 + 2] = pos.Z;
                    mesh.Normals[v * 3] = nrm.X;
                    mesh.Normals[v * 3 + 1] = nrm.Y;
                    mesh.Normals[v * 3 + 2] = nrm.Z;
                    float u = (a + Half) / (2 * Half);
                    float w = 1 - (b + Half) / (2 * Half);
                    mesh.TexCoords[v * 2] = origin.X + u * size.X;
                    mesh.TexCoords[v * 2 + 1] = origin.Y + w * size.Y;
                    v++;
                }
            }

            for (int j = 0; j < n - 1; j++)
            {
                for (int i = 0; i < n - 1; i++)
                {
                    ushort v00 = (ushort)(baseIndex + j * n + i);
                    ushort v10 = (ushort)(v00 + 1);
                    ushort v01 = (ushort)(v00 + n);
                    ushort v11 = (ushort)(v01 + 1);
                    mesh.Indices[t++] = v00;
                    mesh.Indices[t++] = v10;
                    mesh.Indices[t++] = v11;
                    mesh.Indices[t++] = v00;
                    mesh.Indices[t++] = v11;
                    mesh.Indices[t++] = v01;
                }
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
