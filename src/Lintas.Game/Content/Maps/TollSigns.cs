using System.Globalization;
using System.Text.RegularExpressions;

namespace Lintas.Game.Content.Maps;

/// <summary>
/// What the toll road's boards say, from the map's own data: the towns ahead (bus stops named after their town on
/// the way, the town the road leads to at its end) and how far they are, in the kilometres the map's roadside
/// distance signs count ("BANDUNG 40 km"), so a gantry and the sign beside it agree; and the kilometre a post
/// stands at, counted from the town the road starts in. Without distance signs a metre of road counts as a metre.
/// </summary>
internal sealed partial class TollSigns
{
    private readonly List<(string Town, float At)> forward = new(), backward = new();
    private readonly string startTown;
    private readonly float startAt;

    /// <summary>Kilometres per metre of road.</summary>
    public float Scale { get; }

    public TollSigns(MapData map, RoadInfo road)
    {
        float length = road.Path.Length;
        string from = Town(map.connects is { Length: > 0 } c0 ? c0[0] : ""), to = Town(map.connects is { Length: > 1 } c1 ? c1[1] : "");
        // the distance signs of this road: (town, where the sign stands, km it gives)
        var samples = new List<(string Town, float At, float Km)>();
        foreach (var s in map.signs ?? [])
        {
            if (s.road != road.Data.id || s.text is null) continue;
            var m = Distance().Match(s.text.Replace("\\n", "\n").Trim());
            if (m.Success && float.TryParse(m.Groups[2].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float km))
                samples.Add((Town(m.Groups[1].Value), s.distance, km));
        }
        float scale = 0f;
        foreach (var a in samples)
            foreach (var b in samples)
                if (a.Town == b.Town && MathF.Abs(a.At - b.At) > 100f && a.Km != b.Km)
                    scale = MathF.Max(scale, MathF.Abs(a.Km - b.Km) / MathF.Abs(a.At - b.At));
        if (scale <= 0f)
            foreach (var a in samples)
            {
                // one sign: its town lies at the road's far end from the sign
                float rest = a.Town == from ? a.At : a.Town == to ? length - a.At : 0f;
                if (rest > 50f && a.Km > 0f) { scale = a.Km / rest; break; }
            }
        Scale = scale > 0f ? scale : 0.001f;
        float toAt = length, fromAt = 0f;
        foreach (var a in samples)
        {
            // a sign for the end town places that town where its kilometres run out
            if (a.Town == to) toAt = MathF.Max(length, a.At + a.Km / Scale);
            else if (a.Town == from) fromAt = MathF.Min(0f, a.At - a.Km / Scale);
        }
        startTown = from;
        startAt = fromAt;
        foreach (var f in map.facilities ?? [])
        {
            if (f.kind != FacilityKinds.BusStop || f.road != road.Data.id || string.IsNullOrWhiteSpace(f.label)) continue;
            string town = Town(Regex.Replace(f.label, "^(halte|terminal)\\s+", "", RegexOptions.IgnoreCase));
            if (town.Length == 0 || town == to || town == from) continue;
            forward.Add((town, f.distance));
            backward.Add((town, f.distance));
        }
        if (to.Length > 0) forward.Add((to, toAt));
        if (from.Length > 0) backward.Add((from, fromAt));
        forward.Sort((a, b) => a.At.CompareTo(b.At));
        backward.Sort((a, b) => b.At.CompareTo(a.At));
    }

    /// <summary>
    /// The board lines for a reader at <paramref name="s"/> travelling forward (<paramref name="direction"/> &gt; 0) or
    /// back along the road: the next town on the way if it is at least two kilometres off, then the road's end town.
    /// </summary>
    public List<string> Ahead(float s, int direction)
    {
        var lines = new List<string>();
        var towns = direction > 0 ? forward : backward;
        for (int i = 0; i < towns.Count; i++)
        {
            var (town, at) = towns[i];
            float km = (at - s) * direction * Scale;
            bool last = i == towns.Count - 1;
            if (km < (last ? 0.5f : 2f)) continue;
            if (!last && lines.Count > 0) continue; // one town on the way is enough
            lines.Add($"{town} {Math.Max(1, (int)MathF.Round(km))} km");
        }
        return lines;
    }

    /// <summary>The whole kilometre counted from the start town at <paramref name="s"/> (the chainage a post shows).</summary>
    public float Chainage(float s) => (s - startAt) * Scale;

    /// <summary>The distance along the road where chainage <paramref name="km"/> falls.</summary>
    public float At(float km) => startAt + km / Scale;

    /// <summary>The town the road starts in ("" when the map names none).</summary>
    public string StartTown => startTown;

    private static string Town(string name) => (name ?? "").Trim().ToUpperInvariant();

    [GeneratedRegex("^([A-Za-z][A-Za-z .'-]*?)\\s+(\\d+(?:\\.\\d+)?)\\s*km$", RegexOptions.IgnoreCase)]
    private static partial Regex Distance();
}
