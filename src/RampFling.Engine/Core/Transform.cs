/*
 * Stores position, rotation and scale relative to a parent and derives world placement from them
 * on demand. Setters write the local values and mark the whole subtree stale; the next world read
 * goes through Refresh, which brings the ancestors up to date first and caches the result. World
 * setters convert into the parent's space and store only local values. Relinking keeps three
 * things in step: the parent reference, the parent's child list and the scene's root list.
 */
using System.Numerics;

namespace RampFling.Engine;

/// <summary>
/// Picks the axes along which Translate moves and about which Rotate turns; both use Self unless
/// told otherwise.
/// </summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Placement of a <see cref="GameObject"/> relative to its parent. Y is up, Z forward and X right;
/// a positive turn about Y swings forward towards right.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Mirrors the parent field: outside a relink or destruction, a transform is in this list
    /// exactly when its parent is this one. Change both together.
    /// </summary>
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// True while the two cached values below are stale. A clean transform has clean ancestors,
    /// since Refresh updates the parent first and InvalidateWorld marks every descendant.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    internal Transform()
    {
    }

    /// <summary>Grows on every change of this transform's world placement, also through a parent.</summary>
    public int ChangeVersion { get; private set; }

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
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The direct children in order; do not modify.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalized so that repeated turns do not let rounding change its length. An all-zero
            // quaternion has no length to divide by and would turn into NaN.
            localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Only the quaternion is stored, so angles read back need not equal those set; whole turns,
    /// for one, are lost.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            // Undoes the parent's full matrix, scale included: under an unrotated parent at x = 10
            // with scale 2, world x = 14 becomes local x = 2.
            Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            // Takes the parent's turn off the left: under a parent turned 90 degrees about Y, a
            // world turn of 120 is stored as 30.
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Scale in world space, ignoring skew.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>
    /// Inverts anew on each read, so take it once when converting many points.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Rebuilt from the direction with world Y as up, so any earlier roll is lost.
        set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Both at once: the children are told of the change once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(position, inv);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        Invalidate();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null for the scene root), keeping its world
    /// placement when <paramref name="worldPositionStays"/> is true, else keeping its local values.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, not even the order among siblings.
        if (newParent == parent)
            return;
        // Climbs from the new parent to its root. Meeting this transform, itself included, would
        // close a loop that Root and Refresh could never leave; it throws before anything has
        // changed.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own child '{newParent!.Name}'.");
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // Must be read before the relink, while the old parent still defines the world placement.
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (parent is null)
            GameObject.Scene?.RemoveRoot(GameObject);
        else
            parent.children.Remove(this);

        // From here until Invalidate below, the cached world values still describe the old parent.
        parent = newParent;
        GameObject.Engine.ParentChanges++;
        GameObject.UIElementChanged();
        if (newParent is null)
            GameObject.Scene?.AddRoot(GameObject);
        else
        {
            // A child takes its parent's scene, while an object moved to the root stays in the
            // scene it had.
            newParent.children.Add(this);
            if (newParent.GameObject.Scene != GameObject.Scene)
                GameObject.MoveToScene(newParent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            // Divides out the new parent's scale: world scale 2 under a parent of scale 4 gives
            // local 0.5. On an axis where the parent's scale is 0, the world scale is kept as the
            // local one instead of dividing by zero.
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            Invalidate();
            Rotation = worldRot;
            Position = worldPos;
        }
        else
        {
            Invalidate();
        }

        // Comes last, so whatever reacts to a change of activity finds the new parent and
        // placement in effect.
        GameObject.PropagateActive();
    }

    /// <summary>
    /// <see cref="SetParent"/> for an object being made: it has no children and is no root yet, so there is no
    /// loop to look for and no scene root list to search, which a scene's thousand children would each pay.
    /// </summary>
    internal void SetFirstParent(Transform newParent)
    {
        // Local values are kept and now count from the new parent. Nothing is removed from an
        // earlier parent, so calling this on a parented transform would leave it in two child
        // lists.
        parent = newParent;
        GameObject.Engine.ParentChanges++;
        GameObject.UIElementChanged();
        newParent.children.Add(this);
        if (newParent.GameObject.Scene != GameObject.Scene)
            GameObject.MoveToScene(newParent.GameObject.Scene);
        Invalidate();
        GameObject.PropagateActive();
    }

    /// <summary>
    /// A parentless object is counted among its scene's roots, or gets 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => parent is null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        // Removed first, so the index refers to the list without this child; clamping to the
        // shortened count lets SetAsLastSibling pass int.MaxValue.
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        GameObject.UIElementChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Walked by spans: animators resolve their bones with it mid-jump, where nothing may allocate.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            // For "Arm/Hand" the first pass looks for "Arm" and leaves "Hand", in which no slash
            // is found, so that match is returned.
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (part.SequenceEqual(c.Name))
                {
                    // The first match is final: if two children are named "Arm" and only the
                    // second holds "Hand", "Arm/Hand" gives null.
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
            if (cut < 0)
                return current;
            rest = rest[(cut + 1)..];
        }
    }

    /// <summary>
    /// A transform counts as a child of itself, as the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Applies rotation only, so unlike TransformPoint it ignores position and scale and keeps the
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Distances are in world units in both modes, since turning the delta does not scale it.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        // The right-hand factor acts first, so q on the right turns about the object's own axes
        // and q on the left about the world's.
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EulerMath.Deg2Rad);
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * q;
        else
            Rotation = q * Rotation;
    }

    /// <summary>Turns the transform about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EulerMath.Deg2Rad);
        // Turns the offset from the point, then the orientation by the same amount: at (0, 0, 1),
        // 90 degrees about Y around the origin leads to (1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = EulerMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Undoes only the parent's side of the link; ClearParentForDestroy undoes the child's. Neither
    /// touches the scene's roots or marks the placement stale.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy()
    {
        parent = null;
        GameObject.Engine.ParentChanges++;
    }

    private void Invalidate()
    {
        // The layout places children from their parent's result, so only the moved element is told.
        GameObject.UIElementMoved();
        InvalidateWorld();
    }

    private void InvalidateWorld()
    {
        // Goes on down even when already stale, because each descendant's ChangeVersion has to
        // grow with every change.
        worldDirty = true;
        ChangeVersion++;
        for (var i = 0; i < children.Count; i++)
            children[i].InvalidateWorld();
    }

    private void Refresh()
    {
        if (!worldDirty)
            return;
        // Row vectors are multiplied from the left, so scale acts first, then rotation, then
        // translation: with scale 2 and position x = 5, local x = 1 lands at 7. The parent's
        // matrix follows on the right for the same reason.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            // Composed from quaternions rather than taken out of the matrix, which may hold scale
            // and skew. Here the parent stands on the left, the reverse of the matrix order.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
