/*
 * Exercises the animator through a small bus door rig: playback, events, transitions, copying,
 * rebinding, bad input and allocation. Each test adds its states while the rig is being built,
 * then moves time in one of two ways: by setting a frame length and stepping the host, or by
 * calling the animator directly with Play or Advance. Results are read from the door, lamp, gauge
 * or event log, and from the state info of layer 0. The shared slide clip takes the door from 0 to
 * 10 in one second, so with linear keys the door's X is ten times the normalized time.
 */
using Lintas.Platform.Animation;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, theory rows included, so each case gets
    /// its own host and disposes it afterwards.
    /// </summary>
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads back the playback position as a fraction of the clip. It can exceed 1 on a looping
    /// clip, and equals seconds for the one-second clips used here.
    /// </summary>
    private static float NormalizedTime(Animator a) => a.GetCurrentAnimatorStateInfo(0).normalizedTime;

    [Fact]
    public void Animator_MovesDoorHalfway_AfterHalfTheClip()
    {
        // No Play call is needed: the first state added is the default and starts by itself.
        var rig = AnimatorTestRig.Build(host, a => a.AddState(AnimatorTestRig.Slide()));
        host.FrameTime = 0.05f;
        // Ten frames of 0.05 s make 0.5 s, half of the one-second clip, hence X = 5.
        host.Step(10);
        Assert.Equal(5f, rig.door.localPosition.X, 3);
        Assert.Equal(0.5f, NormalizedTime(rig.animator), 3);
    }

    /// <summary>
    /// The smooth rows follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, times 10 gives
    /// 1.5625. At 0.5 both curves meet, so the quarter points are what tell them apart.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.SmoothStep, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.SmoothStep, 0.5f, 5f)]
    [InlineData(KeyInterpolation.SmoothStep, 0.75f, 8.4375f)]
    public void Play_WithNormalizedTime_JumpsAndWritesThatPose(KeyInterpolation interpolation, float at, float expectedX)
    {
        var clip = AnimatorTestRig.Slide();
        if (interpolation == KeyInterpolation.SmoothStep) clip.Smooth();
        var rig = AnimatorTestRig.Build(host, a => a.AddState(clip));

        // No frame is stepped before the asserts, so Play itself has to write the pose rather than
        // leave it to the next update.
        rig.animator.Play("Open", 0, at);

        Assert.Equal(expectedX, rig.door.localPosition.X, 3);
        Assert.Equal(at, NormalizedTime(rig.animator), 4);
        host.FrameTime = 0.1f;
        host.Step();
        Assert.Equal(at + 0.1f, NormalizedTime(rig.animator), 4); // playback carries on from the jump
        rig.animator.Play("Open");
        Assert.Equal(0f, NormalizedTime(rig.animator)); // negative infinity restarts the playing state
    }

    [Fact]
    public void Animator_NegativeSpeed_PlaysBackwardsAndStopsAtStart()
    {
        var rig = AnimatorTestRig.Build(host, a => a.AddState(AnimatorTestRig.Slide()));
        // Starts at the end, because a non-looping clip played backwards from 0 would have nowhere
        // to go.
        rig.animator.Play("Open", 0, 1f);
        rig.animator.speed = -2f;
        host.FrameTime = 0.1f;

        // Each frame moves 0.1 s × -2 = -0.2, so two frames go from 1 to 0.6 and the door stands
        // at 6.
        host.Step(2);
        Assert.Equal(6f, rig.door.localPosition.X, 3);
        // Ten more frames would reach -1.4 without the clamp. Time and pose must rest at exactly
        // 0, while the reported speed stays at -2.
        host.Step(10);
        Assert.Equal(0f, NormalizedTime(rig.animator));
        Assert.Equal(0f, rig.door.localPosition.X);
        Assert.Equal(-2f, rig.animator.GetCurrentAnimatorStateInfo(0).speed);
    }

    // events at 0 "S", 0.5 "H", 1 "E" on a one-second clip; frames of the given length
    [Theory]
    [InlineData(false, 1f, 0.9f, 1, "S H")]
    [InlineData(false, 1f, 0.9f, 3, "S H E")]            // clamped at the end: E once, never again
    [InlineData(false, 1f, 1f / 30f, 60, "S H E")]
    [InlineData(false, -1f, 0.3f, 5, "E H S")]           // from the end backwards
    [InlineData(true, 1f, 2.6f, 1, "S H E S H E S H")]  // one long frame over several loops
    [InlineData(true, 1f, 0.1f, 26, "S H E S H E S H")]
    [InlineData(true, -1f, 0.6f, 2, "E H S E")]          // backwards through the wrap
    public void Events_FireOncePerCrossingInPlaybackOrder(bool loop, float speed, float frame, int frames, string expected)
    {
        // The events are added out of time order on purpose: the log must follow playback time,
        // not the order of the calls.
        var clip = new AnimationClip("Blink", 1f, loop).Event(0.5f, "Mark", "H").Event(1f, "Mark", "E").Event(0f, "Mark", "S");
        var rig = AnimatorTestRig.Build(host, a => a.AddState(clip));
        // Backward cases begin at the end, and the event lying on that starting point counts as
        // crossed. With frames of 0.6 the looping case goes 1 → 0.4 (E, H), then through 0 and the
        // wrap to 0.8 (S, E).
        if (speed < 0f) rig.animator.Play("Blink", 0, 1f);
        rig.animator.speed = speed;
        // Raises the cap on a frame's delta time, so that the 2.6 s frame reaches the animator
        // whole.
        Time.maximumDeltaTime = 10f;
        host.FrameTime = frame;

        host.Step(frames);

        Assert.Equal(expected, string.Join(' ', rig.recorder.log));
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void Events_CallByArgumentKindOrDelegate_AndStopWhenAnEventSwitchesState()
    {
        int delegateCalls = 0;
        // Declared before the clip because the event at 0.4 captures it. The delegate runs only
        // during the step, when the variable has been assigned.
        AnimatorTestRig? rig = null;
        var clip = new AnimationClip("Door", 1f)
            .Event(0.1f, "Count", 7)
            .Event(0.2f, "Ping", "ignored by a parameterless method")
            .Event(0.3f, () => delegateCalls++)
            .Event(0.4f, () => rig!.animator.Play("Idle"))
            .Event(0.5f, "Mark", "after the switch");
        rig = AnimatorTestRig.Build(host, a => { a.AddState(clip); a.AddState(new AnimationClip("Idle", 1f)); });
        Time.maximumDeltaTime = 10f;
        // One frame covers the whole clip, so all five events fall due in the same update. The
        // switch at 0.4 must drop the one at 0.5, even though its time has been passed as well.
        host.FrameTime = 1f;

        host.Step();

        Assert.Equal(["n7", "ping"], rig.recorder.log);
        Assert.Equal(1, delegateCalls);
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void BoolParameter_DrivesTransitionsBothWays()
    {
        var rig = AnimatorTestRig.Build(host, a =>
        {
            // A zero-length clip with a single key acts as a held pose, which is what brings the
            // door back to 0 on returning to this state.
            a.AddState(new AnimationClip("Closed", 0f).Position("Door", (0f, Vector3.Zero)));
            a.AddState(AnimatorTestRig.Slide());
            // The parameter is never added by hand: naming it in a condition is enough for SetBool
            // to work later.
            a.AddTransition("Closed", "Open", AnimatorCondition.If("isOpen"));
            a.AddTransition("Open", "Closed", AnimatorCondition.IfNot("isOpen"));
        });
        host.FrameTime = 0.25f;
        host.Step(2);
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));

        rig.animator.SetBool("isOpen", true);
        // Two frames of 0.25 s put the door at 5, so the frame that takes the transition also
        // advances the new state by its full length.
        host.Step(2);
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Equal(5f, rig.door.localPosition.X, 3);

        rig.animator.SetBool("isOpen", false);
        host.Step();
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        Assert.Equal(0f, rig.door.localPosition.X);
    }

    [Fact]
    public void Trigger_FromAnyState_FiresOnceAndExitTimeReturns()
    {
        var rig = AnimatorTestRig.Build(host, a =>
        {
            a.AddState(new AnimationClip("Idle", 1f, loop: true));
            a.AddState(new AnimationClip("Honk", 0.5f));
            a.AddTransition(Animator.AnyState, "Honk", AnimatorCondition.Trigger("honk"));
            // The exit time is normalized: 1 means the end of the 0.5 s clip. The seven frames
            // stepped below total only 0.7 s, so a value in seconds would not be reached.
            a.AddTransition("Honk", "Idle", AnimatorCondition.None, exitTime: 1f);
        });
        host.FrameTime = 0.1f;
        rig.animator.SetTrigger("honk");
        host.Step();
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Honk"));
        host.Step(6);
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // A further second in Idle gives a trigger that was still set the chance to start Honk
        // again.
        host.Step(10);
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // the trigger was consumed
    }

    /// <summary>
    /// A key takes effect at its own time, so 0.5 is already off, and 1.25 wraps to 0.25 in the
    /// second loop.
    /// </summary>
    [Theory]
    [InlineData(0.0f, true)]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.99f, false)]
    [InlineData(1.25f, true)] // second loop
    public void ActiveTrack_TogglesChild(float at, bool lit)
    {
        var clip = new AnimationClip("Signal", 1f, loop: true).Active("Door/Lamp", (0f, true), (0.5f, false));
        var rig = AnimatorTestRig.Build(host, a => a.AddState(clip));
        // Puts the lamp in the opposite state first, so the assert can pass only if the track
        // really writes to it.
        rig.lamp.SetActive(!lit);
        rig.animator.Play("Signal", 0, at);
        Assert.Equal(lit, rig.lamp.activeSelf);
    }

    [Fact]
    public void Instantiate_CopyAnimatesItsOwnChildren()
    {
        // Assigned inside the configure callback, which Build runs before the copy is made.
        Gauge templateGauge = null!;
        var rig = AnimatorTestRig.Build(host, a =>
        {
            var gaugeObject = new GameObject("Gauge");
            gaugeObject.transform.SetParent(a.transform, false);
            templateGauge = gaugeObject.AddComponent<Gauge>();
            a.AddState(new AnimationClip("Closed", 0f));
            // Two ways to bind a float track: a method group tied to the template's own gauge, and
            // a typed setter that is handed the component. On a copy, both must reach the copy's
            // gauge.
            a.AddState(AnimatorTestRig.Slide()
                .Float("Gauge", templateGauge.Set, (0f, 0f), (1f, 1f))
                .Float<Gauge>("Gauge", (g, v) => g.byTyped = v, (0f, 0f), (1f, 2f)));
            a.AddTransition("Closed", "Open", AnimatorCondition.If("isOpen"));
        });
        var copy = host.Build(() => Object.Instantiate(rig.root));
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyGauge = copy.transform.Find("Gauge")!.GetComponent<Gauge>()!;
        host.FrameTime = 0.25f;

        copyAnimator.SetBool("isOpen", true);
        // Three frames of 0.25 s give 0.75: door 7.5, first gauge value 0.75, second 1.5 because
        // its last key is 2.
        host.Step(3);

        Assert.Equal(7.5f, copy.transform.Find("Door")!.localPosition.X, 3);
        Assert.Equal(0.75f, copyGauge.byMethod, 3);
        Assert.Equal(1.5f, copyGauge.byTyped, 3);
        Assert.Equal(0f, rig.door.localPosition.X);
        // -1 is the gauge's initial value and lies outside both tracks, so it shows that the
        // template was not written to at all.
        Assert.Equal(-1f, templateGauge.byMethod);
        Assert.Equal(-1f, templateGauge.byTyped);
        Assert.False(rig.animator.GetBool("isOpen"));
    }

    [Fact]
    public void Animator_FindsReplacedTarget_AfterTheOldOneWasDestroyed()
    {
        var rig = AnimatorTestRig.Build(host, a => a.AddState(AnimatorTestRig.Slide(loop: true)));
        host.FrameTime = 0.1f;
        host.Step();
        // Destroyed at once, after a frame has already animated it, so the animator must look the
        // path up again. From here on rig.door refers to the destroyed object, which is why the
        // assert uses the replacement.
        Object.DestroyImmediate(rig.door.gameObject);
        var replacement = new GameObject("Door");
        replacement.transform.SetParent(rig.root.transform, false);

        host.Step();

        // Playback time ran on through the swap: two frames of 0.1 s give X = 2.
        Assert.Equal(2f, replacement.transform.localPosition.X, 3);
        Assert.Empty(host.Warnings);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, true, 0f, 0f)]      // disabled: frozen
    [InlineData(AnimatorUpdateMode.Normal, false, 0f, 0f)]     // paused game time
    [InlineData(AnimatorUpdateMode.UnscaledTime, false, 0f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, false, 1f, 0.5f)]
    public void Animator_AdvancesOnlyWhenEnabled_OnItsClock(AnimatorUpdateMode mode, bool disable, float timeScale, float expected)
    {
        var rig = AnimatorTestRig.Build(host, a => a.AddState(AnimatorTestRig.Slide()));
        rig.animator.updateMode = mode;
        rig.animator.enabled = !disable;
        Time.timeScale = timeScale;
        host.FrameTime = 0.25f;
        host.Step(2);
        Assert.Equal(expected, NormalizedTime(rig.animator), 4);
    }

    [Fact]
    public void Animator_ReturnsToDefaultState_WhenObjectReactivated()
    {
        // Hidden is added first, which makes it the default state that reactivation returns to.
        var rig = AnimatorTestRig.Build(host, a => { a.AddState(new AnimationClip("Hidden", 0f)); a.AddState(AnimatorTestRig.Slide("Show")); });
        rig.animator.Play("Show", 0, 0.5f);
        rig.root.SetActive(false);
        rig.root.SetActive(true);
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));

        rig.animator.keepAnimatorStateOnDisable = true;
        rig.animator.Play("Show", 0, 0.5f);
        rig.root.SetActive(false);
        rig.root.SetActive(true);
        // No frame has run since Play, so the kept time can be compared exactly.
        Assert.Equal(0.5f, NormalizedTime(rig.animator));
    }

    /// <summary>
    /// Each call must log exactly one warning and leave Open at 0.25 with speed 1. Some repeat the
    /// mistake to show that it is reported once. The last entry enters another state, so it ends by
    /// playing Open at 0.25 to restore what the shared asserts expect.
    /// </summary>
    public static TheoryData<string, Action<Animator>> BadCalls => new()
    {
        { "unknown state", a => { a.Play("Nope"); a.Play("Nope"); } },
        { "layer", a => a.Play("Open", 3) },
        { "NaN time", a => a.Play("Open", 0, float.NaN) },
        { "unknown parameter", a => a.SetFloat("rpm", 1f) },
        { "wrong parameter type", a => a.SetFloat("isOpen", 1f) },
        { "transition from unknown state", a => a.AddTransition("Nope", "Open", AnimatorCondition.If("isOpen")) },
        { "condition on a bool as int", a => a.AddTransition("Open", "Open", AnimatorCondition.EqualTo("isOpen", 1)) },
        { "NaN speed", a => a.speed = float.NaN },
        { "duplicate state", a => a.AddState(AnimatorTestRig.Slide()) },
        { "event without a receiver", a => { a.AddState(new AnimationClip("Mute", 1f).Event(0f, "Nobody")); a.Play("Mute"); a.Advance(0.1f); a.Advance(0.1f); a.Play("Open", 0, 0.25f); } },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void BadInput_LogsOneLineAndChangesNothing(string what, Action<Animator> call)
    {
        var rig = AnimatorTestRig.Build(host, a =>
        {
            a.AddState(AnimatorTestRig.Slide());
            a.AddParameter("isOpen", AnimatorParameterType.Bool);
        });
        // 0.25 differs from a fresh start at 0, so an accidental restart or state change would
        // show.
        rig.animator.Play("Open", 0, 0.25f);
        // Drops anything logged during the build, so the count covers the call alone.
        host.Logs.Clear();

        call(rig.animator);

        Assert.True(host.Warnings.Count() == 1, what + ": " + string.Join(" | ", host.Warnings));
        var info = rig.animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Open"), what);
        Assert.Equal(0.25f, info.normalizedTime);
        Assert.Equal(1f, rig.animator.speed);
    }

    [Fact]
    public void Advance_AllocatesNothing_InSteadyState()
    {
        var gauge = 0f;
        var rig = AnimatorTestRig.Build(host, a =>
        {
            a.AddState(new AnimationClip("Wipe", 0.5f, loop: true)
                .Position("Door", (0f, Vector3.Zero), (0.5f, Vector3.One)).Smooth()
                .Euler("Door", (0f, Vector3.Zero), (0.25f, new Vector3(0f, 90f, 0f)), (0.5f, Vector3.Zero))
                .Rotation("Door/Lamp", (0f, Quaternion.Identity), (0.5f, Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f)))
                .Active("Door/Lamp", (0f, true), (0.25f, false))
                .Float("", v => gauge = v, (0f, 0f), (0.5f, 1f))
                .Event(0.5f, "Ping")
                .Event(0.25f, () => gauge += 0f));
            a.AddState(new AnimationClip("Rest", 0.5f));
            a.AddTransition("Wipe", "Rest", AnimatorCondition.Greater("rain", 5f));
        });
        // Two seconds of warm-up, four loops of the clip, get one-time work such as binding
        // targets and first calls out of the way before measuring.
        for (int i = 0; i < 120; i++) rig.animator.Advance(1f / 60f);
        // Growing the event log would count as an allocation. The measured run adds about 200
        // pings (100 s at one per 0.5 s loop), well within this capacity.
        rig.recorder.log.Capacity = 10_000;

        long before = Lintas.TestSupport.AllocationCounter.Start();
        for (int i = 0; i < 6000; i++) rig.animator.Advance(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty pass: zero bytes mean little unless the events really fired
        // during the run.
        Assert.True(rig.recorder.log.Count > 100);
    }
}
