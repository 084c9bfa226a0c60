using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Scenes;

/// <summary>
/// An object of the scene: a node with a parent, children, a 2D transform and components. Objects
/// are made by <see cref="Scene.CreateObject"/> or copied from a template by
/// <see cref="Scene.Instantiate"/>, and destroyed at once by <see cref="Scene.Destroy(SceneObject)"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vec3 _localPosition;
    private Vec3 _localScale = Vec3.One;
    private Vec3 _localEuler;
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        Name = name;
        Parent = parent;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the object itself is switched on (its parents may still be off).</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether the object and all its parents are switched on.</summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>
    /// Switches the object on or off. Switching on runs the created moment of components that have
    /// not had it, then enables them; switching off disables them and stops their routines.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        Scene.MarkDirty();
        Scene.RefreshActivation(this);
    }

    // ---- transform -------------------------------------------------------------------------

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Scene.MarkDirty(); } }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Scene.MarkDirty(); } }
    }

    /// <summary>The local rotation as Euler angles in degrees; only z turns a 2D object.</summary>
    public Vec3 LocalEulerAngles
    {
        get => _localEuler;
        set { if (_localEuler != value) { _localEuler = value; Scene.MarkDirty(); } }
    }

    /// <summary>The world position: the parents' transforms applied to the local position.</summary>
    public Vec3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>The world rotation about z in degrees.</summary>
    public float WorldRotationZ => _localEuler.Z + (Parent?.WorldRotationZ ?? 0f);

    /// <summary>The world scale, ignoring rotation.</summary>
    public Vec3 LossyScale => Parent is null ? _localScale : Vec3.Scale(Parent.LossyScale, _localScale);

    /// <summary>A point in this object's local space, in world space.</summary>
    public Vec3 TransformPoint(Vec3 local)
    {
        var scaled = Vec3.Scale(local, _localScale);
        var rotated = RotateZ(scaled, _localEuler.Z);
        var inParent = rotated + _localPosition;
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    /// <summary>A world point in this object's local space.</summary>
    public Vec3 InverseTransformPoint(Vec3 world)
    {
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var rotated = RotateZ(inParent - _localPosition, -_localEuler.Z);
        return new Vec3(
            _localScale.X == 0 ? 0 : rotated.X / _localScale.X,
            _localScale.Y == 0 ? 0 : rotated.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : rotated.Z / _localScale.Z);
    }

    private static Vec3 RotateZ(Vec3 v, float degrees)
    {
        if (degrees == 0)
            return v;
        float radians = degrees * MathF.PI / 180f;
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vec3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    // ---- components ------------------------------------------------------------------------

    /// <summary>
    /// Adds a component. On a live, active object its created and enabled moments run at once;
    /// otherwise they wait until the object is built or activated.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (for components whose fields are set before they come alive).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.Stage != LifeStage.Created || component.GameObject is not null)
            throw new InvalidOperationException("A component belongs to one object only.");
        component.GameObject = this;
        component.WantsUpdate = OverridesUpdate(component);
        _components.Add(component);
        Scene.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsDestroyed)
                return match;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, or null.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>This object and every object below it, parents before children.</summary>
    /// <summary>
    /// Adds this object and every object under it to <paramref name="into"/>, parents before
    /// children, as <see cref="SelfAndDescendants"/> walks them, without an iterator: for walks
    /// that run every frame, into a list the caller keeps.
    /// </summary>
    public void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        for (int i = 0; i < _children.Count; i++)
            _children[i].CollectSelfAndDescendants(into);
    }

    /// <summary>
    /// As <see cref="CollectSelfAndDescendants"/>, but only the objects that are switched on, and
    /// nothing under one that is off: what a frame can see. Call it on an object active in the hierarchy.
    /// </summary>
    public void CollectActiveSelfAndDescendants(List<SceneObject> into)
    {
        if (!_activeSelf || IsDestroyed)
            return;
        into.Add(this);
        for (int i = 0; i < _children.Count; i++)
            _children[i].CollectActiveSelfAndDescendants(into);
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children.ToArray())
            foreach (var descendant in child.SelfAndDescendants())
                yield return descendant;
    }

    internal void AddChild(SceneObject child) => _children.Add(child);

    internal void RemoveChild(SceneObject child) => _children.Remove(child);

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private static readonly Dictionary<Type, bool> s_overridesUpdate = new();

    // Update is protected internal, and an override keeps that (or protected, from another
    // assembly): either way a non-public method, which Component's annotation keeps for the trimmer.
    private static bool OverridesUpdate(Component component)
    {
        var type = component.GetType();
        lock (s_overridesUpdate)
        {
            if (!s_overridesUpdate.TryGetValue(type, out bool overrides))
            {
                var method = type.GetMethod(nameof(Component.Update),
                    System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
                overrides = method is not null && method.DeclaringType != typeof(Component);
                s_overridesUpdate[type] = overrides;
            }
            return overrides;
        }
    }

    public override string ToString() => Name;
}
