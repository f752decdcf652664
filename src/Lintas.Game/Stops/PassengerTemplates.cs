using Lintas.Game.Traffic;

namespace Lintas.Game.Stops;

/// <summary>
/// The passenger templates of the game scene, each with its pool; stops and the resume of a saved trip draw one
/// at random. Registered by the scene builder; emptied with the scene's statics.
/// </summary>
public static class PassengerTemplates
{
    public static readonly List<PassengerBehaviour> passengers = new();

    static PassengerTemplates() => EngineLoop.StaticsReset += () => passengers.Clear();

    /// <summary>Adds a template and creates its pool.</summary>
    public static void Add(PassengerBehaviour template)
    {
        if (!template) { Log.Warn("PassengerTemplates.Add: no template"); return; }
        passengers.Add(template);
        template.CreatePool();
    }

    /// <summary>A template drawn uniformly, or null with none registered (destroyed ones are dropped).</summary>
    public static PassengerBehaviour? Passenger
    {
        get
        {
            passengers.RemoveAll(static t => !t);
            int n = passengers.Count;
            return n == 0 ? null : passengers[Random.Range(0, n)];
        }
    }
}
