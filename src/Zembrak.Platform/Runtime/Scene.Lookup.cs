using Zembrak.Platform.Audio;

namespace Zembrak.Platform.Runtime;

// Looking things up: by tag, name, component and index, and the audio sources.
public sealed partial class Scene
{
    /// <summary>The first active object with the tag; costs the number of objects with that tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out List<SceneObject>? list))
            return null;
        foreach (SceneObject o in list)
        {
            if (o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    /// <summary>Every active object with the tag, appended to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (!tagIndex.TryGetValue(tag, out List<SceneObject>? list))
            return;
        foreach (SceneObject o in list)
        {
            if (o.ActiveInHierarchy)
                into.Add(o);
        }
    }

    public int CountWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out List<SceneObject>? list))
            return 0;
        int n = 0;
        foreach (SceneObject o in list)
        {
            if (o.ActiveInHierarchy)
                n++;
        }
        return n;
    }

    /// <summary>The first active object of that name, searched depth-first. Walks the scene: not for every frame.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (SceneObject r in roots)
        {
            SceneObject? found = FindIn(r, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of a kind on an active object. Walks the scene: not for every frame.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (SceneObject r in roots)
        {
            T? c = r.GetComponentInChildren<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (SceneObject r in roots)
            r.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Every enabled audio source on an active object; indexed, so it is cheap enough for every frame.</summary>
    public void GetAudioSources(List<AudioSource> into)
    {
        foreach (AudioSource s in audioSources)
        {
            if (s.Owner.ActiveInHierarchy)
                into.Add(s);
        }
    }

    /// <summary>
    /// The game's sound switch as it stands: while set, a source that comes into being starts muted. The switch's
    /// own pass sets each source once a frame; a blast or a shot made after that pass would otherwise sound for a
    /// frame with the sound switched off.
    /// </summary>
    public bool NewSourcesMuted { get; set; }

    /// <summary>All attached audio sources, active or not; the host's player walks this.</summary>
    public IReadOnlyList<AudioSource> AllAudioSources => audioSources;

    /// <summary>Every attached component of an indexed kind (active or not), without walking the scene.</summary>
    public IReadOnlyList<T> Indexed<T>() where T : Component, IIndexedComponent => (List<T>)IndexFor(typeof(T));

    private System.Collections.IList IndexFor(Type type)
    {
        if (!indexed.TryGetValue(type, out System.Collections.IList? list))
        {
            list = ComponentKinds.Of(type).NewIndex?.Invoke()
                   ?? throw new InvalidOperationException($"{type.Name} is not an indexed kind");
            indexed[type] = list;
        }
        return list;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
            return null;
        if (o.Name == name)
            return o;
        IReadOnlyList<ObjectFrame> children = o.Frame.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? found = FindIn(children[i].Owner, name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
