/*
 * Starts from an axis-aligned box and cuts it down plane by plane into a smaller convex solid,
 * which can then be measured and turned into a mesh. Box builds the faces, Clip trims them in
 * place and adds a cap over the cut, and Copy gives an independent cell, so that one solid can be
 * cut in different ways. Clip gathers the points on the cutting plane from the faces, and
 * OrderAround and Tidy turn them into the cap's outline. Volume, Centroid and ToMesh only read the
 * faces, and rely on the consistent winding that Face.Oriented sets up and Clip preserves.
 */
using System.Numerics;
using Plankway.Platform.Rendering;

namespace Plankway.Platform.Shattering;

/// <summary>
/// A convex solid kept as its faces, each a convex polygon wound clockwise seen from outside (our
/// left-handed frame) with its outward normal. Cutting it by a plane keeps one side and closes the
/// cut with a new face, so it stays convex and closed however often it is cut.
/// </summary>
internal sealed class ConvexCell
{
    private readonly List<Face> _faces;

    /// <summary>
    /// Keeps the list it is given without copying it, so callers hand over a list that nothing else
    /// will change.
    /// </summary>
    private ConvexCell(List<Face> faces, float epsilon)
    {
        _faces = faces;
        Epsilon = epsilon;
    }

    /// <summary>Distance under which a point counts as on a plane; scaled to the shape's size.</summary>
    public float Epsilon { get; }

    public int FaceCount => _faces.Count;

    /// <summary>
    /// A closed solid needs at least four faces, as in a tetrahedron; Clip empties the list when
    /// fewer remain.
    /// </summary>
    public bool IsEmpty => _faces.Count < 4;

    public static ConvexCell Box(Vector3 min, Vector3 max)
    {
        // The tolerance is a hundred-thousandth of the box's diagonal, with a floor for tiny
        // boxes. It stays the same through later cuts and copies, however small the cell becomes.
        var epsilon = Math.Max((max - min).Length() * 1e-5f, 1e-7f);
        Vector3 Corner(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        // The corners of each face only have to run round its edge, in either direction, since
        // Oriented settles the winding.
        var faces = new List<Face>(6)
        {
            Face.Oriented([Corner(0, 0, 0), Corner(0, 1, 0), Corner(0, 1, 1), Corner(0, 0, 1)], -Vector3.UnitX),
            Face.Oriented([Corner(1, 0, 0), Corner(1, 1, 0), Corner(1, 1, 1), Corner(1, 0, 1)], Vector3.UnitX),
            Face.Oriented([Corner(0, 0, 0), Corner(1, 0, 0), Corner(1, 0, 1), Corner(0, 0, 1)], -Vector3.UnitY),
            Face.Oriented([Corner(0, 1, 0), Corner(1, 1, 0), Corner(1, 1, 1), Corner(0, 1, 1)], Vector3.UnitY),
            Face.Oriented([Corner(0, 0, 0), Corner(1, 0, 0), Corner(1, 1, 0), Corner(0, 1, 0)], -Vector3.UnitZ),
            Face.Oriented([Corner(0, 0, 1), Corner(1, 0, 1), Corner(1, 1, 1), Corner(0, 1, 1)], Vector3.UnitZ),
        };
        return new ConvexCell(faces, epsilon);
    }

    public ConvexCell Copy()
    {
        var faces = new List<Face>(_faces.Count);
        foreach (var face in _faces)
        {
            // The point lists are copied too, because Face holds a reference to its list and
            // copying the struct alone would share it.
            faces.Add(new Face(new List<Vector3>(face.Points), face.Normal));
        }
        return new ConvexCell(faces, Epsilon);
    }

    /// <summary>Keeps the part where dot(normal, x) is at most offset (normal of unit length).</summary>
    public void Clip(Vector3 normal, float offset)
    {
        var anyOutside = false;
        var anyInside = false;
        foreach (var face in _faces)
        {
            foreach (var p in face.Points)
            {
                // Signed distance to the plane, positive on the side that is cut away. Points
                // within Epsilon count for neither side, so a plane that merely touches the solid
                // leaves it whole or empties it, and adds no sliver.
                var s = Vector3.Dot(normal, p) - offset;
                anyOutside |= s > Epsilon;
                anyInside |= s < -Epsilon;
            }
        }
        if (!anyOutside)
        {
            return;
        }
        if (!anyInside)
        {
            _faces.Clear();
            return;
        }

        var cut = new List<Vector3>();
        // Runs backwards so that removing a face does not shift those still to be visited.
        for (var f = _faces.Count - 1; f >= 0; f--)
        {
            var points = _faces[f].Points;
            var kept = new List<Vector3>(points.Count + 1);
            for (var i = 0; i < points.Count; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Count];
                var sa = Vector3.Dot(normal, a) - offset;
                var sb = Vector3.Dot(normal, b) - offset;
                if (sa <= Epsilon)
                {
                    kept.Add(a);
                    // A corner on the plane belongs both to the trimmed face and to the cap.
                    if (sa >= -Epsilon)
                    {
                        cut.Add(a);
                    }
                }
                // Only an edge with ends clearly on opposite sides gets a new point; an end on the
                // plane was already collected as a corner. This also keeps the divisor below away
                // from zero. With sa = -1 and sb = 3 the crossing lies at -1 / -4 = 0.25 of the
                // way from a to b.
                if ((sa < -Epsilon && sb > Epsilon) || (sa > Epsilon && sb < -Epsilon))
                {
                    var crossing = a + (b - a) * (sa / (sa - sb));
                    kept.Add(crossing);
                    cut.Add(crossing);
                }
            }
            Tidy(kept, Epsilon);
            if (kept.Count >= 3)
            {
                // Trimming keeps the order of the points, so the old normal and winding still
                // hold.
                _faces[f] = new Face(kept, _faces[f].Normal);
            }
            else
            {
                _faces.RemoveAt(f);
            }
        }

        var cap = OrderAround(cut, normal, Epsilon);
        if (cap.Count >= 3)
        {
            _faces.Add(Face.Oriented(cap, normal));
        }
        if (_faces.Count < 4)
        {
            _faces.Clear();
        }
    }

