/*
 * Holds the GLSL text for lit surfaces, the depth-only pass, full-screen passes, the sky and the
 * upscale. LitFragment and UpscaleFragment assemble theirs on demand: they insert #define lines
 * straight after the #version line of a constant source, and the #ifdef blocks in it then keep or
 * drop whole features. The other shaders are fixed strings. Vertex and fragment stages are joined
 * by name, so an out of one must match the in of the other in name and type. Nothing is stored
 * between calls: the result depends on the arguments alone.
 */
namespace Moto.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources, compiled when the window opens. Lighting works in engine world space.</summary>
/// <summary>What a lit surface's shader computes besides the sun's diffuse light and the fog.</summary>
[Flags]
internal enum LitFeatures
{
    /// <summary>
    /// Each value is a single bit, so features combine with | and are tested with &amp;; a new one
    /// needs the next free power of two, 256. None still gives the ambient and the sun's diffuse
    /// light on a textured surface.
    /// </summary>
    None = 0,
    /// <summary>Sun shadows from the shadow map.</summary>
    Shadows = 1,
    /// <summary>The nearby point lights.</summary>
    PointLights = 2,
    /// <summary>The sun's highlight on smooth surfaces.</summary>
    Highlight = 4,
    /// <summary>No lighting at all: texture, colour and emission.</summary>
    Unlit = 8,
    /// <summary>Shadow edges smoothed over three texels instead of two (coarse shadow maps).</summary>
    WideShadowFilter = 16,
    /// <summary>The environment's distance fog.</summary>
    Fog = 32,
    /// <summary>The camera's depth fog.</summary>
    ViewFog = 64,
    /// <summary>The material has no texture: its colour is used as it is.</summary>
    Untextured = 128,
}

