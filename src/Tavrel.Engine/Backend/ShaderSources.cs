using Engine.Rendering;

namespace Engine.Backend;

/// <summary>
/// GLSL 330 sources of the shader families. One vertex shader serves every family: its
/// skinned variants blend one, two or four bone matrices per vertex, its outline variant pushes
/// the surface out along the normal (the toon ink pass) by the material's width times the
/// normal's length, at most one, so a mesh can thin its line per vertex. Lighting runs in linear light and
/// is tone-mapped back to display colours; unlit surfaces show their texture as it is.
/// </summary>
internal static class ShaderSources
{
    /// <summary>The most bones one skinned renderer may have.</summary>
    public const int MaxBones = 128;

    /// <summary>
    /// The vertex shader of a variant: <paramref name="influences"/> bones blended per vertex
    /// (0 for rigid meshes), the influences stored heaviest first.
    /// </summary>
    public static string Vertex(int influences, bool outline) => Header(influences, outline) + VertexBody;

    /// <summary>
    /// The fragment shader of a family; with <paramref name="fadeIntoSky"/> the surface's
    /// alpha mixes it with the sky gradient at its pixel and it leaves the pixel opaque.
    /// </summary>
    public static string Fragment(ShaderFamily family, bool fadeIntoSky = false) => "#version 330\n"
        + (fadeIntoSky ? "#define FADE_INTO_SKY\n" + SkyFunction : "") + FragmentCommon + family switch
        {
            ShaderFamily.Unlit => UnlitBody,
            ShaderFamily.Diffuse => DiffuseBody,
            ShaderFamily.Standard => StandardBody,
            _ => ToonBody,
        };

    /// <summary>The fragment shader of the toon ink pass.</summary>
    public const string OutlineFragment = """
        #version 330
        uniform vec4 inkColor;
        out vec4 finalColor;
        void main() { finalColor = inkColor; }
        """;

