using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The layout of a widget in its parent's rect, in canvas units. The object's transform stays the truth for where
/// the widget is (its local position is the pivot's place relative to the parent's pivot, so tweens of local
/// position, rotation and scale just work); the anchors say what the widget holds on to when the parent's rect
/// changes size, as the screen canvas does when the window changes shape: the anchored position (pivot relative to
/// the anchor point) is kept, and stretched anchors stretch the widget.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Lower-left and upper-right corner of the anchor box, as fractions of the parent's rect.</summary>
    public Vector2 AnchorLow = Half;
    public Vector2 AnchorHigh = Half;

    /// <summary>The point of the widget's rect its position, rotation and scale refer to, as fractions of its size.</summary>
    public Vector2 Pivot = Half;

    /// <summary>With anchors together, the widget's size; with anchors apart, what is added to the anchor box's size.</summary>
    public Vector2 Size = new(100f, 100f);

    private Vector2 _anchorReference;
    private bool _hasAnchorReference;

    internal int LaidOutFrame = -1;
    internal int DrawOrder;
    internal Vector2 ScreenTopLeft, ScreenTopRight, ScreenBottomRight, ScreenBottomLeft;

    // The last layout (its matrix to canvas space, its size and screen corners) is a function of the parent's
    // layout, the canvas's projection, this object's local pose and the rect's own fields: kept while all of those
    // are the same to the bit, under the same parent (see PresentationSystem.Visit).
    internal bool LayoutKept;
    internal Transform? LaidParent;
    internal Vector3 LaidPosition, LaidScale;
    internal Quaternion LaidRotation;
    internal Vector2 LaidAnchorLow, LaidAnchorHigh, LaidPivot, LaidSize, LaidRectSize;
    internal Matrix4x4 LaidToCanvas;

    /// <summary>The rect's actual size in canvas units, the anchors applied.</summary>
    public Vector2 RectSize
    {
        get
        {
            ParentFrame(out Vector2 parentSize, out _);
            return RectSizeIn(parentSize);
        }
    }

    /// <summary>The pivot's position relative to the anchor point in the parent's rect.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            ParentFrame(out Vector2 size, out Vector2 pivot);
            Vector3 local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReferenceIn(size, pivot);
        }
        set
        {
            ParentFrame(out Vector2 size, out Vector2 pivot);
            Vector2 reference = AnchorReferenceIn(size, pivot);
            Transform.LocalPosition = new Vector3(value + reference, Transform.LocalPosition.Z);
            _anchorReference = reference;
            _hasAnchorReference = true;
            LayoutKept = false; // the layout follows the anchors from this reference now
        }
    }

    /// <summary>The nearest canvas up the hierarchy, or null for a widget outside any.</summary>
    public UiCanvas? Canvas => SceneObject.GetComponentInParent<UiCanvas>();

    /// <summary>The pivot's position in its canvas's space; setting it moves the widget there through its local position.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            Vector3 p = ToCanvasMatrix(out _).Translation;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = LocalPositionFor(value);
    }

    /// <summary>
    /// The local position that puts the pivot at a canvas point, keeping the local z: what a tween of the local
    /// position aims at to fly a widget to a place on the canvas (a coin to the counter).
    /// </summary>
    public Vector3 LocalPositionFor(Vector2 canvasPoint)
    {
        Transform? parent = Transform.Parent;
        Matrix4x4 parentToCanvas = parent == null ? Matrix4x4.Identity : ToCanvasMatrix(parent, Canvas);
        Matrix4x4.Invert(parentToCanvas, out Matrix4x4 canvasToParent);
        Vector3 local = Vector3.Transform(new Vector3(canvasPoint, 0f), canvasToParent);
        return new Vector3(local.X, local.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The pivot in window pixels, z the depth on a world canvas.</summary>
    public Vector3 ScreenPosition => Canvas is { } canvas ? canvas.CanvasToScreenPoint(CanvasPosition) : Vector3.Zero;

    /// <summary>Whether the widget as last drawn covers a window pixel; false until it has been drawn once.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        if (LaidOutFrame < 0) return false;
        float a = Cross(ScreenTopLeft, ScreenTopRight, point);
        float b = Cross(ScreenTopRight, ScreenBottomRight, point);
        float c = Cross(ScreenBottomRight, ScreenBottomLeft, point);
        float d = Cross(ScreenBottomLeft, ScreenTopLeft, point);
        return (a >= 0f && b >= 0f && c >= 0f && d >= 0f) || (a <= 0f && b <= 0f && c <= 0f && d <= 0f);

        static float Cross(Vector2 from, Vector2 to, Vector2 p) => (to.X - from.X) * (p.Y - from.Y) - (to.Y - from.Y) * (p.X - from.X);
    }

    /// <summary>The widget's corners in window pixels as last drawn: top-left, top-right, bottom-right, bottom-left.</summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) ScreenCorners
        => (ScreenTopLeft, ScreenTopRight, ScreenBottomRight, ScreenBottomLeft);

    /// <summary>Whether the last layout was made from this pose and these fields, under this parent.</summary>
    internal bool LaidOutAsNow()
    {
        Transform t = Transform;
        return LayoutKept && LaidParent == t.Parent
            && Bits.Same(t.LocalPosition, LaidPosition) && Bits.Same(t.LocalRotation, LaidRotation) && Bits.Same(t.LocalScale, LaidScale)
            && Bits.Same(AnchorLow, LaidAnchorLow) && Bits.Same(AnchorHigh, LaidAnchorHigh) && Bits.Same(Pivot, LaidPivot) && Bits.Same(Size, LaidSize);
    }

    /// <summary>Notes what the layout just made came from.</summary>
    internal void KeepLayout(Vector2 rectSize, in Matrix4x4 toCanvas)
    {
        Transform t = Transform;
        LayoutKept = true;
        LaidParent = t.Parent;
        LaidPosition = t.LocalPosition;
        LaidRotation = t.LocalRotation;
        LaidScale = t.LocalScale;
        LaidAnchorLow = AnchorLow;
        LaidAnchorHigh = AnchorHigh;
        LaidPivot = Pivot;
        LaidSize = Size;
        LaidRectSize = rectSize;
        LaidToCanvas = toCanvas;
    }

    internal Vector2 RectSizeIn(Vector2 parentSize) => (AnchorHigh - AnchorLow) * parentSize + Size;

    internal Vector2 AnchorReferenceIn(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector2 parentMin = -parentPivot * parentSize;
        Vector2 low = parentMin + AnchorLow * parentSize;
        Vector2 high = parentMin + AnchorHigh * parentSize;
        return low + (high - low) * Pivot;
    }

    /// <summary>Keeps the anchored position when the anchor point moved since the last layout (the parent resized).</summary>
    internal void FollowAnchors(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector2 reference = AnchorReferenceIn(parentSize, parentPivot);
        if (_hasAnchorReference && reference != _anchorReference)
        {
            Vector2 shift = reference - _anchorReference;
            Transform.LocalPosition += new Vector3(shift, 0f);
        }
        _anchorReference = reference;
        _hasAnchorReference = true;
    }

    internal void ParentFrame(out Vector2 size, out Vector2 pivot)
    {
        Transform? parent = Transform.Parent;
        if (parent == null)
        {
            size = Vector2.Zero;
            pivot = Half;
            return;
        }
        SceneObject owner = parent.SceneObject;
        if (owner.GetComponent<UiCanvas>() is { } canvas)
        {
            size = canvas.Size;
            pivot = Half;
            return;
        }
        if (owner.GetComponent<UiRect>() is { } rect)
        {
            size = rect.RectSize;
            pivot = rect.Pivot;
            return;
        }
        // A plain object between widgets passes its parent's frame through.
        var stand = owner.GetComponentInParent<UiRect>();
        if (stand == null)
        {
            var canvasAbove = owner.GetComponentInParent<UiCanvas>();
            size = canvasAbove?.Size ?? Vector2.Zero;
            pivot = Half;
            return;
        }
        size = stand.RectSize;
        pivot = stand.Pivot;
    }

    private Matrix4x4 ToCanvasMatrix(out UiCanvas? canvas)
    {
        canvas = Canvas;
        return ToCanvasMatrix(Transform, canvas);
    }

    /// <summary>From a transform's local space to canvas space, multiplying local poses up to the canvas.</summary>
    internal static Matrix4x4 ToCanvasMatrix(Transform from, UiCanvas? canvas)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        Transform? stop = canvas?.Transform;
        for (Transform? t = from; t != null && t != stop; t = t.Parent) m *= t.LocalMatrix;
        return m;
    }
}
