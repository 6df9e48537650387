/*
 * Keeps the tree of transforms and converts between local and world space, with RectTransform
 * deriving its position and size from its parent's rectangle. Setters store a value and call
 * PlacementChanged, which marks the subtree dirty; matrices and sizes are recomputed only when
 * read, parents before children. SetParentInternal is where a transform changes parent, and it
 * keeps child lists, scene roots, world placement and active state in step. RectTransform
 * overrides LocalPosition, so the base matrix code works for it unchanged.
 */
using System.Numerics;

namespace DailyDoodle.Runtime;

/// <summary>Placement in the transform tree: local position, z rotation (degrees) and scale,
/// with world conversion and sibling order.</summary>
public class Transform : Component
{
    /// <summary>
    /// Assigned only in SetParentInternal, which also updates the child lists. The two must agree,
    /// since dirty marking walks down ChildList while world values are read up through _parent.
    /// </summary>
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    protected Vector3 LocalPositionField;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Cached world matrices and sizes stay valid until this transform or an ancestor changes;
    /// a change marks only its own subtree, so moving the pencil does not recompute the whole screen.
    /// A dirty transform always has dirty descendants, which lets the marking stop early.</summary>
    private bool _worldDirty = true;
    /// <summary>
    /// Cleared by RectTransform.Size. In a plain Transform it stays true, so there _worldDirty
    /// alone decides whether marking goes on.
    /// </summary>
    private protected bool SizeDirty = true;
    private Matrix3x2 _localToWorld;
    private Matrix3x2 _worldToLocal;

    internal void PlacementChanged()
    {
        // Both flags must be set before stopping. If only Size was read since the last change,
        // _worldDirty is still true, but descendants may hold clean sizes that need marking.
        if (_worldDirty && SizeDirty) return;
        _worldDirty = true;
        SizeDirty = true;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++) children[i].PlacementChanged();
    }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    public virtual Vector3 LocalPosition
    {
        get => LocalPositionField;
        set { if (LocalPositionField != value) { LocalPositionField = value; PlacementChanged(); } }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise (y up).</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; PlacementChanged(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; PlacementChanged(); } }
    }

    /// <summary>Local to parent space (2D affine; z carried separately).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            // System.Numerics applies the left matrix first: scale, then rotate, then translate.
            // With scale 2, rotation 90 and position (10, 0), the point (1, 0) becomes (2, 0),
            // then (0, 2), then (10, 2).
            return Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                 * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                 * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _worldToLocal;
        }
    }

    private void UpdateWorld()
    {
        var m = LocalMatrix;
        // Reading the parent's matrix brings dirty ancestors up to date first, so a clean
        // transform never sits under one with a dirty matrix. PlacementChanged relies on this to
        // stop early.
        if (_parent is not null) m *= _parent.LocalToWorld;
        _localToWorld = m;
        // The inverse is stored in the same step, so one flag covers both matrices.
        Matrix3x2.Invert(m, out _worldToLocal);
        _worldDirty = false;
    }

    public Vector3 Position
    {
        get
        {
            var local = LocalPosition;
            if (_parent is null) return local;
            // The local position is already in the parent's space, so the parent's matrix is used,
            // not this one's. Z is only added up, without scaling: under a parent at (10, 5, 1)
            // with scale 2, local (3, 0, 4) gives world (16, 5, 5).
            var w = Vector2.Transform(new Vector2(local.X, local.Y), _parent.LocalToWorld);
            return new Vector3(w, local.Z + _parent.Position.Z);
        }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            var l = Vector2.Transform(new Vector2(value.X, value.Y), _parent.WorldToLocal);
            LocalPosition = new Vector3(l, value.Z - _parent.Position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        // Angles are summed and not wrapped, so 350 under a parent at 20 reads as 370. The setter
        // subtracts the ancestors' sum: 90 under a total of 30 stores 60.
        get { float r = _localRotation; for (var t = _parent; t is not null; t = t._parent) r += t._localRotation; return r; }
        set { float pr = 0; for (var t = _parent; t is not null; t = t._parent) pr += t._localRotation; LocalRotation = value - pr; }
    }

    /// <summary>Product of the scales up the tree (exact when no ancestor mixes rotation with non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get { var s = _localScale; for (var t = _parent; t is not null; t = t._parent) s *= t._localScale; return s; }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    public void SetParent(Transform? parent, bool worldPositionStays = true) => SetParentInternal(parent, worldPositionStays, initial: false);

    /// <summary>
    /// With initial set, the transform is only linked to its parent: no old list, scene, world
    /// placement or activation is touched, and a parentless object is not added to any scene's
    /// roots.
    /// </summary>
    internal void SetParentInternal(Transform? parent, bool worldPositionStays, bool initial)
    {
        if (parent == _parent && !initial) return;
        // The walk starts at the new parent itself, so parenting to oneself also throws. It runs
        // before any change, which leaves the tree intact on failure.
        for (var t = parent; t is not null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        var go = GameObject;
        bool wasActive = !initial && go.ActiveInHierarchy;
        Vector3 worldPos = default; float worldRot = 0; Vector3 worldScale = default;
        // World values and the active state have to be read while the old parent is still
        // attached.
        if (worldPositionStays && !initial) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        if (!initial)
        {
            if (_parent is not null) _parent.ChildList.Remove(this);
            else go.SceneRef?.Roots.Remove(go);
        }
        _parent = parent;
        // The cached matrices and sizes were computed against the old parent, so the whole subtree
        // is marked.
        PlacementChanged();
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            if (!initial) SetSceneRecursive(go, parent.GameObject.SceneRef);
        }
        else if (!initial)
        {
            // A detached object becomes the last root of the scene it already belongs to, or of
            // the scene that receives new roots when it has none.
            var scene = go.SceneRef ?? Engine.Current.Scenes.SceneForNewRoots;
            scene.Roots.Add(go);
        }
        OnParentChanged();

        if (worldPositionStays && !initial)
        {
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's world scale keeps the size on screen: world scale 6
            // under a parent at 2 gives local 3. For a parent scale of 0, Div returns the world
            // value instead of dividing by zero.
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Position = worldPos;
        }

        if (!initial)
        {
            bool nowActive = go.ActiveInHierarchy;
            // Reported last, once placement is final, and only on a real difference, such as
            // moving from an active parent to an inactive one.
            if (wasActive != nowActive) Engine.Current.HierarchyActivationChanged(go, nowActive);
        }

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    /// <summary>
    /// Called after the parent, lists and scene are updated, but before a kept world placement is
    /// written back.
    /// </summary>
    private protected virtual void OnParentChanged() { }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.SceneRef = scene;
        foreach (var c in go.Transform.ChildList) SetSceneRecursive(c.GameObject, scene);
    }

    /// <summary>
    /// Falls back from the parent's list to the scene's roots, then to 0 for an object with
    /// neither.
    /// </summary>
    public int GetSiblingIndex() => _parent?.ChildList.IndexOf(this) ?? GameObject.SceneRef?.Roots.IndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            var roots = GameObject.SceneRef?.Roots;
            if (roots is null) return;
            roots.Remove(GameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
            return;
        }
        var list = _parent.ChildList;
        list.Remove(this);
        // The limit is taken after removal, so among three siblings index 5 becomes 2, the last
        // place. SetAsLastSibling depends on this clamp.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves this transform to the front of its siblings (drawn first, under the others).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Searches direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in ChildList) if (c.GameObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself; ancestors at any
        // depth match.
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }
}

