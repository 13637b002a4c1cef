namespace Savanna.Desktop.Rendering;

/// <summary>Which build of the surface program a draw needs; each is compiled once, when first used.</summary>
[Flags]
internal enum SurfaceVariant
{
    Plain = 0,

    /// <summary>Samples the material's texture.</summary>
    Textured = 1,

    /// <summary>No lighting: the colour as it is, plus emission.</summary>
    Unlit = 2,

    /// <summary>Merged scenery that drops each part beyond its layer's cull distance.</summary>
    PartDistance = 4,

    /// <summary>The outline hull: pushed out along smoothed normals, one flat colour.</summary>
    Outline = 8,

    /// <summary>Lit surfaces near the view: the sunlight is dimmed where the sun's shadow map says it is blocked.</summary>
    Shadowed = 16,

    /// <summary>
    /// The sun, the ambient light and the fog worked out at the corners and blended across each triangle;
    /// only the shadow lookup stays per pixel, and no near light is taken. For merged scenery out of the
    /// lamps' reach: flat-shaded faces light the same either way and a broad smooth ground nearly so, and
    /// software GL sets up and blends two colours per triangle instead of the surface's position and normal.
    /// </summary>
    VertexLit = 32,
}

/// <summary>
/// The renderer's GLSL 330 programs: the surface program in its variants, and the sky. Software GL
/// shades every branch of a shader, so each look gets a build with only its own work, and fog is
/// worked out per vertex, where there are far fewer of them than pixels.
/// </summary>
internal static class Shaders
{
    /// <summary>Most lights drawn per camera besides the sun; the nearest win.</summary>
    public const int MaxLights = 8;