    /// <summary>
    /// Sums signed tetrahedra from an inner reference point to each face's triangle fan; outward
    /// winding makes them positive. Each product is six times a tetrahedron's volume: a unit box
    /// has 12 triangles giving 0.5 each, and 6 / 6 = 1. An empty cell gives 0.
    /// </summary>
    public float Volume()
    {
        var reference = Reference();
        var volume = 0f;
        foreach (var face in _faces)
        {
            var p = face.Points;
            for (var i = 1; i < p.Count - 1; i++)
            {
                volume += Vector3.Dot(p[0] - reference, Vector3.Cross(p[i] - reference, p[i + 1] - reference));
            }
        }
        return volume / 6f;
    }

    /// <summary>The centre of mass of the solid (of uniform density).</summary>
    public Vector3 Centroid()
    {
        var reference = Reference();
        var weighted = Vector3.Zero;
        var volume = 0f;
        foreach (var face in _faces)
        {
            var p = face.Points;
            for (var i = 1; i < p.Count - 1; i++)
            {
                var a = p[0] - reference;
                var b = p[i] - reference;
                var c = p[i + 1] - reference;
                var v = Vector3.Dot(a, Vector3.Cross(b, c));
                // A tetrahedron's centre is the mean of its four corners, the fourth being the
                // reference at zero. The factor of six is in both sums and cancels.
                weighted += v * (a + b + c) / 4f;
                volume += v;
            }
        }
        return volume > 0f ? reference + weighted / volume : reference;
    }

