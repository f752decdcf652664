namespace Lintas.Platform.Core;

/// <summary>A field value that knows how to copy itself when its component is instantiated.</summary>
public interface ICopyOnInstantiate
{
    /// <summary>Returns the copy; <paramref name="remap"/> maps references into the template hierarchy to the copy.</summary>
    object CopyForInstantiate(Func<object?, object?> remap);
}
