/*
 * Tests passengers and the kernek on a small built stop, where StopRig supplies the bus, the
 * seats, the stop and the pooled passenger templates. Most tests put riders at the stop with Wait,
 * call StopAndOpen and step the host until they are seated or standing again; others skip the walk
 * and call SitOnBus or GetOnBus directly. Passengers come from a template's Spawn and go back to
 * it when recycled, so an inactive object and a higher Count both mean a rider is back in the
 * pool. The bus state is reached through static members of BusElementAssistant, and closing the
 * door is the same ToggleDoor call as opening it.
 */
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Storage;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Stops;

public class PassengerTests : IDisposable
{
    private readonly TestHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// recording library is installed.
    /// </summary>
    public PassengerTests() => SoundLibrary.Current = new RecordingSoundLibrary();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The save flags that choose the body have to be set before this call, as the tests with a
    /// body parameter do. The one step lets the new objects start up before they are used.
    /// </summary>
    private StopRig Rig(int spots = 6)
    {
        var rig = StopRig.Make(host, spots);
        host.Step();
        return rig;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Boarding_WalksToTheDoor_QueuesAndClimbsIntoRandomSeats(bool sdd)
    {
        SaveManager.IsSDD = sdd;
        var rig = Rig();
        var riders = rig.Wait(4);
        rig.StopAndOpen();
        bool queued = false;
        Assert.True(host.StepUntil(() =>
        {
            // Walking without a clear way means standing in the queue. It passes before everyone
            // is seated, so it is sampled at every check of the wait.
            foreach (var p in riders) if (p.isWalk && !p.canWalk) queued = true;
            return rig.Seated == 4;
        }, 40f), $"seated {rig.Seated} of 4: " + string.Join(" | ", riders.ConvertAll(p => $"{p.transform.position} walking {p.isWalk} clear {p.canWalk} to {p.target?.name}")));
        Assert.True(queued, "someone waited behind another at the door");
        Assert.Equal(4, BusElementAssistant.TotalPassenger);
        var seats = new HashSet<Transform>();
        foreach (var p in riders)
        {
            Assert.Contains(p.transform.parent!, rig.Seats.chairs);
            // Add returns false for a seat already in the set, so two riders on one chair fail
            // here.
            Assert.True(seats.Add(p.transform.parent!));
            Assert.Equal(LayerMask.NameToLayer("Passenger"), p.gameObject.layer);
            Assert.False(p.col!.enabled);
            Assert.Equal("Sit", p.anim!.anim!.GetCurrentAnimatorStateInfo(0).name);
            Assert.True(Vector3.Distance(p.transform.position, p.transform.parent!.position) < 1e-3f);
        }
    }

    [Fact]
    public void Walking_QueueingAndTheCrowd_AllocateNothingPerFrame_OnceWarm()
    {
        var rig = Rig();
        host.Build(() => new GameObject("crowd").AddComponent<TeloletGroup>());
        // a first stop warms what a stop brings (overlap bookkeeping, animator bindings); the second is measured
        var first = rig.Wait(5);
        rig.StopAndOpen();
        Assert.True(host.StepUntil(() => first.TrueForAll(p => !p.isWalk), 40f));
        BusElementAssistant.ToggleDoor();
        host.Advance(2f);
        foreach (var p in first) p.RecyclePassenger();
        rig.Bus.Reset();
        // The bus leaves the zone, so that the second stop is a fresh arrival like the first.
        rig.Halte.TriggerExit(rig.BusBody);
        host.Step();

        var riders = rig.Wait(5);
        rig.StopAndOpen();
        host.Step(10);
        long worst = 0;
        var log = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            // FindAll builds a list and so allocates; these counts must be taken before the
            // allocation counter starts.
            int aboard = riders.FindAll(p => p.IsOnBus).Count, seated = rig.Seated;
            long before = Lintas.TestSupport.AllocationCounter.Start();
            host.Step();
            long a = GC.GetAllocatedBytesForCurrentThread() - before;
            // stepping onto the bus or into a seat re-forms the bus's body: events, not walking frames
            if (riders.FindAll(p => p.IsOnBus).Count != aboard || rig.Seated != seated) continue;
            if (a > 0) log.Add($"frame {i}: {a} B");
            worst = Math.Max(worst, a);
        }
        // Guards against an empty result: someone must still be walking outside the bus after the
        // 60 frames, or walking might not have been measured at all.
        Assert.Contains(riders, p => p.isWalk && p.transform.parent is null);
        Assert.True(worst == 0, string.Join("; ", log));
    }

