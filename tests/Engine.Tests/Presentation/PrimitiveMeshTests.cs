/*
 * Checks the built-in meshes that PrimitiveMeshes hands out and the checking that MeshAsset does
 * on its own data. The shape tests run over the whole PrimitiveShape enum and look at winding,
 * normals, sharing and the coarser levels of detail. The others feed in broken or freshly made
 * meshes, to see that Validate gives a reason, that a first read from several threads is whole,
 * and that the draw list drops a bad mesh until its data is replaced.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Taken from the enum, so a newly added shape is tested without a change here.
    /// </summary>
    public static TheoryData<PrimitiveShape> Shapes => new(Enum.GetValues<PrimitiveShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_shapes_are_sound_shared_and_face_outward(PrimitiveShape shape)
    {
        MeshAsset mesh = PrimitiveMeshes.Get(shape);
        Assert.Same(mesh, PrimitiveMeshes.Get(shape));
        Assert.Null(mesh.Validate());
        Assert.True(mesh.TriangleCount >= 2);

        // The outward test below takes the direction from the origin to a triangle's middle as
        // outward. That works for a closed shape around the origin, but says nothing about a flat
        // sheet.
        bool closed = shape is not (PrimitiveShape.Plane or PrimitiveShape.Quad);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            // The cross product points to the side from which the triangle is wound. Only the sign
            // of its dot product with the normals matters, so neither is normalised.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 normal = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape} triangle {t / 3} is wound against its normals");
            if (closed) Assert.True(Vector3.Dot(normal, (a + b + c) / 3f) > 0f, $"{shape} triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Coarser_details_keep_the_bounds_with_fewer_vertices_and_face_outward(PrimitiveShape shape)
    {
        MeshAsset finest = PrimitiveMeshes.Get(shape);
        Assert.Same(finest, PrimitiveMeshes.Get(shape, 0));
        // Only curved shapes have something to lose at a coarser detail. The others must hand back
        // the finest mesh itself.
        bool round = shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone;
        MeshAsset previous = finest;
        for (int d = 1; d < PrimitiveMeshes.DetailCount; d++)
        {
            MeshAsset coarse = PrimitiveMeshes.Get(shape, d);
            Assert.Same(coarse, PrimitiveMeshes.Get(shape, d));
            Assert.Null(coarse.Validate());
            if (round) Assert.True(coarse.Positions.Length < previous.Positions.Length, $"{shape} at detail {d} is no coarser");
            else Assert.Same(finest, coarse);
            // A host culls and shadows with the finest mesh's box; a coarser one drawn in its place must fill the same box.
            Assert.Equal(Box(finest), Box(coarse));
            for (int t = 0; t < coarse.Indices.Length; t += 3)
            {
                Vector3 a = coarse.Positions[coarse.Indices[t]], b = coarse.Positions[coarse.Indices[t + 1]], c = coarse.Positions[coarse.Indices[t + 2]];
                // Zero is allowed here, so a triangle with no area passes, as do the shapes that
                // are not round.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) >= 0f || !round, $"{shape} at detail {d}: triangle {t / 3} faces inward");
            }
            previous = coarse;
        }
        // A detail past the last one gives the coarsest mesh instead of failing.
        Assert.Same(PrimitiveMeshes.Get(shape, PrimitiveMeshes.DetailCount - 1), PrimitiveMeshes.Get(shape, 99));

        static (Vector3, Vector3) Box(MeshAsset m)
        {
            Vector3 min = m.Positions[0], max = m.Positions[0];
            foreach (Vector3 p in m.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return (Round(min), Round(max));
        }

        // Four decimals hide the small float differences between points computed with different
        // numbers of segments.
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
    }

    [Fact]
    public void Sizes_match_the_documented_ones()
    {
        // A cube of side 1 reaches from its centre to a corner by the root of 3 x 0.25, about
        // 0.866. The other figures are half extents too: the capsule and cylinder are 2 high, the
        // cone 1, and the plane 10 across.
        Assert.Equal(MathF.Sqrt(3f) / 2f, PrimitiveMeshes.Cube.LocalBounds.Radius, 1e-4f);
        Assert.Equal(0.5f, PrimitiveMeshes.Sphere.LocalBounds.Radius, 1e-4f);
        Assert.Equal(1f, PrimitiveMeshes.Capsule.LocalBounds.Radius, 1e-4f);
        Assert.Equal(1f, MaxY(PrimitiveMeshes.Cylinder), 1e-4f);
        Assert.Equal(0.5f, MaxY(PrimitiveMeshes.Cone), 1e-4f);
        Assert.Equal(5f, PrimitiveMeshes.Plane.Positions.Max(p => p.X), 1e-4f);

        static float MaxY(MeshAsset m) => m.Positions.Max(p => p.Y);
    }

    [Fact]
    public void A_broken_data_mesh_is_refused_with_the_reason()
    {
        var mesh = new MeshAsset
        {
            Name = "Crate",
            Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Indices = [0, 1, 3],
        };
        // Three positions allow indices 0 to 2, so the 3 in slot 2 points past the end.
        Assert.Contains("index 2 is 3", mesh.Validate());
        // Both indices are in range now, so only their number is wrong. The new array must be
        // checked afresh, not answered with the earlier reason.
        mesh.Indices = [0, 1];
        Assert.Contains("not a whole number of triangles", mesh.Validate());
    }

    [Fact]
    public void A_mesh_first_read_by_several_worlds_threads_at_once_is_sound_and_bounded_on_every_one()
    {
        // Built-in meshes are shared by every world in the process; each thread must see the check and the bounds
        // whole, never the arrays marked checked before the answer is in.
        MeshAsset shape = PrimitiveMeshes.Get(PrimitiveShape.Sphere);
        int wrong = 0;
        for (int round = 0; round < 300; round++)
        {
            // A new mesh each round, since only the first read of a mesh makes the check and the
            // bounds. The arrays themselves are shared and only read.
            var mesh = new MeshAsset { Positions = shape.Positions, Normals = shape.Normals, Indices = shape.Indices };
            // Holds the four iterations until they have all arrived, so their first reads fall as
            // close together as possible. The number must match the loop's, or the wait would not
            // end.
            using var start = new Barrier(4);
            Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, _ =>
            {
                start.SignalAndWait();
                // The sphere's radius is 0.5, so anything below 0.49 means bounds read before they
                // were worked out.
                if (!mesh.IsDrawable || mesh.LocalBounds.Radius < 0.49f) Interlocked.Increment(ref wrong);
            });
        }
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void The_draw_list_leaves_out_a_broken_mesh_and_says_so_once()
    {
        using var host = new HeadlessHost();
        var broken = new MeshAsset
        {
            Name = "Crate",
            Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Indices = [0, 1, 9],
        };
        ModelRenderer crate = null!;
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            var o = new SceneObject("Crate", scene);
            // In view of the camera, so that only the broken data can keep it off the draw list.
            o.Transform.Position = new Vector3(0, 0, 5);
            crate = o.AddComponent<ModelRenderer>();
            crate.Mesh = broken;
        });
        host.Step(3);
        Assert.Empty(host.World.GetSystem<PresentationSystem>().DrawList.Meshes.ToArray());
        Assert.Single(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("index 2 is 9"));

        // Replacing the array is enough to have the mesh checked again and drawn, with the
        // renderer left untouched.
        broken.Indices = [0, 1, 2];
        host.Step();
        Assert.Single(host.World.GetSystem<PresentationSystem>().DrawList.Meshes.ToArray());
    }
}
