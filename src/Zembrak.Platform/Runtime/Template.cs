namespace Zembrak.Platform.Runtime;

/// <summary>
/// A named recipe for an object (with its children and components) that can be copied into a scene at a pose.
/// The builder receives the new root object, already named and tagged, and fills it in; the copy's hooks run only
/// once the whole copy is built, so fields set by the builder are in place when its components are created.
/// </summary>
public sealed class Template
{
    public Template(string name, string tag, Action<SceneObject> build)
    {
        Name = name;
        Tag = tag;
        Build = build;
    }

    public Template(string name, Action<SceneObject> build)
        : this(name, SceneObject.Untagged, build)
    {
    }

    public string Name { get; }

    public string Tag { get; }

    public Action<SceneObject> Build { get; }

    /// <summary>
    /// Removed copies are kept, switched off, and handed out again by the next copy instead of being built anew: for
    /// the many short-lived things (rounds, shell cases, flashes, puffs) that would otherwise feed the garbage
    /// collector every frame. A reused copy is put back to its built state, parts and all, and its hooks run as for a
    /// fresh one. A copy whose parts changed in its life (one removed, moved elsewhere or given a child) is not kept;
    /// nothing may hold on to a copy after it is removed.
    /// </summary>
    public bool Pooled { get; init; }

    public override string ToString() => $"template '{Name}'";
}
