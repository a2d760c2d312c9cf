using Raylib_cs;

namespace Plankway.Desktop.UI;

/// <summary>
/// The one shader every UI quad goes through, so that a whole canvas is a single run of raylib's batch
/// and only a change of texture or clip starts a new draw. Rounded rectangles are cut out by their
/// distance field (smooth corners at any size, no triangle fans); letters are read from an outlined
/// glyph atlas.
/// <para>A quad says what it is through the batch's own vertex fields: the texture coordinate is, for a
/// rectangle, the corner's offset from the centre in pixels (its size therefore comes with it), and for
/// a letter the atlas coordinate. The parameters (corner radius, outline width or texture span, mode)
/// ride in the normal times the vertex z: raylib normalises normals, so the length goes in z, which
/// the vertex stage does not need for flat drawing.</para>
/// </summary>
internal sealed class UIShader : IDisposable
{
    /// <summary>How far a rectangle's quad reaches past its edge, in pixels, to hold the soft edge.</summary>
    public const float EdgePadding = 1f;

    public const int PlainMode = 0;
    public const int TexturedMode = 1;
    public const int LetterMode = 2;
    public const int LetterOutlineMode = 3;

    /// <summary>A square-cornered rectangle without outline or texture: its colour as it is, no distance field.</summary>
    public const int FlatMode = 4;

    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragCoord;
        flat out vec2 halfSize;
        flat out vec3 params;
        out vec4 fragColor;

        void main()
        {
            fragCoord = vertexTexCoord;
            halfSize = abs(vertexTexCoord) - vec2(1.0);
            params = vertexNormal * vertexPosition.z;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec2 fragCoord;
        flat in vec2 halfSize;
        flat in vec3 params;
        in vec4 fragColor;

        uniform sampler2D texture0;

        out vec4 finalColor;

        // Signed distance to a rounded box centred on the origin: negative inside, in pixels.
        float roundedBox(vec2 p, vec2 extent, float radius)
        {
            vec2 q = abs(p) - extent + vec2(radius);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
        }

        void main()
        {
            int mode = int(floor(params.z + 0.5));
            if (mode == 4)
            {
                // Square corners: nothing to round or smooth, and big shades cover many pixels.
                finalColor = fragColor;
                return;
            }
            if (mode >= 2)
            {
                vec2 coverage = texture(texture0, fragCoord).ra;
                float a = (mode == 2 ? coverage.r : coverage.g) * fragColor.a;
                if (a < 0.002)
                {
                    discard;
                }
                finalColor = vec4(fragColor.rgb, a);
                return;
            }
            float d = roundedBox(fragCoord, halfSize, params.x);
            float a = clamp(0.5 - d, 0.0, 1.0);
            vec4 color = fragColor;
            if (mode == 1)
            {
                // The texture spans the whole rectangle; a part-filled bar shows its left part.
                vec2 uv = fragCoord / max(halfSize, vec2(0.5)) * 0.5 + 0.5;
                uv.x *= params.y;
                color *= texture(texture0, clamp(uv, 0.0, 1.0));
            }
            else if (params.y > 0.0)
            {
                // An outline: the band between the edge and the edge moved in by the width.
                a -= clamp(0.5 - (d + params.y), 0.0, 1.0);
            }
            a *= color.a;
            if (a < 0.002)
            {
                discard;
            }
            finalColor = vec4(color.rgb, a);
        }
        """;

    public UIShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
