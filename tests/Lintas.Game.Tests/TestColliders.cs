using Lintas.Platform.Physics;

namespace Lintas.Game.Tests;

/// <summary>Stand-in trigger bodies: their object's tag is what zones look at.</summary>
internal static class TagCollider
{
    public static Collider Make(string tag, string name = "body")
    {
        var go = new GameObject(name) { tag = tag };
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = true;
        return c;
    }
}
