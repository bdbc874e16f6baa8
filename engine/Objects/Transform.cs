using System.Numerics;
using Korvel.Engine.Mathematics;

namespace Korvel.Engine.Objects;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the
/// ordered children. World values are computed on demand and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Transform? parentValue;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Matrix4x4 worldInverse = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;
    private bool inverseDirty = true;
    private bool unitScale = true;
    private int versionValue;

    // A system's mark on this transform for one of its passes over many transforms (the navigation
    // marks its agents', the physics its bodies', to find one under another before threads share them).
    internal int passMark;

    private static int lastPassMark;

    /// <summary>
    /// Changes whenever the world placement of this transform changes (also through a parent). Read the
    /// world values after seeing a new version; a transform whose values nobody read may skip numbers.
    /// </summary>
    public int version => versionValue;

    /// <summary>The parent, or null at a scene root.</summary>
    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform at a root).</summary>
    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentValue is not null)
            {
                t = t.parentValue;
            }

            return t;
        }
    }

    /// <summary>Number of children.</summary>
    public int childCount => children.Count;

    /// <summary>The child at an index, in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int GetSiblingIndex() => parentValue is null ? (gameObject.scene?.roots.IndexOf(gameObject) ?? 0) : parentValue.children.IndexOf(this);

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.name == childName)
            {
                return children[i];
            }
        }

        return null;
    }

    /// <summary>True when this is the given transform or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentValue)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied about Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => VecMath.ToEuler(localRotationValue);
        set => localRotation = VecMath.FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => VecMath.ToEuler(rotation);
        set => rotation = VecMath.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            EnsureClean();
            return worldMatrix.Translation;
        }

        set
        {
            localPosition = parentValue is null ? value : Vector3.Transform(value, parentValue.worldToLocalMatrix);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            EnsureClean();
            return worldRotation;
        }

        set
        {
            localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
        }
    }

    /// <summary>Whether the cached world placement is up to date.</summary>
    internal bool IsClean => !dirty;

    /// <summary>Whether this transform and every one above it has a scale of one.</summary>
    internal bool hasUnitScale
    {
        get
        {
            EnsureClean();
            return unitScale;
        }
    }

    /// <summary>Approximate world scale (the product of the local scales up the chain).</summary>
    public Vector3 lossyScale => parentValue is null ? localScaleValue : parentValue.lossyScale * localScaleValue;

    /// <summary>Local to world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureClean();
            return worldMatrix;
        }
    }

    /// <summary>World to local matrix.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureClean();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(worldMatrix, out worldInverse))
                {
                    worldInverse = Matrix4x4.Identity;
                }

                inverseDirty = false;
            }

            return worldInverse;
        }
    }

    /// <summary>The object's +Z axis in world space.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = VecMath.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The object's +X axis in world space.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>The object's +Y axis in world space.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        // As the two setters one after the other (neither reads this transform's own placement), with one mark.
        Transform? p = parentValue;
        localPositionValue = p is null ? worldPosition : Vector3.Transform(worldPosition, p.worldToLocalMatrix);
        localRotationValue = Quaternion.Normalize(p is null ? worldRotationValue : Quaternion.Inverse(p.rotation) * worldRotationValue);
        MarkDirty();
    }

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));

    /// <summary>Turns +Z toward a world point; nothing when the point is where the object stands.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        rotation = VecMath.LookRotation(dir, worldUp);
    }

    /// <summary>Turns +Z toward a world point with world up (0, 1, 0).</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Moves by a world offset.</summary>
    public void Translate(Vector3 worldOffset) => position += worldOffset;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotationValue * VecMath.FromEuler(eulerDegrees);

    /// <summary>
    /// Moves the object under another parent (null: the scene root). With worldPositionStays the world
    /// placement is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new ArgumentException("A transform cannot be placed under itself or its own child.", nameof(newParent));
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        GameObject go = gameObject;
        if (parentValue is null)
        {
            go.sceneValue?.RemoveRoot(go);
        }
        else
        {
            parentValue.children.Remove(this);
        }

        parentValue = newParent;
        if (newParent is null)
        {
            if (go.isTemplate)
            {
                go.SetSceneRecursive(null, true);
            }
            else
            {
                go.sceneValue ??= Runtime.Require().Scenes.TargetSceneForNewObjects;
                go.SetSceneRecursive(go.sceneValue, false);
                go.sceneValue.AddRoot(go);
            }
        }
        else
        {
            newParent.children.Add(this);
            go.SetSceneRecursive(newParent.gameObject.sceneValue, newParent.gameObject.isTemplate);
        }

        MarkDirty();
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }

        go.UpdateActiveState();
    }

    /// <summary>
    /// Works out the cached placement and its inverse now, so that threads writing the children below
    /// may read this transform at once; nothing may dirty it while they do.
    /// </summary>
    internal void CleanForChildWriters() => _ = worldToLocalMatrix;

    /// <summary>
    /// Works out the cached placement now (not its inverse), so that threads reading the world placement
    /// of the children below may read this transform at once; nothing may dirty it while they do.
    /// </summary>
    internal void CleanForChildReaders() => EnsureClean();

    /// <summary>Whether a transform above this one carries the pass's mark.</summary>
    internal bool HasMarkAbove(int mark)
    {
        for (Transform? p = parentValue; p is not null; p = p.parentValue)
        {
            if (p.passMark == mark)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A mark no pass has used yet, in any system or runtime, so passes never read another's marks as their own.</summary>
    internal static int NewPassMark() => Interlocked.Increment(ref lastPassMark);

    internal void MarkDirty()
    {
        versionValue++;
        if (dirty)
        {
            // Everything below a dirty transform is dirty already.
            return;
        }

        dirty = true;
        inverseDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void EnsureClean()
    {
        if (!dirty)
        {
            return;
        }

        Matrix4x4 local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue);
        local.Translation = localPositionValue;
        if (parentValue is null)
        {
            worldMatrix = local;
            worldRotation = localRotationValue;
            unitScale = localScaleValue == Vector3.One;
        }
        else
        {
            parentValue.EnsureClean();
            worldMatrix = local * parentValue.worldMatrix;
            worldRotation = Quaternion.Normalize(parentValue.worldRotation * localRotationValue);
            unitScale = parentValue.unitScale && localScaleValue == Vector3.One;
        }

        dirty = false;
        inverseDirty = true;
    }

    internal void SetParentDetached()
    {
        GameObject go = gameObject;
        if (parentValue is null)
        {
            go.sceneValue?.RemoveRoot(go);
        }
        else
        {
            parentValue.children.Remove(this);
            parentValue = null;
        }
    }

    internal void SetParentForClone(Transform newParent)
    {
        parentValue = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPositionValue = source.localPositionValue;
        localRotationValue = source.localRotationValue;
        localScaleValue = source.localScaleValue;
        MarkDirty();
    }
}
