using Lintas.Game.UI;

namespace Lintas.Game.Core;

/// <summary>
/// The bus's seat set. Some seats are held back by body: 11 on the SDD, none on the upgraded SHD, 8 on the
/// plain SHD; <see cref="Chair"/> gives a random free seat only while more than that many are free.
/// Every seat is free again when the set is enabled and at each trip start (<see cref="Reset"/>).
/// </summary>
public sealed class IntereriorChair : MonoBehaviour
{
    /// <summary>Every seat marker of the bus.</summary>
    public List<Transform> chairs = new();
    /// <summary>Seats still free on this trip.</summary>
    public List<Transform> availableChairs = new();

    /// <summary>Seats held back; read from the save file each time.</summary>
    public int Limit => SaveManager.IsSDD ? 11 : SaveManager.SHD_Upgraded ? 0 : 8;

    /// <summary>Passenger capacity of the bus.</summary>
    public int Total => chairs.Count - Limit;

    /// <summary>
    /// Takes a uniformly random free seat and refreshes the passenger counters, or returns null when no more
    /// than the held-back seats are free.
    /// </summary>
    public Transform? Chair
    {
        get
        {
            int free = availableChairs.Count;
            if (Limit >= free) return null;
            int i = Random.Range(0, free);
            var seat = availableChairs[i];
            availableChairs.RemoveAt(i);
            if (UIManager.Instance) UIManager.Instance!.UpdatePassengerLabel();
            return seat;
        }
    }

    protected override void OnEnable() => Reset();

    public void Reset()
    {
        availableChairs = new List<Transform>(chairs);
    }
}
