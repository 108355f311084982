/*
 * Holds shader source text as compile-time constants, in two vertex and fragment pairs: one for
 * lit meshes, one for batched quads and lines. Within a pair, the vertex stage's outputs must
 * match the fragment stage's inputs in name and type, or linking fails, so change both together.
 * Both fragment sources splice in the same fog function, which keeps meshes and batched geometry
 * fading alike at equal distance. The function reads fogParams, so the splice has to come after
 * that uniform's declaration. The mode is a float tested against midpoints such as 0.5 and 1.5,
 * which avoids exact comparison.
 */
namespace Trakora.Engine.Rendering;

/// <summary>GLSL 330 sources of the engine's shaders.</summary>
internal static class Shaders
{
    /// <summary>Fog by distance, shared by the fragment shaders: fogParams = start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp2).</summary>
    private const string FogFunction = """
        float fogAmount(float d)
        {
            if (fogParams.w < 0.5) return 0.0;
            if (fogParams.w < 1.5) return clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            if (fogParams.w < 2.5) return 1.0 - exp(-fogParams.z * d);
            float k = fogParams.z * d;
            return 1.0 - exp(-k * k);
        }
        """;

    /// <summary>The lit mesh shader: one directional light with its shadow map, ambient, fog, texture with tiling/offset, vertex colours.</summary>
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
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragShadow = (lightVP * world).xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The doubled dollar sign leaves single GLSL braces literal, and only double braces insert C#
    /// text. Alpha is tested before lighting, so cut-out fragments write neither colour nor depth.
    /// lightDir points along the light's travel, hence its negation for diffuse; back faces flip
    /// their normal first. Depth bias grows with slope: c = 0.6 gives 0.8 / 0.6, about 1.33 times
    /// shadowParams.z, and clamping c at 0.05 keeps the division finite. Shadows fade out over the
    /// map's outer fifth, so at edge 0.9 half remains. Full shadow removes 85% of diffuse and
    /// leaves ambient whole.
    /// </summary>
    public const string LitFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp2)
        uniform vec2 surface;     // unlit (0/1), alpha cutoff (negative: none)
        uniform sampler2DShadow shadowMap; // compares in hardware: one linear fetch filters four texels
        uniform vec4 shadowParams; // on (0/1), constant depth bias, depth bias per unit of the surface's slope to the light
        out vec4 finalColor;
        {{FogFunction}}
        // Share of the sun's light this fragment loses to a caster between it and the sun (0..1).
        float shadowAmount(float ndl)
        {
            if (shadowParams.x < 0.5 || ndl <= 0.0) return 0.0;
            vec3 p = fragShadow;   // orthographic: no division
            float edge = max(abs(p.x), abs(p.y));
            if (edge >= 1.0 || p.z >= 1.0) return 0.0;
            p = p * 0.5 + 0.5;
            // The slope from the triangle itself (smoothed normals can say a face meets the light square on when it does not).
            vec3 faceNormal = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            float c = clamp(abs(dot(faceNormal, lightDir)), 0.05, 1.0);
            float bias = shadowParams.y + shadowParams.z * min(sqrt(1.0 - c * c) / c, 20.0);
            float lit = texture(shadowMap, vec3(p.xy, p.z - bias));
            return (1.0 - lit) * (1.0 - smoothstep(0.8, 1.0, edge));
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < surface.y) discard;
            vec3 rgb = base.rgb;
            if (surface.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                diffuse *= 1.0 - 0.85 * shadowAmount(diffuse);
                rgb = base.rgb * (ambient + lightColor * diffuse);
            }
            float f = fogAmount(length(viewPos - fragPosition));
            finalColor = vec4(mix(rgb, fogColor.rgb, f), base.a);
        }
        """;

    /// <summary>For raylib's batched quads and lines (text, lines, particles): texture times colour, with fog.</summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog distance is measured from the position BatchVertex passes on without a model matrix, so
    /// batched vertices must already be in the same space as viewPos. With linear fog from 10 to
    /// 50, a fragment 30 away gets (30 - 10) / 40 = 0.5, an even mix of its colour and the fog's.
    /// Only rgb is mixed: alpha stays as it was, so the transparent surroundings of a glyph don't
    /// turn into a fog-coloured box. Fragments under 0.01 alpha are dropped, which also stops them
    /// writing depth over what is drawn behind them later.
    /// </summary>
    public const string BatchFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        {{FogFunction}}
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.01) discard;
            float f = fogAmount(length(viewPos - fragPosition));
            finalColor = vec4(mix(c.rgb, fogColor.rgb, f), c.a);
        }
        """;
}
