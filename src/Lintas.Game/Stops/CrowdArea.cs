using System.Collections;
using Lintas.Game.Traffic;
using Lintas.Platform.Scheduling;

namespace Lintas.Game.Stops;

/// <summary>
/// A roadside spot that releases a short stream of traffic: <see cref="Populate"/> asks the traffic population for
/// <see cref="totalAI"/> cars, 1.5 s apart, each set on <see cref="spawnPoint"/> heading for one of its successors.
/// A car refused at the traffic limit, or while the last one still stands on the spot, is skipped; the wait still runs. Which zone calls Populate is map data.
/// </summary>
public sealed class CrowdArea : MonoBehaviour
{
    public const float Interval = 1.5f;

    public Waypoint? spawnPoint;
    public int totalAI = 5;

    public void Populate()
    {
        if (!spawnPoint) { Log.WarnOnce("crowdarea:nopoint:" + GetInstanceID(), $"CrowdArea {name} ({gameObject.scene?.name}): no spawn point; no cars"); return; }
        StartCoroutine(Burst());
    }

    private IEnumerator Burst()
    {
        var wait = new WaitForSeconds(Interval);
        for (int i = 0; i < totalAI; i++)
        {
            var point = spawnPoint;
            // the last car may not have cleared the spot yet: this one is skipped rather than set into it
            if (point && !TrafficSpawn.Occupied(point!.transform.position)) TrafficSpawn.Put(AIManager.AI, point!);
            yield return wait;
        }
    }
}
