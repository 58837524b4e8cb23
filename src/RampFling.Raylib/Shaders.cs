/*
 * Supplies the shader stages as GLSL text, which the graphics driver compiles at run time, so a
 * misspelt name shows up only then. LitVertex hands world-space position and normal, texture
 * coordinates and colour to LitFragment, and the out and in names of the two must match. The depth
 * pair draws the scene as the sun sees it, and the depth left behind is what LitFragment samples
 * as shadowMap, so that pass has to come before the lit one and use the same light matrix as
 * lightVP. FogFragment takes no inputs from the vertex stage. Its fogColor is a vec3 while
 * LitFragment's is a vec4, so the two need different uniform uploads.
 */
namespace RampFling.Raylib;

/// <summary>GLSL 330 sources of the lit surface shader and the shadow map's depth shader.</summary>
internal static class Shaders
{
    /// <summary>
    /// Position goes out in world space because the fragment stage uses it for the shadow lookup,
    /// the view direction and the fog distance. The normal is multiplied with w = 0, which drops
    /// any translation, and LitFragment normalises it again since interpolation shortens it.
    /// uvTransform holds the scale in xy and the offset in zw: with (2, 2, 0.5, 0), the coordinate
    /// (0.25, 0.5) becomes (1, 1). It must be set even for untiled surfaces, to (1, 1, 0, 0),
    /// because GLSL uniforms start at zero and that would pin every vertex to texel (0, 0).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Sun with wrapped diffuse, hemisphere ambient, a soft highlight, 5-tap shadow map, linear fog thinning with height.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogRange;
        uniform vec3 emission;
        uniform vec4 surface;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;
        out vec4 finalColor;

        float sunVisibility(vec3 n, float ndl)
        {
            if (shadowParams.x <= 0.0) return 1.0;
            // Offset along the normal by about a texel, and a small depth bias: no acne, no detached shadows.
            vec4 ls = lightVP * vec4(fragPosition + n * shadowParams.z, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0006, 0.00015, ndl);
            float t = shadowParams.y;
            float lit = 0.0;
            lit += p.z - bias > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(t, t)).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-t, t)).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(t, -t)).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-t, -t)).r ? 0.0 : 1.0;
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, mix(1.0, lit / 5.0, shadowParams.x), fade);
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * colDiffuse * fragColor;
            vec3 color;
            if (surface.x > 0.5)
            {
                color = base.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 l = -normalize(lightDir);
                float ndl = max(dot(n, l), 0.0);
                float wrapped = max((dot(n, l) + 0.25) / 1.25, 0.0);
                float sun = sunVisibility(n, ndl);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float specular = pow(max(dot(n, h), 0.0), 32.0) * surface.y * sun * ndl;
                color = base.rgb * (ambient + lightColor * wrapped * sun) + lightColor * specular;
            }
            color += emission;
            float d = length(viewPos - fragPosition);
            if (fogRange.z > 0.0)
            {
                // The mean density along the ray of a fog that thins as exp(-y / falloff).
                float y0 = max(viewPos.y, 0.0);
                float y1 = max(fragPosition.y, 0.0);
                float dy = y0 - y1;
                float a = exp(-y1 / fogRange.z);
                float b = exp(-y0 / fogRange.z);
                float thinned = abs(dy) < 0.5 ? 0.5 * (a + b) : fogRange.z * (a - b) / dy;
                // Never thinner than a share of the ground's: the far hills still fade into the horizon.
                d *= mix(thinned, 1.0, fogRange.w);
            }
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            color = mix(color, fogColor.rgb, fog);
            finalColor = vec4(color, base.a);
        }
        """;

    // What the lit shader gives an opaque surface the fog covers whole: the fog's colour, with none of the
    // lighting's inputs, so a software rasteriser sets up and shades far less per triangle.
    public const string FogFragment = """
        #version 330
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fogColor, 1.0);
        }
        """;

    /// <summary>
    /// Here mvp has to carry the light's view and projection. Any vertex movement added to
    /// LitVertex is needed here as well, or shadows part from their casters.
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
    /// The colour written is not what shadows use: sunVisibility compares against depth, which the
    /// rasteriser stores by itself. Reading this constant 1.0 instead would leave everything lit,
    /// as p.z stays below 1. Nothing is discarded, so a cut-out texture still casts a solid shadow.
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