    [Fact]
    public void Boarding_StopsAtOnce_WhenTheDoorCloses_AndNobodyIsInvitedAgain()
    {
        var rig = Rig();
        var p = rig.Wait(1)[0];
        rig.StopAndOpen();
        host.Advance(0.5f);
        Assert.True(p.isWalk);
        BusElementAssistant.ToggleDoor();
        // Two steps let the walker notice the closed door before its resting place is noted; after
        // that it may not move at all.
        host.Step(2);
        var where = p.transform.position;
        host.Advance(3f);
        Assert.False(p.isWalk);
        Assert.Equal(where, p.transform.position);
        Assert.False(rig.DoorButton.activeSelf);

        // stopping there again shows the button, but the closed door took the invitations with it
        rig.Halte.TriggerExit(rig.BusBody);
        rig.Halte.TriggerEnter(rig.BusBody);
        Assert.True(rig.DoorButton.activeSelf);
        BusElementAssistant.ToggleDoor();
        host.Advance(3f);
        Assert.False(p.isWalk);
        Assert.Equal(where, p.transform.position);
    }

    [Fact]
    public void Refusal_OnlyThoseWhoMayRefuse_AboutThreeInTen()
    {
        var rig = Rig();
        // The door is opened first, so that a passenger who does not walk has refused and was not
        // merely shut out.
        BusElementAssistant.ToggleDoor();
        var template = rig.Templates[0];
        int refused = 0, plain = 0;
        for (int i = 0; i < 300; i++)
        {
            var p = template.Spawn(new Vector3(-4f, 0f, 0f))!;
            // Even turns may refuse and odd ones may not, giving 150 of each; at three in ten
            // about 45 refusals are expected, inside the 30 to 60 allowed.
            p.isRandom = i % 2 == 0;
            p.GetOnBus();
            if (!p.isWalk) { if (p.isRandom) refused++; else plain++; }
            p.RecyclePassenger();
        }
        Assert.Equal(0, plain);
        Assert.InRange(refused, 30, 60); // 30 in 100 of 150
    }

    [Theory]
    [InlineData(false, false, 32)]
    [InlineData(false, true, 40)]
    [InlineData(true, false, 29)]
    public void Capacity_PerBody_ExtraPassengersGoBackToThePool(bool sdd, bool upgraded, int capacity)
    {
        SaveManager.IsSDD = sdd;
        SaveManager.SHD_Upgraded = upgraded;
        var rig = Rig();
        // The rig has 40 chairs in each case, so the smaller capacities come from seats held back:
        // 40 - 32 = 8 and 40 - 29 = 11.
        Assert.Equal(40, rig.Seats.chairs.Count);
        for (int i = 0; i < capacity; i++) rig.Templates[0].Spawn()!.SitOnBus();
        Assert.Equal(capacity, BusElementAssistant.TotalPassenger);
        var extra = rig.Templates[0].Spawn()!;
        extra.SitOnBus();
        Assert.Equal(capacity, rig.Seated);
        Assert.False(extra.gameObject.activeSelf);
        // The seated ones are out of the pool, so the single idle passenger is the one turned
        // away.
        Assert.Equal(1, rig.Templates[0].Count());
    }

    [Fact]
    public void LastSeat_ThoseWhoFindNoSeatWalkBackOutAndStandAtTheStop()
    {
        var rig = Rig();
        // one seat above the held-back eight
        for (int i = 0; i < 31; i++) Assert.NotNull(BusElementAssistant.Chair());
        var riders = rig.Wait(3);
        // Noted before the door opens, because those who find no seat must return to these very
        // places.
        var spots = riders.ConvertAll(p => p.transform.position);
        rig.StopAndOpen();
        Assert.True(host.StepUntil(() => rig.Seated == 1 && riders.TrueForAll(p => !p.isWalk), 60f),
            $"seated {rig.Seated}, walking {riders.FindAll(p => p.isWalk).Count}");
        Assert.False(BusElementAssistant.ChairAvailable);
        int climbed = 0;
        for (int i = 0; i < 3; i++)
        {
            var p = riders[i];
            // A parent means the rider is on a chair; only those standing free are compared with
            // their old spot.
            if (p.transform.parent is not null) continue;
            Assert.True(Vector3.Distance(p.transform.position, spots[i]) < 0.15f, $"back at its spot: {p.transform.position} vs {spots[i]}");
            climbed++;
        }
        // Three riders for one seat leave two to walk back.
        Assert.Equal(2, climbed);

        // the next population first clears out whoever still stands there; the seated one rides on
        rig.Halte.RecycleNPC();
        Assert.Equal(1, rig.Seated);
        foreach (var p in riders) if (p.transform.parent is null) Assert.False(p.gameObject.activeSelf);
    }

