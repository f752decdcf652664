namespace Lintas.Platform.Core;

/// <summary>
/// A bit mask over the 32 layers, and the one table of layer names. Layers 0–7 follow the usual engine
/// defaults; the game's own layers start at 8.
/// </summary>
public struct LayerMask
{
    private static readonly string[] names = new string[32];

    static LayerMask() => ResetNames();

    /// <summary>Restores the built-in layer table.</summary>
    public static void ResetNames()
    {
        Array.Fill(names, "");
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        names[8] = "Player"; names[9] = "Vehicle"; names[10] = "Road"; names[11] = "Obstacle"; names[12] = "Passenger";
        names[13] = "Trigger"; names[14] = "Terrain"; names[15] = "Building"; names[16] = "Wheel"; names[17] = "Minimap";
        names[18] = "Police"; names[19] = "TrafficLamp"; names[20] = "Gate"; names[21] = "Train"; names[22] = "Interior";
        names[23] = "Garage"; names[24] = "Waypoint";
    }

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == layerName) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names are skipped with a log line.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.WarnOnce("layer:" + n, $"LayerMask.GetMask: unknown layer '{n}'"); continue; }
            m |= 1 << l;
        }
        return m;
    }

    /// <summary>Names a free layer slot (scene set-up); false if the slot is a built-in one or out of range.</summary>
    public static bool SetLayerName(int layer, string name)
    {
        if (layer is < 8 or > 31 || string.IsNullOrEmpty(name)) { Log.Warn($"SetLayerName: layer {layer} cannot be named"); return false; }
        names[layer] = name;
        return true;
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public const int Everything = ~0;
    public const int Nothing = 0;
    public const int DefaultRaycastLayers = ~(1 << 2);
}
