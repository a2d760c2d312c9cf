using System.Numerics;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Our world is left-handed (+Z forward, +X right); OpenGL is right-handed. Mirroring z, S = diag(1, 1, -1),
/// takes one to the other, and because the camera is mirrored with the scene the picture is not: +X still
/// shows on the right when the camera looks along +Z.
/// </summary>
internal static class GlSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// A world matrix (row vectors, System.Numerics) as S*M*S in raylib's layout (column vectors, so
    /// transposed). Mesh vertices are uploaded mirrored, so a vertex goes S*v → S*M*S*S*v = S*(M*v).
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 m)
    {
        // S*M*S flips the sign of every entry that mixes z with x, y or the translation row.
        return new Matrix4x4(
            m.M11, m.M21, -m.M31, m.M41,
            m.M12, m.M22, -m.M32, m.M42,
            -m.M13, -m.M23, m.M33, -m.M43,
            m.M14, m.M24, -m.M34, m.M44);
    }

    /// <summary>
    /// View and projection of a camera given in our axes, as raylib builds them (right-handed look-at and
    /// perspective), with row vectors: clip = p * result for a point p already in OpenGL's axes.
    /// </summary>
    public static Matrix4x4 ViewProjection(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float near, float far)
    {
        var glEye = Point(eye);
        var view = Matrix4x4.CreateLookAt(glEye, glEye + Point(forward), Point(up));
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(verticalFovDegrees * MathF.PI / 180f, aspect, near, far);
        return view * projection;
    }
}
