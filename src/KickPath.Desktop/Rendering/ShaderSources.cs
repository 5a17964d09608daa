namespace KickPath.Desktop.Rendering;

/// <summary>The GLSL 330 programs the scene is drawn with.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The lit program's source, compiled once for each set of the features a draw needs (see
    /// <see cref="LitFeatures"/>), never with a switch at run time: a software driver shades every branch of a shader
    /// whatever a uniform says, so a feature that is off has to be left out of the program to cost nothing.
    /// Light that changes little over a triangle (ambient, sky and ground, the sun on a face) is worked out at the
    /// vertices; the shadow lookup, the highlight and the fog stay per pixel.
    /// </summary>
    public static string LitVertex(LitFeatures features, bool shadowCompare) => Header(features, shadowCompare) + LitVertexBody;

    public static string LitFragment(LitFeatures features, bool shadowCompare) => Header(features, shadowCompare) + LitFragmentBody;

    // The name each feature is switched on by in the programs' source.
    private static readonly (LitFeatures Feature, string Define)[] Defines =
    [
        (LitFeatures.Lit, "LIT"),
        (LitFeatures.Shadows, "SHADOWS"),
        (LitFeatures.Specular, "SPECULAR"),
        (LitFeatures.Fog, "FOG"),
        (LitFeatures.TwoSided, "TWO_SIDED"),
        (LitFeatures.Untextured, "UNTEXTURED"),
        (LitFeatures.Lightmap, "LIGHTMAP"),
        (LitFeatures.EdgeDarkening, "EDGE"),
        (LitFeatures.OneShadowRead, "ONE_SHADOW_READ"),
        (LitFeatures.WhiteVertices, "WHITE_VERTICES"),
        (LitFeatures.CutHidden, "CUT_HIDDEN"),
    ];

    private static string Header(LitFeatures f, bool shadowCompare)
    {
        var sb = new System.Text.StringBuilder("#version 330\n");
        if (shadowCompare)
        {
            sb.Append("#define SHADOW_COMPARE\n");
        }

        foreach (var (feature, define) in Defines)
        {
            if (f.HasFlag(feature))
            {
                sb.Append("#define ").Append(define).Append('\n');
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Every mesh goes through instancing: one copy is a batch of one. The instance matrix sits at a fixed location in
    /// every program: a mesh's vertex array keeps the attribute set-up of the last program it was drawn with, and a
    /// linker-chosen location in the depth program would land on the normals and colours of the lit one.
    /// </summary>
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifndef WHITE_VERTICES
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        #ifndef UNTEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef LIGHTMAP
        in vec2 vertexTexCoord2;
        out vec2 fragLightmapCoord;
        #endif
        #ifdef LIT
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        // Light from everywhere but the sun, and the sun's own light on the face (before its shadow).
        out vec3 fragBaseLight;
        out vec3 fragSunLight;
        #ifdef TWO_SIDED
        out vec3 fragBackBaseLight;
        out vec3 fragBackSunLight;
        #endif
        #endif
        #ifdef SHADOWS
        uniform mat4 lightViewProj;
        // Where the point falls in the sun's map (0..1) and its depth there less the bias for the face's slope. The
        // sun's view is orthographic, so this is exact when interpolated.
        out vec3 fragShadowCoord;
        #endif
        #ifdef SPECULAR
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #if defined(FOG) || defined(EDGE)
        uniform vec3 viewPosition;
        #endif
        #ifdef FOG
        uniform vec3 viewForward;
        out float fragViewDepth;
        #endif
        #ifdef EDGE
        uniform float edgeDarkening;
        // How much of the colour is kept: less where the surface turns away from the eye.
        out float fragEdge;
        #endif

        #ifdef LIT
        vec3 baseLight(vec3 n) { return ambientColor + mix(groundColor, skyColor, n.y * 0.5 + 0.5); }
        vec3 sunLight(vec3 n) { return sunColor * max(dot(n, -sunDirection), 0.0); }
        #endif

        void main()
        {
            mat4 model = instanceTransform;
        #ifdef LIGHTMAP
            // A baked copy's area of its lightmap rides in the bottom row of its matrix, which a placement leaves at
            // (0, 0, 0, 1): copies with areas of their own still draw in one batch.
            fragLightmapCoord = vertexTexCoord2 * vec2(model[0].w, model[1].w) + vec2(model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
        #endif
        #ifdef CUT_HIDDEN
            // Where nearer copies wholly hide this one, its matrix's bottom row holds the plane it is hidden beyond
            // ((0, 0, 0, 1) keeps it whole): what lies there is cut off before it costs any shading.
            vec4 cut = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifdef CUT_HIDDEN
            gl_ClipDistance[0] = dot(cut.xyz, world.xyz) + cut.w;
        #endif
        #ifndef UNTEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifndef WHITE_VERTICES
            fragColor = vertexColor;
        #endif
        #ifdef LIT
            // The normal matrix as the cofactors of the model matrix: the inverse transpose up to a scale, which
            // the normalisation removes, for a fraction of the cost of an inverse per vertex. A mirroring matrix
            // (negative determinant) flips it back.
            vec3 c0 = model[0].xyz;
            vec3 c1 = model[1].xyz;
            vec3 c2 = model[2].xyz;
            mat3 cofactors = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            float handedness = dot(c0, cross(c1, c2)) < 0.0 ? -1.0 : 1.0;
            vec3 n = normalize(cofactors * vertexNormal) * handedness;
            fragBaseLight = baseLight(n);
            fragSunLight = sunLight(n);
        #ifdef TWO_SIDED
            fragBackBaseLight = baseLight(-n);
            fragBackSunLight = sunLight(-n);
        #endif
        #ifdef SHADOWS
            vec4 light = lightViewProj * world;
            vec3 p = light.xyz / light.w * 0.5 + 0.5;
            float slope = clamp(1.0 - abs(dot(n, sunDirection)), 0.0, 1.0);
            fragShadowCoord = vec3(p.xy, p.z - (0.0015 + 0.004 * slope));
        #endif
        #ifdef SPECULAR
            fragPosition = world.xyz;
            fragNormal = n;
        #endif
        #ifdef EDGE
            // Round things touching one another (a heap of balls) keep a soft dark rim each, so they read apart at
            // any size; worked out at the vertices, where a sphere's outline lies.
            float away = 1.0 - max(dot(n, normalize(viewPosition - world.xyz)), 0.0);
            fragEdge = 1.0 - edgeDarkening * away * away;
        #endif
        #endif
        #ifdef FOG
            fragViewDepth = dot(world.xyz - viewPosition, viewForward);
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragmentBody = """
        #ifndef UNTEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifndef WHITE_VERTICES
        in vec4 fragColor;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        #ifdef LIGHTMAP
        in vec2 fragLightmapCoord;
        uniform sampler2D lightmap;
        #endif
        out vec4 finalColor;
        #ifdef LIT
        in vec3 fragBaseLight;
        in vec3 fragSunLight;
        #ifdef TWO_SIDED
        in vec3 fragBackBaseLight;
        in vec3 fragBackSunLight;
        #endif
        #endif
        #ifdef SHADOWS
        in vec3 fragShadowCoord;
        uniform float shadowStrength;
        uniform float shadowTexel;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;

        // The lit share of the sun's map around the point: four filtered reads a texel apart each way, each the share
        // of a 2x2 block that is lit, soften the edge over about four texels.
        float sunVisibility()
        {
            vec3 p = fragShadowCoord;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) { return 1.0; }
        #if defined(LIGHTMAP) || defined(ONE_SHADOW_READ)
            // On baked ground the map holds only moving things (the kicker, the balls): one filtered read, soft over
            // two texels, is enough for them, and the whole-screen ground pays a quarter of the reads. So it is for
            // a heap of copies, whose shadows on one another break up among their own outlines.
            return texture(shadowMap, p);
        #else
            float s = shadowTexel;
            return 0.25 * (texture(shadowMap, vec3(p.xy + vec2(-s, -s), p.z)) + texture(shadowMap, vec3(p.xy + vec2(s, -s), p.z))
                + texture(shadowMap, vec3(p.xy + vec2(-s, s), p.z)) + texture(shadowMap, vec3(p.xy + vec2(s, s), p.z)));
        #endif
        }
        #else
        uniform sampler2D shadowMap;

        // 1 where the point at depth z is lit at this spot of the sun's map, 0 where something nearer the sun hides it.
        float tap(vec2 at, float z)
        {
            return z > texture(shadowMap, at).r ? 0.0 : 1.0;
        }

        // Where the map cannot compare for itself: nine plain reads spread over four texels each way.
        float sunVisibility()
        {
            vec3 p = fragShadowCoord;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) { return 1.0; }
            float step = shadowTexel * 1.5;
            float z = p.z;
            float corners = tap(p.xy + vec2(-step, -step), z) + tap(p.xy + vec2(step, -step), z)
                + tap(p.xy + vec2(-step, step), z) + tap(p.xy + vec2(step, step), z);
            float edges = tap(p.xy + vec2(-step, 0.0), z) + tap(p.xy + vec2(step, 0.0), z)
                + tap(p.xy + vec2(0.0, -step), z) + tap(p.xy + vec2(0.0, step), z);
            return (corners + edges + tap(p.xy, z)) / 9.0;
        }
        #endif
        #endif
        #ifdef SPECULAR
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float shininess;
        uniform vec3 viewPosition;
        #endif
        #ifdef FOG
        in float fragViewDepth;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        #endif
        #ifdef EDGE
        in float fragEdge;
        #endif

        void main()
        {
        #ifdef UNTEXTURED
            vec4 albedo = colDiffuse;
        #else
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
        #endif
        #ifndef WHITE_VERTICES
            albedo *= fragColor;
        #endif
            vec3 color = albedo.rgb;
        #ifdef LIT
            vec3 base = fragBaseLight;
            vec3 sun = fragSunLight;
        #ifdef TWO_SIDED
            // Our front faces wind clockwise on screen, which GL counts as back faces.
            if (gl_FrontFacing) { base = fragBackBaseLight; sun = fragBackSunLight; }
        #endif
            float shade = 1.0;
        #ifdef SHADOWS
            shade = mix(1.0, sunVisibility(), shadowStrength);
        #endif
        #ifdef LIGHTMAP
            // Baked: the light of sky and sun reaching the spot past still things (halved, so it may pass 1), and in
            // alpha the share of the sun reaching it. Moving things' shadows take their share of the sun away.
            vec4 baked = texture(lightmap, fragLightmapCoord);
            color = albedo.rgb * max(baked.rgb * 2.0 - sun * baked.a * (1.0 - shade), vec3(0.0));
            shade *= baked.a;
        #else
            color = albedo.rgb * (base + sun * shade);
        #endif
        #ifdef SPECULAR
            vec3 n = normalize(fragNormal);
        #ifdef TWO_SIDED
            if (gl_FrontFacing) { n = -n; }
        #endif
            vec3 l = -sunDirection;
            vec3 v = normalize(viewPosition - fragPosition);
            vec3 h = normalize(l + v);
            color += sunColor * pow(max(dot(n, h), 0.0), 8.0 + 56.0 * shininess) * shininess * 0.5 * shade;
        #endif
        #ifdef EDGE
            color *= fragEdge;
        #endif
        #endif
            color += emission;
        #ifdef FOG
            float f = clamp((fragViewDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor.rgb, f * fogColor.a);
        #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The shadow map has depth only: no colour is written, so the driver only tests and stores depth.</summary>
    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;
}
