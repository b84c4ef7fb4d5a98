/*
 * Checks what the presentation system puts in its draw list: which widgets and meshes, in what
 * order, and with what data. Tests build a scene through Model and the Ui helpers, step the host
 * and then read the list. The list object stays the same from frame to frame and is filled when it
 * is read, so a test can hold on to it while it steps, and reading it is part of the work being
 * tested. Renderers also report coming into and going out of view through VisibilityChanged, which
 * several tests record in order.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

[Collection(RunsAloneCollection.Name)]
public class DrawListTests
{
    [Fact]
    public void Widgets_draw_in_hierarchy_order_world_canvases_first_and_hidden_ones_not_at_all()
    {
        using var host = new HeadlessHost();
        Transform icon = null!;
        host.Load("Hud", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            // This canvas is made before the other screen canvas, so only its higher SortOrder can
            // put its popup last.
            var top = Ui.ScreenCanvas(scene, "Top");
            top.SortOrder = 5;
            Ui.Image(top.SceneObject, "Popup", Vector2.Zero, new Vector2(10, 10));

            var hud = Ui.ScreenCanvas(scene, "Hud").SceneObject;
            var panel = Ui.Image(hud, "Panel", Vector2.Zero, new Vector2(500, 500)).SceneObject;
            icon = Ui.Image(panel, "Icon", Vector2.Zero, new Vector2(10, 10)).Transform;
            var label = Ui.Child(panel, "Count").AddComponent<UiLabel>();
            label.Text = "10";
            Ui.Image(panel, "Hidden", Vector2.Zero, new Vector2(10, 10)).SceneObject.SetActive(false);
            // The group draws nothing itself, yet the walk must go through it to reach the widget
            // below.
            var group = Ui.Child(hud, "Group"); // a plain object between widgets
            Ui.Image(group, "Grouped", Vector2.Zero, new Vector2(10, 10));
            // Here the component alone is off, while the widget named Hidden has its whole object
            // switched off; neither may be listed.
            Ui.Image(hud, "Off", Vector2.Zero, new Vector2(10, 10)).Enabled = false;

            var world = new SceneObject("Gauge", scene);
            world.Transform.Position = new Vector3(0, 0, 5);
            world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            world.AddComponent<UiCanvas>().Mode = CanvasMode.World;
            Ui.Image(world, "Bar", Vector2.Zero, new Vector2(50, 10));
        });
        host.Step();

        Assert.Equal(["Bar", "Panel", "Icon", "Count", "Grouped", "Popup"], Names());

        // Moving a sibling last puts it on top.
        icon.SetAsLastSibling();
        host.Step();
        Assert.Equal(["Bar", "Panel", "Count", "Icon", "Grouped", "Popup"], Names());

        // Fetches the list anew at each call, so it shows the frame of the latest step.
        string[] Names()
        {
            DrawList list = host.World.GetSystem<PresentationSystem>().DrawList;
            var names = new List<string>();
            foreach (UiDraw d in list.Ui) names.Add(d.Source.Name);
            return names.ToArray();
        }
    }

    [Fact]
    public void Meshes_the_camera_sees_are_listed_with_their_shared_material_pose_and_shadow_flag()
    {
        using var host = new HeadlessHost();
        var gold = new MaterialAsset { Name = "Gold", Colour = new Colour(1f, 0.8f, 0.2f) };
        ModelRenderer ahead = null!, behind = null!, off = null!;
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            // Three renderers cover the cases: one in view, one behind the camera, and one in view
            // but switched off. A single mesh in the list then proves that both culling and the
            // Enabled flag were obeyed.
            ahead = Model(scene, "Ahead", new Vector3(0, 0, 10), gold);
            ahead.CastsShadows = false;
            behind = Model(scene, "Behind", new Vector3(0, 0, -10), gold);
            off = Model(scene, "Off", new Vector3(2, 0, 10), null);
            off.Enabled = false;
            var lights = new SceneObject("Sun", scene);
            // The sun direction handed to the host is the forward axis of the object that holds
            // the lighting.
            lights.Transform.Forward = Vector3.Normalize(new Vector3(0, -1, 1));
            lights.AddComponent<SceneLighting>().FogEnabled = true;
        });
        var seen = new List<bool>();
        // The listener goes on after loading but before the first step, so it hears the first
        // change into view.
        ahead.VisibilityChanged.AddListener(seen.Add);
        host.Step();

        DrawList list = host.World.GetSystem<PresentationSystem>().DrawList;
        MeshDraw draw = Assert.Single(list.Meshes.ToArray());
        Assert.Same(ahead, draw.Renderer);
        // The material is compared by reference, since the draw must carry the shared asset itself
        // and not a copy of it.
        Assert.Same(gold, draw.Material);
        Assert.Same(PrimitiveMeshes.Cube, draw.Mesh);
        Assert.Equal(gold.Colour, draw.Colour);
        Assert.False(draw.CastsShadows);
        Assert.Equal(new Vector3(0, 0, 10), draw.World.Translation);
        Assert.True(ahead.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.True(list.Lighting.FogEnabled);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), list.Lighting.SunDirection) < 1e-4f);
        Assert.Single(list.Cameras.ToArray());

        // Swapping the shared material is what later frames draw; going out of view is told once.
        var red = new MaterialAsset { Name = "Red", Colour = Colour.Red };
        ahead.SharedMaterial = red;
        host.Step();
        Assert.Same(red, list.Meshes[0].Material);
        ahead.Transform.Position = new Vector3(0, 0, -20);
        // Three frames out of view must bring a single false, as the event marks a change and not
        // a state.
        host.Step(3);
        Assert.Equal([true, false], seen);
        Assert.Empty(list.Meshes.ToArray());
    }

    [Fact]
    public void A_renderer_that_goes_away_while_seen_is_told_it_is_out_of_view()
    {
        using var host = new HeadlessHost();
        ModelRenderer item = null!;
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            item = Model(scene, "Item", new Vector3(0, 0, 10), null);
        });
        var seen = new List<bool>();
        item.VisibilityChanged.AddListener(seen.Add);
        host.Step();
        // The object is switched off while its renderer is in view, so no later culling test of
        // its bounds can be counted on to report the change; the switch itself must lead to it.
        item.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal([true, false], seen);
        Assert.False(item.IsVisible);
    }

    [Fact]
    public void Renderers_coming_into_view_all_at_once_are_listed_without_allocating()
    {
        // More renderers than the list first has room for, all behind the camera until it turns round.
        using var host = new HeadlessHost();
        SceneCamera camera = null!;
        host.Load("Track", scene =>
        {
            camera = new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            for (int i = 0; i < 300; i++) Model(scene, "Brick" + i, new Vector3(0, 0, -20), null);
        });
        // These frames let first-time work happen before anything is measured, while the list
        // stays empty and so gets no chance to grow from use.
        host.Step(3);
        DrawList list = host.World.GetSystem<PresentationSystem>().DrawList;
        Assert.Empty(list.Meshes.ToArray());

        // Half a turn about the vertical axis brings all 300 bricks, 20 units behind, to 20 units
        // ahead in the same frame.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The counter covers this thread alone and starts after the turn, so it measures the step
        // and the filling of the list. The difference is taken before the asserts, whose own
        // allocations would otherwise count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        int listed = list.Meshes.Length; // the list is filled as the host reads it
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(300, listed);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Culling keeps each renderer's world bounds while its pose and mesh stay as they were; every way the pose can
    /// change (its own move, a parent's, a new parent, a change while switched off) and a mesh swap must still be seen.
    /// </summary>
    [Theory]
    [InlineData("own move")]
    [InlineData("parent moves")]
    [InlineData("grandparent moves")]
    [InlineData("new parent")]
    [InlineData("moved while off")]
    [InlineData("scaled up")]
    [InlineData("mesh swapped")]
    public void Visibility_follows_every_change_of_pose_and_mesh(string change)
    {
        using var host = new HeadlessHost();
        ModelRenderer item = null!;
        SceneObject parent = null!, grandparent = null!, elsewhere = null!;
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            grandparent = new SceneObject("Grandparent", scene);
            parent = new SceneObject("Parent", scene);
            // Parent and grandparent stand at the origin unturned, so the item's place in its
            // parent is the same as its place in the world, (0, 0, 10).
            parent.Transform.SetParent(grandparent.Transform);
            elsewhere = new SceneObject("Elsewhere", scene);
            // Far enough back that an item keeping its local z of 10 under this object ends up at
            // -50 + 10 = -40.
            elsewhere.Transform.Position = new Vector3(0, 0, -50);
            item = Model(scene, "Item", new Vector3(0, 0, 10), null);
            item.Transform.SetParent(parent.Transform);
        });
        var seen = new List<bool>();
        item.VisibilityChanged.AddListener(seen.Add);
        host.Step();
        Assert.True(item.IsVisible);
        // Read by something else in between, so that only the move itself can tell the renderer.
        _ = item.Transform.Position;

        // Set on the item it gives z = -30; set on the parent it gives 10 - 30 = -20. Both are
        // behind the camera.
        Vector3 behind = new(0, 0, -30);
        switch (change)
        {
            case "own move": item.Transform.Position = behind; break;
            case "parent moves": parent.Transform.Position = behind; break;
            // The turn is about the origin, so it swings the item from z = 10 to z = -10 though
            // neither the item nor its parent was touched.
            case "grandparent moves": grandparent.Transform.Rotation = Rotation.Euler(0, 180, 0); break;
            // The world pose must not be kept here, or the item would stay in view and the change
            // of parent would prove nothing.
            case "new parent": item.Transform.SetParent(elsewhere.Transform, keepWorldPose: false); break;
            case "moved while off":
                item.Enabled = false;
                // A frame passes with the renderer off, and another after the parent has moved, so
                // the move happens while the renderer is not being drawn. Bounds kept from before
                // must not be used once it is on again.
                host.Step();
                parent.Transform.Position = behind;
                host.Step();
                item.Enabled = true;
                break;
            case "scaled up":
                // Beside the view: only a bigger sphere reaches into it.
                item.Transform.Position = new Vector3(40, 0, 10);
                host.Step();
                Assert.False(item.IsVisible);
                item.Transform.LocalScale = new Vector3(60, 60, 60);
                break;
            case "mesh swapped":
                item.Transform.Position = new Vector3(40, 0, 10);
                host.Step();
                Assert.False(item.IsVisible);
                // The pose stays as it was, so the new mesh is the one thing that can tell the
                // renderer its bounds are out of date.
                item.Mesh = BigCube();
                break;
        }
        host.Step();
        bool expectVisible = change is "scaled up" or "mesh swapped";
        Assert.Equal(expectVisible, item.IsVisible);
        // Compares the list as well as the flag; the scene holds a single renderer, so a length of
        // 1 means it was listed.
        Assert.Equal(expectVisible, host.World.GetSystem<PresentationSystem>().DrawList.Meshes.Length == 1);
    }

    [Fact]
    public void The_draw_list_read_frames_later_is_the_last_frames_and_filled_once()
    {
        using var host = new HeadlessHost();
        ModelRenderer item = null!;
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            item = Model(scene, "Item", new Vector3(0, 0, 10), null);
            Ui.Image(Ui.ScreenCanvas(scene, "Hud").SceneObject, "Icon", Vector2.Zero, new Vector2(10, 10));
        });
        DrawList list = host.World.GetSystem<PresentationSystem>().DrawList;
        host.Step();
        Assert.Single(list.Meshes.ToArray());
        item.Transform.Position = new Vector3(1, 2, 10);
        // Nothing reads the list during these three frames, so the first read afterwards must give
        // the last of them and no leftovers from the ones between.
        host.Step(3);

        // The frame number is asked for before the meshes, so it too must be up to date on a first
        // read.
        Assert.Equal(host.World.Time.FrameCount, list.Frame);
        MeshDraw draw = Assert.Single(list.Meshes.ToArray());
        Assert.Equal(new Vector3(1, 2, 10), draw.World.Translation);
        Assert.Single(list.Ui.ToArray());
        // Reading again in the same frame does not add the frame twice.
        Assert.Single(list.Meshes.ToArray());
        Assert.Single(list.Ui.ToArray());
        Assert.Single(list.Cameras.ToArray());
    }

    /// <summary>
    /// Positions go into a new array because the cube is a shared asset that other renderers draw.
    /// The remaining arrays can be shared: an even scale of 80 leaves the normals, colours and
    /// indices as they were.
    /// </summary>
    private static MeshAsset BigCube()
    {
        MeshAsset cube = PrimitiveMeshes.Cube;
        var positions = new Vector3[cube.Positions.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = cube.Positions[i] * 80f;
        return new MeshAsset { Name = "Big", Positions = positions, Normals = cube.Normals, Colours = cube.Colours, Indices = cube.Indices };
    }

    /// <summary>
    /// UseShape gives the renderer the shared cube mesh. The material may be null, for tests that
    /// look at visibility alone.
    /// </summary>
    private static ModelRenderer Model(Scene scene, string name, Vector3 position, MaterialAsset? material)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        ModelRenderer r = o.AddComponent<ModelRenderer>();
        r.UseShape(PrimitiveShape.Cube);
        r.SharedMaterial = material;
        return r;
    }
}
