using System.Numerics;

namespace Zembrak.Platform.Runtime;

/// <summary>What a component learns when its object starts touching another: the other object (its body's object,
/// else its collider's), that object's tag, and where they met.</summary>
public readonly record struct Contact(SceneObject Other, Vector3 Point, Vector3 Normal, float RelativeSpeed)
{
    public string OtherTag => Other.Tag;
}
