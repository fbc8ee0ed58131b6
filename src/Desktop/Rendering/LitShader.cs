/*
 * Compiles the world shader and wraps it in a single material, so draws that use the material get
 * the same sun, ambient and fog. The constructor looks up the uniform locations once; SetFrame
 * then uploads the light, fog and camera values, which stay in the shader until set again. SetTint
 * changes only the material's colour, so it has to come before the draw it should affect.
 * Construction, use and disposal need raylib's window and its graphics context.
 */
using System.Numerics;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Our one world shader: a directional sun (Lambert), hemisphere ambient from the normal's height, exp²
/// distance fog, vertex colours times the material colour. Everything the scene sets is a uniform.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib fills the attributes and the three matrices by these names when it draws a mesh, so
    /// renaming one here cuts its link. The normal gets w = 0 so that translation can't bend it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient runs from ground (normal straight down) through an even mix (sideways) to sky
    /// (straight up). Fog is exp(-(distance × density)²): at distance 100 and density 0.01 that is
    /// exp(-1), about 0.37, so 37% lit colour and 63% fog colour. Alpha is left out of the fog mix.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 albedo = fragColor * colDiffuse;
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = albedo.rgb * (ambient + sunColor * sun);
            float d = length(viewPos - fragPosition) * fogDensity;
            float fog = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, lit, fog), albedo.a);
        }
        """;

    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _fogColor;
    private readonly int _fogDensity;
    private readonly int _viewPos;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // These names must match the uniforms in the fragment source; a name that isn't found
        // gives -1, and setting that location does nothing.
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The one material every world draw uses; its diffuse colour tints each draw.</summary>
    public Material Material;

    public bool IsValid => Shader.Id != 0 && Raylib.IsShaderValid(Shader);

    /// <summary>
    /// The sun direction points from the sun towards the scene, as the shader negates it, and
    /// should have unit length, since it isn't normalised there and a longer vector would brighten
    /// the sunlight.
    /// </summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 fogColor, float fogDensity, Vector3 viewPos)
    {
        Raylib.SetShaderValue(Shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientSky, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientGround, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Raylib sends the diffuse map's colour as colDiffuse with each mesh draw, so a tint lasts
    /// until the next call.
    /// </summary>
    public unsafe void SetTint(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;

    public void Dispose()
    {
        // UnloadMaterial would free the shader too; the material's maps are freed with it, so unload once here.
        Raylib.UnloadMaterial(Material);
    }
}
