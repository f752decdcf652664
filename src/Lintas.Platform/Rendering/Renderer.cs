using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// Something the <see cref="RenderSystem"/> draws while it is enabled on an active object. Visibility
/// (<see cref="isVisible"/>) is computed each frame after LateUpdate against the view volume, layer mask
/// and cull distances of every enabled camera; on a change the object's enabled behaviours get
/// OnBecameVisible or OnBecameInvisible in that same phase. A renderer that is disabled or destroyed
/// stops being visible without a callback.
/// </summary>
public abstract class Renderer : Behaviour, ISlotted
{
    [NotCopied] private int slot = -1;
    private Material?[] mats = [];
    [NotCopied] private bool ownsInstances;
    [NotCopied] internal bool visibleToAnyCamera;
    [NotCopied] internal int visibleFrame = -1;
    [NotCopied] internal Bounds cachedBounds;
    [NotCopied] internal int boundsTransformVersion = int.MinValue, boundsMeshVersion = int.MinValue;
    [NotCopied] internal object? boundsMeshRef;

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>The first material, shared with every other renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => mats.Length > 0 ? mats[0] : null;
        set
        {
            if (mats.Length == 0) mats = [value];
            else mats[0] = value;
        }
    }

    /// <summary>All materials; each one draws the whole mesh (extra ones paint over, e.g. decals). A copy of the array.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])mats.Clone();
        set => mats = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>
    /// The first material as this renderer's own copy: made from the shared one on first read, so
    /// changing it affects only this renderer.
    /// </summary>
    public Material? material
    {
        get { MakeInstances(); return sharedMaterial; }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all materials (see <see cref="material"/>).</summary>
    public Material?[] materials
    {
        get { MakeInstances(); return (Material?[])mats.Clone(); }
        set => sharedMaterials = value;
    }

    internal Material?[] MaterialList => mats;

    private void MakeInstances()
    {
        if (ownsInstances) return;
        ownsInstances = true;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i] is { } m) mats[i] = new Material(m);
    }

    /// <summary>Seen by at least one enabled camera in the last drawn frame.</summary>
    public bool isVisible => visibleToAnyCamera && effective;

    /// <summary>Beyond this distance (world units, from the camera to the bounds) the renderer is not drawn; 0 = no limit.</summary>
    public float cullDistance { get; set; }

    /// <summary>Draw order among transparent renderers at equal distance; higher draws later.</summary>
    public int sortingOrder { get; set; }

    /// <summary>World-space box around what is drawn.</summary>
    public Bounds bounds => RenderSystem.WorldBounds(this);

    /// <summary>Local-space box (mesh bounds), or an empty box when nothing is drawn.</summary>
    internal abstract Bounds LocalBounds { get; }

    /// <summary>A version that changes when the local bounds change.</summary>
    internal abstract int GeometryVersion { get; }

    /// <summary>True when the drawn geometry is already in world space (the transform is not applied).</summary>
    internal virtual bool WorldSpaceGeometry => false;

    internal override void EngineActivate() => RenderRegistry.Renderers.Add(this);

    internal override void EngineDeactivate()
    {
        RenderRegistry.Renderers.Remove(this);
        visibleToAnyCamera = false;
    }
}
