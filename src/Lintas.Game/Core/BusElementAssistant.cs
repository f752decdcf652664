using Lintas.Game.Ads;
using System.Collections;
using System.Globalization;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Platform.Animation;
using Lintas.Platform.Audio;
using Lintas.Platform.Events;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scheduling;
using Lintas.Platform.Storage;
using Lintas.Platform.Vehicles;
using Text = Lintas.Platform.UI.Text;
using Image = Lintas.Platform.UI.Image;

namespace Lintas.Game.Core;

/// <summary>
/// The player's bus: trip distance, fuel, seated passengers and pleased telolet crowds with the money they
/// earn; the passenger door and the stop it serves; lights, turn signals, wipers, horns, strobe and brake
/// hold; and the garage accessories, applied each time the bus is enabled. Other parts reach the one live
/// bus through the static members. Main thread only.
/// </summary>
public sealed class BusElementAssistant : MonoBehaviour, ITilangStage
{
    public delegate void OnFuelEmptyEventHandler();

    /// <summary>Displayed distance units per raw kilometre.</summary>
    public const float DistanceScale = 16f;
    public const int TeloletFee = 100;
    public const int FeeSDD = 350;
    public const int FeeSHD = 225;
    /// <summary>Door-view index of the vehicle camera.</summary>
    public const int DoorCameraIndex = 3;
    public const float DropOffInterval = 0.5f;
    public const float LampOnOffset = 0.56f;

    /// <summary>The live bus; set in Awake, cleared when that bus is destroyed.</summary>
    public static BusElementAssistant? _Instance;

    // ---- trip state ----
    public VehicleController? vehicle;
    public IntereriorChair? chairs;
    /// <summary>Raw trip distance in kilometres.</summary>
    public float totalDistance;
    /// <summary>Litres in the tank; may end slightly below 0 when it runs dry.</summary>
    public float fuel;
    public float maxFuel = 65f;
    public int passengerFee = 1000;
    /// <summary>Money per displayed distance unit.</summary>
    public int bonusDistance;
    public int teloletCount;
    public DateTime startPlayTime;
    public Image? fuelImg, fuelImg2;
    public Text? totalChairLabel, totalChairLabe5;
    public VehicleCamera? cam;
    public GameObject? uiCanvas;
    public int camID;
    public GameObject? supirGO;
    public GameObject? sceneTilangGO;

    // ---- controls and accessories ----
    /// <summary>The stop event of the stop or terminal that offers the door button; raised when the door opens.</summary>
    public static SceneEvent? OnDoorOpen;
    public bool doorState;
    public GameObject? doorButton;
    public Animator? doorAnim;
    /// <summary>Door-side waypoints: 0 where boarding starts, 2 where leaving starts.</summary>
    public Waypoint?[] stair = Array.Empty<Waypoint?>();
    public Waypoint? driverSeat;
    public Animator? wiperAnim;
    public GameObject? lights;
    public Light? lightLeft, lightRight;
    public Material? lampMaterial;
    /// <summary>0 off, 1 low beam, 2 high beam.</summary>
    public int lightIndex;
    public GameObject? lightFlare1, lightFlare2;
    public GameObject? sideMirror;
    public GameObject? seinKiri, binarSeinKiri, binarseinkiri2;
    public GameObject? seinKanan, binarSeinKanan, binarSeinKanan2;
    /// <summary>Hazard lights on. The left and right signals keep their own states, so each button works with one press.</summary>
    public bool emergency;
    private bool leftSignal, rightSignal;
    public GameObject? strobo;
    public StroboController? stroboController;
    public UIToggleSprite? stroboToggle;
    public GameObject? spawnerAdd, spawnerRemove;
    public Text? spawnerLabel;
    public GameObject? bodySHD;
    /// <summary>The SDD body; shown exactly when the SHD body is hidden.</summary>
    public GameObject? bodySDD;
    public Material? liveryMaterial, kacaMaterial, velgMaterial;
    public Texture2D?[] livery = Array.Empty<Texture2D?>();
    public Vector2[] velgOffset = Array.Empty<Vector2>();
    public Mesh?[] bumperFront = Array.Empty<Mesh?>();
    public Mesh?[] bumperRear = Array.Empty<Mesh?>();
    public MeshFilter? frontBumperMeshFilter, rearBumperMeshFilter;
    /// <summary>Brake-hold toggle; the first press releases, the second holds.</summary>
    public bool isBewaking;

