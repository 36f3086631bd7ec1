using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>
/// The block lighting: soft wrapped diffuse from one fixed light, a style-dependent
/// highlight and rim glow, so the rounded edges read as rounded. Cheap enough for
/// software GL (one texture fetch, no loops).
/// </summary>
internal sealed class BlockShader : IDisposable
{
    // Blocks are drawn instanced: Raylib 5.5 feeds the per-instance model matrix to the
    // attribute whose location is stored in the shader's model-matrix slot, and "mvp" is then
    // projection × view only.
    /// <summary>Both shader sources, for keys of pictures made with this shader (a changed shader makes a new key).</summary>
    public static string Sources => VertexSource + FragmentSource;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec4 lightParams;   // ambient, specular strength, shininess, rim strength
        uniform vec4 extraParams;   // wrap, rim tint mix, unused, unused
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            float wrap = extraParams.x;
            float diff = clamp((dot(n, l) + wrap) / (1.0 + wrap), 0.0, 1.0);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), lightParams.z) * lightParams.y;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 2.5) * lightParams.w;
            vec3 rimColour = mix(vec3(1.0), tex.rgb * 1.6, extraParams.y);
            vec3 colour = tex.rgb * (lightParams.x + (1.0 - lightParams.x) * diff) + vec3(spec) + rim * rimColour;
            finalColor = vec4(colour, tex.a);
        }
        """;

    private readonly int _lightDirLoc;
    private readonly int _viewPosLoc;
    private readonly int _lightParamsLoc;
    private readonly int _extraParamsLoc;

    public BlockShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        _lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        _viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        _lightParamsLoc = Raylib.GetShaderLocation(Shader, "lightParams");
        _extraParamsLoc = Raylib.GetShaderLocation(Shader, "extraParams");
        unsafe
        {
            IsValid = Raylib.IsShaderValid(Shader) && _lightParamsLoc >= 0 && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
        }

        SetLight(LightDirection);
    }

    /// <summary>Light comes from above, a little from the front-left of the usual camera.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, -0.6f));

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader; blocks are then not drawn (the log says so).</summary>
    public bool IsValid { get; }

    public void SetLight(Vector3 direction) => Raylib.SetShaderValue(Shader, _lightDirLoc, direction, ShaderUniformDataType.Vec3);

    public void SetView(Vector3 cameraPosition) => Raylib.SetShaderValue(Shader, _viewPosLoc, cameraPosition, ShaderUniformDataType.Vec3);

    public void SetStyle(BlockStyle style)
    {
        Raylib.SetShaderValue(Shader, _lightParamsLoc, new Vector4(style.Ambient, style.Specular, style.Shininess, style.Rim), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _extraParamsLoc, new Vector4(style.Wrap, style.RimTint, 0, 0), ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
