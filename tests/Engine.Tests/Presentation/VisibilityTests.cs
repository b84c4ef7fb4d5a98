using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

/// <summary>
/// The frame's pass culls only the renderers something watches; the draw list culls the rest as it is filled. Both
/// must give the same answer for every renderer, and a watched renderer's visibility must be kept exactly as long as
/// something watches it.
/// </summary>
[Collection(RunsAloneCollection.Name)]
public class VisibilityTests
{
    /// <summary>
    /// Two worlds alike but for the watching: one watches every renderer, one none. A camera sweeping round a field
    /// of renderers (near, far, past the far plane, grazing the sides, scaled, parented to a spinning object, no mesh,
    /// a second camera looking back) must find the same renderers in both draw lists, in the same order, frame by
    /// frame; and the watched ones' visibility must be exactly what is drawn.
    /// </summary>
    [Fact]
    public void Watched_or_not_the_same_renderers_are_drawn_and_a_watched_ones_visibility_is_what_is_drawn()
    {
        using var watching = new Field(watch: true);
        using var blind = new Field(watch: false);
        int changes = 0, drawn = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            watching.Turn(frame);
            blind.Turn(frame);
            watching.Host.Step();
            blind.Host.Step();

            string[] watchedDraws = watching.Drawn(), blindDraws = blind.Drawn();
            Assert.Equal(blindDraws, watchedDraws);
            Assert.Equal(blindDraws, watching.Visible());
            Assert.Empty(blind.Visible());
            drawn += blindDraws.Length;
            changes = watching.Changes;
        }
        // The sweep did bring renderers into view and out of it again, not a still picture.
        Assert.True(drawn > 0);
        Assert.True(changes > watching.Renderers.Count, $"{changes} changes of visibility heard");
    }

    /// <summary>
    /// Groups of the sweeping field's renderers (pairs, triples, one holding the mesh-less renderer, one with a member
    /// switched off part of the time) must answer exactly whether any member was visible, frame by frame, though the
    /// pass stops at the first member seen.
    /// </summary>
    [Fact]
    public void A_group_is_visible_exactly_when_one_of_its_members_is()
    {
        using var field = new Field(watch: true);
        var groups = new List<VisibilityGroup>();
        List<ModelRenderer> all = field.Renderers;
        for (int i = 0, size = 2; i + size <= all.Count; i += size, size = size == 2 ? 3 : 2)
        {
            var group = new VisibilityGroup();
            group.Members.AddRange(all.GetRange(i, size));
            group.Watch(field.Host.World);
            groups.Add(group);
        }
        var withEmpty = new VisibilityGroup();
        withEmpty.Members.AddRange([all[^1], all[0], all[1]]);
        withEmpty.Watch(field.Host.World);
        groups.Add(withEmpty);
        ModelRenderer switched = all[6];
        int seen = 0, unseen = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            field.Turn(frame);
            switched.Enabled = frame % 20 < 10;
            field.Host.Step();
            foreach (VisibilityGroup group in groups)
            {
                bool any = group.Members.Exists(r => r.IsVisible);
                Assert.Equal(any, group.IsVisible);
                if (any) seen++;
                else unseen++;
            }
        }
        Assert.True(seen > 0 && unseen > 0, $"{seen} seen, {unseen} not");
    }

    /// <summary>When a group answers: watched before its members come on, members coming and going, unwatched.</summary>
    [Fact]
    public void A_group_answers_from_the_pass_after_it_is_watched_and_not_once_unwatched()
    {
        using var host = new HeadlessHost();
        ModelRenderer near = null!, away = null!;
        var group = new VisibilityGroup();
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            away = Model(scene, "Away", new Vector3(0, 0, -10));
            near = Model(scene, "Near", new Vector3(0, 0, 10));
            near.Enabled = false;
            group.Members.AddRange([away, near]);
            group.Watch(scene.World);
        });
        host.Step();
        Assert.False(group.IsVisible); // the one in view is off

        near.Enabled = true;
        Assert.False(group.IsVisible);
        host.Step();
        Assert.True(group.IsVisible);
        Assert.False(near.IsVisible); // its members keep no visibility of their own for it

        near.Transform.Position = new Vector3(0, 0, -20);
        host.Step();
        Assert.False(group.IsVisible);

        away.Transform.Position = new Vector3(0, 0, 5);
        group.Unwatch();
        Assert.False(group.IsVisible);
        host.Step();
        Assert.False(group.IsVisible);
        group.Watch(host.World);
        host.Step();
        Assert.True(group.IsVisible);
    }

    public enum Watch { None, Listener, Watched, WatchedTwiceUnwatchedOnce, ListenerAndWatchListenerRemoved, ListenerRemoved, Unwatched }

    /// <summary>How a renderer in view comes to be watched or stops being, and what it then answers and tells.</summary>
    [Theory]
    [InlineData(Watch.None, false, 0)]
    [InlineData(Watch.Listener, true, 2)]
    [InlineData(Watch.Watched, true, 0)]
    [InlineData(Watch.WatchedTwiceUnwatchedOnce, true, 0)]
    [InlineData(Watch.ListenerAndWatchListenerRemoved, true, 1)]
    [InlineData(Watch.ListenerRemoved, false, 1)]
    [InlineData(Watch.Unwatched, false, 0)]
    public void A_renderer_in_view_is_visible_only_while_watched_and_always_drawn(Watch watch, bool visible, int told)
    {
        using var host = new HeadlessHost();
        ModelRenderer item = null!;
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            item = Model(scene, "Item", new Vector3(0, 0, 10));
        });
        var heard = new List<bool>();
        Action<bool> listener = heard.Add;
        if (watch is Watch.Listener or Watch.ListenerAndWatchListenerRemoved or Watch.ListenerRemoved) item.VisibilityChanged.AddListener(listener);
        if (watch is Watch.Watched or Watch.WatchedTwiceUnwatchedOnce or Watch.ListenerAndWatchListenerRemoved or Watch.Unwatched) item.WatchVisibility();
        if (watch is Watch.WatchedTwiceUnwatchedOnce) item.WatchVisibility();
        host.Step();

        switch (watch)
        {
            case Watch.WatchedTwiceUnwatchedOnce or Watch.Unwatched: item.UnwatchVisibility(); break;
            case Watch.ListenerAndWatchListenerRemoved or Watch.ListenerRemoved: item.VisibilityChanged.RemoveListener(listener); break;
        }
        host.Step();
        Assert.Equal(visible, item.IsVisible);
        Assert.Same(item, Assert.Single(host.World.GetSystem<PresentationSystem>().DrawList.Meshes.ToArray()).Renderer);

        // Going out of view is heard only by a listener still there.
        item.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.False(item.IsVisible);
        Assert.Empty(host.World.GetSystem<PresentationSystem>().DrawList.Meshes.ToArray());
        Assert.Equal(told, heard.Count);
        for (int i = 0; i < heard.Count; i++) Assert.Equal(i == 0, heard[i]);
    }

    /// <summary>
    /// Watched before it comes on (as an owner that comes on with it does), a renderer has its answer from the pass of
    /// the frame it came on in; watched once on, from the next pass.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_renderer_watched_before_it_comes_on_is_answered_by_the_first_pass(bool watchFirst, bool visibleAfterOnePass)
    {
        using var host = new HeadlessHost();
        ModelRenderer item = null!;
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            item = Model(scene, "Item", new Vector3(0, 0, 10));
            item.Enabled = false;
        });
        host.Step();
        if (watchFirst) item.WatchVisibility();
        item.Enabled = true;
        host.Step();
        if (!watchFirst) item.WatchVisibility();
        Assert.Equal(visibleAfterOnePass, item.IsVisible);
        host.Step();
        Assert.True(item.IsVisible);
    }

    [Fact]
    public void A_world_that_never_draws_culls_only_what_is_watched()
    {
        using var host = new HeadlessHost();
        ModelRenderer watched = null!, unwatched = null!;
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            watched = Model(scene, "Watched", new Vector3(-1, 0, 10));
            unwatched = Model(scene, "Unwatched", new Vector3(1, 0, 10));
        });
        watched.WatchVisibility();
        host.Step(3);
        Assert.Equal(host.World.Time.FrameCount, watched.CulledFrame);
        Assert.True(watched.PoseMoved == false && watched.WorldRadius > 0f, "the watched one's bounds are made");
        Assert.Equal(-1, unwatched.CulledFrame);
        Assert.True(unwatched.PoseMoved, "the unwatched one's pose was never read");

        // Drawing culls it, as the list is filled.
        Assert.Equal(2, host.World.GetSystem<PresentationSystem>().DrawList.Meshes.Length);
        Assert.False(unwatched.PoseMoved);
        Assert.False(unwatched.IsVisible);
    }

    private static ModelRenderer Model(Scene scene, string name, Vector3 position)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        ModelRenderer r = o.AddComponent<ModelRenderer>();
        r.UseShape(PrimitiveShape.Cube);
        return r;
    }

    /// <summary>A camera on a turntable among renderers of every kind, with a second camera looking back at a few.</summary>
    private sealed class Field : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<ModelRenderer> Renderers = new();
        private SceneCamera _camera = null!;
        private SceneObject _spinner = null!;
        public int Changes;

        public Field(bool watch)
        {
            Host.Load("Field", scene =>
            {
                _camera = new SceneObject("Camera", scene).AddComponent<SceneCamera>();
                _camera.Far = 60f;
                var back = new SceneObject("Back", scene).AddComponent<SceneCamera>();
                back.Transform.Position = new Vector3(0, 0, -80);
                back.Transform.Rotation = Rotation.Euler(0, 180, 0);
                back.Far = 10f;
                _spinner = new SceneObject("Spinner", scene);
                _spinner.Transform.Position = new Vector3(0, 0, 20);
                for (int i = 0; i < 24; i++)
                {
                    float angle = i * MathF.Tau / 24f;
                    foreach (float distance in new[] { 0.5f, 5f, 30f, 59.5f, 61f, 85f })
                    {
                        ModelRenderer r = Model(scene, $"R{i}-{distance}", new Vector3(MathF.Sin(angle), 0.1f * i, MathF.Cos(angle)) * distance);
                        if (i % 5 == 0) r.Transform.LocalScale = new Vector3(4f, 0.5f, 4f);
                        Renderers.Add(r);
                    }
                }
                for (int i = 0; i < 6; i++)
                {
                    ModelRenderer arm = Model(scene, $"Arm{i}", new Vector3(8f + i, 0, 0));
                    arm.Transform.SetParent(_spinner.Transform, keepWorldPose: false);
                    Renderers.Add(arm);
                }
                ModelRenderer empty = Model(scene, "Empty", new Vector3(0, 0, 5));
                empty.Mesh = null;
                Renderers.Add(empty);
            });
            if (watch)
                foreach (ModelRenderer r in Renderers) r.VisibilityChanged.AddListener(_ => Changes++);
        }

        public void Turn(int frame)
        {
            _camera.Transform.Rotation = Rotation.Euler(3f * MathF.Sin(frame * 0.1f), frame * 9f, 0);
            _spinner.Transform.Rotation = Rotation.Euler(0, frame * 13f, 0);
        }

        public string[] Drawn()
        {
            ReadOnlySpan<MeshDraw> meshes = Host.World.GetSystem<PresentationSystem>().DrawList.Meshes;
            var names = new string[meshes.Length];
            for (int i = 0; i < meshes.Length; i++) names[i] = meshes[i].Renderer.Name;
            return names;
        }

        /// <summary>The visible renderers, in the registry's order (the draw list's).</summary>
        public string[] Visible()
        {
            var names = new List<string>();
            foreach (string name in Drawn())
                if (Renderers.Find(r => r.Name == name) is { IsVisible: true }) names.Add(name);
            foreach (ModelRenderer r in Renderers)
                if (r.IsVisible && !names.Contains(r.Name)) names.Add(r.Name);
            return names.ToArray();
        }

        public void Dispose() => Host.Dispose();
    }
}
