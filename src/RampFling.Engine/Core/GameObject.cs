using System.Numerics;

namespace RampFling.Engine;

/// <summary>
/// A named thing in a scene: a <see cref="Transform"/> plus components. Made in the scene being built or
/// the active scene; <see cref="Scene.CreateGameObject"/> chooses the scene explicitly.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];

    /// <summary>The UI element on this object, once looked up (null until then or when there is none).</summary>
    internal UI.RectTransform? CachedRect;

    // Has (or had) a RectTransform: its changes can move what the UI lays out.
    internal bool IsUIElement;

    private int stayCheckedAt = -1;
    private int componentChanges;
    private bool hasStayReceiver;

    /// <summary>
    /// Whether a component here handles <c>OnCollisionStay</c>: a resting prop reports its ground every step, and
    /// mostly nobody listens. Looked at again whenever components come or go (counted, not by how many there are:
    /// one removed and another added leave the number as it was).
    /// </summary>
    internal bool HasStayReceiver
    {
        get
        {
            if (stayCheckedAt != componentChanges)
            {
                stayCheckedAt = componentChanges;
                hasStayReceiver = false;
                foreach (var c in components)
                {
                    if (c is Behaviour b && BehaviourTraits.Of(b).HasCollisionStay)
                    {
                        hasStayReceiver = true;
                        break;
                    }
                }
            }
            return hasStayReceiver;
        }
    }
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent?.GameObject.Scene ?? GameEngine.RequireCurrent().Scenes.SceneForNewObjects, parent)
    {
    }

    internal GameObject(string name, Scene? scene, Transform? parent)
    {
        Name = name;
        Engine = GameEngine.RequireCurrent();
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent is null)
        {
            scene?.AddRoot(this);
            activeInHierarchy = true;
        }
        else
        {
            Transform.SetFirstParent(parent);
        }
    }

    public string Name { get; set; }

    /// <summary>Default value: "Untagged".</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>A free integer for the game's grouping (physics layers and the like). Default value: 0.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public GameEngine Engine { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public IReadOnlyList<Component> Components => components;

    public static bool Alive(GameObject? obj) => obj is not null && !obj.IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        UIElementChanged();
        PropagateActive();
    }

    /// <summary>Tells the UI its layout may be stale when this object is one of its elements.</summary>
    internal void UIElementChanged()
    {
        if (IsUIElement)
            Engine.UI.MarkChanged();
    }

    /// <summary>Tells the UI this element moved within the tree it is in: only it and what is below it are laid out again.</summary>
    internal void UIElementMoved()
    {
        if (IsUIElement)
            Engine.UI.MarkMoved(this);
    }

    /// <summary>Bumped whenever a component comes or goes, so caches of the list see a swap that keeps its length.</summary>
    internal int ComponentChanges => componentChanges;

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (typeof(T) == typeof(Transform))
            throw new InvalidOperationException("An object has exactly one Transform.");
        var c = ComponentFactory<T>.Create();
        c.Attach(this);
        if (c is UI.RectTransform)
            IsUIElement = true;
        components.Add(c);
        ComponentsChanged();
        UIElementChanged();
        if (c is Behaviour b)
            Engine.Lifecycle.OnAdded(b);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        return [.. list];
    }

    /// <summary>This object's component first, then its children's, depth first in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public override string ToString() => Name;

    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending)
            return;
        obj.Engine.Lifecycle.QueueDestroy(obj);
    }

    public static void Destroy(GameObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (delaySeconds <= 0)
        {
            Destroy(obj);
            return;
        }
        obj.Engine.Lifecycle.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => GameEngine.RequireCurrent().Scenes.Find(name);

    /// <summary>The first active object with this tag in any loaded scene, or null.</summary>
    public static GameObject? FindWithTag(string tag) => GameEngine.RequireCurrent().Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameEngine.RequireCurrent().Scenes.FindAllWithTag(tag);

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Instantiate(position, rotation, parent);

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponent(Component c)
    {
        if (c is Transform)
            throw new InvalidOperationException("A Transform goes only with its object.");
        if (c is Behaviour b)
            Engine.Lifecycle.DestroyBehaviour(b);
        c.IsDestroyed = true;
        components.Remove(c);
        ComponentsChanged();
        UIElementChanged();
    }

    private void ComponentsChanged()
    {
        componentChanges++;
        Engine.ListenerChanges++;
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and tells its behaviours.</summary>
    internal void PropagateActive()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var now = activeSelf && parentActive;
        // Unchanged here, unchanged below: a switch or a move under an inactive parent costs no walk of the subtree.
        if (now == activeInHierarchy)
            return;
        // Callbacks may add or remove components and children, so each list is walked as it was: copied onto the
        // top of the engine's walk stacks, which keep their room, since pooled effects switch on and off mid-jump,
        // where nothing may allocate.
        activeInHierarchy = now;
        // The layout sees an element come or go wherever in the tree the switch was made; a world object's
        // switch (an effect, a pooled prop) leaves it as it was.
        UIElementChanged();
        var lifecycle = Engine.Lifecycle;
        var walked = lifecycle.WalkedComponents;
        var start = walked.Count;
        walked.AddRange(components);
        try
        {
            var end = start + components.Count;
            for (var i = start; i < end; i++)
            {
                if (walked[i] is Behaviour b && !b.IsDestroyed)
                    lifecycle.Refresh(b);
            }
        }
        finally
        {
            walked.RemoveRange(start, walked.Count - start);
        }
        var children = Transform.Children;
        if (children.Count == 0)
            return;
        var kids = lifecycle.WalkedChildren;
        start = kids.Count;
        kids.AddRange(children);
        try
        {
            var end = kids.Count;
            for (var i = start; i < end; i++)
                kids[i].GameObject.PropagateActive();
        }
        finally
        {
            kids.RemoveRange(start, kids.Count - start);
        }
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.GameObject.MoveToScene(scene);
    }

    /// <summary>Tears down this subtree now: OnDisable, then OnDestroy, children first.</summary>
    internal void DestroyNow(bool detach)
    {
        if (IsDestroyed)
            return;
        // Callbacks may change the children, so the list is walked as it was, copied onto the engine's walk
        // stack, as a scene's teardown walks a thousand objects.
        var children = Transform.Children;
        if (children.Count > 0)
        {
            var kids = Engine.Lifecycle.WalkedChildren;
            var start = kids.Count;
            kids.AddRange(children);
            try
            {
                var end = kids.Count;
                for (var i = start; i < end; i++)
                    kids[i].GameObject.DestroyNow(false);
            }
            finally
            {
                kids.RemoveRange(start, kids.Count - start);
            }
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
                Engine.Lifecycle.DestroyBehaviour(b);
        }
        foreach (var c in components)
            c.IsDestroyed = true;
        IsDestroyed = true;
        activeInHierarchy = false;
        UIElementChanged();
        Engine.Lifecycle.OnObjectDestroyed(this);
        if (detach)
        {
            var p = Transform.Parent;
            if (p is null)
                Scene?.RemoveRoot(this);
            else
                p.DetachChildForDestroy(Transform);
            Transform.ClearParentForDestroy();
        }
    }
}