/// <summary>A transform placed by anchors, pivot, anchored position and size inside its parent's rectangle.</summary>
public sealed class RectTransform : Transform
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, with (0, 0) at its bottom-left and (1, 1)
    /// at its top-right.
    /// </summary>
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    /// <summary>
    /// Holds the z part, because the LocalPosition override does not use LocalPositionField.
    /// </summary>
    private float _z;

    private Vector2 _size;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        // Writing an unchanged value leaves the subtree's caches valid. A real change must reach
        // the children, whose sizes and positions derive from this rectangle.
        if (field == value) return;
        field = value;
        PlacementChanged();
    }

    /// <summary>The size of the rectangle (anchors spread times the parent's size, plus the size delta).</summary>
    public Vector2 Size
    {
        get
        {
            if (!SizeDirty) return _size;
            var ps = ParentRect?.Size ?? Vector2.Zero;
            // With anchors 0 to 1 across a parent 400 wide and a delta of -20, the width is 380.
            // With equal anchors, or without a RectTransform parent, the size is just the delta.
            _size = (_anchorMax - _anchorMin) * ps + _sizeDelta;
            SizeDirty = false;
            return _size;
        }
        set
        {
            var ps = ParentRect?.Size ?? Vector2.Zero;
            // Solves the getter's sum for the delta: width 380 in that stretched case stores -20.
            // Anchors and anchored position stay, so the rectangle grows or shrinks around its
            // pivot.
            SizeDelta = value - (_anchorMax - _anchorMin) * ps;
        }
    }

    /// <summary>The rectangle in local space (pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            // A 100 by 50 rectangle with pivot (0.5, 0) starts at (-50, 0).
            return new RectF(-s.X * _pivot.X, -s.Y * _pivot.Y, s.X, s.Y);
        }
    }

    private RectTransform? ParentRect => Parent as RectTransform;

    private Vector2 AnchorReference
    {
        get
        {
            var p = ParentRect;
            if (p is null) return Vector2.Zero;
            var pr = p.Rect;
            // Where the anchors are spread, this element's own pivot picks the point between them.
            // The result is in the parent's local space, measured from the parent's pivot.
            var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return new Vector2(pr.X + a.X * pr.Width, pr.Y + a.Y * pr.Height);
        }
    }

    public override Vector3 LocalPosition
    {
        // Computed on each read, so a resized parent moves its children without writing to them.
        // In a 400 by 200 parent with a central pivot, anchors at (0, 0) and anchored position
        // (10, 20) give (-190, -80).
        get { var a = AnchorReference + _anchoredPosition; return new Vector3(a, _z); }
        set
        {
            // Stored relative to the anchor point, so a position set here still follows the
            // parent's later size changes.
            var anchored = new Vector2(value.X, value.Y) - AnchorReference;
            if (anchored == _anchoredPosition && value.Z == _z) return;
            _anchoredPosition = anchored;
            _z = value.Z;
            PlacementChanged();
        }
    }

    private protected override void OnParentChanged() { }

    /// <summary>Sets anchors to stretch over the whole parent with no margin.</summary>
    public void Stretch()
    {
        // The fields are written directly so the subtree is marked once. The pivot is kept, and
        // any pivot gives the same coverage, because the anchor point shifts along with it.
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        PlacementChanged();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        // The span needs room for at least four points. Each corner is transformed by itself, so a
        // rotated rectangle yields its real corners, not a bounding box.
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Top), m);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Top), m);
        corners[3] = Vector2.Transform(new Vector2(r.Right, r.Y), m);
    }

    /// <summary>True when the world point lies inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        // Testing in local space lets the axis-aligned check work for rotated and scaled
        // rectangles.
        var l = InverseTransformPoint(world);
        return Rect.Contains(l);
    }
}

/// <summary>An axis-aligned rectangle; Y grows upwards, so Top is Y + Height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// All four edges count as inside, so a point on a shared edge lies in both neighbours. A
    /// negative width or height contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
