using System.Numerics;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>
/// The one shader every material goes through: directional light with ambient, an optional glow, and the
/// curved-world look. The world bends down ahead of the camera with the square of the distance along z,
/// scaled by "_Curvature"; "_Trimming" sets how thick the haze is that blends the far, bent-away ground
/// into the background colour.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    /// <summary>Metres of drop per unit of "_Curvature" at one unit ahead: 2.0 drops the ground 7 units 60 units out.</summary>
    public const float BendScale = 0.001f;
    /// <summary>Haze density per unit of "_Trimming" and unit of distance.</summary>
    public const float HazeScale = 0.1f;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec3 cameraPosition;
        uniform float _Curvature;
        uniform int bend;
        out vec3 fragNormal;
        out float fragAhead;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            float dz = world.z - cameraPosition.z;
            if (bend != 0) world.y -= _Curvature * BEND_SCALE * dz * dz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragAhead = max(dz, 0.0);
            gl_Position = matProjection * matView * world;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in float fragAhead;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 hazeColor;
        uniform float _Trimming;
        uniform int lit;
        uniform int bend;
        out vec4 finalColor;
        void main()
        {
            vec3 c = colDiffuse.rgb;
            if (lit != 0)
            {
                float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
                c *= ambientColor + lightColor * diffuse;
            }
            c += emission;
            if (bend != 0)
            {
                float d = _Trimming * HAZE_SCALE * fragAhead;
                c = mix(c, hazeColor, 1.0 - exp(-d * d));
            }
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    public readonly Shader shader;
    readonly int locCamera, locCurvature, locTrimming, locBend, locLit, locEmission, locLightDir, locLightColor, locAmbient, locHaze;

    public WorldShader()
    {
        string F(float v) => v.ToString("0.0######", System.Globalization.CultureInfo.InvariantCulture);
        shader = Raylib.LoadShaderFromMemory(
            VertexSource.Replace("BEND_SCALE", F(BendScale)),
            FragmentSource.Replace("HAZE_SCALE", F(HazeScale)));
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the world shader did not compile");
        locCamera = Raylib.GetShaderLocation(shader, "cameraPosition");
        locCurvature = Raylib.GetShaderLocation(shader, "_Curvature");
        locTrimming = Raylib.GetShaderLocation(shader, "_Trimming");
        locBend = Raylib.GetShaderLocation(shader, "bend");
        locLit = Raylib.GetShaderLocation(shader, "lit");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDirection");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locHaze = Raylib.GetShaderLocation(shader, "hazeColor");
    }

    public void SetFrame(Vector3 cameraPosition, float curvature, float trimming, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 haze)
    {
        Raylib.SetShaderValue(shader, locCamera, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locCurvature, curvature, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locTrimming, trimming, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locLightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locHaze, haze, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(bool lit, bool bend, Vector3 emission)
    {
        Raylib.SetShaderValue(shader, locLit, lit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locBend, bend ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locEmission, emission, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