    /// <summary>Raised when the door has opened (the conductor steps out).</summary>
    public static event OnFuelEmptyEventHandler? OnBusDoorOpen;
    /// <summary>Raised when the door closes (the conductor climbs back).</summary>
    public static event OnFuelEmptyEventHandler? OnBusDoorClose;
    /// <summary>Raised after a telolet horn played (crowds cheer).</summary>
    public static event OnFuelEmptyEventHandler? OnTelolet;

    private bool started;
    private bool spawned;

    /// <summary>Shortest gap between two air-brake hisses, seconds: a hold pressed as a hard stop settles hisses once.</summary>
    public const float AirBrakeGap = 1.5f;
    /// <summary>Shortest gap between two exhaust pops when the gas is lifted, seconds.</summary>
    public const float BackfireGap = 6f;
    /// <summary>Share of the engine's top rpm from which lifting off the gas pops the exhaust.</summary>
    public const float BackfireRpm = 0.8f;
    /// <summary>Seconds of firm gas (at least 0.6) before a lift can pop.</summary>
    public const float BackfireGasSeconds = 0.5f;

    private float lastAirBrake = float.NegativeInfinity, lastBackfire = float.NegativeInfinity;
    private float firmGas;
    private bool holdHissPending;

    static BusElementAssistant() => EngineLoop.StaticsReset += ResetStatics;

    private static void ResetStatics()
    {
        _Instance = null;
        OnDoorOpen = null;
        OnBusDoorOpen = null;
        OnBusDoorClose = null;
        OnTelolet = null;
    }

    // ---- static reads of the live bus ----

    /// <summary>Displayed trip distance: raw kilometres × 16.</summary>
    public static float TotalDistance => _Instance ? _Instance!.totalDistance * DistanceScale : 0f;
    public static float Distance => _Instance ? _Instance!.totalDistance : 0f;
    public static int TeloletCount => _Instance ? _Instance!.teloletCount : 0;

    /// <summary>Passengers seated now: seats taken from the seat set.</summary>
    public static int TotalPassenger
    {
        get
        {
            var c = _Instance ? _Instance!.chairs : null;
            return c ? c!.chairs.Count - c.availableChairs.Count : 0;
        }
    }

    public static int PassengerBonus => _Instance ? TotalPassenger * _Instance!.passengerFee : 0;
    public static int TeloletBonus => TeloletCount * TeloletFee;
    /// <summary>Displayed distance × money per unit, in single precision, truncated toward zero.</summary>
    public static int DistanceBonus => _Instance ? (int)(TotalDistance * _Instance!.bonusDistance) : 0;

    public static float Fuel
    {
        get => _Instance ? _Instance!.fuel : 0f;
        set
        {
            if (!_Instance) { Log.Warn("BusElementAssistant.Fuel: no live bus; the fuel is not changed"); return; }
            if (!float.IsFinite(value)) { Log.Warn($"BusElementAssistant.Fuel: {value} refused"); return; }
            _Instance!.fuel = value;
        }
    }

    public static float MaxFuel => _Instance ? _Instance!.maxFuel : 0f;

    /// <summary>True while more seats are free than the body holds back.</summary>
    public static bool ChairAvailable
    {
        get
        {
            var c = _Instance ? _Instance!.chairs : null;
            return c && c!.Limit < c.availableChairs.Count;
        }
    }

    public static bool DoorOpen => _Instance && _Instance!.doorState;
    public static Waypoint? Driver => _Instance ? _Instance!.driverSeat : null;
    public static VehicleController? Vehicle => _Instance ? _Instance!.vehicle : null;
    /// <summary>True once the live bus has been placed on the road (by a spawn point, the resume or the tow).</summary>
    public static bool Spawned => _Instance && _Instance!.spawned;

