using Lintas.Game.Ads;
using Lintas.Game.Stops;
using Lintas.Game.Road;
using Lintas.Game.UI;
using Lintas.Game.World;

namespace Lintas.Game.Traffic;

/// <summary>
/// The traffic population of the game scene: hands out pooled AI cars within <see cref="maxAI"/> (which follows
/// the quality level), counts them back as their drivers recycle themselves, owns the passenger and police
/// templates (pooled when it first runs) and sweeps all waypoint-driven traffic on request (a tow, or the next
/// finished rewarded video while armed).
/// </summary>
public sealed class AIManager : MonoBehaviour
{
    public static AIManager? _Instance;

    /// <summary>Car templates: 0 and 1 are the rare kinds, 2 on the common cars.</summary>
    public List<AIWheelDrive> ais = new();
    /// <summary>The police car template; pooled at start.</summary>
    public PoliceBehaviour? polisiTilang;
    /// <summary>Passenger templates; pooled at start, spawned by the stops and the bus.</summary>
    public List<PassengerBehaviour> passengers = new();
    /// <summary>Cars handed out by <see cref="AI"/> and not yet reported back; may drop below zero.</summary>
    public int spawnedAI;
    public int maxAI = 15;
    /// <summary>Not read.</summary>
    public int maxBus = 2;

    [NotCopied] private Action<int>? qualityHandler;
    [NotCopied] private Action? recycleHandler;

    static AIManager() => EngineLoop.StaticsReset += () => _Instance = null;

    protected override void Awake()
    {
        _Instance = this;
        qualityHandler = SetMaxAI;
        recycleHandler = Recycle;
    }

    protected override void OnEnable()
    {
        UIManager.OnQualitySet += qualityHandler;
    }

    protected override void OnDisable()
    {
        UIManager.OnQualitySet -= qualityHandler;
    }

    protected override void Start()
    {
        for (int i = 0; i < ais.Count; i++)
            if (ais[i]) ObjectPool.CreatePool(ais[i]);
            else Log.Warn($"AIManager {name}: car template {i} is missing");
        for (int i = 0; i < passengers.Count; i++)
            if (passengers[i]) ObjectPool.CreatePool(passengers[i]);
        if (polisiTilang) ObjectPool.CreatePool(polisiTilang!);
    }

    /// <summary>A pooled car within the limit, counted; null at the limit or without templates.</summary>
    public static AIWheelDrive? AI
    {
        get
        {
            var m = _Instance;
            if (!m) return null;
            if (m!.spawnedAI >= m.maxAI) return null;
            int count = m.ais.Count;
            if (count == 0) { Log.WarnOnce("aimanager:empty", "AIManager: no car templates; no traffic"); return null; }
            m.spawnedAI++;
            int index;
            if (Random.Range(0, 100) > 10) index = count > 2 ? Random.Range(2, count) : count - 1;
            else index = Random.Range(0, 10) > 5 ? 1 : 0;
            return SpawnTemplate(m, Math.Min(index, count - 1));
        }
    }

    /// <summary>A pooled car outside the limit, not counted: a bus-capable kind (from 1) or a common car (from 2).</summary>
    public static AIWheelDrive? GetAI(bool bus)
    {
        var m = _Instance;
        if (!m) return null;
        int count = m!.ais.Count;
        if (count == 0) return null;
        int from = bus ? 1 : 2;
        int index = count > from ? Random.Range(from, count) : count - 1;
        return SpawnTemplate(m, index);
    }

    private static AIWheelDrive? SpawnTemplate(AIManager m, int index)
    {
        var template = m.ais[index];
        if (!template) { Log.WarnOnce("aimanager:missing" + index, $"AIManager: car template {index} is missing"); return null; }
        return ObjectPool.Spawn(template!, Vector3.Zero, Quaternion.Identity, null);
    }

    /// <summary>One of the passenger templates, drawn uniformly; the caller spawns it through the pool.</summary>
    public static PassengerBehaviour? Passenger
    {
        get
        {
            var m = _Instance;
            if (!m || m!.passengers.Count == 0) return null;
            return m.passengers[Random.Range(0, m.passengers.Count)];
        }
    }

    /// <summary>The police car template.</summary>
    public static PoliceBehaviour? Polisi => _Instance ? _Instance!.polisiTilang : null;

    /// <summary>A driver's self-recycle reports its car back (also for cars that were never counted).</summary>
    public static void OnRecycle()
    {
        if (_Instance) _Instance!.spawnedAI--;
    }

    /// <summary>Returns every active waypoint-driven car to the pool and sets the count to 0.</summary>
    public void Recycle()
    {
        var active = AIWheelDrive.Active;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var car = active[i];
            if (car) ObjectPool.Recycle(car);
        }
        spawnedAI = 0;
        VideoAdsManager.videoFinish -= recycleHandler;
    }

    /// <summary>The next finished rewarded video clears the traffic (arming twice runs the sweep twice).</summary>
    public static void AssignAIRemoval()
    {
        if (_Instance) VideoAdsManager.videoFinish += _Instance!.recycleHandler;
    }

    public static void ResignAIRemoval()
    {
        if (_Instance) VideoAdsManager.videoFinish -= _Instance!.recycleHandler;
    }

    /// <summary>Quality handler: 10 cars at low, 15 at medium, 20 above. Cars already out stay.</summary>
    public void SetMaxAI(int i) => maxAI = i switch { 0 => 10, 1 => 15, _ => 20 };
}
