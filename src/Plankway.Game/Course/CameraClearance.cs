using System.Numerics;
using System.Runtime.CompilerServices;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Keeps a camera that circles a runner out of whatever stands in the way: the finish banner, a pillar,
/// a tree, another runner. Every drawn thing's box, grown by a clearance, is tested against the line
/// from the point the camera looks at out to the camera; the camera comes in along that line to just
/// short of the first box it meets. Things lower than the point looked at (ground, sea, bridges) can
/// never come between, and are left out.
/// </summary>
public static class CameraClearance
{
    /// <summary>
    /// How far along the line from <paramref name="pivot"/> to <paramref name="camera"/> (0 to 1) the
    /// camera can go and still be <paramref name="clearance"/> away from every drawn box of
    /// <paramref name="scene"/>; renderers on <paramref name="subject"/> or below it are not obstacles.
    /// An obstacle within the clearance of the pivot itself is only kept off the line; one that holds the
    /// pivot inside it cannot be cleared by coming in and is passed over.
    /// </summary>
    public static float ClearFraction(Scene scene, Vector3 pivot, Vector3 camera, SceneObject? subject, float clearance)
    {
        var renderers = scene.Rendering.Renderers;
        var nearest = 1f;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            if (mesh is null || !renderer.Owner.ActiveInHierarchy || IsUnder(renderer.Owner, subject))
            {
                continue;
            }
            var entry = Entry(renderer.Placement.LocalToWorld, mesh.BoundsMin, mesh.BoundsMax, pivot, camera, clearance);
            if (entry < nearest)
            {
                nearest = entry;
            }
        }
        return nearest;
    }

    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> first enters the box
    /// (<paramref name="min"/>, <paramref name="max"/>) placed by <paramref name="toWorld"/> and grown by
    /// <paramref name="clearance"/> world units on every side; 1 when it never does, when the box lies
    /// wholly below <paramref name="from"/>, or when <paramref name="from"/> is inside the box itself.
    /// When <paramref name="from"/> is inside the grown box only, the plain box's entry is given.
    /// </summary>
    public static float Entry(Matrix4x4 toWorld, Vector3 min, Vector3 max, Vector3 from, Vector3 to, float clearance)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // Top of the placed box: the world centre's height plus each half axis's reach upwards.
        var worldCentre = Vector3.Transform(centre, toWorld);
        var reachUp = MathF.Abs(toWorld.M12) * half.X + MathF.Abs(toWorld.M22) * half.Y + MathF.Abs(toWorld.M32) * half.Z;
        if (worldCentre.Y + reachUp < from.Y)
        {
            return 1f;
        }
        // Far from the whole segment: a sphere round the box is enough to tell, without the inverse.
        var reach = new Vector3(
            MathF.Abs(toWorld.M11) * half.X + MathF.Abs(toWorld.M21) * half.Y + MathF.Abs(toWorld.M31) * half.Z,
            reachUp,
            MathF.Abs(toWorld.M13) * half.X + MathF.Abs(toWorld.M23) * half.Y + MathF.Abs(toWorld.M33) * half.Z).Length();
        var span = Vector3.Distance(from, to);
        if (Vector3.Distance(worldCentre, from) > span + reach + clearance)
        {
            return 1f;
        }
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return 1f;
        }
        // The clearance is in world units; in the box's own units it shrinks with the box's scale.
        var scaleX = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length();
        var scaleY = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length();
        var scaleZ = new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length();
        if (scaleX < 1e-6f || scaleY < 1e-6f || scaleZ < 1e-6f)
        {
            return 1f;
        }
        var a = Vector3.Transform(from, toLocal) - centre;
        var b = Vector3.Transform(to, toLocal) - centre;
        var grown = half + new Vector3(clearance / scaleX, clearance / scaleY, clearance / scaleZ);
        var entry = SegmentEntry(a, b, grown);
        // Something within the clearance of the point looked at (another runner's arm, stretched out
        // in a dance) is still kept out of the line itself.
        if (entry >= 0f)
        {
            return entry;
        }
        // A box that holds the point looked at itself (an arch over the winner) cannot be cleared by
        // coming in: it is passed over.
        var plain = SegmentEntry(a, b, half);
        return plain < 0f ? 1f : plain;
    }

    /// <summary>Where the segment a-b first enters the centred box of half size <paramref name="half"/>: 1 if never, -1 if it starts inside.</summary>
    private static float SegmentEntry(Vector3 a, Vector3 b, Vector3 half)
    {
        var enter = 0f;
        var exit = 1f;
        if (!Slab(a.X, b.X - a.X, half.X, ref enter, ref exit)
            || !Slab(a.Y, b.Y - a.Y, half.Y, ref enter, ref exit)
            || !Slab(a.Z, b.Z - a.Z, half.Z, ref enter, ref exit))
        {
            return 1f;
        }
        var startsInside = MathF.Abs(a.X) <= half.X && MathF.Abs(a.Y) <= half.Y && MathF.Abs(a.Z) <= half.Z;
        return startsInside ? -1f : enter;
    }

    /// <summary>Narrows [enter, exit] to where a segment along one axis lies within ±half; false once it is empty.</summary>
    // Inlined, so that the bounds stay in registers: the stack sightline runs six a plank every frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Slab(float start, float delta, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(delta) < 1e-7f)
        {
            return start >= -half && start <= half;
        }
        var t0 = (-half - start) / delta;
        var t1 = (half - start) / delta;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    private static bool IsUnder(SceneObject obj, SceneObject? subject)
    {
        if (subject is null)
        {
            return false;
        }
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, subject))
            {
                return true;
            }
        }
        return false;
    }
}
