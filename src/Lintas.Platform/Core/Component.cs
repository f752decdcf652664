namespace Lintas.Platform.Core;

/// <summary>Something attached to a game object. Created through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : Object
{
    private GameObject? owner;

    internal void Attach(GameObject go) => owner = go;

    /// <summary>The owning object. Reading it on a component that was never attached is a bug in the caller.</summary>
    public GameObject gameObject => owner!;
    public Transform transform => owner!.transform;
    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }
    public string tag { get => owner!.tag; set => owner!.tag = value; }
    public bool CompareTag(string t) => owner is not null && owner.tag == t;

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public Component? GetComponent(Type type) => owner?.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }
    public T[] GetComponents<T>() where T : class => owner?.GetComponents<T>() ?? [];
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentsInChildren<T>(includeInactive) ?? [];
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner?.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => owner?.GetComponentsInParent<T>(includeInactive) ?? [];

    /// <summary>Called on the copy after <see cref="Object.Instantiate{T}(T)"/> copied its fields, before it wakes.</summary>
    protected internal virtual void OnCopiedFrom(Component original) { }

    /// <summary>Engine components with their own wake/sleep logic (colliders, renderers) hook in here.</summary>
    internal virtual void EngineActivate() { }
    internal virtual void EngineDeactivate() { }
    internal virtual void EngineDestroy() { }
}