    // ---- fine staging ----
    int ITilangStage.camID { get => camID; set => camID = value; }
    int ITilangStage.CurrentCameraIndex => cam ? cam!.CurrentIndex : 0;
    void ITilangStage.SwitchCamera(int index) { if (cam) cam!.SwitchTo(index); }
    GameObject? ITilangStage.supirGO => supirGO;
    GameObject? ITilangStage.tilangSceneGO => sceneTilangGO;
    Transform ITilangStage.transform => transform;

    // ---- lifecycle ----

    protected override void Awake()
    {
        _Instance = this;
        chairs ??= GetComponentInChildren<IntereriorChair>(true);
        vehicle ??= GetComponent<VehicleController>();
        if (!vehicle) Log.Warn($"BusElementAssistant on {name}: no VehicleController on the bus");
        // the bus's air brakes are heard from the driver's seat through SetAirBrake, not from the kit at the body
        else vehicle!.hardBrakeSound = "";
        if (!chairs) Log.Warn($"BusElementAssistant on {name}: no seat set among the bus's children");
    }

    protected override void OnEnable()
    {
        GameManager.OnTripStart += Reset;
        GameManager.OnTripEnd += TerminalStop;
        GameManager.OnTripEnd += DeleteLastSession;
        ApplyAccessories();
        VehicleCamera.OnCabinView += CabinView;
        VehicleCamera.OnTopView += TopView;
        if (vehicle) vehicle!.HardStopRested += AirBrakeHiss;
        if (started) startPlayTime = EngineLoop.Current.Clock.Now;
    }