    /// <summary>A faceted mesh: each face gets its own vertices and its flat normal, so edges stay sharp.</summary>
    public Mesh ToMesh(string name, Vector3 origin)
    {
        // Counting first allows exact array sizes; a box gives 24 vertices and 36 indices. Each
        // face must have at least three points, which Clip ensures.
        var vertexCount = 0;
        var triangleCount = 0;
        foreach (var face in _faces)
        {
            vertexCount += face.Points.Count;
            triangleCount += face.Points.Count - 2;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var triangles = new int[triangleCount * 3];
        var v = 0;
        var t = 0;
        foreach (var face in _faces)
        {
            var first = v;
            foreach (var p in face.Points)
            {
                vertices[v] = p - origin;
                normals[v] = face.Normal;
                v++;
            }
            for (var i = 1; i < face.Points.Count - 1; i++)
            {
                triangles[t++] = first;
                triangles[t++] = first + i;
                triangles[t++] = first + i + 1;
            }
        }
        return new Mesh(name, vertices, triangles, normals);
    }

    /// <summary>
    /// The average corner lies within the convex solid, and measuring from it keeps the products
    /// small when the cell is far from the world origin.
    /// </summary>
    private Vector3 Reference()
    {
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var face in _faces)
        {
            foreach (var p in face.Points)
            {
                sum += p;
                count++;
            }
        }
        return count == 0 ? Vector3.Zero : sum / count;
    }

    /// <summary>Drops repeated points and points lying on the line between their neighbours.</summary>
    private static void Tidy(List<Vector3> polygon, float epsilon)
    {
        var changed = true;
        while (changed && polygon.Count >= 3)
        {
            changed = false;
            for (var i = 0; i < polygon.Count && polygon.Count >= 3; i++)
            {
                var previous = polygon[(i + polygon.Count - 1) % polygon.Count];
                var current = polygon[i];
                var next = polygon[(i + 1) % polygon.Count];
                var span = next - previous;
                var spanLength = span.Length();
                var repeated = Vector3.DistanceSquared(previous, current) <= epsilon * epsilon;
                // The cross product's length over the span's length is the distance of the current
                // point from the line through its neighbours.
                var onLine = spanLength > epsilon && Vector3.Cross(current - previous, span).Length() / spanLength <= epsilon;
                if (repeated || onLine)
                {
                    polygon.RemoveAt(i);
                    changed = true;
                    // The next point has moved into this index, so it is looked at again with its
                    // new neighbours.
                    i--;
                }
            }
        }
    }

    /// <summary>Puts the points of a cut (a convex polygon's corners, in any order, some repeated) in order round their middle.</summary>
    private static List<Vector3> OrderAround(List<Vector3> points, Vector3 normal, float epsilon)
    {
        var ordered = new List<Vector3>(points.Count);
        if (points.Count < 3)
        {
            return ordered;
        }
        var middle = Vector3.Zero;
        foreach (var p in points)
        {
            middle += p;
        }
        middle /= points.Count;
        // The helper axis must not be parallel to the normal, or the cross product would vanish
        // and could not be normalized. A normal of (1, 0, 0) therefore uses UnitY.
        var u = Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        u = Vector3.Normalize(u);
        var w = Vector3.Cross(normal, u);
        var angles = new float[points.Count];
        var order = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var d = points[i] - middle;
            angles[i] = MathF.Atan2(Vector3.Dot(d, w), Vector3.Dot(d, u));
            order[i] = points[i];
        }
        // Sorting by angle puts repeats of a corner, which neighbouring faces each contribute,
        // side by side where Tidy can drop them. The direction of travel does not matter, as
        // Oriented corrects it.
        Array.Sort(angles, order);
        ordered.AddRange(order);
        Tidy(ordered, epsilon);
        return ordered;
    }

    private readonly struct Face(List<Vector3> points, Vector3 normal)
    {
        public List<Vector3> Points { get; } = points;

        public Vector3 Normal { get; } = normal;

        /// <summary>A face whose winding is turned, if need be, to be clockwise seen from the side its normal points to.</summary>
        public static Face Oriented(List<Vector3> points, Vector3 normal)
        {
            // Newell's sum: the polygon's area vector, robust for any convex winding.
            var area = Vector3.Zero;
            for (var i = 0; i < points.Count; i++)
            {
                area += Vector3.Cross(points[i], points[(i + 1) % points.Count]);
            }
            if (Vector3.Dot(area, normal) < 0f)
            {
                // Reverses the caller's list in place, and the face then keeps that list. Box's -Z
                // face, listed as (0,0), (1,0), (1,1), (0,1) on a unit box, sums to +2 along Z,
                // against its normal, so it is turned.
                points.Reverse();
            }
            return new Face(points, normal);
        }
    }
}
