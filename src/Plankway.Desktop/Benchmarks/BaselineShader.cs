namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// The least a shader can be and still draw instances: raylib's default shader is the same two lines
/// of arithmetic but takes no per-instance matrix, so repeated meshes could not be drawn the way the
/// game batches them. Position through the instance matrix and mvp, colour times texture, nothing else.
/// </summary>
internal static class BaselineShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;
}
