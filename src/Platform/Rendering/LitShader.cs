/*
 * Compiles and feeds the GPU program that lights meshes, in two variants that share one fragment
 * stage and differ in where the model matrix comes from. TryLoad compiles a variant, and the
 * private constructor then looks up the uniform locations that the setters write through. SetLight
 * supplies what stays the same for a frame, while SetShininess goes before each draw or batch.
 * Uniform values stay in the GPU program between draws, so a skipped call leaves the previous
 * value in force.
 */
using System.Numerics;
using Raylib_cs;

namespace Spindle.Platform.Rendering;

/// <summary>One directional light plus ambient, with a soft Blinn-Phong highlight scaled by the material's shininess.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib binds these attributes and matrices by their default names when it loads the shader,
    /// so renaming one here disconnects it without a compile error.
    /// </summary>
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced: raylib feeds each instance's model matrix as the attribute at the model-matrix location; mvp is view × projection.
    internal const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // Exact for rotations and uniform scale; a non-uniform scale bends only slanted normals a little.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Shininess drives both the tightness and the strength of the highlight: 0.3 gives exponent 8
    /// + 56 × 0.3 = 24.8 and a peak of 0.3 × 0.6 = 0.18 times the light colour. The clamp limits
    /// only the exponent, and step removes highlights from faces turned away from the light.
    /// </summary>
    internal const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float shininess;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            float power = mix(8.0, 64.0, clamp(shininess, 0.0, 1.0));
            float highlight = pow(max(dot(n, h), 0.0), power) * shininess * 0.6 * step(0.0, dot(n, l));
            // A faint rim keeps faces turned from the light readable.
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            vec3 lit = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * highlight + vec3(rim);
            finalColor = vec4(lit, base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _shininess;

    /// <summary>
    /// The names must match the uniforms in Fragment. A missing one yields -1, which SetShaderValue
    /// ignores.
    /// </summary>
    private LitShader(Shader shader)
    {
        Shader = shader;
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _shininess = Raylib.GetShaderLocation(shader, "shininess");
    }

    public Shader Shader { get; }

    public bool Instanced { get; private init; }

    /// <summary>Compiles the shader; null when the GPU rejects it (the caller warns once and draws unlit).</summary>
    public static unsafe LitShader? TryLoad(bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertex : Vertex, Fragment);
        // Raylib can hand back its default shader when compilation fails, so a nonzero id alone
        // does not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader)) return null;
        if (instanced)
        {
            int loc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            if (loc < 0)
            {
                // No LitShader owns the program yet, so it is released here.
                Raylib.UnloadShader(shader);
                return null;
            }
            // DrawMeshInstanced reads this slot to find the attribute for the per-instance
            // matrices. Locs is a pointer, so copies of the Shader struct see the change too.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
        }
        return new LitShader(shader) { Instanced = instanced };
    }

    public void SetLight(Vector3 direction, Color4 color, Color4 ambient, Vector3 viewPos)
    {
        // Normalizing a zero vector would give NaN and spoil the shading, so it becomes straight
        // down. The vector points the way the light travels; the fragment stage negates it.
        var d = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDir, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, new Vector3(color.R, color.G, color.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    public void SetShininess(float shininess) =>
        Raylib.SetShaderValue(Shader, _shininess, shininess, ShaderUniformDataType.Float);

    /// <summary>
    /// Materials holding a copy of this Shader refer to the same GPU program and must not draw
    /// afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
