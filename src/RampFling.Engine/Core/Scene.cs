/*
 * Keeps the ordered list of parentless objects in one loaded set and walks the trees below them
 * for lookups and teardown. Transform and SceneManager update the list as objects gain or lose a
 * parent or change scene. Searches go depth first over the live list, so a match callback must not
 * add, remove or reorder roots or children.
 */
namespace RampFling.Engine;

/// <summary>A loaded set of objects. Made by <see cref="SceneManager"/> from a registered builder.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;

    public GameObject CreateGameObject(string name, Transform? parent = null) => new(name, this, parent);

    /// <summary>
    /// The check keeps a root from being listed twice, which would make searches visit its tree
    /// twice.
    /// </summary>
    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj))
            roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    /// <summary>
    /// The index counts positions after the removal: with roots A, B, C, moving A to 1 gives B, A,
    /// C. A negative index puts it first, one past the end last.
    /// </summary>
    internal void SetRootIndex(GameObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    internal void DestroyAll()
    {
        if (roots.Count > 0)
        {
            // The engine is reached through a root, hence the check for an empty list.
            using (roots[0].Engine.Lifecycle.Teardown())
            {
                // Walks a copy, because the list may change while objects are torn down.
                foreach (var root in roots.ToArray())
                    root.DestroyNow(false);
            }
        }
        roots.Clear();
        IsLoaded = false;
    }

    internal GameObject? Find(Func<GameObject, bool> match)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, match);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void FindAll(Func<GameObject, bool> match, List<GameObject> results)
    {
        foreach (var root in roots)
            FindAllIn(root, match, results);
    }

    private static GameObject? FindIn(GameObject obj, Func<GameObject, bool> match)
    {
        // An inactive object hides its whole subtree, even from a match further down.
        if (!obj.ActiveInHierarchy)
            return null;
        if (match(obj))
            return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.GameObject, match);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void FindAllIn(GameObject obj, Func<GameObject, bool> match, List<GameObject> results)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (match(obj))
            results.Add(obj);
        foreach (var child in obj.Transform.Children)
            FindAllIn(child.GameObject, match, results);
    }

    public override string ToString() => Name;
}
