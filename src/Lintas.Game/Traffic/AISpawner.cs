using Lintas.Game.Stops;
using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// A player zone that releases a burst of cars when the bus drives in (<see cref="Spawn"/> is wired to its
/// player-enter event): three or more attempts on its nodes, drawn without repetition until all were used,
/// one second apart. A node with a body of <see cref="mask"/> within 5 m, or one too near the player's bus (see
/// <see cref="SpawnCheck.ClearOfBus(Waypoint)"/>: the bus drives into the zone, so its nodes lie around it), is skipped at once.
/// </summary>
public sealed class AISpawner : PlayerDetector
{
    public const float OccupiedRadius = 5f;

    public List<Waypoint> wp = new();
    public List<Waypoint> wpBackup = new();
    public LayerMask mask;
    /// <summary>Not read.</summary>
    public int maxCar = 2;

    [NotCopied] private int attempts, attempt;

    /// <summary>Starts one burst.</summary>
    public void Spawn()
    {
        if (wp.Count == 0) { Log.WarnOnce("aispawner:empty:" + GetInstanceID(), $"AISpawner {name} ({gameObject.scene.name}): no spawn nodes; the zone does nothing"); return; }
        CancelInvoke(nameof(Next));
        wpBackup.Clear();
        wpBackup.AddRange(wp);
        // [3, nodes): three attempts when the zone has three nodes or fewer
        attempts = wp.Count > 3 ? Random.Range(3, wp.Count) : 3;
        attempt = 0;
        Next();
    }

    private void Next()
    {
        while (attempt < attempts)
        {
            if (wpBackup.Count == 0) wpBackup.AddRange(wp);
            int pick = Random.Range(0, wpBackup.Count);
            var node = wpBackup[pick];
            wpBackup.RemoveAt(pick);
            attempt++;
            if (!node) continue;
            if (Physics.CheckSphere(node!.transform.position, OccupiedRadius, mask))
            {
                Log.Info("overlap");
                continue;
            }
            if (!SpawnCheck.ClearOfBus(node!)) continue;
            TrafficSpawn.Put(AIManager.AI, node);
            if (attempt < attempts) Invoke(nameof(Next), 1f);
            return;
        }
    }
}