    /// <summary>The surface program's source with the variant's switches defined.</summary>
    public static (string Vertex, string Fragment) Surface(SurfaceVariant v)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        if (v.HasFlag(SurfaceVariant.Textured)) defines.Append("#define TEXTURED\n");
        if (v.HasFlag(SurfaceVariant.Unlit)) defines.Append("#define UNLIT\n");
        if (v.HasFlag(SurfaceVariant.PartDistance)) defines.Append("#define PART_DISTANCE\n");
        if (v.HasFlag(SurfaceVariant.Outline)) defines.Append("#define OUTLINE\n");
        if (v.HasFlag(SurfaceVariant.VertexLit)) defines.Append("#define VERTEX_LIT\n");
        if (v.HasFlag(SurfaceVariant.Shadowed)) defines.Append("#define SHADOWED\n").Append(ShadowUniforms);
        return (defines + SurfaceVertex, defines + SurfaceFragment);
    }

    /// <summary>
    /// The sun's shadow map, as both stages of a shadowed surface read it: world to the map's clip space,
    /// the depth texture compared on lookup, and the box's numbers.
    /// </summary>
    private const string ShadowUniforms = """
        uniform mat4 uShadowMatrix;
        uniform sampler2DShadow uShadowMap;
        uniform vec4 uShadowParams;      // lookup's lift along the normal (m), one texel (map units), reach (m), fade length (m)
        uniform float uShadowBias;       // lookup's depth moved towards the sun, map depth units

        """;

    /// <summary>Draws the casters' depth as the sun sees them; no colour.</summary>
    public const string ShadowDepthVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 6) in vec4 iRow0;
        layout(location = 7) in vec4 iRow1;
        layout(location = 8) in vec4 iRow2;
        uniform mat4 uShadowMatrix;
        void main()
        {
            vec4 p = vec4(aPosition, 1.0);
            vec3 world = vec3(dot(iRow0, p), dot(iRow1, p), dot(iRow2, p));
            gl_Position = vec4(world, 1.0) * uShadowMatrix;
        }
        """;

    public const string ShadowDepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    /// <summary>Puts a depth texture's texels back into the bound depth buffer, texel for texel, over rectangles given in texels.</summary>
    public const string ShadowRestoreVertex = """
        #version 330
        layout(location = 0) in vec2 aPosition;
        uniform float uSize;
        void main()
        {
            gl_Position = vec4(aPosition / uSize * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    public const string ShadowRestoreFragment = """
        #version 330
        uniform sampler2D uDepth;
        void main()
        {
            gl_FragDepth = texelFetch(uDepth, ivec2(gl_FragCoord.xy), 0).r;
        }
        """;

    private const string SurfaceVertex = """
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;
        layout(location = 4) in vec3 aSmoothNormal;
        layout(location = 5) in vec3 aOrigin;
        // One instance: the rows of its 3 × 4 model matrix and its tint.
        layout(location = 6) in vec4 iRow0;
        layout(location = 7) in vec4 iRow1;
        layout(location = 8) in vec4 iRow2;
        layout(location = 9) in vec4 iTint;

        uniform mat4 uViewProj;
        uniform vec3 uCameraPos;
        uniform vec4 uFog;               // mode (0 off, 1 linear, 2 exp, 3 exp²), start, end, density
        uniform float uPartDistance;
        uniform float uOutlineWidth;
        uniform vec2 uViewport;
        #ifdef VERTEX_LIT
        uniform vec3 uAmbient;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec3 uFogColor;
        // The colour without the sun and the sun's share; fog is folded in unless a texture comes between.
        out vec3 vLitAmbient;
        out vec3 vLitSun;
        #endif

        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out float vFog;
        #ifdef SHADOWED
        out vec3 vShadow;
        out float vShadowFade;
        #endif

        // Normals go through the inverse transpose; for rotation × scale that is the matrix applied
        // to the normal divided by the squared scale of each axis.
        vec3 worldNormal(vec3 n)
        {
            vec3 s2 = iRow0.xyz * iRow0.xyz + iRow1.xyz * iRow1.xyz + iRow2.xyz * iRow2.xyz;
            vec3 m = n / max(s2, vec3(1e-12));
            return vec3(dot(iRow0.xyz, m), dot(iRow1.xyz, m), dot(iRow2.xyz, m));
        }

        void main()
        {
            vec4 p = vec4(aPosition, 1.0);
            vec3 world = vec3(dot(iRow0, p), dot(iRow1, p), dot(iRow2, p));
            vec4 clip = vec4(world, 1.0) * uViewProj;
        #ifdef OUTLINE
            // Push the hull out across the screen by a fixed number of pixels.
            vec4 d = vec4(worldNormal(aSmoothNormal), 0.0) * uViewProj;
            vec2 screenDir = d.xy * clip.w - clip.xy * d.w;
            float len = length(screenDir);
            if (len > 1e-8) clip.xy += screenDir / len * uOutlineWidth * 2.0 / uViewport * clip.w;
        #endif
        #ifdef PART_DISTANCE
            // All of a merged part's vertices share its origin, so its triangles leave the view together.
            if (distance(aOrigin, uCameraPos) > uPartDistance) clip = vec4(2.0, 2.0, 2.0, 1.0);
        #endif
            gl_Position = clip;
            vWorld = world;
            vNormal = worldNormal(aNormal);
            vUv = aUv;
            vColor = aColor * iTint;
            float dist = distance(world, uCameraPos);
        #ifdef SHADOWED
            // Looked up a little off the surface, so it never shadows itself; fades out towards the reach.
            vec3 lifted = world + normalize(vNormal) * uShadowParams.x;
            vShadow = (vec4(lifted, 1.0) * uShadowMatrix).xyz * 0.5 + 0.5;
            vShadowFade = clamp((uShadowParams.z - dist) / max(uShadowParams.w, 1e-3), 0.0, 1.0);
        #endif
            if (uFog.x < 0.5) vFog = 1.0;
            else if (uFog.x < 1.5) vFog = clamp((uFog.z - dist) / max(uFog.z - uFog.y, 1e-3), 0.0, 1.0);
            else if (uFog.x < 2.5) vFog = exp(-uFog.w * dist);
            else { float k = uFog.w * dist; vFog = exp(-k * k); }
        #ifdef VERTEX_LIT
            vec3 n = normalize(vNormal);
            float sun = max(dot(n, -uSunDirection), 0.0);
            vLitAmbient = vColor.rgb * uAmbient * (0.7 + 0.3 * n.y);
            vLitSun = vColor.rgb * uSunColor * sun;
        #ifndef TEXTURED
            vLitAmbient = mix(uFogColor, vLitAmbient, vFog);
            vLitSun *= vFog;
        #endif
        #endif
        }
        """;

    private const string SurfaceFragment = """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in float vFog;
        #ifdef VERTEX_LIT
        in vec3 vLitAmbient;
        in vec3 vLitSun;
        #endif
        #ifdef SHADOWED
        in vec3 vShadow;
        in float vShadowFade;

        // One filtered lookup: the map compares its four nearest texels and blends them, a soft edge a
        // texel wide. More lookups cost software GL far more than the softer edge is worth.
        float sunShadow()
        {
            return mix(1.0, texture(uShadowMap, vec3(vShadow.xy, vShadow.z - uShadowBias)), vShadowFade);
        }
        #endif

        uniform sampler2D uTexture;
        uniform vec4 uTexTransform;      // scale.xy, offset.xy
        uniform vec4 uFlatColor;
        uniform vec3 uEmission;
        uniform vec3 uAmbient;
        uniform vec3 uSunDirection;      // the way the sunlight travels
        uniform vec3 uSunColor;          // colour × intensity; black without a sun
        uniform int uLightCount;
        uniform vec4 uLightPosition[8];  // xyz, w = range (negative: a directional light)
        uniform vec4 uLightDirection[8]; // xyz forward, w = cosine of the cone's outer half-angle (−2: all round)
        uniform vec4 uLightColor[8];     // rgb × intensity, w = cosine of the inner half-angle
        uniform vec3 uFogColor;

        out vec4 fragColor;

        void main()
        {
        #ifdef OUTLINE
            fragColor = uFlatColor;
        #elif defined(VERTEX_LIT)
            vec3 sunLit = vLitSun;
        #ifdef SHADOWED
            sunLit *= sunShadow();
        #endif
        #ifdef TEXTURED
            vec2 uv = vUv * uTexTransform.xy + uTexTransform.zw;
            vec3 color = (vLitAmbient + sunLit) * texture(uTexture, vec2(uv.x, 1.0 - uv.y)).rgb + uEmission;
            fragColor = vec4(mix(uFogColor, color, vFog), 1.0);
        #else
            fragColor = vec4(vLitAmbient + sunLit + uEmission * vFog, 1.0);
        #endif
        #else
            vec4 base = vColor;
        #ifdef TEXTURED
            vec2 uv = vUv * uTexTransform.xy + uTexTransform.zw;
            // Texture rows are stored top first; v grows upwards.
            base *= texture(uTexture, vec2(uv.x, 1.0 - uv.y));
        #endif
        #ifdef UNLIT
            vec3 color = base.rgb + uEmission;
        #else
            vec3 n = normalize(vNormal);
            float sun = max(dot(n, -uSunDirection), 0.0);
        #ifdef SHADOWED
            if (sun > 0.0) sun *= sunShadow();
        #endif
            vec3 light = uAmbient * (0.7 + 0.3 * n.y) + uSunColor * sun;
            for (int i = 0; i < uLightCount; i++)
            {
                vec4 lp = uLightPosition[i];
                vec4 ld = uLightDirection[i];
                if (lp.w < 0.0)
                {
                    light += uLightColor[i].rgb * max(dot(n, -ld.xyz), 0.0);
                    continue;
                }
                vec3 toLight = lp.xyz - vWorld;
                float d2 = dot(toLight, toLight);
                vec3 l = toLight * inversesqrt(max(d2, 1e-8));
                float fall = clamp(1.0 - d2 / (lp.w * lp.w), 0.0, 1.0);
                float cone = ld.w > -1.5 ? smoothstep(ld.w, uLightColor[i].w, dot(-l, ld.xyz)) : 1.0;
                light += uLightColor[i].rgb * (max(dot(n, l), 0.0) * fall * fall * cone);
            }
            vec3 color = base.rgb * light + uEmission;
        #endif
            fragColor = vec4(mix(uFogColor, color, vFog), base.a);
        #endif
        }
        """;

    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        uniform mat4 uInverseViewProj;
        out vec4 vFar;
        void main()
        {
            // The far-plane point under each corner; it interpolates exactly, since w is 1 here.
            vFar = vec4(aPosition.xy, 1.0, 1.0) * uInverseViewProj;
            // On the far plane: drawn after the scenery, only where nothing else is.
            gl_Position = vec4(aPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The sky's colour in a direction; the sun's sharp disc only when asked, since the dome's corners
    /// (<see cref="SkyDomeVertex"/>) leave it to the patch round the sun, which works it out per pixel.
    /// </summary>
    private const string SkyColour = """
        vec3 skyColour(vec3 dir, vec3 top, vec3 horizon, vec3 sunDirection, vec3 sunColor, vec4 fogColor, bool withDisc)
        {
            float up = dir.y;
            vec3 color = mix(horizon, top, sqrt(clamp(up, 0.0, 1.0)));
            if (up < 0.0) color = mix(horizon, horizon * 0.82, clamp(-up * 4.0, 0.0, 1.0));
            // Fogged ground far away meets a horizon of the same colour.
            if (fogColor.a > 0.5) color = mix(color, fogColor.rgb, 1.0 - smoothstep(0.0, 0.25, up));
            float s = max(dot(dir, -sunDirection), 0.0);
            float s2 = s * s, s4 = s2 * s2, s16 = s4 * s4 * s4 * s4;
            float disc = withDisc ? smoothstep(0.9993, 0.9997, s) : 0.0;
            return color + sunColor * (disc * 2.0 + s16 * 0.15);
        }

        """;

    private const string SkyUniforms = """
        uniform vec3 uSkyTop;
        uniform vec3 uSkyHorizon;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec4 uFogColor;

        """;

    /// <summary>The sky worked out per pixel: drawn only over the patch round the sun.</summary>
    public const string SkyFragment = """
        #version 330
        in vec4 vFar;
        uniform vec3 uCameraPos;
        out vec4 fragColor;

        """ + SkyUniforms + SkyColour + """
        void main()
        {
            vec3 dir = normalize(vFar.xyz / vFar.w - uCameraPos);
            fragColor = vec4(skyColour(dir, uSkyTop, uSkyHorizon, uSunDirection, uSunColor, uFogColor, true), 1.0);
        }
        """;

    /// <summary>
    /// The sky everywhere but round the sun: a sphere of directions on the far plane, its colour worked out
    /// at the corners and blended across, which software GL does for a fraction of the per-pixel sum.
    /// </summary>
    public const string SkyDomeVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        uniform mat4 uViewProj;
        out vec3 vColor;

        """ + SkyUniforms + SkyColour + """
        void main()
        {
            // A direction: the camera's position drops out, and the point sits on the far plane.
            vec4 clip = vec4(aPosition, 0.0) * uViewProj;
            gl_Position = clip.xyww;
            vColor = skyColour(aPosition, uSkyTop, uSkyHorizon, uSunDirection, uSunColor, uFogColor, false);
        }
        """;

    public const string SkyDomeFragment = """
        #version 330
        in vec3 vColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(vColor, 1.0);
        }
        """;
}
