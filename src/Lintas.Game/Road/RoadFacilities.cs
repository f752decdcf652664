using System.Globalization;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Animation;
using Lintas.Platform.Audio;
using Lintas.Platform.Physics;

namespace Lintas.Game.Road;

/// <summary>
/// Puts the road's game components on the facilities the map builder placed (one call per facility, by
/// kind): pump lanes, toll and stop gates, railway crossings and signals with their fine detectors. Also
/// gives the player bus its red-light sensor and the fine scene its walking officer. Names of the parts are
/// those the map builder gives them (docs/architecture.md).
/// </summary>
public static class RoadFacilities
{
    /// <summary>Tilt of the open gates' ray A: ahead of the pivot, so a vehicle counts as through once its tail is past the barrier.</summary>
    public const float GateRayTilt = -60f;

    /// <summary>Name prefix of a signal's fine entries once they hang under its red phase ("FineEnter_0").</summary>
    public const string FineEntryName = "FineEnter_";

    /// <summary>Every pump lane of a fuel station becomes a pump zone.</summary>
    public static void AttachFuel(TownFacility f)
    {
        var root = f.Object.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var lane = root.GetChild(i);
            if (!lane.name.StartsWith("PumpLane_", StringComparison.Ordinal)) continue;
            var pom = lane.gameObject.AddComponent<PomBehaviour>();
            pom.speedThreshold = Float(f, "speedThreshold", 0f);
            pom.checkIteration = Float(f, "checkIteration", 0.5f);
            pom.OnBusStop.AddPersistentListener(() => UI.TutorialManager.Instance?.SPBUTutorial());
        }
    }

    public static void AttachTollGate(TownFacility f) => AttachGates(f, toll: true);

    public static void AttachStopGate(TownFacility f) => AttachGates(f, toll: false);

    private static void AttachGates(TownFacility f, bool toll)
    {
        int vehicles = (1 << LayerMask.NameToLayer("Player")) | (1 << LayerMask.NameToLayer("Vehicle"));
        var root = f.Object.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var g = root.GetChild(i);
            if (!g.name.StartsWith("Gate_", StringComparison.Ordinal)) continue;
            var barrier = g.Find("Barrier");
            // the builder leaves the barriers raised; the gate takes its closed place from where the barrier
            // stands when it first runs
            if (barrier is not null) barrier.position -= new Vector3(0f, 5f, 0f);
            StopGate gate = toll ? g.gameObject.AddComponent<TollGate>() : g.gameObject.AddComponent<StopGate>();
            gate.gate = barrier?.gameObject;
            gate.pivot = g.Find("Pivot");
            gate.vehicleLayers = vehicles;
            gate.openRayDegree1 = GateRayTilt;
            gate.closeDurationMin = Float(f, "closeDurationMin", 3f);
            gate.closeDurationMax = MathF.Max(gate.closeDurationMin, Float(f, "closeDurationMax", 5f));
            if (toll && g.Find("Plang") is { } plang) ((TollGate)gate).plang = PlangAnimator(plang.gameObject);
        }
    }

    // the booth's sign dips while the barrier is down and stands up when it lifts
    private static Animator PlangAnimator(GameObject plang)
    {
        var holder = new GameObject("PlangPivot");
        holder.transform.SetParent(plang.transform.parent, false);
        holder.transform.SetPositionAndRotation(plang.transform.position, plang.transform.rotation);
        plang.transform.SetParent(holder.transform, true);
        var anim = holder.AddComponent<Animator>();
        anim.AddState("Gate", new AnimationClip("Gate", 0.6f).Euler(plang.name, (0f, new Vector3(0f, 0f, 0f)), (0.6f, new Vector3(0f, 0f, -70f))));
        anim.AddParameter("multiplier", AnimatorParameterType.Float);
        return anim;
    }

    /// <summary>A railway crossing: barriers with blinking lamps, the warning bell, the train and the roadside skip offer.</summary>
    public static void AttachRailway(TownFacility f)
    {
        var root = f.Object.transform;
        var crossing = f.Object.AddComponent<TrainGate>();
        crossing.train = root.Find("Train")?.gameObject;
        crossing.lastCart = root.Find("Train/LastCart");
        crossing.rightSide = root.Find("RightSide");
        crossing.leftSide = root.Find("LeftSide");
        crossing.rightPos = root.Find("RightPos");
        crossing.leftPos = root.Find("LeftPos");
        crossing.speed = Float(f, "speed", 25f);
        var bell = f.Object.AddComponent<AudioSource>();
        bell.clip = "Railway_Bell";
        bell.loop = true;
        bell.spatialBlend = 1f;
        crossing.warningSignal = bell;
        f.Object.AddComponent<Lintas.Game.UI.AudioBehaviour>().audio = bell;

        var anims = new List<Animator?>();
        var lamps = new List<GameObject>();
        for (int i = 0; root.Find("Barrier_" + i.ToString(CultureInfo.InvariantCulture)) is { } post; i++)
        {
            var arm = post.Find("Arm");
            var anim = post.gameObject.AddComponent<Animator>();
            // playing forward lowers the arm from its raised 85°, backward raises it
            anim.AddState("Idle", new AnimationClip("Idle", 0.1f));
            if (arm is not null)
                anim.AddState("Gate", new AnimationClip("Gate", 2f).Euler("Arm", (0f, new Vector3(0f, 0f, 85f)), (2f, Vector3.Zero)));
            anim.AddParameter("multiplier", AnimatorParameterType.Float);
            anim.AddParameter("boolBlink", AnimatorParameterType.Bool);
            anims.Add(anim);
            if (post.Find("Lamp") is { } lamp) lamps.Add(lamp.gameObject);
        }
        crossing.posAnim = anims.ToArray();
        var blocks = root.Find("Blocks");
        var gates = new List<GameObject?>();
        if (blocks is not null)
            for (int i = 0; i < blocks.childCount; i++)
            {
                var b = blocks.GetChild(i);
                var p = b.localPosition;
                b.localPosition = new Vector3(p.X, TrainGate.RaisedHeight, p.Z);
                gates.Add(b.gameObject);
            }
        crossing.gate = gates.ToArray();
        var blink = f.Object.AddComponent<CrossingLamps>();
        blink.anims = crossing.posAnim;
        blink.lamps = lamps.ToArray();

        if (root.Find("AdOffer") is { } zone)
        {
            var offer = zone.gameObject.AddComponent<AdOffer>();
            offer.speedThreshold = 0f;
            offer.checkIteration = 1f;
            offer.text = [Captions.Get(Caption.SkipTrainButton, Captions.English), Captions.Get(Caption.SkipTrainButton, Captions.Indonesian)];
            offer.OnBusStop.AddPersistentListener(offer.OfferVideoAd);
            offer.OnBusDrive.AddPersistentListener(offer.HideVideoAd);
            crossing.adOffer = offer;
        }
        for (int i = 0; root.Find("Trigger_" + i.ToString(CultureInfo.InvariantCulture)) is { } t; i++)
        {
            var approach = t.gameObject.AddComponent<PlayerDetector>();
            approach.OnPlayerEnter.AddPersistentListener(() => { if (crossing && !crossing.Running) crossing.SetTrain(); });
        }
    }

    /// <summary>A signal: its lamps and red phase, and its fine detectors, the entries under the red phase so the flag clears with it.</summary>
    public static void AttachTrafficLight(TownFacility f)
    {
        var root = f.Object.transform;
        var lamp = f.Object.AddComponent<TrafficLamp>();
        var redPhase = root.Find("RedPhase");
        lamp.collider = redPhase?.gameObject;
        lamp.isRed = Bool(f, "isRed", false);
        lamp.redLightDuration = Float(f, "redLightDuration", 20f);
        lamp.greenLightDuration = Float(f, "greenLightDuration", 15f);
        lamp.isCountDown = Bool(f, "isCountDown", true);
        lamp.startCountDown = Float(f, "startCountDown", 0f);
        var heads = root.Find("Heads");
        var red = new List<GameObject?>();
        var yellow = new List<GameObject?>();
        var green = new List<GameObject?>();
        if (heads is not null)
            for (int i = 0; i < heads.childCount; i++)
            {
                var h = heads.GetChild(i);
                red.Add(h.Find("Red")?.gameObject);
                yellow.Add(h.Find("Yellow")?.gameObject);
                green.Add(h.Find("Green")?.gameObject);
            }
        lamp.redLights = red.ToArray();
        lamp.yellowLights = yellow.ToArray();
        lamp.greenLights = green.ToArray();

        var fines = root.Find("Fines");
        if (fines is null || redPhase is null) return;
        var entries = new List<Transform>();
        for (int i = 0; i < fines.childCount; i++)
        {
            var pair = fines.GetChild(i);
            if (pair.Find("Enter") is { } enter) entries.Add(enter);
            if (pair.Find("Exit") is { } exit)
            {
                var d = exit.gameObject.AddComponent<TilangDetector>();
                d.isEnter = false;
                d.tilangSpot = pair.Find("Spot");
            }
        }
        // an entry lives only while the light is red, so turning green clears the flag it set; the exits stay
        // awake, so a fine already whistled goes on when the light changes
        for (int i = 0; i < entries.Count; i++)
        {
            var enter = entries[i];
            enter.name = FineEntryName + i.ToString(CultureInfo.InvariantCulture);
            enter.SetParent(redPhase, true);
            enter.gameObject.AddComponent<TilangDetector>().isEnter = true;
        }
    }

    /// <summary>
    /// The small volume tagged "TrafficLamp" that rides at the bus's nose: the signals' fine detectors see it
    /// enter and leave. It is a body of its own, so the bus's many colliders never mask it.
    /// </summary>
    public static GameObject? AttachLampSensor(BusElementAssistant bus)
    {
        if (!bus) return null;
        var go = new GameObject("RedLightSensor") { tag = TilangDetector.LampTag, layer = Math.Max(0, LayerMask.NameToLayer("Trigger")) };
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.5f, 1.5f, 1f);
        var follow = go.AddComponent<LampSensor>();
        follow.bus = bus.transform;
        follow.body = body;
        return go;
    }

    /// <summary>The fine scene's officer walks from beside the police car toward the bus's door.</summary>
    public static PoliceBehaviour? AttachPolice(BusElementAssistant bus)
    {
        var scene = bus ? bus.sceneTilangGO : null;
        if (!scene || scene!.transform.childCount == 0) return null;
        var officer = scene.transform.GetChild(0);
        var target = new GameObject("PoliceTarget");
        target.transform.SetParent(scene.transform, false);
        target.transform.localPosition = new Vector3(1.2f, 0f, -3.2f);
        var police = officer.gameObject.AddComponent<PoliceBehaviour>();
        police.target = target.AddComponent<Waypoint>();
        police.speed = 0.03f; // per frame: a walk at the game's 60 frames a second
        police.anim = officer.GetComponent<Animator>();
        return police;
    }

    private static float Float(TownFacility f, string key, float fallback) => f.Float(key, fallback);

    private static bool Bool(TownFacility f, string key, bool fallback) => f.Bool(key, fallback);
}

