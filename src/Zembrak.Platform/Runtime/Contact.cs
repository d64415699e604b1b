using System.Numerics;

namespace Zembrak.Platform.Runtime;

/// <summary>What a component learns when its object starts touching another: the other object (its body's object,
/// else its collider's), that object's tag, where they met, and the object the other collider itself sits on.</summary>
public readonly record struct Contact(SceneObject Other, Vector3 Point, Vector3 Normal, float RelativeSpeed,
    SceneObject? OtherColliderObject = null)
{
    public string OtherTag => Other.Tag;

    /// <summary>The object of the collider that was touched (a wing, a turret); <see cref="Other"/> when the collider
    /// sits on its body's object.</summary>
    public SceneObject OtherPart => OtherColliderObject ?? Other;
}
