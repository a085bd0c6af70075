using System.Numerics;

namespace RainbowRooms.Engine.Core;

/// <summary>
/// Where a scene object is: local position, rotation (Euler angles in degrees, applied z, then x, then y) and scale
/// relative to its parent, plus the ordered children. World values are derived from the parent chain and cached.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set { localEulerAngles = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Quaternion LocalRotation =>
        Quaternion.CreateFromYawPitchRoll(Deg(localEulerAngles.Y), Deg(localEulerAngles.X), Deg(localEulerAngles.Z));

    /// <summary>Local to world, row-vector convention (point * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                world = Parent == null ? local : local * Parent.LocalToWorld;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// The scale as seen in the world, ignoring rotation (the product of the local scales up the chain).
    /// </summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        // NOTE: a zero scale has no inverse; such an object covers nothing, so its local point is the origin.
        return Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(worldPoint, inverse) : Vector3.Zero;
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { SceneObject.Scene?.MoveRoot(this, index); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// The descendant at a slash-separated path of child names ("bar_text_container/star_text"), or null.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == name) { next = child; break; }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }
        return current;
    }

    /// <summary>
    /// Moves this object under a new parent (null: a root of its scene). With worldPositionStays the object keeps
    /// its world position; otherwise its local values stay and become relative to the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("an object cannot become its own descendant");
            }
        }

        var worldPos = Position;
        var oldScene = SceneObject.Scene;
        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            oldScene?.RemoveRoot(this);
        }

        Parent = parent;
        parent?.children.Add(this);
        var newScene = parent == null ? oldScene : parent.SceneObject.Scene;
        if (parent == null)
        {
            newScene?.AddRoot(this);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
        }

        MarkDirty();
        // While the tree is still detached this only updates the flags, so it joins the scene already knowing which
        // of its objects are active.
        RefreshActiveInHierarchy();
        if (newScene != oldScene)
        {
            if (oldScene != null)
            {
                throw new InvalidOperationException("a live object cannot leave its scene; destroy it instead");
            }

            newScene!.Attach(SceneObject);
        }
    }

    internal void RefreshActiveInHierarchy()
    {
        var active = SceneObject.ActiveSelf && (Parent == null || Parent.SceneObject.ActiveInHierarchy);
        if (active == SceneObject.activeInHierarchy)
        {
            return;
        }

        SceneObject.activeInHierarchy = active;
        SceneObject.Scene?.ActivationChanged(SceneObject);
        foreach (var child in children.ToArray())
        {
            child.RefreshActiveInHierarchy();
        }
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty too: computing any of them would have cleaned this one.
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private static float Deg(float degrees) => degrees * (MathF.PI / 180f);

    public override string ToString() => SceneObject.Name;
}