/// <summary>
/// GLSL allows only comments and white space ahead of #version, which is why the defines go in
/// after it and not in front. The insertion looks for "#version 330\n", and raw string literals
/// take over the line ends of the source text, so the match relies on plain line feeds.
/// </summary>
internal static class ShaderSource
{
    /// <summary>
    /// The world position is worked out once and reused for lighting, fog, the shadow map and the
    /// clip position. texST holds scale in xy and offset in zw: UV (0.5, 0.5) with (2, 2, 0.25, 0)
    /// becomes (1.25, 1). fragLight leaves here undivided; shadowAt divides it by w. Scaling and
    /// interpolation change the normal's length, so the fragment stage normalises it again.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform mat4 matLight;
        uniform vec4 texST;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragUv = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            fragLight = matLight * world;
            gl_Position = matViewProj * world;
        }
        """;

    // Shared by the lit and unlit surfaces: fog toward the sky colour of the view direction's horizon,
    // then a camera's depth fog (its full-screen fog pass worked out per surface, by the depth along the view).
    // Each is compiled in only when the frame has it.
    private const string FogFunctions = """
        uniform vec3 fogColor;
        uniform vec3 fogRange;      // start, end
        uniform vec3 camPos;
        uniform vec4 viewFog;       // colour, strength
        uniform vec3 viewFogRange;  // start, end; camera forward in camForward
        uniform vec3 camForward;
        vec3 applyFog(vec3 color, vec3 worldPos)
        {
        #ifdef FOG
            float d = distance(worldPos, camPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
        #endif
        #ifdef VIEW_FOG
            float z = dot(worldPos - camPos, camForward);
            color = mix(color, viewFog.rgb, clamp((z - viewFogRange.x) / max(viewFogRange.y - viewFogRange.x, 0.001), 0.0, 1.0) * viewFog.a);
        #endif
            return color;
        }
        """;

    /// <summary>The lit surface shader with only the features a surface needs compiled in: a software
    /// rasteriser runs every instruction for every pixel, branch or not.</summary>
    public static string LitFragment(LitFeatures features, int pointLights)
    {
        // With no feature set this stays empty and the source goes out unchanged. pointLights may
        // be at most 8, the length of the pointPos and pointColor arrays that the compiled loop
        // indexes.
        var defines = "";
        // UNLIT removes the whole lighting branch of main, so shadows, point lights and highlight
        // no longer reach the colour. Both fogs still do, as applyFog runs after either branch.
        if ((features & LitFeatures.Unlit) != 0) defines += "#define UNLIT\n";
        if ((features & LitFeatures.Shadows) != 0) defines += "#define SHADOWS\n";
        // Tested only inside shadowAt, so it has no effect without Shadows.
        if ((features & LitFeatures.WideShadowFilter) != 0) defines += "#define WIDE_SHADOW_FILTER\n";
        // The number of lights is compiled in: a loop of known length unrolls, where one counted in a uniform
        // cost a software rasteriser a third of the frame's shading for a single light.
        if ((features & LitFeatures.PointLights) != 0 && pointLights > 0) defines += $"#define POINT_LIGHTS {pointLights}\n";
        // The highlight is scaled by the shadow and skipped where the surface faces away from the
        // sun. With surface.w above 0.5, smoothness is read from fragUv.x and the sharpness runs
        // from 8 to 96, times 1.442695. That factor is 1 / ln 2: it turns exp2 into a natural
        // exponent, and e^(k(x - 1)) is close to x^k near x = 1.
        if ((features & LitFeatures.Highlight) != 0) defines += "#define HIGHLIGHT\n";
        // Goes by the distance from the camera, eased at both ends: with a range of 100 to 300, a
        // point 150 away has f = 0.25 and takes 0.0625 * 2.5 = 0.16 of the fog colour.
        if ((features & LitFeatures.Fog) != 0) defines += "#define FOG\n";
        // Goes by the depth along camForward, linearly, and is mixed in after FOG, so it covers
        // that too. With a range of 0 to 100 and a strength of 0.8, a depth of 50 takes 0.4 of its
        // colour.
        if ((features & LitFeatures.ViewFog) != 0) defines += "#define VIEW_FOG\n";
        if ((features & LitFeatures.Untextured) != 0) defines += "#define UNTEXTURED\n";
        // The defines have to stand before the first #ifdef that tests them, which is in the fog
        // functions joined into the source.
        return LitFragmentSource.Replace("#version 330\n", "#version 330\n" + defines);
    }

    /// <summary>
    /// shadowAt treats points outside the map as lit, and fades shadows in over the outer twelfth
    /// of its width. Its bias grows from 0.0006 facing the sun to 0.0025 at grazing angles, where a
    /// surface would otherwise shadow itself. Diffuse light reaches a little past the terminator:
    /// 0.15 at ndl = 0, nothing below about -0.18, where the shadow lookup is skipped. A point
    /// light falls off as (1 - distance / range) squared, so a quarter is left at half its range.
    /// Back faces flip their normal, so both sides of a sheet are lit. Fog leaves alpha alone.
    /// </summary>
    private const string LitFragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 surface;       // vertex colour on, smoothness, highlight sharpness, both from the first UV instead
        uniform vec3 sunDir;        // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec2 shadowInfo;    // strength, texel size
        uniform vec4 pointPos[8];   // xyz, range
        uniform vec3 pointColor[8];
        out vec4 finalColor;
        """ + FogFunctions + """

        #ifdef SHADOWS
        float shadowAt(vec3 n)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float ndl = max(dot(n, -sunDir), 0.0);
            float bias = mix(0.0025, 0.0006, ndl);
            float z = p.z - bias;
        #ifdef WIDE_SHADOW_FILTER
            // Four filtered comparisons half a texel apart: a smooth tent over nine texels instead of
            // the stair-stepped edge of one.
            float h = shadowInfo.y * 0.5;
            float lit = (texture(shadowMap, vec3(p.x - h, p.y - h, z)) + texture(shadowMap, vec3(p.x + h, p.y - h, z))
                + texture(shadowMap, vec3(p.x - h, p.y + h, z)) + texture(shadowMap, vec3(p.x + h, p.y + h, z))) * 0.25;
        #else
            float lit = texture(shadowMap, vec3(p.xy, z));
        #endif
            // Fade the shadow out toward the map's edge so its end is never seen as a line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, mix(1.0, lit, shadowInfo.x), fade);
        }
        #endif

        void main()
        {
        #ifdef UNTEXTURED
            vec4 base = colDiffuse;
        #else
            vec4 base = texture(texture0, fragUv) * colDiffuse;
        #endif
            if (surface.x > 0.5) base *= fragColor;
        #ifdef UNLIT
            vec3 color = base.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toSun = -sunDir;
            float ndl = dot(n, toSun);
            // Soft wrap keeps the dark side from going flat black.
            float diffuse = clamp(ndl * 0.85 + 0.15, 0.0, 1.0);
        #ifdef SHADOWS
            float shadow = diffuse > 0.0 ? shadowAt(n) : 1.0;
        #else
            float shadow = 1.0;
        #endif
            vec3 ambient = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColor * diffuse * shadow;
        #ifdef POINT_LIGHTS
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPos[i].xyz - fragPos;
                float inv = inversesqrt(max(dot(d, d), 1e-8));
                float fall = max(1.0 - dot(d, d) * inv / max(pointPos[i].w, 0.001), 0.0);
                light += pointColor[i] * (fall * fall) * clamp(dot(n, d) * inv * 0.8 + 0.2, 0.0, 1.0);
            }
        #endif
            vec3 color = base.rgb * light + emission;
        #ifdef HIGHLIGHT
            if (ndl > 0.0)
            {
                vec3 h = normalize(toSun + normalize(camPos - fragPos));
                float smoothness = surface.w > 0.5 ? fragUv.x : surface.y;
                float sharpness = surface.w > 0.5 ? (8.0 + 88.0 * smoothness) * 1.442695 : surface.z;
                // exp2 of (x - 1) stands for pow(x, k) near the peak, the only part that shows, at half its cost.
                float highlight = exp2((dot(n, h) - 1.0) * sharpness) * smoothness;
                color += sunColor * highlight * shadow * 0.6;
            }
        #endif
        #endif
            finalColor = vec4(applyFog(color, fragPos), base.a);
        }
        """;

    /// <summary>
    /// Needs positions only, so meshes without normals, UVs or colours can go through it. The
    /// brackets make it two matrix-by-vector products instead of a matrix-by-matrix one per vertex.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matViewProj;
        void main() { gl_Position = matViewProj * (matModel * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>
    /// The depth comes from gl_Position, so the colour is just a constant. Nothing is discarded or
    /// sampled: a texture's transparent parts still write depth.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Full-screen passes draw a rectangle through raylib's batch, so they take its inputs.
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The sky's rectangle sits on the far plane, behind everything already drawn.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    /// <summary>
    /// The view ray comes from unprojecting the pixel onto the near and far planes and subtracting,
    /// so no camera position is needed; screenSize must be in the pixels gl_FragCoord counts. Below
    /// the horizon skyBottom is reached at y = -0.25, and the haze is gone at 0.22 either side of
    /// it. Adding 0.12 to y keeps the cloud coordinates finite at the horizon. More cover lowers
    /// the noise threshold: at 0.5 clouds begin at 0.47 and are full at 0.67. viewFog is mixed
    /// last, so it also veils the sun and clouds.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;   // OpenGL clip to engine world
        uniform vec2 screenSize;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunGlow;
        uniform vec3 fogColor;
        uniform float fogOn;
        uniform vec2 clouds;        // cover 0..1, drift in sky units
        uniform vec4 viewFog;       // the camera's depth fog at the far plane: colour, amount
        out vec4 finalColor;
        // A hash without sin(): software GL's sine is too coarse for large arguments.
        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        float fbm(vec2 p)
        {
            float v = 0.0, a = 0.5;
            for (int i = 0; i < 4; i++) { v += a * noise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v;
        }
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec4 a = invViewProj * vec4(ndc, -1.0, 1.0);
            vec4 b = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 ray = normalize(b.xyz / b.w - a.xyz / a.w);
            float y = ray.y;
            vec3 sky = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyBottom, clamp(-y * 4.0, 0.0, 1.0));
            // The horizon melts into the fog so far ground and sky meet without a seam.
            float haze = fogOn * (1.0 - smoothstep(0.0, 0.22, abs(y)));
            sky = mix(sky, fogColor, haze * 0.85);
            float s = max(dot(ray, -sunDir), 0.0);
            sky += sunColor * sunGlow * (pow(s, 900.0) * 3.0 + pow(s, 24.0) * 0.18 + pow(s, 4.0) * 0.06);
            if (clouds.x > 0.0 && y > 0.0)
            {
                // A flat layer of soft clouds, thinning toward the horizon haze.
                vec2 uv = ray.xz / (y + 0.12) * 0.9 + vec2(clouds.y, clouds.y * 0.4);
                float n = fbm(uv);
                float cover = smoothstep(0.62 - 0.3 * clouds.x, 0.82 - 0.3 * clouds.x, n) * smoothstep(0.0, 0.14, y);
                float lit = 0.82 + 0.18 * clamp((n - 0.5) * 3.0, 0.0, 1.0);
                vec3 cloud = mix(skyHorizon, vec3(1.0), 0.75) * lit + sunColor * pow(s, 6.0) * 0.25;
                sky = mix(sky, cloud, cover * 0.9);
            }
            finalColor = vec4(mix(sky, viewFog.rgb, viewFog.a), 1.0);
        }
        """;

    // The camera's picture onto the window. Scaled up from a smaller render, it is sharpened by how much
    // contrast each pixel's neighbourhood has left: flat and soft areas get crisper, strong edges are left
    // alone so they do not ring.
    public static string UpscaleFragment(bool sharpen) => UpscaleSource.Replace("#version 330\n", sharpen ? "#version 330\n#define SHARPEN\n" : "#version 330\n");

    /// <summary>
    /// The room left to sharpen is the smaller of lo and 1 - hi, over hi: a black or white
    /// neighbour makes it 0 and the pixel stays as it was. With c = 0.5, four neighbours at 0.4 and
    /// sharpen 0.1, room is 0.894, k is -0.089 and c rises to about 0.556. Dividing by 1 + 4k keeps
    /// flat areas at their own brightness; sharpen has to stay below 0.25 or that divisor can reach
    /// zero.
    /// </summary>
    private const string UpscaleSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 screenSize;
        uniform vec2 sourceTexel;   // one texel of the picture, in texture units
        uniform float sharpen;      // negative lobe weight at full room, about 0.1 to 0.2
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / screenSize;
            vec3 c = texture(texture0, uv).rgb;
        #ifdef SHARPEN
            {
                // The neighbours unfiltered: a filtered lookup costs a software rasteriser four.
                ivec2 at = ivec2(uv / sourceTexel);
                vec3 n = texelFetch(texture0, at + ivec2(0, 1), 0).rgb;
                vec3 s = texelFetch(texture0, at - ivec2(0, 1), 0).rgb;
                vec3 e = texelFetch(texture0, at + ivec2(1, 0), 0).rgb;
                vec3 w = texelFetch(texture0, at - ivec2(1, 0), 0).rgb;
                vec3 lo = min(c, min(min(n, s), min(e, w)));
                vec3 hi = max(c, max(max(n, s), max(e, w)));
                vec3 room = sqrt(clamp(min(lo, 1.0 - hi) / max(hi, vec3(0.0001)), 0.0, 1.0));
                vec3 k = -room * sharpen;
                c = clamp((c + (n + s + e + w) * k) / (1.0 + 4.0 * k), 0.0, 1.0);
            }
        #endif
            finalColor = vec4(c * tint.rgb, 1.0);
        }
        """;
}
