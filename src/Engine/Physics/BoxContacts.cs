using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>A box in the world: its centre, its three unit axes and its half extents along them.</summary>
internal readonly struct BoxPose(in JVector centre, in JVector axisX, in JVector axisY, in JVector axisZ, in JVector half)
{
    public readonly JVector Centre = centre;
    public readonly JVector AxisX = axisX, AxisY = axisY, AxisZ = axisZ;
    public readonly JVector Half = half;

    /// <summary>The box of <paramref name="half"/> extents turned by <paramref name="localRotation"/>
    /// and placed at <paramref name="localCentre"/> in a body at <paramref name="position"/>,
    /// turned by <paramref name="orientation"/>.</summary>
    public static BoxPose InBody(in JQuaternion orientation, in JVector position, in JMatrix localRotation, in JVector localCentre, in JVector half)
    {
        var body = JMatrix.CreateFromQuaternion(orientation);
        var turn = JMatrix.Multiply(body, localRotation);
        return new BoxPose(position + JVector.Transform(localCentre, body),
            JVector.Transform(JVector.UnitX, turn), JVector.Transform(JVector.UnitY, turn), JVector.Transform(JVector.UnitZ, turn), half);
    }

    public JVector Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public float Extent(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
}

/// <summary>
/// Where two boxes touch, by separating axes: of the fifteen candidate axes (each box's three
/// face normals and the nine crossings of an edge of one with an edge of the other) the one along
/// which they overlap least gives the normal. For a face, the other box's face that looks most
/// against it is clipped to it and its corners below it are the contacts (up to four, spread
/// out); for two edges, their closest points are. A fraction of what the general search for
/// convex shapes and its manifold building cost, and exact for boxes. Pure: safe on any thread.
/// </summary>
internal static class BoxContacts
{
    /// <summary>Most contact points a pair gives (what a contact manifold keeps).</summary>
    public const int MaxPoints = 4;

    // A face of the second box, or an edge pair, wins only when clearly better than the first
    // box's face: near ties keep one choice from step to step instead of flipping between two.
    const float RelativeTolerance = 0.98f;
    const float FaceTolerance = 0.001f;
    const float EdgeTolerance = 0.005f;

    /// <summary>Whether boxes <paramref name="a"/> and <paramref name="b"/> overlap (or touch):
    /// no separating axis among the fifteen.</summary>
    public static bool Overlap(in BoxPose a, in BoxPose b) => LeastOverlap(a, b, out _);

    /// <summary>
    /// The contacts of boxes <paramref name="a"/> and <paramref name="b"/>, if they overlap:
    /// <paramref name="normal"/> points from A toward B; each point of A lies on A's surface
    /// inside B and its partner on B's surface inside A, so that
    /// (pointA − pointB) · normal is the depth. Returns the number of points (0 when apart).
    /// </summary>
    public static int Collide(in BoxPose a, in BoxPose b, Span<JVector> pointsA, Span<JVector> pointsB, out JVector normal)
    {
        normal = default;
        if (!LeastOverlap(a, b, out var axis)) return 0;
        var d = b.Centre - a.Centre;
        if (axis.EdgeA >= 0)
        {
            var l = JVector.Normalize(JVector.Cross(a.Axis(axis.EdgeA), b.Axis(axis.EdgeB)));
            normal = JVector.Dot(l, d) < 0f ? -l : l;
            EdgeContact(a, b, axis.EdgeA, axis.EdgeB, normal, out pointsA[0], out pointsB[0]);
            return 1;
        }
        if (axis.FaceA >= 0)
        {
            var u = a.Axis(axis.FaceA);
            normal = JVector.Dot(u, d) < 0f ? -u : u;
            return FaceContacts(a, axis.FaceA, normal, b, pointsB, pointsA);
        }
        var ub = b.Axis(axis.FaceB);
        // B's face looks at A: its outward normal is against the A-to-B normal.
        var outward = JVector.Dot(ub, d) > 0f ? -ub : ub;
        normal = -outward;
        return FaceContacts(b, axis.FaceB, outward, a, pointsA, pointsB);
    }

    /// <summary>The axis a pair of boxes overlaps least along: a face of A, a face of B, or the
    /// crossing of an edge of each (the other fields −1).</summary>
    struct Choice
    {
        public int FaceA, FaceB, EdgeA, EdgeB;
    }

    /// <summary>
    /// Tests the fifteen axes in A's frame (the rotation between the boxes computed once, as
    /// Gottschalk's test does) and picks the one of least overlap, or returns false at the first
    /// that separates them.
    /// </summary>
    static bool LeastOverlap(in BoxPose a, in BoxPose b, out Choice choice)
    {
        choice = new Choice { FaceA = -1, FaceB = -1, EdgeA = -1, EdgeB = -1 };
        var d = b.Centre - a.Centre;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        Span<float> ea = stackalloc float[3];
        Span<float> eb = stackalloc float[3];
        ea[0] = a.Half.X; ea[1] = a.Half.Y; ea[2] = a.Half.Z;
        eb[0] = b.Half.X; eb[1] = b.Half.Y; eb[2] = b.Half.Z;
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            t[i] = JVector.Dot(d, ai);
            for (int j = 0; j < 3; j++)
            {
                float c = JVector.Dot(ai, b.Axis(j));
                r[i * 3 + j] = c;
                // The small extra keeps near-parallel edges from faking a separating axis.
                ar[i * 3 + j] = MathF.Abs(c) + 1e-6f;
            }
        }

        float bestA = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            float s = MathF.Abs(t[i]) - ea[i] - (eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2]);
            if (s > 0f) return false;
            if (s > bestA) { bestA = s; choice.FaceA = i; }
        }
        float bestB = float.NegativeInfinity;
        int faceB = 0;
        for (int j = 0; j < 3; j++)
        {
            float tb = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            float s = MathF.Abs(tb) - (ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j]) - eb[j];
            if (s > 0f) return false;
            if (s > bestB) { bestB = s; faceB = j; }
        }
        float bestE = float.NegativeInfinity;
        int edgeA = -1, edgeB = -1;
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                float c = r[i * 3 + j];
                float length2 = 1f - c * c;
                // Parallel edges: their crossing says nothing the faces have not said.
                if (length2 < 1e-6f) continue;
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float along = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float gap = MathF.Abs(along) - ra - rb;
                if (gap > 0f) return false;
                float s = gap / MathF.Sqrt(length2);
                if (s > bestE) { bestE = s; edgeA = i; edgeB = j; }
            }
        }

        float bestFace = bestA;
        if (bestB > RelativeTolerance * bestA + FaceTolerance)
        {
            choice.FaceA = -1;
            choice.FaceB = faceB;
            bestFace = bestB;
        }
        if (edgeA >= 0 && bestE > RelativeTolerance * bestFace + EdgeTolerance)
        {
            choice.FaceA = choice.FaceB = -1;
            choice.EdgeA = edgeA;
            choice.EdgeB = edgeB;
        }
        return true;
    }

    /// <summary>Contacts of box <paramref name="other"/> against face <paramref name="axis"/> of
    /// <paramref name="reference"/>, whose outward normal is <paramref name="outward"/>: the other
    /// box's most opposed face clipped to the reference face's sides, kept where it lies below
    /// the face. Points on the other box go to <paramref name="onOther"/>, their partners on
    /// the face to <paramref name="onReference"/>.</summary>
    static int FaceContacts(in BoxPose reference, int axis, in JVector outward, in BoxPose other, Span<JVector> onOther, Span<JVector> onReference)
    {
        var faceCentre = reference.Centre + outward * reference.Extent(axis);
        int t1 = axis == 0 ? 1 : 0, t2 = axis == 2 ? 1 : 2;
        var side1 = reference.Axis(t1);
        var side2 = reference.Axis(t2);
        float e1 = reference.Extent(t1), e2 = reference.Extent(t2);

        // The other box's face whose normal looks most against the reference face's.
        int incident = 0;
        float most = -1f;
        for (int j = 0; j < 3; j++)
        {
            float c = MathF.Abs(JVector.Dot(other.Axis(j), outward));
            if (c > most) { most = c; incident = j; }
        }
        var un = other.Axis(incident);
        var incidentNormal = JVector.Dot(un, outward) > 0f ? -un : un;
        var incidentCentre = other.Centre + incidentNormal * other.Extent(incident);
        int i1 = incident == 0 ? 1 : 0, i2 = incident == 2 ? 1 : 2;
        var a1 = other.Axis(i1) * other.Extent(i1);
        var a2 = other.Axis(i2) * other.Extent(i2);

        Span<JVector> polygon = stackalloc JVector[8];
        Span<JVector> scratch = stackalloc JVector[8];
        polygon[0] = incidentCentre + a1 + a2;
        polygon[1] = incidentCentre - a1 + a2;
        polygon[2] = incidentCentre - a1 - a2;
        polygon[3] = incidentCentre + a1 - a2;
        int count = 4;
        float c1 = JVector.Dot(faceCentre, side1), c2 = JVector.Dot(faceCentre, side2);
        count = Clip(polygon, count, scratch, side1, c1 + e1);
        count = Clip(scratch, count, polygon, -side1, -c1 + e1);
        count = Clip(polygon, count, scratch, side2, c2 + e2);
        count = Clip(scratch, count, polygon, -side2, -c2 + e2);

        // Keep what lies below the face, with its depth.
        Span<float> depths = stackalloc float[8];
        int kept = 0;
        float faceLevel = JVector.Dot(faceCentre, outward);
        for (int k = 0; k < count; k++)
        {
            float depth = faceLevel - JVector.Dot(polygon[k], outward);
            if (depth < 0f) continue;
            polygon[kept] = polygon[k];
            depths[kept] = depth;
            kept++;
        }
        if (kept > MaxPoints) kept = Spread(polygon, depths, kept, outward);
        for (int k = 0; k < kept; k++)
        {
            onOther[k] = polygon[k];
            onReference[k] = polygon[k] + outward * depths[k];
        }
        return kept;
    }

    /// <summary>Clips a polygon to the half-space n · p ≤ limit (Sutherland–Hodgman).</summary>
    static int Clip(ReadOnlySpan<JVector> input, int count, Span<JVector> output, in JVector n, float limit)
    {
        int written = 0;
        if (count == 0) return 0;
        var previous = input[count - 1];
        float previousSide = JVector.Dot(n, previous) - limit;
        for (int i = 0; i < count; i++)
        {
            var current = input[i];
            float side = JVector.Dot(n, current) - limit;
            if ((previousSide <= 0f) != (side <= 0f) && written < output.Length)
            {
                float t = previousSide / (previousSide - side);
                output[written++] = previous + (current - previous) * t;
            }
            if (side <= 0f && written < output.Length) output[written++] = current;
            previous = current;
            previousSide = side;
        }
        return written;
    }

    /// <summary>Picks four of the points that hold the most of the patch: the deepest, the one
    /// farthest from it, and the two farthest from the line through those on either side.
    /// Moves them to the front and returns 4.</summary>
    static int Spread(Span<JVector> points, Span<float> depths, int count, in JVector normal)
    {
        int first = 0;
        for (int i = 1; i < count; i++) if (depths[i] > depths[first]) first = i;
        Swap(points, depths, 0, first);
        int second = 1;
        float far = -1f;
        for (int i = 1; i < count; i++)
        {
            float d2 = (points[i] - points[0]).LengthSquared();
            if (d2 > far) { far = d2; second = i; }
        }
        Swap(points, depths, 1, second);
        var line = points[1] - points[0];
        int third = 2, fourth = 3;
        float most = float.NegativeInfinity, least = float.PositiveInfinity;
        for (int i = 2; i < count; i++)
        {
            float side = JVector.Dot(JVector.Cross(line, points[i] - points[0]), normal);
            if (side > most) { most = side; third = i; }
            if (side < least) { least = side; fourth = i; }
        }
        if (third == fourth)
        {
            // All on one side: take the next farthest from the line for the fourth.
            fourth = third == 2 ? 3 : 2;
        }
        Swap(points, depths, 2, third);
        if (fourth == 2) fourth = third;
        Swap(points, depths, 3, fourth);
        return MaxPoints;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Swap(Span<JVector> points, Span<float> depths, int i, int j)
    {
        if (i == j) return;
        (points[i], points[j]) = (points[j], points[i]);
        (depths[i], depths[j]) = (depths[j], depths[i]);
    }

    /// <summary>The closest points of edge <paramref name="edgeA"/>'s direction on A and
    /// <paramref name="edgeB"/>'s on B, each taken on the edge that reaches farthest toward the
    /// other box along <paramref name="normal"/>.</summary>
    static void EdgeContact(in BoxPose a, in BoxPose b, int edgeA, int edgeB, in JVector normal, out JVector pointA, out JVector pointB)
    {
        var onA = a.Centre;
        for (int k = 0; k < 3; k++)
        {
            if (k == edgeA) continue;
            var u = a.Axis(k);
            onA += u * (JVector.Dot(u, normal) > 0f ? a.Extent(k) : -a.Extent(k));
        }
        var onB = b.Centre;
        for (int k = 0; k < 3; k++)
        {
            if (k == edgeB) continue;
            var u = b.Axis(k);
            onB += u * (JVector.Dot(u, normal) < 0f ? b.Extent(k) : -b.Extent(k));
        }
        var da = a.Axis(edgeA);
        var db = b.Axis(edgeB);
        // Closest points of the lines onA + s·da and onB + t·db (unit directions).
        var r = onA - onB;
        float k1 = JVector.Dot(da, db);
        float fa = JVector.Dot(da, r), fb = JVector.Dot(db, r);
        float denominator = 1f - k1 * k1;
        float s = denominator > 1e-6f ? (k1 * fb - fa) / denominator : 0f;
        s = Math.Clamp(s, -a.Extent(edgeA), a.Extent(edgeA));
        float t = Math.Clamp(k1 * s + fb, -b.Extent(edgeB), b.Extent(edgeB));
        pointA = onA + da * s;
        pointB = onB + db * t;
    }
}