/// <summary>Keeps the red-light sensor at the bus's nose.</summary>
internal sealed class LampSensor : MonoBehaviour
{
    public Transform? bus;
    public Rigidbody? body;
    public Vector3 offset = new(0f, 1.2f, 6.5f);

    protected override void FixedUpdate()
    {
        if (bus is null || body is null) return;
        body.position = bus.TransformPoint(offset);
        body.rotation = bus.rotation;
    }
}

/// <summary>Blinks a crossing's warning lamps, alternating, while its barriers' "boolBlink" is set.</summary>
internal sealed class CrossingLamps : MonoBehaviour
{
    public Animator?[] anims = Array.Empty<Animator?>();
    public GameObject?[] lamps = Array.Empty<GameObject?>();
    public float period = 0.5f;
    private float clock;

    protected override void Update()
    {
        bool on = anims.Length > 0 && anims[0] && anims[0]!.GetBool("boolBlink");
        clock = on ? clock + Time.deltaTime : 0f;
        bool phase = ((int)(clock / period) & 1) == 0;
        for (int i = 0; i < lamps.Length; i++)
        {
            var l = lamps[i];
            bool lit = on && (phase == ((i & 1) == 0));
            if (l && l!.activeSelf != lit) l.SetActive(lit);
        }
    }
}
