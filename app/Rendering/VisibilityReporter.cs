using GearRun.Engine;

namespace GearRun.App;

/// <summary>
/// Tells characters' animators when the window starts or stops showing them, from what was really drawn (the
/// camera's culling and the fog's). An animator counts as seen while any renderer under it was drawn this frame.
/// Animators start out visible, so one never drawn at all keeps animating: the safe side.
/// </summary>
internal sealed class VisibilityReporter
{
    // Sized for a level's renderers up front: each one first seen is filed, and a table that grows mid-level
    // allocates in the frame the camera happens to reach more of them. Renderers come and go all through a level
    // (bricks, pickups), so the gone ones are dropped before the table would grow, and it grows only with the live
    // ones, in the frame that brought them.
    private readonly Dictionary<Renderer, BoneAnimator?> _owners = new(1024, ReferenceEqualityComparer.Instance);
    private int _ownersRoom;
    private readonly Dictionary<BoneAnimator, int> _lastSeen = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<BoneAnimator> _shown = new(64);
    private readonly HashSet<BoneAnimator> _hidden = new(64, ReferenceEqualityComparer.Instance);
    private Scene? _scene;
    private int _frame;

    public int Reports { get; private set; }

    /// <param name="wasDrawn">Whether the draw at an index of the list was really drawn (fog hides some).</param>
    public void Report(World world, DrawList list, Func<int, bool> wasDrawn)
    {
        if (!ReferenceEquals(_scene, world.Scenes.ActiveScene))
        {
            // A new scene: nothing of the old one is worth remembering.
            _scene = world.Scenes.ActiveScene;
            _owners.Clear();
            _lastSeen.Clear();
            _shown.Clear();
            _hidden.Clear();
        }
        _frame++;
        int renderers = world.GetSystem<PresentationSystem>().RendererCount;
        if (_ownersRoom < renderers || _ownersRoom == 0) _ownersRoom = _owners.EnsureCapacity(renderers);
        ReadOnlySpan<MeshDraw> meshes = list.Meshes;
        for (int i = 0; i < meshes.Length; i++)
        {
            if (!wasDrawn(i)) continue;
            Renderer renderer = meshes[i].Renderer;
            if (!_owners.TryGetValue(renderer, out BoneAnimator? owner))
            {
                owner = renderer.SceneObject.GetComponentInParent<BoneAnimator>();
                if (_owners.Count >= _ownersRoom) ForgetDestroyed();
                _owners.Add(renderer, owner);
            }
            if (owner == null || owner.IsDestroyed) continue;
            if (_lastSeen.TryGetValue(owner, out int seen) && seen == _frame) continue;
            bool known = _lastSeen.ContainsKey(owner);
            _lastSeen[owner] = _frame;
            if (_hidden.Remove(owner)) Tell(owner, true);
            if (!known || !_shown.Contains(owner)) _shown.Add(owner);
        }
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            BoneAnimator animator = _shown[i];
            if (animator.IsDestroyed)
            {
                _shown.RemoveAt(i);
                _lastSeen.Remove(animator);
                continue;
            }
            if (_lastSeen[animator] == _frame) continue;
            _shown.RemoveAt(i);
            _hidden.Add(animator);
            Tell(animator, false);
        }
    }

    private void ForgetDestroyed()
    {
        foreach (KeyValuePair<Renderer, BoneAnimator?> entry in _owners)
            if (entry.Key.IsDestroyed) _owners.Remove(entry.Key);
    }

    private void Tell(BoneAnimator animator, bool visible)
    {
        Reports++;
        Visibility.Report(animator.SceneObject, visible);
    }
}