    protected override void Start()
    {
        fuel = SaveManager.Fuel;
        // a fresh game's 100 litres may overfill the tank; a saved level never does
        if (SaveStore.Current.Exists(SaveManager.LAST_FUEL) && fuel > maxFuel)
        {
            Log.Info($"BusElementAssistant: saved fuel {fuel} is more than the tank holds; read as {maxFuel}");
            fuel = maxFuel;
        }
        // One step whatever the fuel, so a bus that starts dry announces its empty tank once.
        FuelStep(Time.deltaTime, Speed);
        if (fuel > 0f) SetGauges(1f);
        // every signal starts out, the hazard lights too
        emergency = leftSignal = rightSignal = false;
        startPlayTime = EngineLoop.Current.Clock.Now;
        started = true;
        if (totalChairLabel && chairs)
        {
            string total = chairs!.Total.ToString("D2", CultureInfo.InvariantCulture);
            totalChairLabel!.text = total;
            if (totalChairLabe5) totalChairLabe5!.text = total;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float speed = Speed;
        totalDistance += dt / 3600f * speed;
        if (fuel > 0f)
        {
            if (vehicle && vehicle!.engineSoundStalled) vehicle.RestartEngineSound();
            FuelStep(dt, speed);
        }
        AirAndExhaust(dt, speed);
    }

    /// <summary>
    /// The held brake hisses once the bus stands; lifting off a firmly pressed gas at high revs pops the exhaust,
    /// no more often than every <see cref="BackfireGap"/> seconds.
    /// </summary>
    private void AirAndExhaust(float dt, float speed)
    {
        if (!vehicle) return;
        var v = vehicle!;
        if (holdHissPending && speed < 1f)
        {
            holdHissPending = false;
            if (!v.canControl) AirBrakeHiss();
        }
        if (!v.engineRunning || v.engineStarting) { firmGas = 0f; return; }
        float gas = v.throttleInput;
        if (gas >= 0.6f) { firmGas += dt; return; }
        if (gas < 0.1f)
        {
            if (firmGas >= BackfireGasSeconds && v.heardRpm >= BackfireRpm * v.maxRpm && Time.time - lastBackfire >= BackfireGap)
            {
                lastBackfire = Time.time;
                SetSpok2();
            }
            firmGas = 0f;
        }
    }

    private void AirBrakeHiss()
    {
        if (Time.time - lastAirBrake < AirBrakeGap) return;
        lastAirBrake = Time.time;
        SetAirBrake();
    }

    protected override void OnDisable()
    {
        GameManager.OnTripStart -= Reset;
        GameManager.OnTripEnd -= TerminalStop;
        GameManager.OnTripEnd -= DeleteLastSession;
        VehicleCamera.OnCabinView -= CabinView;
        VehicleCamera.OnTopView -= TopView;
        if (vehicle) vehicle!.HardStopRested -= AirBrakeHiss;
        if (!started) return;
        var now = EngineLoop.Current.Clock.Now;
        SaveManager.PlayTime = now - startPlayTime;
        startPlayTime = now;
        var store = SaveStore.Current;
        store.Save(Distance, SaveManager.LAST_DISTANCE);
        store.Save(Fuel, SaveManager.LAST_FUEL);
        store.Save(TotalPassenger, SaveManager.LAST_PASSENGER);
        store.Save(TeloletCount, SaveManager.LAST_TELOLET);
        // a bus that never reached the road leaves no place to resume from
        if (spawned)
        {
            SaveManager.LastPosition = transform.position;
            SaveManager.LastRotation = Upright(transform.rotation);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    private float Speed => vehicle ? vehicle!.speed : 0f;

    private void FuelStep(float dt, float speed)
    {
        fuel = fuel + (dt / -1800f) * speed * 3.5f;
        SetGauges(maxFuel > 0f ? fuel / maxFuel : 0f);
        if (fuel <= 0f)
        {
            GameManager.StartEmptyFuel();
            SoundLibrary.Current.Play("Empty_Fuel");
            // the dying engine replaces the running one, which is heard again once there is fuel
            if (vehicle) vehicle!.StallEngineSound();
        }
    }

    private void SetGauges(float fill)
    {
        if (fuelImg) fuelImg!.fillAmount = fill;
        if (fuelImg2) fuelImg2!.fillAmount = fuelImg ? fuelImg!.fillAmount : fill;
    }

    // ---- trip operations ----

    /// <summary>Places the bus and switches on its camera and the driving interface.</summary>
    public static void SpawnBus(Vector3 position, Quaternion rotation)
    {
        var bus = _Instance;
        if (!bus) { Log.Warn("BusElementAssistant.SpawnBus: no live bus"); return; }
        if (!Vector3.AllFinite(position) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            Log.Warn($"BusElementAssistant.SpawnBus: bad placement {position} {rotation}");
            return;
        }
        bus!.Place(position, rotation);
        if (bus.cam) bus.cam!.gameObject.SetActive(true);
        if (bus.uiCanvas) bus.uiCanvas!.SetActive(true);
        bus.spawned = true;
    }

    // a bus is only ever put on the road upright: a pose saved or towed while on its side keeps its heading
    private void Place(Vector3 position, Quaternion rotation)
    {
        var root = transform.root;
        rotation = Upright(rotation);
        root.SetPositionAndRotation(position, rotation);
        var body = root.GetComponent<Rigidbody>();
        if (body)
        {
            body!.position = position;
            body.rotation = rotation;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Only the heading of <paramref name="q"/>: the bus upright, facing the way it faced.</summary>
    public static Quaternion Upright(Quaternion q)
    {
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W) || Quaternion.Dot(q, q) < 1e-6f) return Quaternion.Identity;
        q = Quaternion.Normalize(q);
        var f = q * Vector3.UnitZ;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-4f)
        {
            // nose straight up or down: the heading comes from its right-hand side
            var r = q * Vector3.UnitX;
            r.Y = 0f;
            f = r.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Cross(r, Vector3.UnitY);
        }
        return Quaternion.LookRotation(Vector3.Normalize(f));
    }

    /// <summary>
    /// Restores the saved trip: distance, the seated passengers (as many as find a seat; the rest are not
    /// spawned), the telolet count, then the bus's place.
    /// </summary>
    public static void ContinueLastSession()
    {
        var bus = _Instance;
        if (!bus) { Log.Warn("BusElementAssistant.ContinueLastSession: no live bus"); return; }
        bus!.totalDistance = SaveManager.LastDistance;
        int passengers = SaveManager.LastPassenger;
        for (int i = 0; i < passengers; i++)
        {
            if (!ChairAvailable)
            {
                Log.Info($"BusElementAssistant: {passengers - i} of {passengers} saved passengers find no seat and are not restored");
                break;
            }
            var p = SpawnPassenger();
            if (p is null)
            {
                Log.Warn($"BusElementAssistant: no passenger to restore ({passengers - i} of {passengers} left out)");
                break;
            }
            p.SitOnBus();
        }
        bus.teloletCount = SaveManager.LastTelolet;
        SpawnBus(SaveManager.LastPosition, SaveManager.LastRotation);
    }

    /// <summary>A passenger from the pool (of a passenger template drawn at random) for the resume of a saved trip; null without templates.</summary>
    public static IBusPassenger? SpawnPassenger()
    {
        var template = AIManager.Passenger;
        return template ? template!.Spawn() : null;
    }

    /// <summary>Fuel amount for <paramref name="p"/> of the tank (0.15 for 15%).</summary>
    public static float GetCapacityByPercentage(float p) => MaxFuel * p;

    public static void IncreaseTeloletScore(int i)
    {
        if (!_Instance) { Log.Warn("BusElementAssistant.IncreaseTeloletScore: no live bus"); return; }
        _Instance!.teloletCount += i;
    }

    /// <summary>Trip start: counters to zero, every seat free.</summary>
    public void Reset()
    {
        totalDistance = 0f;
        teloletCount = 0;
        if (chairs) chairs!.Reset();
        // the counters would otherwise show the last trip's riders until someone boards
        if (UIManager.Instance) UIManager.Instance!.UpdatePassengerLabel();
    }

    /// <summary>Trip end: lets the passengers riding now off one by one, the first 0.5 s from now.</summary>
    public void TerminalStop()
    {
        var riders = GetComponentsInChildren<IBusPassenger>();
        if (riders.Length > 0) StartCoroutine(DropOff(riders));
    }

    private static IEnumerator DropOff(IBusPassenger[] riders)
    {
        var wait = new WaitForSeconds(DropOffInterval);
        foreach (var p in riders)
        {
            yield return wait;
            if (p is Object o && !o) continue;
            p.GetOffBus();
        }
    }

    public void DeleteLastSession() => SaveManager.ClearLastTrip();

    // ---- door ----

    /// <summary>The door button: opens the door (serving the stop that offered it) or closes it.</summary>
    public static void ToggleDoor()
    {
        if (!_Instance) { Log.Warn("BusElementAssistant.ToggleDoor: no live bus"); return; }
        _Instance!.ToggleDoorNow();
    }

    private void ToggleDoorNow()
    {
        SoundLibrary.Current.Play("Bus_Door");
        var ui = UIManager.Instance;
        if (!doorState)
        {
            var stop = OnDoorOpen;
            if (stop is null) Log.Warn("BusElementAssistant: the door opened with no stop to serve");
            stop?.Invoke();
            if (cam)
            {
                camID = cam!.CurrentIndex;
                cam.SwitchTo(DoorCameraIndex);
            }
            if (ui) ui!.SetDoorIcon(false);
            AdManager.ConfirmInter();
            OnBusDoorOpen?.Invoke();
            Hold();
            PlayDoor(1f, 0f);
            doorState = true;
        }
        else
        {
            if (cam) cam!.SwitchTo(camID);
            ToggleDoorButton(false);
            OnDoorOpen?.RemoveAllListeners();
            if (ui) ui!.SetDoorIcon(true);
            AdManager.ConfirmInter();
            OnBusDoorClose?.Invoke();
            Release();
            PlayDoor(-1f, 1f);
            doorState = false;
        }
    }

    private void PlayDoor(float speed, float from)
    {
        if (!doorAnim) return;
        doorAnim!.SetFloat("speed", speed);
        // the engine's states have no speed parameter: the animator's own speed carries it
        doorAnim.speed = speed;
        doorAnim.Play("Door", 0, from);
    }

    /// <summary>
    /// Holds the live bus (an open door, the brake-hold button, the empty-tank and toll dialogs): full brake, no
    /// throttle, no driver control, until <see cref="Release"/>. It comes to rest and stays there, also on a hill.
    /// </summary>
    public static void Hold()
    {
        var v = Vehicle;
        if (v) v!.Hold();
        else Log.Warn("BusElementAssistant.Hold: no live bus");
    }

    /// <summary>Gives the live bus back to the driver.</summary>
    public static void Release()
    {
        var v = Vehicle;
        if (v) v!.Release();
        else Log.Warn("BusElementAssistant.Release: no live bus");
    }

    /// <summary>Shows or hides the door button of the driving interface.</summary>
    public static void ToggleDoorButton(bool b)
    {
        var bus = _Instance;
        if (!bus) { Log.Warn("BusElementAssistant.ToggleDoorButton: no live bus"); return; }
        if (bus!.doorButton) bus.doorButton!.SetActive(b);
    }

    public static void ToggleWiper()
    {
        var anim = _Instance ? _Instance!.wiperAnim : null;
        if (!anim) { Log.Warn("BusElementAssistant.ToggleWiper: no wiper on the live bus"); return; }
        anim!.SetBool("BoolOn", !anim.GetBool("BoolOn"));
    }

    /// <summary>Door-side waypoint <paramref name="index"/> (0 boarding start, 2 leaving start); null when absent.</summary>
    public static Waypoint? Stair(int index)
    {
        var bus = _Instance;
        if (!bus || (uint)index >= (uint)bus!.stair.Length)
        {
            Log.Warn($"BusElementAssistant.Stair({index}): no such door waypoint");
            return null;
        }
        return bus.stair[index];
    }

    /// <summary>A random free seat (see <see cref="IntereriorChair.Chair"/>), or null.</summary>
    public static Transform? Chair()
    {
        var c = _Instance ? _Instance!.chairs : null;
        return c ? c!.Chair : null;
    }

    // ---- lights ----

    public void ToggleLight()
    {
        lightIndex = (lightIndex + 1) % 3;
        switch (lightIndex)
        {
            case 1:
                if (lights) lights!.SetActive(true);
                SetBeams(200f);
                SetLampOn(true);
                break;
            case 2:
                SetBeams(500f);
                break;
            default:
                if (lights) lights!.SetActive(false);
                SetLampOn(false);
                break;
        }
    }

    /// <summary>Scene hook (dusk and tunnels): the beams follow <paramref name="b"/> while the player's lights are off.</summary>
    public void CheckLight(bool b)
    {
        if (lightIndex == 0 && lights) lights!.SetActive(b);
        SetBeams(b ? 100f : lightIndex == 1 ? 50f : 75f);
    }

    public void SetLampOn(bool b)
    {
        if (lampMaterial is null) return;
        lampMaterial.SetTextureOffset("_MainTex", new Vector2(0f, b || lightIndex > 0 ? LampOnOffset : 0f));
    }

    private void SetBeams(float far)
    {
        if (lightLeft) lightLeft!.range = far;
        if (lightRight) lightRight!.range = far;
    }

    // ---- turn signals ----

    /// <summary>The right signal: on with one press, off with the next; it puts the left one out.</summary>
    public void ToggleSeinKanan()
    {
        rightSignal = !rightSignal;
        leftSignal = false;
        ShowSignals();
    }

    /// <summary>The left signal: on with one press, off with the next; it puts the right one out.</summary>
    public void ToggleSeinKiri()
    {
        leftSignal = !leftSignal;
        rightSignal = false;
        ShowSignals();
    }

    /// <summary>The hazard lights, a state of their own: they flash all six lamps and leave the signals as they were.</summary>
    public void ToggleEmergency()
    {
        emergency = !emergency;
        ShowSignals();
    }

    /// <summary>Whether the left or right lamps flash now (a signal or the hazard lights).</summary>
    public bool LeftSignalShown => emergency || leftSignal;
    public bool RightSignalShown => emergency || rightSignal;

    private void ShowSignals()
    {
        SetLeft(LeftSignalShown);
        SetRight(RightSignalShown);
    }

    private void SetLeft(bool on)
    {
        SetActive(seinKiri, on);
        SetActive(binarSeinKiri, on);
        SetActive(binarseinkiri2, on);
    }

    private void SetRight(bool on)
    {
        SetActive(seinKanan, on);
        SetActive(binarSeinKanan, on);
        SetActive(binarSeinKanan2, on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    // ---- horns ----

    public void KlaksonOn()
    {
        var s = SoundLibrary.Current;
        s.StopCategory("Klakson");
        s.Play("Klakson-" + (SaveManager.Klakson + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void Telolet1On() => PlayTelolet(SaveManager.TeloletA);

    public void Telolet2On() => PlayTelolet(SaveManager.TeloletB);

    private static void PlayTelolet(int id)
    {
        var s = SoundLibrary.Current;
        s.StopCategory("Telolet");
        s.Play("Telolet-" + (id + 1).ToString(CultureInfo.InvariantCulture));
        OnTelolet?.Invoke();
    }

    public void SetAirBrake() => SoundLibrary.Current.Play("Bus_Brake");

    public void Spok2() => SoundLibrary.Current.Play("Spok2");

    public void SetSpok2() => SoundLibrary.Current.Play("Spok2", cam && cam!.IsCabin ? 0.5f : 1f);

    // ---- strobe, brake hold, debug ----

    /// <summary>Switches the strobe rig on or off in the chosen variation; does nothing while none is chosen and unlocked.</summary>
    public void ToggleStrobo()
    {
        int id = SaveManager.USED_STROBO;
        if (id < 0) return;
        if (strobo) strobo!.SetActive(!strobo.activeSelf);
        if (stroboController) stroboController!.SetVariation(id);
        if (stroboToggle) stroboToggle!.Toggle();
    }

    public void BreackNow()
    {
        if (isBewaking)
        {
            Hold();
            // the parking valve hisses as the bus stands: at once when it already does, else when it has stopped
            if (Speed < 1f) AirBrakeHiss();
            else holdHissPending = true;
        }
        else
        {
            Release();
            holdHissPending = false;
        }
        isBewaking = !isBewaking;
    }

    public void ToggleSpawner()
    {
        bool on = !(spawnerAdd && spawnerAdd!.activeSelf);
        SetActive(spawnerAdd, on);
        SetActive(spawnerRemove, !(spawnerRemove && spawnerRemove!.activeSelf));
        if (spawnerLabel) spawnerLabel!.text = "AI\n" + (on ? "True" : "False");
    }

    // ---- camera views ----

    private void CabinView()
    {
        if (SaveManager.Spion) SetActive(sideMirror, true);
        SetActive(lightFlare1, false);
        SetActive(lightFlare2, false);
    }

    private void TopView()
    {
        SetActive(sideMirror, false);
        SetActive(lightFlare1, true);
        SetActive(lightFlare2, true);
    }

    // ---- accessories ----

    private void ApplyAccessories()
    {
        bool sdd = SaveManager.IsSDD;
        SetActive(bodySHD, !sdd);
        SetActive(bodySDD, sdd);
        passengerFee = sdd ? FeeSDD : FeeSHD;
        int liv = SaveManager.Livery;
        if ((uint)liv < (uint)livery.Length && livery[liv] is { } tex)
        {
            if (liveryMaterial is not null) liveryMaterial.mainTexture = tex;
            if (kacaMaterial is not null) kacaMaterial.mainTexture = tex;
        }
        else if (livery.Length > 0) Log.WarnOnce("bus-livery:" + liv, $"BusElementAssistant: no livery {liv}; the paint stays");
        int velg = SaveManager.Velg;
        if ((uint)velg < (uint)velgOffset.Length)
        {
            if (velgMaterial is not null) velgMaterial.mainTextureOffset = velgOffset[velg];
        }
        else if (velgOffset.Length > 0) Log.WarnOnce("bus-velg:" + velg, $"BusElementAssistant: no rim {velg}; the rims stay");
        ApplyBumper(frontBumperMeshFilter, bumperFront, SaveManager.FRONT_BUMPER, "front");
        ApplyBumper(rearBumperMeshFilter, bumperRear, SaveManager.REAR_BUMPER, "rear");
    }

    private static void ApplyBumper(MeshFilter? filter, Mesh?[] meshes, int id, string which)
    {
        if (!filter) return;
        if (id < 0) { filter!.gameObject.SetActive(false); return; }
        if (id >= meshes.Length || meshes[id] is null)
        {
            Log.WarnOnce($"bus-bumper:{which}:{id}", $"BusElementAssistant: no {which} bumper {id}; the bumper is hidden");
            filter!.gameObject.SetActive(false);
            return;
        }
        filter!.sharedMesh = meshes[id];
        filter.gameObject.SetActive(true);
    }
}
