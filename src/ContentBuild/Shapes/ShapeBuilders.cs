/*
 * Appends the vertices and triangles of a box, cylinder or sphere to the mesh the caller passes
 * in. Each surface gets its vertices first, then triangles that join them by index, wound
 * counter-clockwise as seen from outside. The mesh may already hold other shapes, so indices build
 * on what Vertex returns or on VertexCount read beforehand. Placement and colour are read from the
 * mesh as each vertex is added, so the caller sets both first.
 */
using System.Numerics;

namespace PetHost.ContentBuild.Shapes;

/// <summary>The shapes a shape mesh is made of, each centred on its own origin.</summary>
internal static class ShapeBuilders
{
    /// <summary>A box of the given size: six flat faces.</summary>
    public static void Box(ShapeMesh mesh, Vector3 size)
    {
        var half = size / 2f;
        // In each row u × v equals the normal (first row: -Z × Y = X), which is what makes a, b,
        // c, d run counter-clockwise from outside; an edited row must keep that. Faces don't share
        // corners, because a shared vertex could hold only one normal.
        foreach (var (normal, u, v) in new[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        })
        {
            // For size (2, 0.4, 0.9), half is (1, 0.2, 0.45): the +X face is centred on (1, 0, 0)
            // and its corner a is (1, -0.2, 0.45).
            var centre = normal * half;
            var du = u * half;
            var dv = v * half;
            var a = mesh.Vertex(centre - du - dv, normal);
            var b = mesh.Vertex(centre + du - dv, normal);
            var c = mesh.Vertex(centre + du + dv, normal);
            var d = mesh.Vertex(centre - du + dv, normal);
            mesh.Triangle(a, b, c);
            mesh.Triangle(a, c, d);
        }
    }

    /// <summary>
    /// An upright cylinder (a cone or a tapered one when the radii differ) of the given height, centred
    /// half way up, with smooth sides and flat caps.
    /// </summary>
    public static void Cylinder(ShapeMesh mesh, float radiusBottom, float radiusTop, float height, int segments)
    {
        var bottom = -height / 2f;
        var top = height / 2f;
        // The side's slope tilts its normals when the radii differ.
        var slope = (radiusBottom - radiusTop) / height;
        var firstSide = mesh.VertexCount;
        // One column more than there are segments: the last repeats the first one's place, so the
        // triangle loop needs no wrap-around. Bottom vertices land on even offsets from firstSide,
        // top ones on odd.
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            var (sin, cos) = MathF.SinCos(angle);
            var normal = Vector3.Normalize(new Vector3(cos, slope, sin));
            mesh.Vertex(new Vector3(cos * radiusBottom, bottom, sin * radiusBottom), normal);
            mesh.Vertex(new Vector3(cos * radiusTop, top, sin * radiusTop), normal);
        }

        for (var i = 0; i < segments; i++)
        {
            var b0 = firstSide + (i * 2);
            var t0 = b0 + 1;
            var b1 = b0 + 2;
            var t1 = b0 + 3;
            // For a cone t0 and t1 meet at the tip, so this triangle has no area and the next one
            // alone forms the side.
            mesh.Triangle(b0, t0, t1);
            mesh.Triangle(b0, t1, b1);
        }

        Cap(mesh, radiusTop, top, Vector3.UnitY, segments);
        Cap(mesh, radiusBottom, bottom, -Vector3.UnitY, segments);
    }

    /// <summary>A sphere of the given radius, smooth, in rings from pole to pole.</summary>
    public static void Sphere(ShapeMesh mesh, float radius, int segments, int rings)
    {
        var first = mesh.VertexCount;
        for (var ring = 0; ring <= rings; ring++)
        {
            // Ring 0 is the +Y pole and the last ring the -Y pole; each still gets a full row of
            // vertices, so that every row has the same length.
            var (sinPolar, cosPolar) = MathF.SinCos(MathF.PI * ring / rings);
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
                var normal = new Vector3(sinPolar * cos, cosPolar, sinPolar * sin);
                mesh.Vertex(normal * radius, normal);
            }
        }

        var row = segments + 1;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var i = 0; i < segments; i++)
            {
                // b is the vertex directly below a, one ring on. With 16 segments a row is 17
                // long, so ring 2, i 3 gives a = first + 37 and b = first + 54.
                var a = first + (ring * row) + i;
                var b = a + row;
                mesh.Triangle(a, a + 1, b + 1);
                mesh.Triangle(a, b + 1, b);
            }
        }
    }

    private static void Cap(ShapeMesh mesh, float radius, float y, Vector3 normal, int segments)
    {
        // The pointed end of a cone has no cap.
        if (radius <= 0f)
        {
            return;
        }

        var centre = mesh.Vertex(new Vector3(0, y, 0), normal);
        var first = mesh.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            mesh.Vertex(new Vector3(cos * radius, y, sin * radius), normal);
        }

        for (var i = 0; i < segments; i++)
        {
            // The rim has no repeated vertex, as its normals are all the same, so the last segment
            // wraps: with 24 segments, i = 23 joins back to first + 0.
            var next = first + ((i + 1) % segments);
            // Increasing angle runs clockwise seen from above, so the upper cap takes the rim
            // backwards.
            if (normal.Y > 0)
            {
                mesh.Triangle(centre, next, first + i);
            }
            else
            {
                mesh.Triangle(centre, first + i, next);
            }
        }
    }
}
