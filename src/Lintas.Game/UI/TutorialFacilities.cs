using Lintas.Game.World;

namespace Lintas.Game.UI;

/// <summary>
/// A tutorial zone of the map: the bus entering it starts the lesson its "step" value names (0 traffic light,
/// 1 bus stop, 2 low fuel, 3 fuel station, 4 reversing) in the driving scene's <see cref="TutorialManager"/>.
/// </summary>
public static class TutorialFacilities
{
    public static void Attach(TownFacility f)
    {
        f.TriggerVolume(new Vector3(20f, 8f, 30f));
        int step = f.Int("step", 0);
        if (!Enum.IsDefined((TutorialManager.Lesson)step))
        {
            Log.Warn($"Tutorial zone {f.Id}: step {step} names no lesson; the zone does nothing");
            return;
        }
        var lesson = (TutorialManager.Lesson)step;
        var trigger = f.Object.AddComponent<TutorialTrigger>();
        trigger.OnTrigger.AddPersistentListener(() => TutorialManager.Instance?.Begin(lesson));
    }
}