    /// <summary>A full-screen quad given in clip space; <c>quadDepth</c> places it in depth.</summary>
    public const string ScreenQuadVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform float quadDepth;
        out vec2 screenUv;
        void main()
        {
            screenUv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, quadDepth, 1.0);
        }
        """;

    /// <summary>A vertical gradient with a soft horizon glow, dithered against banding.</summary>
    public const string GradientFragment = "#version 330\n" + SkyFunction + """
        in vec2 screenUv;
        out vec4 finalColor;
        void main() { finalColor = vec4(skyColour(screenUv), 1.0); }
        """;

    // The sky at a place on the screen (0..1 from the lower left): the gradient's colour,
    // shared by the sky quad and by surfaces that fade into it, so both agree to the pixel.
    private const string SkyFunction = """
        uniform vec4 topColor;
        uniform vec4 bottomColor;
        vec3 skyColour(vec2 screenUv)
        {
            float t = smoothstep(0.0, 1.0, screenUv.y);
            vec3 c = mix(bottomColor.rgb, topColor.rgb, t);
            // Polynomials and a multiply-only hash: a software rasteriser runs this for every
            // pixel of the screen, where exp, pow and sin cost dozens of instructions each.
            float h = clamp(1.0 - abs(screenUv.y - 0.42) * 2.6, 0.0, 1.0);
            c += vec3(0.05, 0.045, 0.04) * (h * h * (3.0 - 2.0 * h));
            vec2 fromCentre = (screenUv - vec2(0.5, 0.55)) * 1.3;
            c *= 1.0 - 0.22 * dot(fromCentre, fromCentre);
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            return c + (noise - 0.5) / 255.0;
        }

        """;

    private static string Header(int influences, bool outline)
        => "#version 330\n" + $"#define MAX_BONES {MaxBones}\n"
           + (influences > 0 ? $"#define SKINNED\n#define INFLUENCES {influences}\n" : "") + (outline ? "#define OUTLINE\n" : "");

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef SKINNED
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 boneMatrices[MAX_BONES];
        #endif
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform float outlineWidth;
        // The part of the main texture the mesh's coordinates span: corner in xy, size in zw.
        uniform vec4 textureRect;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 position = vec4(vertexPosition, 1.0);
            vec3 normal = vertexNormal;
        #ifdef SKINNED
            // Each influence fetches a matrix per vertex, which a software rasteriser does
            // lane by lane: a mesh pays only for the influences its vertices use.
            mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x;
        #if INFLUENCES > 1
            skin += boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y;
        #endif
        #if INFLUENCES > 2
            skin += boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
                  + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
        #endif
            position = skin * position;
            normal = mat3(skin) * normal;
        #endif
            vec4 world = matModel * position;
            vec3 worldNormal = normalize(mat3(matNormal) * normal);
        #ifdef OUTLINE
            // A normal shorter than one carries a thinner line (none in the skin's tight folds).
            world.xyz += worldNormal * outlineWidth * min(length(vertexNormal), 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = textureRect.xy + vertexTexCoord * textureRect.zw;
            fragNormal = worldNormal;
            gl_Position = matProjection * matView * world;
        }
        """;

    private const string FragmentCommon = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float emission;
        uniform float opaque;
        out vec4 finalColor;

        vec4 baseColor() { return texture(texture0, fragTexCoord) * tint; }
        // Gamma 2 instead of 2.2: a square and a square root instead of two pow calls per pixel.
        vec3 toLinear(vec3 c) { return c * c; }
        vec3 ambient(vec3 n) { return mix(ambientGround, ambientSky, clamp(n.y * 0.5 + 0.5, 0.0, 1.0)); }
        vec3 surfaceNormal()
        {
            vec3 n = normalize(fragNormal);
            return gl_FrontFacing ? n : -n;
        }
        vec3 toDisplay(vec3 c)
        {
            c *= 0.8;
            c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
            return sqrt(c);
        }
        float outAlpha(float a) { return mix(a, 1.0, opaque); }
        #ifdef FADE_INTO_SKY
        // The camera's viewport on the screen, in pixels: corner in xy, size in zw.
        uniform vec4 skyViewport;
        vec4 finish(vec3 c, float a) { return vec4(mix(skyColour((gl_FragCoord.xy - skyViewport.xy) / skyViewport.zw), c, a), 1.0); }
        #else
        vec4 finish(vec3 c, float a) { return vec4(c, outAlpha(a)); }
        #endif

        """;

    private const string UnlitBody = """
        void main()
        {
            vec4 c = baseColor();
            finalColor = finish(c.rgb * (1.0 + emission), c.a);
        }
        """;

    private const string DiffuseBody = """
        void main()
        {
            vec4 c = baseColor();
            vec3 albedo = toLinear(c.rgb);
            vec3 n = surfaceNormal();
            float lambert = max(dot(n, lightDir), 0.0);
            vec3 lit = albedo * (ambient(n) + lightColor * lambert) + albedo * emission;
            finalColor = finish(toDisplay(lit), c.a);
        }
        """;

    private const string StandardBody = """
        void main()
        {
            vec4 c = baseColor();
            vec3 albedo = toLinear(c.rgb);
            vec3 n = surfaceNormal();
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(lightDir + v);
            float ndl = max(dot(n, lightDir), 0.0);
            float ndv = max(dot(n, v), 0.0);
            float edge = 1.0 - ndv;
            float edge2 = edge * edge;
            float fresnel = 0.04 + 0.96 * edge2 * edge2 * edge;
            float shininess = 96.0;
            float highlight = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.13 * ndl;
            vec3 r = reflect(-v, n);
            vec3 environment = mix(ambientGround, ambientSky * 1.6, smoothstep(-0.3, 0.5, r.y));
            vec3 diffuse = albedo * (ambient(n) + lightColor * ndl) * (1.0 - fresnel);
            float ndh = max(dot(n, h), 0.0);
            float ndh4 = ndh * ndh * ndh * ndh;
            float sheen = ndh4 * ndh4 * ndh4 * 0.22 * ndl;
            vec3 specular = lightColor * (highlight * (0.12 + fresnel) + sheen);
            vec3 rim = ambientSky * 1.9 * edge2 * sqrt(edge) * (0.45 + 0.55 * ndl);
            vec3 lit = diffuse + specular + environment * fresnel * 0.8 + rim + albedo * emission;
            finalColor = finish(toDisplay(lit), c.a);
        }
        """;

    private const string ToonBody = """
        void main()
        {
            vec4 c = baseColor();
            vec3 albedo = toLinear(c.rgb);
            vec3 n = surfaceNormal();
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = dot(n, lightDir);
            float w = max(fwidth(ndl), 0.002);
            float band = mix(0.22, 0.62, smoothstep(-0.15 - w, -0.15 + w, ndl));
            band = mix(band, 1.0, smoothstep(0.45 - w, 0.45 + w, ndl));
            float hn = dot(n, normalize(lightDir + v));
            float hw = max(fwidth(hn), 0.002);
            // A small glint, not a plate of white over every surface that faces the light.
            float gloss = smoothstep(0.988 - hw, 0.988 + hw, hn) * 0.22;
            vec3 shade = mix(vec3(0.55, 0.6, 0.85), vec3(1.0), band);
            vec3 lit = albedo * (lightColor * band * shade + ambient(n) * 0.45) + lightColor * gloss + albedo * emission;
            finalColor = finish(toDisplay(lit), c.a);
        }
        """;
}
