using System.Numerics;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>
/// The one shader every material goes through: directional light with ambient, an optional glow, and the
/// curved-world look. The world bends down ahead of the camera with the square of the distance along z,
/// scaled by "_Curvature"; "_Trimming" sets how thick the haze is that blends the far, bent-away ground
/// into the background colour.
/// <para>
/// Everything is worked out per vertex, and the pixel stage only writes the colour it is handed: on a software
/// rasteriser the pixels are the frame's cost, and the meshes are fine enough (the ground and the slabs are cut
/// into cells so that they bend) for light and haze to look the same. It comes in two builds from one source:
/// one for single draws (the model matrix a uniform) and one for instanced draws (the model matrix a vertex
/// attribute, one per instance). Uniforms are sent only when their value changes.
/// </para>
/// </summary>
internal sealed class WorldShader : IDisposable
{
    /// <summary>Metres of drop per unit of "_Curvature" at one unit ahead: 2.0 drops the ground 1.4 units 40 units
    /// out and 3.2 units 60 units out, so the next rows still show before they roll over the horizon.</summary>
    public const float BendScale = 0.00045f;
    /// <summary>Haze density per unit of "_Trimming" and unit of distance: at 0.1 the rows in play (up to some 60
    /// units ahead) keep their colours, the track 150 units out is half haze, 250 out almost all.</summary>
    public const float HazeScale = 0.06f;
    /// <summary>The ground turns wholly into haze over the last part of the way to the horizon (from this share of
    /// its distance), so the far edge of the world meets the sky's horizon colour without a line.</summary>
    public const float HorizonFade = 0.5f;
    /// <summary>That haze thins out upwards and is gone at this height above the track.</summary>
    public const float MistHeight = 0.6f;
    public const string Curvature = "_Curvature";

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 cameraPosition;
        uniform float _Curvature;
        uniform float _Trimming;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float shine;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 groundColor;
        uniform vec3 hazeColor;
        uniform int lit;
        uniform int bend;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            mat3 normalMatrix = transpose(inverse(mat3(model)));
        #else
            mat4 model = matModel;
            mat3 normalMatrix = mat3(matNormal);
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            float dz = world.z - cameraPosition.z;
            vec3 c = colDiffuse.rgb;
            if (lit != 0)
            {
                vec3 n = normalize(normalMatrix * vertexNormal);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                // Sky light from above, the ground's bounce from below, the sun on what faces it.
                c *= mix(groundColor, ambientColor, n.y * 0.5 + 0.5) + lightColor * diffuse;
                if (shine > 0.0)
                {
                    // Metal and glass: the light's highlight, and a bright rim where the surface turns away.
                    vec3 toEye = normalize(cameraPosition - world.xyz);
                    float highlight = pow(max(dot(n, normalize(toEye - lightDirection)), 0.0), 24.0);
                    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
                    c += shine * (lightColor * highlight + ambientColor * rim * 0.8);
                }
            }
            c += emission;
            if (bend != 0)
            {
                float height = world.y;
                world.y -= _Curvature * BEND_SCALE * dz * dz;
                float d = _Trimming * HAZE_SCALE * max(dz, 0.0);
                float haze = 1.0 - exp(-d * d);
                // Where the bent ground rolls over the horizon it is all haze, so it meets the sky without an edge.
                float bendNow = _Curvature * BEND_SCALE;
                if (_Trimming > 0.0 && bendNow > 0.0 && cameraPosition.y > 0.0)
                {
                    float horizon = sqrt(cameraPosition.y / bendNow);
                    // Near the horizon the rows of the screen crowd together as the square of the way left to it,
                    // so a haze that grows as one minus that square rises evenly from row to row up to the sky.
                    // It lies on the ground like a mist: what stands on the track (blocks, coins) rises out of it.
                    float left = clamp((horizon - dz) / (horizon * (1.0 - HORIZON_FADE)), 0.0, 1.0);
                    float low = 1.0 - smoothstep(0.0, MIST_HEIGHT, height);
                    haze = max(haze, (1.0 - left * left) * low);
                }
                c = mix(c, hazeColor, haze);
            }
            fragColor = vec4(c, colDiffuse.a);
            gl_Position = matProjection * (matView * world);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>One compiled build of the shader, with the values last sent to it.</summary>
    public sealed class Program
    {
        public readonly Shader shader;
        readonly int locCamera, locCurvature, locTrimming, locBend, locLit, locEmission, locShine, locLightDir, locLightColor, locAmbient, locGround, locHaze;
        int lastLit = -1, lastBend = -1;
        Vector3 lastEmission = new(float.NaN);
        Vector3 lastCamera = new(float.NaN), lastLightDir = new(float.NaN), lastLightColor = new(float.NaN), lastAmbient = new(float.NaN), lastGround = new(float.NaN), lastHaze = new(float.NaN);
        float lastCurvature = float.NaN, lastTrimming = float.NaN, lastShine = float.NaN;

