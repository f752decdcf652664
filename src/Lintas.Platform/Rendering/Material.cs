using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// Surface description shared by every renderer that references it: a shader kind, tint colour, main
/// texture with offset and scale, emission, and named float/colour/texture parameters ("_Blend" on the
/// sky). Changes apply from the next drawn frame. Well-known names map onto the typed members:
/// "_Color" = <see cref="color"/>, "_MainTex" = <see cref="mainTexture"/>, "_EmissionColor" =
/// <see cref="emissionColor"/>. Unknown names read as the caller's default.
/// </summary>
public sealed class Material
{
    private static int nextId;
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Texture2D?> textures = new();
    private Vector2 scale = Vector2.One;
    private int queue = -1;

    public Material(ShaderKind kind = ShaderKind.Lit)
    {
        shaderKind = kind;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A copy of <paramref name="source"/> with its own parameters (what <see cref="Renderer.material"/> makes).</summary>
    public Material(Material source) : this(source?.shaderKind ?? ShaderKind.Lit)
    {
        if (source is null) { Log.Warn("Material: copy of a null material; a default lit material was made"); return; }
        name = source.name + " (Instance)";
        color = source.color;
        emissionColor = source.emissionColor;
        mainTexture = source.mainTexture;
        mainRenderTexture = source.mainRenderTexture;
        mainTextureOffset = source.mainTextureOffset;
        scale = source.scale;
        queue = source.queue;
        doubleSided = source.doubleSided;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    /// <summary>Stable per-instance number; the renderer sorts opaque draws by it to batch state changes.</summary>
    public int Id { get; }
    public string name { get; set; } = "Material";
    public ShaderKind shaderKind { get; set; }
    public Color color { get; set; } = Color.white;
    /// <summary>Added to the shaded colour regardless of light (lamps, lit windows at night).</summary>
    public Color emissionColor { get; set; } = Color.black;
    public Texture2D? mainTexture { get; set; }
    /// <summary>A camera's render target shown as the main texture (mirrors, minimap screens); wins over <see cref="mainTexture"/>.</summary>
    public RenderTexture? mainRenderTexture { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    /// <summary>UV tiling; non-finite values are refused with a log line.</summary>
    public Vector2 mainTextureScale
    {
        get => scale;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Log.Warn($"Material '{name}': non-finite texture scale ignored"); return; }
            scale = value;
        }
    }
    /// <summary>Draw both sides of each triangle (foliage cards, flags, open shells).</summary>
    public bool doubleSided { get; set; }

    /// <summary>True for kinds drawn after opaque geometry, back to front.</summary>
    public bool isTransparent => renderQueue >= 2500;

    /// <summary>Draw order bucket: 1000 sky, 2000 opaque, 3000 transparent (blended kinds); settable for special cases.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : shaderKind switch { ShaderKind.Sky => 1000, ShaderKind.Transparent or ShaderKind.Additive => 3000, _ => 2000 };
        set => queue = value;
    }

    public void SetFloat(string propertyName, float value)
    {
        if (string.IsNullOrEmpty(propertyName)) { Log.Warn($"Material '{name}': SetFloat without a name"); return; }
        if (!float.IsFinite(value)) { Log.Warn($"Material '{name}': non-finite value for {propertyName} ignored"); return; }
        floats[propertyName] = value;
    }

    public float GetFloat(string propertyName, float defaultValue = 0f) =>
        propertyName is not null && floats.TryGetValue(propertyName, out var v) ? v : defaultValue;

    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);
    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public void SetColor(string propertyName, Color value)
    {
        switch (propertyName)
        {
            case null or "": Log.Warn($"Material '{name}': SetColor without a name"); return;
            case "_Color": color = value; return;
            case "_EmissionColor": emissionColor = value; return;
            default: colors[propertyName] = value; return;
        }
    }

    public Color GetColor(string propertyName) => GetColor(propertyName, Color.black);

    public Color GetColor(string propertyName, Color defaultValue) => propertyName switch
    {
        "_Color" => color,
        "_EmissionColor" => emissionColor,
        null => defaultValue,
        _ => colors.TryGetValue(propertyName, out var c) ? c : defaultValue,
    };

    public void SetTexture(string propertyName, Texture2D? texture)
    {
        if (string.IsNullOrEmpty(propertyName)) { Log.Warn($"Material '{name}': SetTexture without a name"); return; }
        if (propertyName == "_MainTex") mainTexture = texture;
        else textures[propertyName] = texture;
    }

    public void SetTexture(string propertyName, RenderTexture? texture)
    {
        if (propertyName != "_MainTex") { Log.Warn($"Material '{name}': a render texture can only be the main texture, not {propertyName}"); return; }
        mainRenderTexture = texture;
    }

    public Texture2D? GetTexture(string propertyName) =>
        propertyName == "_MainTex" ? mainTexture : propertyName is not null && textures.TryGetValue(propertyName, out var t) ? t : null;

    public void SetTextureOffset(string propertyName, Vector2 offset) { if (propertyName == "_MainTex") mainTextureOffset = offset; }
    public void SetTextureScale(string propertyName, Vector2 s) { if (propertyName == "_MainTex") mainTextureScale = s; }

    public bool HasProperty(string propertyName) => propertyName is "_Color" or "_MainTex" or "_EmissionColor"
        || (propertyName is not null && (floats.ContainsKey(propertyName) || colors.ContainsKey(propertyName) || textures.ContainsKey(propertyName)));

    public override string ToString() => $"{name} ({shaderKind})";
}
