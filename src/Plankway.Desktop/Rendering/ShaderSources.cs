/*
 * GLSL source for two programs, each a vertex and a fragment stage that must be linked as a pair,
 * since one stage's outputs reach the other by matching name and type. In the lit pair the vertex
 * stage settles light and fog and passes on a factor and an addend, so the fragment stage only
 * samples, multiplies and adds. The text pair passes the texture coordinate through and mixes two
 * colours by the coverage it samples. To the C# compiler these are plain strings, so a misspelt or
 * renamed uniform, attribute or varying shows up only at run time.
 */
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
        uniform vec4 baseColor;
        uniform vec4 surface;        // x: textured, y: emission, z: unlit
        uniform vec3 lightDir;       // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, end, on
        uniform vec4 texTransform;   // xy: repeats, zw: offset

        out vec2 fragTexCoord;
        out vec3 fragTint;           // what the texel is multiplied by: colour, light, the share the fog leaves
        out vec3 fragFog;            // the fog's colour times its share, added on top

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The model matrix turns the normals: the course is boxes and round parts, and a box's face
            // normals, scaled and normalised, come out right under any scale (long thin planks, mirrors).
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            // Lit per vertex: the course is low-poly with flat faces, where this looks the same as per
            // pixel and leaves the pixels, which a software rasteriser pays for most, nearly free.
            // Wrapped Lambert: the shadow side keeps some shape instead of going flat.
            float wrapped = max((dot(n, -lightDir) + 0.35) / 1.35, 0.0);
            // More ambient from the sky above than from the ground below.
            float sky = mix(0.72, 1.12, n.y * 0.5 + 0.5);
            vec3 lit = ambientColor * sky + lightColor * wrapped;
            vec3 light = mix(lit, vec3(1.0), surface.z) + vec3(surface.y);
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            gl_Position = mvp * world;
            // Fog by view depth (w), per vertex too: the pixel is then one multiply-add a channel. It is
            // exact along a triangle wherever the fog is neither nothing nor all, and the sea, the one
            // big surface, is a grid fine enough for where it is clamped at the ends.
            float fog = fogParams.z > 0.5 ? clamp((gl_Position.w - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) : 0.0;
            fragTint = baseColor.rgb * light * (1.0 - fog);
            fragFog = fogColor * fog;
        }
        """;

    /// <summary>
    /// The fog's share is added after the texel is multiplied in, so the texture fades out with
    /// distance instead of tinting the fog. With texel 0.5, base colour 0.8, light 1, fog 0.25 and
    /// fog colour 0.6, the tint is 0.6 and the addend 0.15, giving 0.45: the same as mixing 0.4 a
    /// quarter of the way to 0.6. Alpha takes no fog, and it counts only in the blended pass, as
    /// opaque meshes are drawn with blending off.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragTint;
        in vec3 fragFog;

        uniform sampler2D texture0;  // a white texel when the surface has no texture
        uniform vec4 baseColor;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(texel.rgb * fragTint + fragFog, texel.a * baseColor.a);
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

    /// <summary>
    /// The outline gets only what the letter leaves uncovered, so alpha cannot pass 1 while the
    /// inputs stay within 0 to 1: letter 0.5 and outline 1, both colours opaque, give 0.5 + 0.5 =
    /// 1. A half-transparent fill therefore lets the outline colour show through it wherever the
    /// sheet has outline coverage. Under ordinary alpha blending the colours would be multiplied by
    /// alpha twice and soft edges would darken. Both colours are uniforms, so quads flushed in one
    /// draw share them.
    /// </summary>
    public const string TextFragment = """
        #version 330
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec4 fillColor;
        uniform vec4 outlineColor;

        out vec4 finalColor;

        void main()
        {
            // A glyph sheet: the letter's coverage in red, its outline in alpha.
            vec4 coverage = texture(texture0, fragTexCoord);
            float fill = coverage.r * fillColor.a;
            float outline = coverage.a * outlineColor.a * (1.0 - fill);
            // Premultiplied (drawn with the premultiplied blend): no divide, and the empty margins of the
            // letters blend to nothing without a discard.
            finalColor = vec4(fillColor.rgb * fill + outlineColor.rgb * outline, fill + outline);
        }
        """;
}
