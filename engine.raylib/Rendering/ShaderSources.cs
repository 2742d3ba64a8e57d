/*
 * Builds GLSL text for two passes: a vertex and fragment pair per ShaderKey for the scene, and one
 * fixed pair for shadow depth. SceneVertex fills two placeholders in a template, while
 * SceneFragment appends constant blocks and then one unrolled block per light, both taking the
 * light arithmetic from LightReach. The two scene stages must come from the same key, because
 * fragReflect and fragVertexLight are declared on each side only when the key asks for them.
 * Nothing is cached or compiled here; each call returns a new string.
 */
using System.Text;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The GLSL of the scene pass and the shadow pass. The scene shader is written out per
/// <see cref="ShaderKey"/>: the lights are unrolled with their kinds fixed, and the shadow lookup is
/// present only where it is used. Software GL runs both sides of every branch for every pixel, so a
/// switch tested at run time costs as much as the work it would skip; a variant without the work costs
/// nothing.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The GLSL blocks carry this number as a literal in their own #define MAX_LIGHTS, so all of
    /// them change together. Lights and VertexLights index the same uniform arrays, so their
    /// combined length has to stay within it.
    /// </summary>
    public const int MaxLights = 4;

    public static string SceneVertex(ShaderKey key)
    {
        var outputs = new StringBuilder();
        var main = new StringBuilder();
        if (key.Reflection == ReflectionKind.Planar)
        {
            // The fragment stage divides by w but does no 0.5 scaling, so projMatrix has to take
            // model-space positions straight to texture coordinates. This text ends in a newline
            // because a #define may follow it, and a directive must start its own line.
            outputs.Append("uniform mat4 projMatrix;\nout vec4 fragReflect;\n");
            main.Append("fragReflect = projMatrix * vec4(vertexPosition, 1.0);\n");
        }
        if (key.VertexLights.Length > 0)
        {
            outputs.Append(VertexLightUniforms);
            // Declared once and reused by every light below. fragNormal can be read here because
            // the template assigns it above the placeholder.
            main.Append("    vec3 n = normalize(fragNormal);\n    vec3 between;\n    vec3 toLight;\n    float distance;\n    float reach;\n");
            main.Append("    fragVertexLight = vec3(0.0);\n");
            for (int j = 0; j < key.VertexLights.Length; j++)
            {
                // Vertex lights sit after the pixel lights in the uniform arrays: with Lights "DS"
                // and VertexLights "P", the point light reads slot 2.
                int i = key.Lights.Length + j;
                main.Append(LightReach(key.VertexLights[j], i, "world.xyz", "vertexFalloff"));
                main.Append($"    fragVertexLight += lightColor[{i}] * max(dot(n, toLight), 0.0) * reach;\n");
            }
        }
        return SceneVertexSource.Replace("//EXTRA_OUT", outputs.ToString()).Replace("//EXTRA_MAIN", main.ToString());
    }

    /// <summary>
    /// The falloff is 1 at the light and reaches 0 at its range: halfway, ratio 0.5 gives a = 0.75
    /// and a reach of 0.5625. It repeats the fragment stage's falloff, and the two must agree or a
    /// light would change brightness when it moves between Lights and VertexLights.
    /// </summary>
    private const string VertexLightUniforms = """
        #define MAX_LIGHTS 4
        uniform vec3 lightPosition[MAX_LIGHTS];
        uniform vec3 lightDirection[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform vec2 lightCone[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        out vec3 fragVertexLight;

        float vertexFalloff(int i, float distance)
        {
            float ratio = clamp(distance / lightRange[i], 0.0, 1.0);
            float a = 1.0 - ratio * ratio;
            return a * a;
        }

        """;

    /// <summary>GLSL that sets toLight and reach of light <paramref name="i"/> of a kind at a point.</summary>
    private static string LightReach(char kind, int i, string point, string falloff) => kind switch
    {
        'D' => $"    toLight = -lightDirection[{i}];\n    reach = 1.0;\n",
        'S' => $"    between = lightPosition[{i}] - {point};\n    distance = length(between);\n"
               + $"    toLight = between / max(distance, 1e-4);\n"
               + $"    reach = {falloff}({i}, distance) * smoothstep(lightCone[{i}].x, lightCone[{i}].y, dot(-toLight, lightDirection[{i}]));\n",
        _ => $"    between = lightPosition[{i}] - {point};\n    distance = length(between);\n"
             + $"    toLight = between / max(distance, 1e-4);\n    reach = {falloff}({i}, distance);\n",
    };

    /// <summary>
    /// The placeholders are GLSL comments, matched by exact text. The one in main has to stay below
    /// the lines that set world and fragNormal, since the inserted code reads both.
    /// </summary>
    private const string SceneVertexSource = """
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
        //EXTRA_OUT

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            //EXTRA_MAIN
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Has to open the fragment shader, because #version must precede all other code and shade, in
    /// a later block, reads surfaceParams.
    /// </summary>
    private const string FragmentHeader = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        // x: shininess, z: glossiness, w: alpha cut-off. An opaque surface has a cut-off (its
        // texture's clear corners are cut out) and always writes full alpha; a transparent one has
        // none and blends with its alpha.
        uniform vec4 surfaceParams;

        out vec4 finalColor;

        """;

    /// <summary>
    /// Opens the body of main and leaves surface for the rest. The cut-off tests the texture's own
    /// alpha, before baseColor is applied: with a cut-off of 0.5, a texel alpha of 0.4 is discarded
    /// and 0.6 is written as 1.0.
    /// </summary>
    private const string SurfaceStart = """
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 surface = texel * baseColor;
            if (surfaceParams.w > 0.0)
            {
                if (texel.a < surfaceParams.w) discard;
                surface.a = 1.0;
            }

        """;

    /// <summary>
    /// The step factor drops the highlight when the light is behind the surface, where the halfway
    /// vector alone could still give one.
    /// </summary>
    private const string LightUniforms = """
        #define MAX_LIGHTS 4
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 lightPosition[MAX_LIGHTS];
        uniform vec3 lightDirection[MAX_LIGHTS]; // the way the light travels
        uniform vec3 lightColor[MAX_LIGHTS];     // colour times intensity
        uniform vec2 lightCone[MAX_LIGHTS];      // cosines of the outer and inner half angles
        uniform float lightRange[MAX_LIGHTS];

        // One lamp's diffuse light and highlight, reaching the point from direction toLight.
        void shade(vec3 color, vec3 toLight, float reach, vec3 normal, vec3 toView, inout vec3 light, inout vec3 highlight)
        {
            float diffuse = max(dot(normal, toLight), 0.0) * reach;
            light += color * diffuse;
            vec3 halfway = normalize(toLight + toView);
            float gloss = pow(max(dot(normal, halfway), 0.0), surfaceParams.x) * surfaceParams.z;
            highlight += color * gloss * reach * step(0.0, dot(normal, toLight));
        }

        float falloff(int i, float distance)
        {
            float ratio = clamp(distance / lightRange[i], 0.0, 1.0);
            float a = 1.0 - ratio * ratio;
            return a * a;
        }

        """;

    /// <summary>
    /// SHADOW_TAPS is replaced by an expression that uses the locals coord, reference and tapStep,
    /// so those names are shared with the tap constants. The normal offset is scaled by 0.5 facing
    /// the light and by 2.0 at a right angle to it. A point outside the map counts as fully lit;
    /// inside, strength 0.6 with lit 0 returns 0.4.
    /// </summary>
    private const string ShadowUniforms = """
        uniform sampler2DShadow texture1;
        uniform mat4 shadowMatrix;               // world to the shadow map's clip space
        uniform float shadowStrength;
        uniform float shadowBias;
        uniform float shadowNormalOffset;        // world units per shadow texel, roughly
        uniform float shadowSpread;              // distance between filter taps, in texels
        uniform vec2 shadowTexel;

        float shadowFactor(vec3 position, vec3 normal, vec3 toLight)
        {
            // Pushed off the surface by about a texel, more on slopes, so a surface never shades itself.
            float slope = clamp(1.0 - dot(normal, toLight), 0.0, 1.0);
            vec3 offsetPosition = position + normal * shadowNormalOffset * (0.5 + 1.5 * slope);
            vec4 clip = shadowMatrix * vec4(offsetPosition, 1.0);
            vec3 coord = clip.xyz / clip.w * 0.5 + 0.5;
            float reference = coord.z - shadowBias;
            vec2 tapStep = shadowSpread * shadowTexel;
            float lit = SHADOW_TAPS;
            float inside = float(coord.x > 0.0 && coord.x < 1.0 && coord.y > 0.0 && coord.y < 1.0 && coord.z < 1.0);
            return mix(1.0, 1.0 - shadowStrength * (1.0 - lit), inside);
        }

        """;

    // How much of the surface's colour the reflection takes (0..1).
    private const string CubeUniforms = """
        uniform samplerCube environment;
        uniform float reflectivity;

        """;

    // The mirror's picture, on unit 2; fragReflect is the point's homogeneous place in it.
    private const string PlanarUniforms = """
        uniform sampler2D texture2;
        uniform float reflectivity;
        in vec4 fragReflect;

        """;

    // Each tap is already a bilinear blend of four depth comparisons.
    private const string HardTaps = "texture(texture1, vec3(coord.xy, reference))";

    /// <summary>
    /// Four diagonal taps of weight 1 and a centre of weight 2 sum to 6, so the result stays in
    /// 0..1: a lit centre and two lit corners give 4/6. The outer brackets keep the division over
    /// the whole sum.
    /// </summary>
    private const string SoftTaps = """
        (texture(texture1, vec3(coord.xy + vec2(-1.0, -1.0) * tapStep, reference))
                         + texture(texture1, vec3(coord.xy + vec2(1.0, -1.0) * tapStep, reference))
                         + texture(texture1, vec3(coord.xy + vec2(-1.0, 1.0) * tapStep, reference))
                         + texture(texture1, vec3(coord.xy + vec2(1.0, 1.0) * tapStep, reference))
                         + 2.0 * texture(texture1, vec3(coord.xy, reference))) / 6.0
        """;

    public static string SceneFragment(ShaderKey key)
    {
        var s = new StringBuilder(FragmentHeader);
        // An unlit key returns here, so its lights, shadow and reflection have no effect on this
        // stage.
        if (key.Unlit)
        {
            s.Append("void main()\n{\n").Append(SurfaceStart).Append("    finalColor = surface;\n}\n");
            return s.ToString();
        }
        s.Append(LightUniforms);
        if (key.VertexLights.Length > 0) s.Append("in vec3 fragVertexLight;\n");
        if (key.Reflection == ReflectionKind.Cube) s.Append(CubeUniforms);
        if (key.Reflection == ReflectionKind.Planar) s.Append(PlanarUniforms);
        if (key.ShadowLight >= 0)
            s.Append(ShadowUniforms.Replace("SHADOW_TAPS", key.SoftShadow ? SoftTaps.Trim() : HardTaps));
        s.Append("void main()\n{\n").Append(SurfaceStart);
        // A back face gets its normal turned round, so both sides of a thin surface are lit from
        // the side being seen.
        s.Append("""
                vec3 normal = normalize(fragNormal);
                if (!gl_FrontFacing) normal = -normal;
                vec3 toView = normalize(viewPos - fragPosition);
                vec3 light = ambient;
                vec3 highlight = vec3(0.0);
                vec3 toLight;
                vec3 between;
                float distance;
                float reach;

            """);
        // Added to light rather than to the final colour, so the surface's colour still tints it.
        if (key.VertexLights.Length > 0) s.Append("    light += fragVertexLight;\n");
        for (int i = 0; i < key.Lights.Length; i++)
        {
            // Sets toLight and reach, which the two lines after it consume. A letter other than
            // 'D' or 'S' is treated as a point light.
            s.Append(LightReach(key.Lights[i], i, "fragPosition", "falloff"));
            // Scaling reach dims both diffuse light and highlight, and must come before shade uses
            // it. Only pixel lights are compared, so a vertex light never gets a shadow.
            if (i == key.ShadowLight) s.Append("    reach *= shadowFactor(fragPosition, normal, toLight);\n");
            s.Append("    shade(lightColor[").Append(i).Append("], toLight, reach, normal, toView, light, highlight);\n");
        }
        switch (key.Reflection)
        {
            case ReflectionKind.Cube:
                // GLSL's reflect takes the direction travelling towards the surface, hence the
                // minus sign.
                s.Append("    vec3 reflected = texture(environment, reflect(-toView, normal)).rgb;\n");
                // The reflection replaces part of the lit colour, and the highlight goes on top
                // undimmed: reflectivity 0.25 keeps three quarters of the lit surface.
                s.Append("    finalColor = vec4(mix(surface.rgb * light, reflected, reflectivity) + highlight, surface.a);\n}\n");
                break;
            case ReflectionKind.Planar:
                // textureProj divides by w per pixel, after interpolation, which keeps the picture
                // straight in perspective.
                s.Append("    vec3 reflected = textureProj(texture2, fragReflect).rgb;\n");
                s.Append("    finalColor = vec4(mix(surface.rgb * light, reflected, reflectivity) + highlight, surface.a);\n}\n");
                break;
            default:
                s.Append("    finalColor = vec4(surface.rgb * light + highlight, surface.a);\n}\n");
                break;
        }
        return s.ToString();
    }

    /// <summary>
    /// Needs only positions, with mvp taking them to the light's clip space.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The shadow framebuffer has no colour attachment, so this colour goes nowhere and the depth
    /// comes from rasterisation. No texture is read, so the alpha cut-off does not apply and the
    /// shadow follows the mesh's outline.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
