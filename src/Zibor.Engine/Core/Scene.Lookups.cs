namespace Zibor.Engine.Core;

// Finding objects and components among the scene's objects, roots first, each root's tree depth first.
public sealed partial class Scene
{
    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="into"/>.</summary>
    public void FindObjectsOfType<T>(bool includeInactive, List<T> into)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var root in _roots)
        {
            into.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
    }

    /// <summary>The first active object that <paramref name="predicate"/> accepts, or null.</summary>
    public GameObject? FindFirst(Func<GameObject, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (var root in _roots)
        {
            GameObject? hit = null;
            Walk(root, go =>
            {
                if (go.ActiveInHierarchy && predicate(go))
                {
                    hit = go;
                    return true;
                }

                return false;
            });
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Adds every object tagged <paramref name="tag"/>, active or not, to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var root in _roots)
        {
            Walk(root, go =>
            {
                if (go.Tag == tag)
                {
                    into.Add(go);
                }

                return false;
            });
        }
    }

    // Visits an object and its children depth first; stops when the visit says so.
    private static bool Walk(GameObject go, Func<GameObject, bool> visit)
    {
        if (visit(go))
        {
            return true;
        }

        foreach (var child in go.Transform.Children)
        {
            if (Walk(child.GameObject, visit))
            {
                return true;
            }
        }

        return false;
    }
}
