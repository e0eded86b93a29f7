using System.Buffers;

namespace Sundra.Engine.Core;

/// <summary>A scene object: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components;
    private bool _activeSelf = true;

    public GameObject(GameEngine engine, string name)
        : this(engine, name, componentCapacity: 0)
    {
    }

    /// <summary>For a scene's build, which knows how many components the object gets.</summary>
    internal GameObject(GameEngine engine, string name, int componentCapacity)
    {
        _components = new List<Component>(componentCapacity);
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        engine.Register(this);
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsAlive { get; private set; } = true;

    /// <summary>Kept when another scene loads.</summary>
    public bool KeepAcrossLoads { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same, for the engine's loops that run every step (an indexer call, not an interface's).</summary>
    internal List<Component> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Climbs the parents on each read: an object with its own flag set under an inactive parent
    /// gives false here and true from ActiveSelf.
    /// </summary>
    public bool ActiveInHierarchy => IsAlive && _activeSelf && (Transform.Parent is null || Transform.Parent.Owner.ActiveInHierarchy);

    public bool CompareTag(string tag) => Tag == tag;

    public void KeepOnLoad()
    {
        // A scene load destroys unkept roots together with their children, so a kept object has to
        // be a root itself.
        if (Transform.Parent is not null)
            Transform.SetParent(null);
        KeepAcrossLoads = true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (!IsAlive)
            throw new InvalidOperationException($"'{Name}' is destroyed");
        // Set before the engine hears of the component, because outside a batch the created and
        // enabled steps run inside that call and read the owner.
        component.Owner = this;
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// A scene build's components of this object, in file order, inside the build's batch: the build tells the engine
    /// of all its components at once (<see cref="GameEngine.OnBuiltComponentsAdded"/>).
    /// </summary>
    internal void AddBuiltComponents(Component[] all, int from, int count)
    {
        for (int j = from; j < from + count; j++)
        {
            all[j].Owner = this;
            _components.Add(all[j]);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        List<Component> components = _components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        return null;
    }

    /// <summary>
    /// Components are only ever added, and destroyed all at once with the object: a lookup made at the same count
    /// whose answer is not destroyed still holds.
    /// </summary>
    internal int ComponentCount => _components.Count;

    public T? GetComponentInChildren<T>() where T : class
    {
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.Owner.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive)
            return;
        // Read before the flag changes: under an inactive parent it is false before and after, so
        // no refresh follows.
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>
    /// As <see cref="SetActive"/>, for a scene's build: its objects' components are not created until the build
    /// ends, so none of them has anything to be told.
    /// </summary>
    internal void SetActiveInBuild(bool active) => _activeSelf = active;

    /// <summary>Destroys the object and its children now.</summary>
    public void Destroy()
    {
        if (!IsAlive)
            return;
        DestroyTree();
        Transform.LeaveParent();
        Engine.Unregister(this);
    }

    private void DestroyTree()
    {
        // Walked in place, not copied, as this can run in a frame of play. The destroyed children leave the list
        // together at the end, not with one removal each.
        List<Transform> children = Transform.ChildList;
        if (children.Count > 0)
        {
            for (int i = 0; i < children.Count;)
            {
                Transform child = children[i];
                GameObject owner = child.Owner;
                if (owner.IsAlive)
                {
                    owner.DestroyTree();
                    child.LeaveDestroyedParent(Transform);
                    owner.Engine.Unregister(owner);
                }
                if (i < children.Count && ReferenceEquals(children[i], child))
                    i++;
            }
            Transform.DropLeftChildren();
        }
        List<Component> components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsEnabledNow)
            {
                c.IsEnabledNow = false;
                c.RunDisabled();
            }
        }
        IsAlive = false;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            c.IsDestroyed = true;
            Engine.OnComponentDestroyed();
            c.RunDestroyed();
        }
    }

    /// <summary>Destroys the object when the current frame ends.</summary>
    public void DestroyAtEndOfFrame() => Engine.DestroyLater(this, 0f);

    /// <summary>Destroys the object after a delay in seconds of game time (at the end of that frame).</summary>
    public void Destroy(float delay) => Engine.DestroyLater(this, delay);

    /// <summary>Copies an object and its children with every component; references inside the copied tree point into the copy.</summary>
    public static GameObject Instantiate(GameObject template)
    {
        GameEngine engine = template.Engine;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        engine.BeginBatch();
        try
        {
            GameObject copy = CloneTree(template, null, map, pairs);
            foreach ((Component source, Component clone) in pairs)
            {
                clone.Kind.RemapReferences(clone, map);
                clone.RunCloned(source);
            }
            return copy;
        }
        finally
        {
            engine.EndBatch();
        }
    }

    private static GameObject CloneTree(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.Engine, source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy._activeSelf = source._activeSelf;
        // The top copy gets no parent but keeps local values: a template at local x 2 under a
        // parent at x 10 yields a root at x 2.
        copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalEulerZ = source.Transform.LocalEulerZ;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (Component c in source._components)
        {
            if (c.IsDestroyed)
                continue;
            Component clone = c.CloneFor(copy);
            map[c] = clone;
            copy._components.Add(clone);
            copy.Engine.OnComponentAdded(clone);
            pairs.Add((c, clone));
        }
        foreach (Transform child in source.Transform.Children)
            CloneTree(child.Owner, copy.Transform, map, pairs);
        return copy;
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (wasActive != ActiveInHierarchy)
            RefreshEnabledTree();
    }

    internal void RefreshEnabledTree()
    {
        foreach (Component c in _components)
            RefreshEnabled(c);
        IReadOnlyList<Transform> children = Transform.Children;
        int count = children.Count;
        if (count == 0)
            return;
        // A copy, as handlers may reparent; a pooled one, as showing and hiding is part of quiet play.
        Transform[] copy = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++)
                copy[i] = children[i];
            for (int i = 0; i < count; i++)
                copy[i].Owner.RefreshEnabledTree();
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Transform>.Shared.Return(copy);
        }
    }

    internal void RefreshEnabled(Component c) => Engine.RefreshEnabled(c);

    /// <summary>
    /// Only flips the flag: the object stays registered and attached, though engine lookups skip
    /// it.
    /// </summary>
    internal void MarkDestroyedWithoutCallbacks() => IsAlive = false;

    public override string ToString() => Name;
}