    [Fact]
    public void DropOff_DownTheStepsHalfASecondApart_ToTheGatheringPoint_ThenThePool()
    {
        var rig = Rig();
        var gathering = new GameObject("gathering").AddComponent<PassengerWaypoint>();
        gathering.transform.position = new Vector3(-10f, 0f, 0f);
        // Set before TerminalStop, as this static field gives the leaving riders the point they
        // walk to.
        GameManager.terminal = gathering;
        for (int i = 0; i < 3; i++) rig.Templates[i].Spawn()!.SitOnBus();
        var riders = new List<PassengerBehaviour>(rig.Seats.GetComponentsInChildren<PassengerBehaviour>());
        int idleBefore = 0;
        // Summed over the templates, since the three riders come from different ones and each goes
        // back to its own.
        foreach (var t in rig.Templates) idleBefore += t.Count();

        rig.Bus.TerminalStop();
        var leftAt = new float[3];
        Assert.True(host.StepUntil(() =>
        {
            // Zero marks a rider who has not left yet, so only the first moment of isDrop is kept.
            // With the first at 2.0 s the others should read 2.5 and 3.0.
            for (int i = 0; i < 3; i++) if (leftAt[i] == 0f && riders[i].isDrop) leftAt[i] = Time.time;
            return Array.TrueForAll(leftAt, t => t > 0f);
        }, 5f));
        Assert.Equal(0.5f, leftAt[1] - leftAt[0], 2);
        Assert.Equal(0.5f, leftAt[2] - leftAt[1], 2);
        Assert.True(host.StepUntil(() => riders.TrueForAll(p => !p.gameObject.activeSelf), 30f), "every rider reaches the gathering point");
        int idleAfter = 0;
        foreach (var t in rig.Templates) idleAfter += t.Count();
        Assert.Equal(idleBefore + 3, idleAfter);

        // closing the result sends those still walking straight back to the pool
        var ui = host.Build(() => new GameObject("ui").AddComponent<UIManager>());
        var late = rig.Templates[0].Spawn()!;
        late.SitOnBus();
        late.GetOffBus();
        // Long enough to be on the way but not to arrive, so it is CloseResult that has to send
        // this rider back.
        host.Advance(0.3f);
        Assert.True(late.gameObject.activeSelf);
        ui.CloseResult();
        Assert.False(late.gameObject.activeSelf);
    }

    [Fact]
    public void Kernek_StepsDownWithTheDoorAndBack()
    {
        var rig = Rig();
        var k = rig.Bus.GetComponentInChildren<KernekBehaviour>()!;
        var post = k.transform.position;
        // The waypoint before the stair waypoint is the foot of the steps, where the kernek should
        // stand while the door is open.
        var foot = k.stairWaypoint!.previousTarget[0].transform.position;
        rig.StopAndOpen();
        // canMove turns false once he has arrived, on the way down and on the way back, so the
        // same wait serves both.
        Assert.True(host.StepUntil(() => !k.canMove, 5f));
        Assert.True(Vector3.Distance(k.transform.position, foot) < 0.1f);
        Assert.Equal("AtFoot", k.anim!.anim!.GetCurrentAnimatorStateInfo(0).name);
        BusElementAssistant.ToggleDoor();
        Assert.True(host.StepUntil(() => !k.canMove, 5f));
        Assert.True(Vector3.Distance(k.transform.position, post) < 0.1f);
        Assert.Equal("Post", k.anim.anim.GetCurrentAnimatorStateInfo(0).name);
    }
}
