/*
 * Keeps a local pose plus links to a parent and children, and derives the world pose on demand. A
 * write to the local pose marks the node and its descendants dirty; a world read goes through
 * EnsureWorld, which brings the parent up to date first and then combines the two. World setters
 * convert their value into the parent's space and store it as a local one. SetParent moves a node
 * between child lists and the scene's roots, keeping the world pose if asked.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Scenes;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place in the hierarchy.
/// World values are cached and recomputed only after something up the chain changed.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    /// <summary>
    /// A default quaternion is all zeros, which is no rotation, hence Identity. The setters
    /// normalize what they store.
    /// </summary>
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private Transform? parent;
    private List<Transform>? children;

    // A dirty transform always has dirty descendants, so marking can stop at the first dirty node.
    private bool worldDirty = true;
    /// <summary>
    /// True whenever worldDirty is; kept apart so that the matrix is inverted only when the inverse
    /// is read.
    /// </summary>
    private bool inverseDirty = true;
    /// <summary>
    /// The cached values from here on match the local fields only while worldDirty is false, so a
    /// read has to call EnsureWorld first.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y), each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return localToWorld.Translation;
        }
        // Under an unrotated parent at x = 10 with scale 2, world x = 12 is stored as (12 - 10) /
        // 2 = 1.
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        // World rotation is parent * local, so the parent's inverse goes on the left: with a
        // parent turned 90 degrees about Y, a world turn of 120 is stored as 30.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (exact while no parent rotates a non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return lossyScale;
        }
    }

    /// <summary>Local-to-world matrix in row-vector form: a local point p is p * LocalToWorldMatrix.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                // Invert returns false for a matrix without an inverse, and the fallback then
                // replaces its output.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal))
                    worldToLocal = DegenerateInverse();
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Rotations.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children?.Count ?? 0;

    /// <summary>
    /// The cast to uint lets one comparison reject both ends: -1 becomes 4294967295, above any
    /// count.
    /// </summary>
    public Transform GetChild(int index) =>
        children is not null && (uint)index < (uint)children.Count
            ? children[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {ChildCount} children");

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Bypasses the property setters, so the rotation is normalized here and one MarkDirty
        // covers both values.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a local direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Maps a local vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Rotations.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        // The limit is on the squared length: a target within 1e-6 units gives no usable
        // direction, and the rotation stays as it is.
        if (direction.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Rotations.Up);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // TransformDirection rotates without scaling, so (0, 0, 1) moves one world unit even on an
        // object with scale 2.
        if (relativeTo == Space.Self) Position += TransformDirection(translation);
        else Position += translation;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        // The right-hand factor acts first: localRotation * q turns about the object's own axes, q
        // * Rotation about the world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Changes the parent. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose is.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // The checks come before the first change, so a call refused by them leaves the hierarchy
        // as it was.
        var obj = SceneObject;
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Name}' has been destroyed");
        if (newParent == parent) return;
        if (newParent is not null)
        {
            if (newParent.SceneObject.IsDestroyed) throw new InvalidOperationException($"'{newParent.Name}' has been destroyed");
            // Meeting this node on the way up means the link would close a loop, and walks such as
            // Root would not end.
            for (var t = newParent; t is not null; t = t.parent)
                if (t == this) throw new InvalidOperationException($"'{newParent.Name}' is '{Name}' or one of its children");
            if (newParent.SceneObject.isTemplate != obj.isTemplate)
                throw new InvalidOperationException("templates and scene objects cannot be parented to each other");
        }

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            // Read before the links change, because afterwards the getters would answer for the
            // new parent.
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        if (parent is not null) parent.children!.Remove(this);
        else obj.scene?.RemoveRoot(obj);

        parent = newParent;
        if (newParent is not null)
        {
            (newParent.children ??= []).Add(this);
            obj.SetSceneRecursive(newParent.SceneObject.scene);
        }
        else
        {
            obj.scene?.AddRoot(obj);
        }

        // The subtree's cached world values were built on the old parent. This also covers the
        // direct write to localScale below.
        ForceDirty();
        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scale of 4 becomes 0.5 locally; an axis on which
            // the parent's scale is zero gets 0.
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            Position = position;
            Rotation = rotation;
        }
        obj.RefreshActive();
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children!.IndexOf(this);
        return SceneObject.scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = parent.children!;
        // The index counts places after this removal: in A, B, C, moving A to 1 gives B, A, C. The
        // clamp turns int.MaxValue into the end of the list.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The descendant at a path of child names such as "MenuLayer/Btn_coin/Tip", or null.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            // A leading, trailing or doubled slash gives an empty segment, and so null.
            if (segment.IsEmpty) return null;
            // Takes the first child of that name and does not come back to try a later namesake if
            // the rest of the path fails.
            t = t.FindDirectChild(segment);
            if (t is null || slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>
    /// The walk starts at this node, so a transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal Transform? FindDirectChild(ReadOnlySpan<char> name)
    {
        if (children is null) return null;
        foreach (var c in children)
            if (name.SequenceEqual(c.SceneObject.Name)) return c;
        return null;
    }

    internal List<Transform>? ChildList => children;

    internal void DetachFromParent()
    {
        if (parent is not null)
        {
            parent.children!.Remove(this);
            parent = null;
        }
    }

    // Used while building copies, where activation and world poses are handled afterwards.
    internal void AttachChildRaw(Transform child)
    {
        // Makes none of SetParent's checks and leaves an earlier parent's list alone, so the child
        // must arrive without a parent.
        child.parent = this;
        (children ??= []).Add(child);
        child.ForceDirty();
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    protected void MarkDirty()
    {
        // The first write after a world read walks the subtree; further writes return here at
        // once.
        if (worldDirty) return;
        ForceDirty();
    }

    private void ForceDirty()
    {
        worldDirty = true;
        inverseDirty = true;
        if (children is null) return;
        foreach (var c in children) c.MarkDirty();
    }

    private void EnsureWorld()
    {
        // A clean node has clean ancestors, since dirtying one of them would have reached it, so
        // there is no need to look up the chain.
        if (!worldDirty) return;
        var local = Affine.TRS(localPosition, localRotation, localScale);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Climbs to the nearest clean ancestor or the root; the world values are then filled
            // in on the way back down.
            parent.EnsureWorld();
            localToWorld = local * parent.localToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
        inverseDirty = true;
    }

    // A zero scale on some axis has no inverse; undo what can be undone and flatten the rest.
    private Matrix4x4 DegenerateInverse()
    {
        var s = lossyScale;
        // A world scale of (2, 0, 4) gives (0.5, 0, 0.25), so points come back with 0 on the
        // flattened axis.
        var inverseScale = new Vector3(SafeDivide(1, s.X), SafeDivide(1, s.Y), SafeDivide(1, s.Z));
        return Matrix4x4.CreateTranslation(-localToWorld.Translation)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(worldRotation))
            * Matrix4x4.CreateScale(inverseScale);
    }

    /// <summary>
    /// A divisor closer to zero than 1e-12 gives 0 instead of a huge value, infinity or NaN.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
