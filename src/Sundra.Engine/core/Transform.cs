using System.Numerics;

namespace Sundra.Engine.Core;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise as the camera sees it) and scale of an object,
/// relative to its parent. The game is flat, so rotation is about z only.
/// </summary>
public sealed class Transform
{
    // Most objects never have a child: they share one empty list until they do.
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform> _children = NoChildren;
    private Vector3 _localPosition;
    private float _localEulerZ;
    private Vector3 _localScale = Vector3.One;

    // The world pose of a child is worked out again only when something along its line of parents changed:
    // each change takes the next stamp of the engine's, and a cached value holds while the largest stamp
    // along the line is the one it was worked out at.
    private long _changedAt;
    private long _positionAt = -1;
    private Vector3 _position;
    private long _eulerZAt = -1;
    private float _eulerZ;
    private long _scaleAt = -1;
    private Vector3 _scale;

    internal Transform(GameObject owner)
    {
        Owner = owner;
        _changedAt = owner.Engine.NextPoseStamp();
    }

    public GameObject Owner { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The same, for the engine's own walks (an indexer call, not an interface's).</summary>
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    /// <summary>Local rotation about z, in degrees.</summary>
    public float LocalEulerZ
    {
        get => _localEulerZ;
        set
        {
            _localEulerZ = value;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
                return _localPosition;
            long stamp = PoseStamp;
            if (_positionAt != stamp)
            {
                _position = Parent.TransformPoint(_localPosition);
                _positionAt = stamp;
            }
            return _position;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float EulerZ
    {
        get
        {
            if (Parent is null)
                return _localEulerZ;
            long stamp = PoseStamp;
            if (_eulerZAt != stamp)
            {
                _eulerZ = Parent.EulerZ + _localEulerZ;
                _eulerZAt = stamp;
            }
            return _eulerZ;
        }
        set => LocalEulerZ = Parent is null ? value : value - Parent.EulerZ;
    }

    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
                return _localScale;
            long stamp = PoseStamp;
            if (_scaleAt != stamp)
            {
                _scale = Parent.LossyScale * _localScale;
                _scaleAt = stamp;
            }
            return _scale;
        }
    }

    /// <summary>The latest change along the line of parents: a world pose cached at this stamp still holds.</summary>
    internal long PoseStamp
    {
        get
        {
            long stamp = _changedAt;
            for (Transform? t = Parent; t is not null; t = t.Parent)
                if (t._changedAt > stamp)
                    stamp = t._changedAt;
            return stamp;
        }
    }

    private void Changed() => _changedAt = Owner.Engine.NextPoseStamp();

    /// <summary>
    /// True when every transform along the line of parents stands at the origin, unturned and unscaled:
    /// <see cref="TransformPoint"/> then gives every point back as it was (but for a zero's sign).
    /// </summary>
    internal bool MapsPointsToThemselves
    {
        get
        {
            for (Transform? t = this; t is not null; t = t.Parent)
                if (t._localPosition != Vector3.Zero || t._localScale != Vector3.One || t._localEulerZ != 0f)
                    return false;
            return true;
        }
    }

    public Vector2 Position2 => new(Position.X, Position.Y);

    public Transform GetChild(int index) => _children[index];

    private void AddChild(Transform child)
    {
        if (ReferenceEquals(_children, NoChildren))
            _children = new List<Transform>();
        _children.Add(child);
    }

    /// <summary>For a scene's build, which knows how many children the transform gets.</summary>
    internal void ReserveChildren(int count)
    {
        if (count > 0 && ReferenceEquals(_children, NoChildren))
            _children = new List<Transform>(count);
    }

    public Transform? Find(string name)
    {
        foreach (Transform child in _children)
            if (child.Owner.Name == name)
                return child;
        return null;
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = ApplyLocal(local);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>World point to this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p -= _localPosition;
        Vector3 r;
        if (_localEulerZ == 0f)
        {
            // The unturned case with the same arithmetic as the turned one (sine 0, cosine 1), zero signs included.
            r = new Vector3(p.X - p.Y * 0f, p.X * 0f + p.Y, p.Z);
        }
        else
        {
            (float sin, float cos) = InverseSinCos();
            r = new Vector3(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos, p.Z);
        }
        // Dividing by one changes nothing.
        if (_localScale == Vector3.One)
            return r;
        return new Vector3(Divide(r.X, _localScale.X), Divide(r.Y, _localScale.Y), Divide(r.Z, _localScale.Z));
    }

