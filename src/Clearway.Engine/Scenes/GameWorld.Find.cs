namespace Clearway.Engine.Scenes;

/// <summary>Finding objects and components, always through the tag and type indexes.</summary>
public sealed partial class GameWorld
{
    /// <summary>The first active object with a tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tagIndex.TryGetValue(tag, out var list))
        {
            foreach (var go in list)
            {
                if (go.activeInHierarchy)
                {
                    return go;
                }
            }
        }

        return null;
    }

    /// <summary>Every active object with a tag, added to a list.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        if (tagIndex.TryGetValue(tag, out var list))
        {
            foreach (var go in list)
            {
                if (go.activeInHierarchy)
                {
                    results.Add(go);
                }
            }
        }
    }

    /// <summary>Every active object with a tag.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindAllWithTag(tag, results);
        return results;
    }

    /// <summary>The first active, enabled component of a type (or a subtype), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : Component
    {
        if (typeIndex.TryGetValue(typeof(T), out var list))
        {
            foreach (var c in list)
            {
                if (includeInactive || c.isActiveAndEnabled)
                {
                    return (T)c;
                }
            }
        }

        return null;
    }

    /// <summary>Every active, enabled component of a type (or a subtype), added to a list.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : Component
    {
        if (typeIndex.TryGetValue(typeof(T), out var list))
        {
            foreach (var c in list)
            {
                if (includeInactive || c.isActiveAndEnabled)
                {
                    results.Add((T)c);
                }
            }
        }
    }

    /// <summary>Every active, enabled component of a type (or a subtype).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : Component
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    /// <summary>The indexed components of an exact type or its subtypes, live or not; the renderer walks these.</summary>
    public IReadOnlyList<Component> ComponentsOfType(Type type) =>
        typeIndex.TryGetValue(type, out var list) ? list : Array.Empty<Component>();
}
