using System.Collections;
using Lintas.Game.Stops;
using Lintas.Platform.Scheduling;

namespace Lintas.Game.Core;

/// <summary>
/// The driving scene's event hub: trip start and end, open money transactions, toll payment, the traffic
/// fine (with its staged scene), the empty tank and stuck traffic. Raisers call the static operations;
/// listeners subscribe to the static events while enabled. A raise runs the listeners in subscription order
/// over the list as it stood when the raise began. Main thread only.
/// </summary>
public sealed class GameManager : MonoBehaviour
{
    public delegate void OnTransactionEventHandler();
    public delegate void OnTripEventHandler();
    public delegate void OnTilangEventHandler();
    public delegate void OnFuelEventHandler();
    public delegate void OnTrafficEventHandler(string text);

    /// <summary>Seconds the staged fine scene plays before the fine dialog is announced.</summary>
    public const float TilangStageSeconds = 3f;

    /// <summary>Door-view camera index of the vehicle camera.</summary>
    public const int TilangCameraIndex = 3;

    /// <summary>Where the fine scene stands relative to the bus.</summary>
    public static readonly Vector3 TilangSceneOffset = new(-2f, 0f, 5.5f);

    /// <summary>The live hub; set in Awake, cleared when that hub is destroyed.</summary>
    public static GameManager? _Instance;

    /// <summary>True while the player's bus is inside a traffic-light fine zone.</summary>
    public static bool masukTilangArea;

    /// <summary>The rendezvous waypoint of the terminal the bus entered last.</summary>
    public static PassengerWaypoint? terminal;

    /// <summary>The player's bus, used by the fine sequence; set in the scene.</summary>
    public ITilangStage? busElementAssistantInstance;

    public static event OnTransactionEventHandler? OnTransactionStart;
    public static event OnTransactionEventHandler? OnTransactionEnd;
    public static event OnTransactionEventHandler? OnTollPaymentStart;
    public static event OnTransactionEventHandler? OnTollPaymentEnd;
    public static event OnTripEventHandler? OnTripStart;
    public static event OnTripEventHandler? OnTripEnd;
    public static event OnTilangEventHandler? OnTilangStart;
    public static event OnTilangEventHandler? OnTilangEnd;
    public static event OnFuelEventHandler? OnEmptyFuelStart;
    public static event OnFuelEventHandler? OnEmptyFuelEnd;
    public static event OnTrafficEventHandler? OnTrafficStuck;
    public static event OnTrafficEventHandler? OnTrafficEnd;

    static GameManager() => EngineLoop.StaticsReset += ResetStatics;

    private static void ResetStatics()
    {
        _Instance = null;
        masukTilangArea = false;
        terminal = null;
        OnTransactionStart = null; OnTransactionEnd = null;
        OnTollPaymentStart = null; OnTollPaymentEnd = null;
        OnTripStart = null; OnTripEnd = null;
        OnTilangStart = null; OnTilangEnd = null;
        OnEmptyFuelStart = null; OnEmptyFuelEnd = null;
        OnTrafficStuck = null; OnTrafficEnd = null;
    }

    protected override void Awake() => _Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    public static void StartTransaction() => OnTransactionStart?.Invoke();
    public static void EndTransaction() => OnTransactionEnd?.Invoke();

    /// <summary>Opens a transaction, then announces the toll payment.</summary>
    public static void StartTollPayment()
    {
        StartTransaction();
        OnTollPaymentStart?.Invoke();
    }

    /// <summary>Closes the transaction, then announces that the toll is settled.</summary>
    public static void PaidTollPayment()
    {
        EndTransaction();
        OnTollPaymentEnd?.Invoke();
    }

    public static void StartTrip() => OnTripStart?.Invoke();
    public static void EndTrip() => OnTripEnd?.Invoke();

    /// <summary>Opens a transaction, then announces the empty tank.</summary>
    public static void StartEmptyFuel()
    {
        StartTransaction();
        OnEmptyFuelStart?.Invoke();
    }

    /// <summary>Closes the transaction, then announces the refill.</summary>
    public static void EndEmptyFuel()
    {
        EndTransaction();
        OnEmptyFuelEnd?.Invoke();
    }

    /// <summary>
    /// Opens a transaction and starts the staged fine scene on the live hub, returning at once;
    /// <see cref="OnTilangStart"/> follows <see cref="TilangStageSeconds"/> later. Without an active hub the
    /// scene is skipped and <see cref="OnTilangStart"/> is raised at once, so the held bus is never stranded.
    /// </summary>
    public static void StartTilang()
    {
        StartTransaction();
        var hub = _Instance;
        if (hub is null || !hub.isActiveAndEnabled)
        {
            Log.Warn("GameManager.StartTilang: no active event hub; the fine is announced without its staged scene");
            OnTilangStart?.Invoke();
            return;
        }
        hub.StartCoroutine(hub.TilangProcess());
    }

    private IEnumerator TilangProcess()
    {
        var bus = busElementAssistantInstance;
        if (bus is not null)
        {
            bus.camID = bus.CurrentCameraIndex;
            bus.SwitchCamera(TilangCameraIndex);
            if (bus.supirGO) bus.supirGO!.SetActive(false);
            var scene = bus.tilangSceneGO;
            if (scene)
            {
                var t = scene!.transform;
                t.SetParent(bus.transform, true);
                t.localPosition = TilangSceneOffset;
                t.localRotation = Quaternion.Identity;
                t.SetParent(null, true);
                scene.SetActive(true);
            }
        }
        else Log.Warn("GameManager: no bus assigned; the fine scene is not staged");
        yield return new WaitForSeconds(TilangStageSeconds);
        OnTilangStart?.Invoke();
    }

    /// <summary>
    /// Shows the driver again, hides the fine scene, closes the transaction, returns the camera to the index
    /// remembered when the fine began, then announces the end of the fine.
    /// </summary>
    public static void EndTilang()
    {
        var bus = _Instance ? _Instance!.busElementAssistantInstance : null;
        if (bus is not null)
        {
            if (bus.supirGO) bus.supirGO!.SetActive(true);
            if (bus.tilangSceneGO) bus.tilangSceneGO!.SetActive(false);
        }
        EndTransaction();
        bus?.SwitchCamera(bus.camID);
        OnTilangEnd?.Invoke();
    }

    /// <summary>Announces stuck traffic with a localized message, passed on unchanged.</summary>
    public static void StartTrafficStuck(string text) => OnTrafficStuck?.Invoke(text);

    /// <summary>Announces that the stuck-traffic offer is withdrawn.</summary>
    public static void EndTrafficStuck(string text) => OnTrafficEnd?.Invoke(text);
}
