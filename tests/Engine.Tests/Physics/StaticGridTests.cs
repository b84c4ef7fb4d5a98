/*
 * Checks StaticGrid, which files colliders by their bounds and finds those that overlap a box. The
 * tests compare its answers with a plain search, watch its capacity over repeated levels and count
 * the bytes allocated by a grid laid over another. Scenes serve only to create the colliders,
 * which are disabled at once; from then on a test writes WorldShape by hand and passes its bounds
 * to Update, in that order, since the grid files what it is given.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Physics;

[Collection(RunsAloneCollection.Name)]
public class StaticGridTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 30f)] // the crowd wanders off, out of the window the grid keeps around its cells, again and again
    [InlineData(1e5f, 0f)] // spread too far apart for a window: the grid works from its dictionary alone
    public void Queries_find_each_overlapping_collider_once_while_colliders_crowd_move_and_leave(float spread, float drift)
    {
        using var host = PhysicsScene.Host();
        var colliders = new List<SphereCollider>();
        host.Load("Grid", scene =>
        {
            for (int i = 0; i < 300; i++) colliders.Add(PhysicsScene.Sphere(scene, $"S{i}", Vector3.Zero, 0.5f, layer: i % 3));
        });
        foreach (SphereCollider c in colliders) c.Enabled = false; // filed in this grid alone, not in the world's
        var grid = new StaticGrid(4f);
        // A fixed seed makes a failing sequence of moves repeat exactly.
        var random = new Random(7);
        var filed = new HashSet<Collider>();
        var items = new List<GridItem>();

        // Crowded cells outgrow their room many times over, and moves and removals leave holes to pack away.
        for (int round = 0; round < 2000; round++)
        {
            SphereCollider c = colliders[random.Next(colliders.Count)];
            // A filed collider that is drawn again leaves one time in four and otherwise moves, so
            // Update is tried on colliders both new to the grid and already in it.
            if (filed.Contains(c) && random.Next(4) == 0)
            {
                grid.Remove(c);
                filed.Remove(c);
            }
            else
            {
                // Places lie on a lattice of seven by seven points 2.5 apart, closer than a cell
                // of 4, so cells get crowded. The whole division moves the lattice once every 100
                // rounds: with a drift of 30, round 250 is shifted by 60.
                var at = new Vector3(random.Next(-3, 4) * 2.5f * spread + round / 100 * drift, 0f, random.Next(-3, 4) * 2.5f * spread);
                float radius = random.Next(10) == 0 ? 40f : 0.2f + (float)random.NextDouble(); // now and then one too big for cells
                c.WorldShape = ColliderShape.Sphere(at, radius);
                grid.Update(c, c.WorldShape.Bounds);
                filed.Add(c);
            }
            if (round % 50 != 0) continue;
            for (int q = 0; q < 10; q++)
            {
                var centre = new Vector3(random.Next(-3, 4) * 2.5f * spread + round / 100 * drift + random.Next(-4, 5), 0f, random.Next(-3, 4) * 2.5f * spread + random.Next(-4, 5));
                var box = Aabb.FromCenter(centre, new Vector3((float)random.NextDouble() * 6f));
                items.Clear();
                Assert.True(grid.Query(box, items));
                var expected = filed.Where(f => f.WorldShape.Bounds.Overlaps(box)).OrderBy(f => f.Id).ToList();
                // A collider can lie in several cells, but the set holds it once, so one reported
                // twice makes the counts differ.
                Assert.Equal(expected.Count, items.Count);
                Assert.Equal(expected, items.Select(i => i.Collider).OrderBy(f => f.Id));

                // Asked for some layers only, it hands back those and no others.
                int layer = q % 3;
                items.Clear();
                // Layer 5 is asked for too although the colliders are only on 0 to 2, so it must
                // add nothing.
                Assert.True(grid.Query(box, items, layers: LayerSet.Of(layer, 5).Bits));
                Assert.Equal(expected.Where(f => f.SceneObject.Layer == layer), items.Select(i => i.Collider).OrderBy(f => f.Id));
            }
        }
    }

    [Fact]
    public void A_grid_emptied_level_after_level_needs_no_more_room_than_the_first_time_round()
    {
        // Levels of different layouts filed and emptied in turn, as a long session plays them.
        using var host = PhysicsScene.Host();
        var colliders = new List<SphereCollider>();
        host.Load("Grid", scene =>
        {
            for (int i = 0; i < 400; i++) colliders.Add(PhysicsScene.Sphere(scene, $"S{i}", Vector3.Zero, 0.5f));
        });
        foreach (SphereCollider c in colliders) c.Enabled = false;
        var grid = new StaticGrid(4f);
        var items = new List<GridItem>();
        int firstRound = 0;
        for (int level = 0; level < 60; level++)
        {
            // Seed and count both depend on level % 3, so the same three layouts, with 100, 250
            // and 400 colliders, come round again and again.
            var random = new Random(level % 3);
            int count = 100 + level % 3 * 150;
            for (int i = 0; i < count; i++)
            {
                SphereCollider c = colliders[i];
                c.WorldShape = ColliderShape.Sphere(new Vector3(random.Next(-20, 20) * 3f, 0f, random.Next(-20, 20) * 3f), 0.2f + (float)random.NextDouble() * 3f);
                grid.Update(c, c.WorldShape.Bounds);
            }
            items.Clear();
            // Centres lie between -60 and 57 and radii stay below 3.2, so this box takes in the
            // whole level and the query has to return each collider.
            var box = new Aabb(new Vector3(-70f, -5f, -70f), new Vector3(70f, 5f, 70f));
            Assert.True(grid.Query(box, items, 10_000));
            Assert.Equal(count, items.Count);
            for (int i = 0; i < count; i++) grid.Remove(colliders[i]);
            // After level 2 each layout has been filed and emptied once; from here on the room
            // should suffice.
            if (level == 2) firstRound = grid.Capacity;
        }
        Assert.Equal(firstRound, grid.Capacity);
    }

    [Fact]
    public void A_grid_within_another_files_what_comes_to_rest_anywhere_on_that_ones_ground_without_allocating()
    {
        // A long track of still geometry, and pieces falling asleep one after another along it.
        using var host = PhysicsScene.Host();
        var ground = new List<SphereCollider>();
        var pieces = new List<SphereCollider>();
        host.Load("Track", scene =>
        {
            for (int i = 0; i < 50; i++) ground.Add(PhysicsScene.Sphere(scene, $"G{i}", Vector3.Zero, 0.5f));
            for (int i = 0; i < 40; i++) pieces.Add(PhysicsScene.Sphere(scene, $"P{i}", Vector3.Zero, 0.5f));
        });
        foreach (SphereCollider c in ground) c.Enabled = false;
        foreach (SphereCollider c in pieces) c.Enabled = false;
        var statics = new StaticGrid(4f);
        for (int i = 0; i < ground.Count; i++)
        {
            // Spheres of radius 3 every 8 units run from z = 0 to 392, so the pieces, at 0 to 390,
            // come to rest within the ground's extent.
            ground[i].WorldShape = ColliderShape.Sphere(new Vector3(0f, 0f, i * 8f), 3f);
            statics.Update(ground[i], ground[i].WorldShape.Bounds);
        }
        // Room for 64 is more than the 40 pieces, so the list does not grow while allocations are
        // counted.
        var items = new List<GridItem>(64);
        statics.Query(Aabb.FromCenter(Vector3.Zero, Vector3.One), items); // the level's first step lays out its window
        var resting = new StaticGrid(4f, within: statics);
        foreach (SphereCollider c in pieces) c.WorldShape = ColliderShape.Sphere(new Vector3(1f, 1f, pieces.IndexOf(c) * 10f), 0.5f);

        var found = new int[pieces.Count];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < pieces.Count; i++)
        {
            resting.Update(pieces[i], pieces[i].WorldShape.Bounds);
            items.Clear();
            resting.Query(pieces[i].WorldShape.Bounds.Expanded(1f), items);
            // Results are only stored here and asserted after the count, as the assertions could
            // allocate themselves.
            found[i] = items.Count;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Pieces are 10 apart and the query reaches just 1 beyond a piece's bounds, so each finds
        // itself alone.
        Assert.All(found, n => Assert.Equal(1, n));
        items.Clear();
        Assert.True(resting.Query(new Aabb(new Vector3(-5f, -5f, -5f), new Vector3(5f, 5f, 400f)), items));
        Assert.Equal(pieces.Count, items.Count);
    }
}
