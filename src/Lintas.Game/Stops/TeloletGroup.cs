using Lintas.Game.Core;
using Lintas.Platform.Animation;
using Lintas.Platform.Audio;

namespace Lintas.Game.Stops;

/// <summary>
/// Children by the road calling for the telolet. The group always turns to the bus; while it calls
/// (<see cref="Activate"/> to <see cref="Boo"/>) a telolet from the bus makes it cheer and earns the trip one
/// point, at most once between two enablings. Which zone events call Activate and Boo is map data.
/// </summary>
public sealed class TeloletGroup : PlayerDetector
{
    public const string CheerSound = "Bocah_Cheer";
    /// <summary>Animator states of the children: standing, calling and waving, cheering.</summary>
    public const string IdleState = "Idle", CallState = "Call", CheerState = "Cheer";

    public bool isActive;
    public bool giveBonus;
    /// <summary>The calling chant.</summary>
    public AudioSource? audio;
    /// <summary>The children's animator (optional): calls while active, cheers when satisfied.</summary>
    public Animator? crowdAnim;
    /// <summary>What turns to the bus: the children, so the zone's own volume stays put; this object when unset.</summary>
    public Transform? group;

    private BusElementAssistant.OnFuelEmptyEventHandler? hear;

    protected override void Awake() => hear = HearTelolet;

    protected override void OnEnable()
    {
        isActive = false;
        giveBonus = false;
        BusElementAssistant.OnTelolet += hear;
        Show(IdleState);
    }

    protected override void OnDisable() => BusElementAssistant.OnTelolet -= hear;

    protected override void Update()
    {
        var bus = BusElementAssistant.Vehicle;
        if (!bus) return;
        var p = bus!.transform.position;
        var turned = Turned;
        var d = p - turned.position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-4f) turned.rotation = Quaternion.LookRotation(Vector3.Normalize(d));
    }

    private Transform Turned => group ? group! : transform;

    public void Activate()
    {
        isActive = true;
        if (audio) audio!.Play();
        Show(CallState);
    }

    public void HearTelolet()
    {
        if (!isActive || giveBonus) return;
        giveBonus = true;
        SoundLibrary.Current.PlayAt(CheerSound, Turned.position);
        BusElementAssistant.IncreaseTeloletScore(1);
        isActive = false;
        if (audio) audio!.Stop();
        Show(CheerState);
    }

    public void Boo()
    {
        if (!isActive) return;
        if (audio) audio!.Stop();
        isActive = false;
        Show(IdleState);
    }

    private void Show(string state)
    {
        if (crowdAnim && crowdAnim!.HasState(state)) crowdAnim.Play(state);
    }
}