    /// <summary>Changes the parent; by default the world pose stays as it was.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        for (Transform? t = parent; t is not null; t = t.Parent)
            if (t == this)
                throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant");

        // A parent set without keeping the world pose works none of it out.
        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0f;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = EulerZ;
            worldScale = LossyScale;
        }
        bool wasActive = Owner.ActiveInHierarchy;

        Parent?._children.RemoveSame(this);
        Parent = parent;
        parent?.AddChild(this);
        Changed();

        if (worldPositionStays)
        {
            EulerZ = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            Position = worldPos;
        }
        Owner.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A new object of a scene's build given its parent and local pose. The file's parents form no loop, and no
    /// object of the build has components yet, so there is nothing to check, and no activity to tell.
    /// </summary>
    internal void PlaceInBuild(Transform? parent, Vector3 localPosition, float localEulerZ, Vector3 localScale)
    {
        if (parent is not null)
        {
            Parent = parent;
            parent.AddChild(this);
        }
        _localPosition = localPosition;
        _localEulerZ = localEulerZ;
        _localScale = localScale;
        Changed();
    }

    /// <summary>
    /// A destroyed object leaving its parent: as <c>SetParent(null, worldPositionStays: false)</c>, with nothing to
    /// check, no pose to keep, and no activity to tell (nothing of a destroyed object is active).
    /// </summary>
    internal void LeaveParent()
    {
        if (Parent is null)
            return;
        Parent._children.RemoveSame(this);
        Parent = null;
        Changed();
    }

    /// <summary>
    /// A destroyed child leaving its destroyed parent, which drops it from its list with the others at the end
    /// (<see cref="DropLeftChildren"/>); one moved elsewhere meanwhile leaves that parent as any destroyed object does.
    /// </summary>
    internal void LeaveDestroyedParent(Transform parent)
    {
        if (!ReferenceEquals(Parent, parent))
        {
            LeaveParent();
            return;
        }
        Parent = null;
        Changed();
    }

    /// <summary>Takes the children that have left (<see cref="LeaveDestroyedParent"/>) out of the list, the others kept in order.</summary>
    internal void DropLeftChildren()
    {
        List<Transform> children = _children;
        int kept = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!ReferenceEquals(children[i].Parent, this))
                continue;
            if (kept != i)
                children[kept] = children[i];
            kept++;
        }
        if (kept < children.Count)
            children.RemoveRange(kept, children.Count - kept);
    }

    private Vector3 ApplyLocal(Vector3 p)
    {
        var s = new Vector3(p.X * _localScale.X, p.Y * _localScale.Y, p.Z * _localScale.Z);
        if (_localEulerZ == 0f)
            return s + _localPosition;
        (float sin, float cos) = LocalSinCos();
        return new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z) + _localPosition;
    }

    // The turn's sine and cosine, kept for the angle they were worked out for.
    private float _sinCosAngle = float.NaN, _sin, _cos;
    private float _inverseAngle = float.NaN, _inverseSin, _inverseCos;

    private (float Sin, float Cos) LocalSinCos()
    {
        if (_sinCosAngle != _localEulerZ)
        {
            (_sin, _cos) = SinCosDegrees(_localEulerZ);
            _sinCosAngle = _localEulerZ;
        }
        return (_sin, _cos);
    }

    private (float Sin, float Cos) InverseSinCos()
    {
        if (_inverseAngle != _localEulerZ)
        {
            (_inverseSin, _inverseCos) = SinCosDegrees(-_localEulerZ);
            _inverseAngle = _localEulerZ;
        }
        return (_inverseSin, _inverseCos);
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    // Quarter turns are exact: the cut markers sit on axis-parallel lines and are compared
    // with field vertices coordinate by coordinate.
    internal static (float Sin, float Cos) SinCosDegrees(float degrees)
    {
        float turns = degrees / 90f;
        if (turns == MathF.Round(turns))
        {
            int q = (((int)turns % 4) + 4) % 4;
            return q switch { 0 => (0f, 1f), 1 => (1f, 0f), 2 => (0f, -1f), _ => (-1f, 0f) };
        }
        return MathF.SinCos(degrees * (MathF.PI / 180f));
    }
}
