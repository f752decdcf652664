using Lintas.Platform.Physics;

namespace Lintas.Game.Tests;

/// <summary>A stand-in trigger body: its object's tag is what zones look at.</summary>
internal sealed class TagCollider : Collider
{
    public static TagCollider Make(string tag, string name = "body")
    {
        var go = new GameObject(name) { tag = tag };
        return go.AddComponent<TagCollider>();
    }
}
