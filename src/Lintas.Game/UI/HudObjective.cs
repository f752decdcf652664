using System.Globalization;
using Lintas.Game.Core;
using Lintas.Platform.Physics;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The objective line under the speedometer ("Jemput penumpang di Halte Pasar Senen  420 m") and the minimap's
/// markers: the objective and north, placed around the bus on a map that turns with it. The objective is
/// chosen a few times a second: the door when a stop or terminal offers it, else the nearest bus stop ahead
/// while seats are free, else the nearest terminal that ends the trip. Texts change only when they differ,
/// from cached strings, so a steady drive allocates nothing.
/// </summary>
public sealed class HudObjective : MonoBehaviour
{
    public const float ChooseEvery = 0.25f;
    /// <summary>Bus stops further than this are not offered as the next pick-up.</summary>
    public const float PickUpRange = 2500f;
    /// <summary>How close a stop or terminal must be to be the place whose door is offered.</summary>
    public const float DoorRange = 80f;

    public Text? message, distance;
    /// <summary>The minimap's view, its objective marker and its north marker.</summary>
    public RectTransform? map, targetMarker, northMarker;
    /// <summary>World metres from the map's centre to its edge (the minimap camera's orthographic size).</summary>
    public float mapWorldRadius = 110f;

    [NotCopied] private ObjectiveTarget? target;
    [NotCopied] private Caption? shownCaption;
    [NotCopied] private ObjectiveTarget? shownTarget;
    [NotCopied] private int shownDistance = -2;
    [NotCopied] private float chooseTimer;

    private static readonly string?[] Metres = new string?[100], Tenths = new string?[1000], Kilometres = new string?[1000];

    /// <summary>The place the line names now; null while the door or the road is the objective.</summary>
    public ObjectiveTarget? Target => target;

    // every distance text made while the HUD is built, so a stop coming nearer never makes a new one on the road
    protected override void Awake() => WarmTexts();

    protected override void Update() => Refresh();

    private static void WarmTexts()
    {
        if (Kilometres[^1] is not null) return;
        for (int key = 0; key < 2100; key++) DistanceText(key);
    }

    // the line is composed here: a language switch rewrites it at the next choice
    private Action<int>? onLanguage;

    protected override void OnEnable()
    {
        onLanguage ??= _ => { shownCaption = null; chooseTimer = 0f; };
        LocalizationManager.onLocalizationChanged += onLanguage;
    }

    protected override void OnDisable()
    {
        if (onLanguage is not null) LocalizationManager.onLocalizationChanged -= onLanguage;
    }

    /// <summary>One frame's work: the objective a few times a second, the minimap markers every frame.</summary>
    internal void Refresh()
    {
        var v = BusElementAssistant.Vehicle;
        if (!v) return;
        Vector3 bus;
        Quaternion rot;
        if (v!.body) PhysicsWorld.GetDrawnPose(v.body!, out bus, out rot);
        else { bus = v.transform.position; rot = v.transform.rotation; }
        chooseTimer -= Time.deltaTime;
        if (chooseTimer <= 0f)
        {
            chooseTimer = ChooseEvery;
            Choose(bus, rot * Vector3.UnitZ);
        }
        PlaceMarkers(bus, rot);
    }

    /// <summary>Picks the objective for a bus at <paramref name="bus"/> heading <paramref name="forward"/> and shows it.</summary>
    public void Choose(Vector3 bus, Vector3 forward)
    {
        var b = BusElementAssistant._Instance;
        Caption caption;
        ObjectiveTarget? place = null;
        if (BusElementAssistant.DoorOpen) caption = Caption.ObjectiveCloseDoor;
        else if (b && b!.doorButton && b.doorButton!.activeSelf)
        {
            var near = Nearest(bus, forward, null, DoorRange, aheadOnly: false);
            caption = near && near!.kind == ObjectiveTarget.Kind.Terminal ? Caption.ObjectiveOpenDoorTerminal : Caption.ObjectiveOpenDoorStop;
        }
        else
        {
            place = BusElementAssistant.ChairAvailable ? Nearest(bus, forward, ObjectiveTarget.Kind.BusStop, PickUpRange, aheadOnly: true) : null;
            place ??= Nearest(bus, forward, ObjectiveTarget.Kind.Terminal, float.PositiveInfinity, aheadOnly: false);
            caption = place is null ? Caption.ObjectiveFollowRoad : place.kind == ObjectiveTarget.Kind.Terminal ? Caption.ObjectiveTakeTo : Caption.ObjectivePickUp;
        }
        target = place;
        if (caption != shownCaption || !ReferenceEquals(place, shownTarget))
        {
            shownCaption = caption;
            shownTarget = place;
            if (message) message!.text = place is null ? Captions.Get(caption) : Captions.Get(caption, place.displayName);
        }
        int d = place is null ? -1 : DistanceKey(Flat(place.transform.position - bus).Length());
        if (d != shownDistance)
        {
            shownDistance = d;
            if (distance) distance!.text = d < 0 ? "" : DistanceText(d);
        }
    }

