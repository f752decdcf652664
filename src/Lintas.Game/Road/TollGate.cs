using Lintas.Game.Core;
using Lintas.Platform.Animation;
using Lintas.Platform.Physics;

namespace Lintas.Game.Road;

/// <summary>
/// A toll barrier: AI traffic is let through as at a stop gate; the player's bus (a body on the "Player"
/// layer) is held and asked for the toll through the event hub, and the barrier lifts when the toll is
/// reported paid. Once the bus has been seen beyond the pivot (<see cref="playerExit"/>) the gate closes the
/// first step ray A is clear, and stops listening for payments.
/// </summary>
public sealed class TollGate : StopGate
{
    public Animator? plang;
    public bool playerExit;

    private static int playerLayer = -2;
    private GameManager.OnTransactionEventHandler? open;
    private bool listening;

    private static int PlayerLayer => playerLayer == -2 ? playerLayer = LayerMask.NameToLayer("Player") : playerLayer;

    static TollGate() => EngineLoop.StaticsReset += () => playerLayer = -2;

    protected override void Awake() => open = OpenGate;

    protected override void OnDisable()
    {
        // a gate streamed out while it waits for the toll must not open from a later payment
        if (listening) { GameManager.OnTollPaymentEnd -= open; listening = false; }
    }

    public override void ProcessGate(RaycastHit hit)
    {
        if (LayerOf(hit) != PlayerLayer) { base.ProcessGate(hit); return; }
        PlayerProcess();
        var v = BusElementAssistant.Vehicle;
        if (v) v!.Hold();
    }

    public void PlayerProcess()
    {
        isProcess = true;
        if (!listening) { GameManager.OnTollPaymentEnd += open; listening = true; }
        GameManager.StartTollPayment();
    }

    public override void ClosingGate(RaycastHit hit)
    {
        if (LayerOf(hit) == PlayerLayer) playerExit = true;
        else hasPassed = true;
    }

    public override void CheckingGate()
    {
        if (!playerExit) return;
        if (listening) { GameManager.OnTollPaymentEnd -= open; listening = false; }
        playerExit = false;
        hasPassed = true;
    }

    public override void OpenGate()
    {
        base.OpenGate();
        var v = BusElementAssistant.Vehicle;
        if (v) v!.Release();
        if (plang)
        {
            plang!.SetFloat("multiplier", 1f);
            plang.speed = 1f;
            plang.Play("Gate", 0, 0.1f);
        }
    }

    public override void CloseGate()
    {
        base.CloseGate();
        if (plang)
        {
            plang!.SetFloat("multiplier", -1f);
            plang.speed = -1f;
            plang.Play("Gate", 0, 1f);
        }
    }
}
