namespace Plankway.Desktop.Rendering;

/// <summary>GLSL 330 for the scene: one lit surface shader for all meshes, and one for outlined 3D text.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Every mesh is drawn instanced (a batch of one for transparent ones), so the model matrix always
    /// comes in as a vertex attribute and raylib's mvp holds only view and projection.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // The cofactor matrix turns normals right under non-uniform scale (long thin planks) without an inverse.
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = sign(dot(m[0], cross(m[1], m[2])));
            fragNormal = cofactor * vertexNormal * handedness;
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 texTransform;   // xy: repeats, zw: offset
        uniform vec4 surface;        // x: textured, y: emission, z: unlit
        uniform vec3 lightDir;       // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, end, on

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = baseColor;
            if (surface.x > 0.5)
            {
                albedo *= texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw);
            }
            vec3 color = albedo.rgb;
            if (surface.z < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Wrapped Lambert: the shadow side keeps some shape instead of going flat.
                float wrapped = max((dot(n, -lightDir) + 0.35) / 1.35, 0.0);
                // More ambient from the sky above than from the ground below.
                float sky = mix(0.72, 1.12, n.y * 0.5 + 0.5);
                color = albedo.rgb * (ambientColor * sky + lightColor * wrapped);
            }
            color += albedo.rgb * surface.y;
            if (fogParams.z > 0.5)
            {
                float dist = length(fragPosition - viewPos);
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>Quads from raylib's batch: red is the letter's coverage, green the coverage of its outline.</summary>
    public const string TextVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string TextFragment = """
        #version 330
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec4 fillColor;
        uniform vec4 outlineColor;

        out vec4 finalColor;

        void main()
        {
            vec2 coverage = texture(texture0, fragTexCoord).rg;
            float fill = coverage.r * fillColor.a;
            float outline = coverage.g * outlineColor.a * (1.0 - fill);
            float alpha = fill + outline;
            if (alpha < 0.004)
            {
                discard;
            }
            finalColor = vec4((fillColor.rgb * fill + outlineColor.rgb * outline) / alpha, alpha);
        }
        """;
}
