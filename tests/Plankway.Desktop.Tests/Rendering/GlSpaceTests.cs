/*
 * Checks the conversion from the game's axes to OpenGL's on both of its paths, model matrices and
 * view-projection matrices. The first test reaches one world point by two routes, mirroring before
 * the converted matrix or after the plain one, and wants them to agree. The others send points
 * through Project and look at which half of the screen they land on.
 */
using System.Numerics;
using Plankway.Desktop.Rendering;
using Plankway.Platform.Mathematics;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class GlSpaceTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 0, 0), Vector3.One },
        { new Vector3(-4, 0.5f, 12), new Vector3(0, 35, 0), new Vector3(2, 0.1f, 0.5f) },
        { new Vector3(0, -1, -7), new Vector3(20, -70, 15), new Vector3(1, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_mirrored_vertex_under_the_converted_matrix_lands_on_the_mirrored_world_point(Vector3 position, Vector3 euler, Vector3 scale)
    {
        // System.Numerics transforms row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(euler)) * Matrix4x4.CreateTranslation(position);
        var gl = GlSpace.ModelMatrix(world);
        // The origin shows the translation alone; the other two points bring in rotation and
        // uneven scale.
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -0.5f, 0.5f) })
        {
            var mirrored = GlSpace.Point(local);
            // Raylib's layout holds column vectors: row i of the struct dotted with (v, 1) is coordinate i.
            var moved = new Vector3(
                gl.M11 * mirrored.X + gl.M12 * mirrored.Y + gl.M13 * mirrored.Z + gl.M14,
                gl.M21 * mirrored.X + gl.M22 * mirrored.Y + gl.M23 * mirrored.Z + gl.M24,
                gl.M31 * mirrored.X + gl.M32 * mirrored.Y + gl.M33 * mirrored.Z + gl.M34);
            var expected = GlSpace.Point(Vector3.Transform(local, world));
            Assert.True(Vector3.Distance(expected, moved) < 1e-4f, $"{local}: expected {expected}, got {moved}");
        }
    }

    [Theory]
    [InlineData(3f, 0f, true)]
    [InlineData(-3f, 0f, false)]
    public void Seen_from_behind_looking_along_z_plus_x_is_on_the_right(float x, float y, bool onTheRight)
    {
        // Dividing by W gives normalised device coordinates, where 0 is the middle of the screen
        // and a positive X the right half.
        var clip = Project(new Vector3(x, y, 10), eye: new Vector3(0, 2, -10), forward: Vector3.UnitZ);
        Assert.Equal(onTheRight, clip.X / clip.W > 0);
    }

    [Fact]
    public void A_positive_yaw_steers_towards_the_right_of_the_screen()
    {
        // A runner at the origin turning right (positive yaw) heads somewhere the camera shows on the right.
        var heading = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 30, 0));
        // 30 degrees of yaw puts the point at about (5, 0, 8.7), ahead of the eye and to its
        // right.
        var clip = Project(heading * 10, eye: new Vector3(0, 3, -8), forward: Vector3.UnitZ);
        Assert.True(clip.X / clip.W > 0.05f, $"ahead-right point at NDC x {clip.X / clip.W}");
        var up = Project(new Vector3(0, 5, 10), eye: new Vector3(0, 0, -8), forward: Vector3.UnitZ);
        Assert.True(up.Y / up.W > 0, "up should be up on screen");
    }

    private static Vector4 Project(Vector3 point, Vector3 eye, Vector3 forward)
    {
        var viewProjection = GlSpace.ViewProjection(eye, forward, Vector3.UnitY, 60f, 9f / 16f, 0.1f, 300f);
        // The matrix expects mirrored points, just as it gets mirrored vertices, so the point goes
        // through the same mirror first; the 1 in W lets the translation apply.
        return Vector4.Transform(new Vector4(GlSpace.Point(point), 1), viewProjection);
    }
}