        internal Program(bool instanced)
        {
            static string F(float v) => v.ToString("0.0######", System.Globalization.CultureInfo.InvariantCulture);
            var vs = VertexSource.Replace("BEND_SCALE", F(BendScale)).Replace("HAZE_SCALE", F(HazeScale)).Replace("HORIZON_FADE", F(HorizonFade)).Replace("MIST_HEIGHT", F(MistHeight));
            if (instanced) vs = vs.Replace("#version 330\n", "#version 330\n#define INSTANCED\n");
            shader = Raylib.LoadShaderFromMemory(vs, FragmentSource);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the world shader did not compile");
            unsafe
            {
                // The window library sends an instanced draw's matrices to the attribute named by the model slot.
                if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
            locCamera = Raylib.GetShaderLocation(shader, "cameraPosition");
            locCurvature = Raylib.GetShaderLocation(shader, "_Curvature");
            locTrimming = Raylib.GetShaderLocation(shader, "_Trimming");
            locBend = Raylib.GetShaderLocation(shader, "bend");
            locLit = Raylib.GetShaderLocation(shader, "lit");
            locEmission = Raylib.GetShaderLocation(shader, "emission");
            locShine = Raylib.GetShaderLocation(shader, "shine");
            locLightDir = Raylib.GetShaderLocation(shader, "lightDirection");
            locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
            locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
            locHaze = Raylib.GetShaderLocation(shader, "hazeColor");
            locGround = Raylib.GetShaderLocation(shader, "groundColor");
        }

        /// <summary>Uniform uploads this build has made (a measure for the benchmark).</summary>
        public int Uploads { get; private set; }

        void Set(int loc, ref Vector3 last, Vector3 v)
        {
            if (v == last) return;
            last = v;
            Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
            Uploads++;
        }

        void Set(int loc, ref float last, float v)
        {
            if (v == last) return;
            last = v;
            Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
            Uploads++;
        }

        void Set(int loc, ref int last, int v)
        {
            if (v == last) return;
            last = v;
            Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Int);
            Uploads++;
        }

        public void SetFrame(Vector3 cameraPosition, float curvature, float trimming, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 ground, Vector3 haze)
        {
            Set(locGround, ref lastGround, ground);
            Set(locCamera, ref lastCamera, cameraPosition);
            Set(locCurvature, ref lastCurvature, curvature);
            Set(locTrimming, ref lastTrimming, trimming);
            Set(locLightDir, ref lastLightDir, lightDirection);
            Set(locLightColor, ref lastLightColor, lightColor);
            Set(locAmbient, ref lastAmbient, ambient);
            Set(locHaze, ref lastHaze, haze);
        }

        public void SetSurface(bool lit, bool bend, Vector3 emission, float shine)
        {
            Set(locLit, ref lastLit, lit ? 1 : 0);
            Set(locBend, ref lastBend, bend ? 1 : 0);
            Set(locEmission, ref lastEmission, emission);
            Set(locShine, ref lastShine, shine);
        }
    }

    /// <summary>The build for one object per draw call.</summary>
    public readonly Program single = new(instanced: false);
    /// <summary>The build for many copies of one mesh and material per draw call.</summary>
    public readonly Program instanced = new(instanced: true);

    public void SetFrame(Vector3 cameraPosition, float curvature, float trimming, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 ground, Vector3 haze)
    {
        single.SetFrame(cameraPosition, curvature, trimming, lightDirection, lightColor, ambient, ground, haze);
        instanced.SetFrame(cameraPosition, curvature, trimming, lightDirection, lightColor, ambient, ground, haze);
    }

    public int Uploads => single.Uploads + instanced.Uploads;

    public void Dispose()
    {
        Raylib.UnloadShader(single.shader);
        Raylib.UnloadShader(instanced.shader);
    }
}
