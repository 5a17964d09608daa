namespace KickPath.Desktop.Rendering;

/// <summary>The GLSL 330 programs the scene is drawn with.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Every mesh goes through instancing: one copy is a batch of one. The instance matrix sits at a fixed location in
    /// both programs: a mesh's vertex array keeps the attribute set-up of the last program it was drawn with, and a
    /// linker-chosen location in the depth program would land on the normals and colours of the lit one.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPosition;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // The normal matrix as the cofactors of the model matrix: the inverse transpose up to a scale, which
            // the normalisation removes, for a fraction of the cost of an inverse per vertex. A mirroring matrix
            // (negative determinant) flips it back.
            vec3 c0 = instanceTransform[0].xyz;
            vec3 c1 = instanceTransform[1].xyz;
            vec3 c2 = instanceTransform[2].xyz;
            mat3 cofactors = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            float handedness = dot(c0, cross(c1, c2)) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(cofactors * vertexNormal) * handedness;
            fragColor = vertexColor;
            fragLightPosition = lightViewProj * world;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D shadowMap;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int shadowsOn;
        uniform int receiveShadows;
        uniform int lit;
        uniform vec3 emission;
        uniform float shininess;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        // 1 where the point at depth z is lit at this spot of the sun's map, 0 where something nearer the sun hides it.
        float tap(vec2 at, float z)
        {
            return z > texture(shadowMap, at).r ? 0.0 : 1.0;
        }

        float sunVisibility(vec3 n, vec3 l)
        {
            if (shadowsOn == 0 || receiveShadows == 0) { return 1.0; }
            vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) { return 1.0; }
            float slope = clamp(1.0 - dot(n, l), 0.0, 1.0);
            float bias = 0.0015 + 0.004 * slope;
            // Nine taps spread over four texels each way: soft edges at a third of the cost of a full 5x5 kernel.
            // The four corners go first: where they agree (open ground, the middle of a shadow) the rest would too,
            // and most of the picture is done with four reads instead of nine.
            float step = shadowTexel * 1.5;
            float z = p.z - bias;
            float corners = tap(p.xy + vec2(-step, -step), z) + tap(p.xy + vec2(step, -step), z)
                + tap(p.xy + vec2(-step, step), z) + tap(p.xy + vec2(step, step), z);
            if (corners == 0.0 || corners == 4.0) { return corners * 0.25; }
            float edges = tap(p.xy + vec2(-step, 0.0), z) + tap(p.xy + vec2(step, 0.0), z)
                + tap(p.xy + vec2(0.0, -step), z) + tap(p.xy + vec2(0.0, step), z);
            return (corners + edges + tap(p.xy, z)) / 9.0;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = albedo.rgb;
            if (lit != 0)
            {
                vec3 n = normalize(fragNormal);
                // Our front faces wind clockwise on screen, which GL counts as back faces.
                if (gl_FrontFacing) { n = -n; }
                vec3 l = -sunDirection;
                float diffuse = max(dot(n, l), 0.0);
                // Faces turned from the sun get no sunlight to shade: the map is not read for them.
                float visible = diffuse > 0.0 ? sunVisibility(n, l) : 1.0;
                float shade = mix(1.0, visible, shadowStrength);
                vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                vec3 light = ambientColor + hemi + sunColor * diffuse * shade;
                color = albedo.rgb * light;
                if (shininess > 0.0)
                {
                    vec3 v = normalize(viewPosition - fragPosition);
                    vec3 h = normalize(l + v);
                    color += sunColor * pow(max(dot(n, h), 0.0), 8.0 + 56.0 * shininess) * shininess * 0.5 * shade;
                }
            }
            color += emission;
            if (fogColor.a > 0.0)
            {
                float d = length(viewPosition - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor.rgb, f * fogColor.a);
            }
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