    private static ObjectiveTarget? Nearest(Vector3 bus, Vector3 forward, ObjectiveTarget.Kind? kind, float range, bool aheadOnly)
    {
        ObjectiveTarget? best = null;
        float bestSq = range * range;
        var f = Flat(forward);
        var list = ObjectiveTarget.Active;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (kind is { } k && t.kind != k) continue;
            var d = Flat(t.transform.position - bus);
            float sq = d.LengthSquared();
            if (sq >= bestSq) continue;
            // a stop just passed is behind; one beside the bus (within a bus length) still counts
            if (aheadOnly && sq > 400f && Vector3.Dot(d, f) < 0f) continue;
            if (!t.Accepts) continue;
            best = t;
            bestSq = sq;
        }
        return best;
    }

    private void PlaceMarkers(Vector3 bus, Quaternion rot)
    {
        if (!map) return;
        float radius = MathF.Min(map!.rect.width, map.rect.height) * 0.5f;
        var inverse = Quaternion.Inverse(HeadingOf(rot));
        if (northMarker) northMarker!.anchoredPosition = OnMap(inverse * Vector3.UnitZ, radius - 16f, clampOnly: false);
        if (!targetMarker) return;
        bool show = target is not null;
        if (targetMarker!.gameObject.activeSelf != show) targetMarker.gameObject.SetActive(show);
        if (!show) return;
        var local = inverse * Flat(target!.transform.position - bus) * (radius / MathF.Max(1f, mapWorldRadius));
        targetMarker.anchoredPosition = OnMap(local, radius - 14f, clampOnly: true);
    }

    // a map point from a bus-frame vector: x to the right, z up the map; kept inside the round map
    private static Vector2 OnMap(Vector3 local, float edge, bool clampOnly)
    {
        var p = new Vector2(local.X, local.Z);
        float len = p.Length();
        if (len < 1e-4f) return Vector2.Zero;
        if (!clampOnly || len > edge) p *= edge / len;
        return p;
    }

    /// <summary>The bus's turn about the vertical only (the minimap ignores pitch and roll).</summary>
    public static Quaternion HeadingOf(Quaternion rot)
    {
        var f = rot * Vector3.UnitZ;
        float yaw = MathF.Atan2(f.X, f.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // metres in tens below 1 km (0..99), tenths of a kilometre below 100 km (100..1099), whole kilometres beyond
    private static int DistanceKey(float metres)
    {
        if (metres < 1000f) return (int)(metres / 10f);
        if (metres < 100_000f) return 100 + Math.Min(999, (int)(metres / 100f));
        return 1100 + Math.Min(999, (int)(metres / 1000f));
    }

    /// <summary>The distance text of a key: "420 m", "12.4 km", "140 km".</summary>
    public static string DistanceText(int key)
    {
        var ci = CultureInfo.InvariantCulture;
        if (key < 100) return Metres[key] ??= (key * 10).ToString(ci) + " m";
        if (key < 1100) return Tenths[key - 100] ??= ((key - 100) / 10f).ToString("0.0", ci) + " km";
        int km = Math.Min(key - 1100, 999);
        return Kilometres[km] ??= km.ToString(ci) + " km";
    }

    /// <summary>The distance text for a number of metres.</summary>
    public static string DistanceText(float metres) => DistanceText(DistanceKey(MathF.Max(0f, metres)));
}
