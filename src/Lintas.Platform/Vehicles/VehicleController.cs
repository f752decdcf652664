using Lintas.Platform.Audio;
using Lintas.Platform.Core;
using Lintas.Platform.Physics;

namespace Lintas.Platform.Vehicles;

/// <summary>
/// Drives a rigid body on wheel colliders: throttle (0..1), brake (0..1) and steering (-1..1) inputs,
/// flags for can-control (driver input reaches the vehicle), cut-gas (no motor torque), AI control,
/// engine running and starting, an automatic gearbox whose gear index is 0 while standing or crawling
/// (under 5 km/h) and rises with speed, and a drive direction of 1 (D) or -1 (R). The player's vehicle
/// reads keys, gamepad and on-screen controls through <see cref="VehicleInput"/>; AI sets the inputs.
/// Inputs are applied each fixed step.
/// <para>
/// Holding a vehicle: clearing <see cref="canControl"/> stops the player's devices from writing the inputs and lets
/// go of the pedals and steering they were holding, but never of an input a script set. A script that holds the bus
/// sets <see cref="brakeInput"/> 1 and <see cref="cutGas"/> and clears <see cref="canControl"/>, in any order and in
/// any part of the frame; the brake stays at 1 until a script changes it or control comes back, when the player's
/// devices write all three inputs again. <see cref="Hold"/> and <see cref="Release"/> do exactly that.
/// </para>
/// </summary>
public class VehicleController : Behaviour
{
    // ---- scene data ----
    public Rigidbody? body;
    public List<VehicleWheel> wheels = new();
    /// <summary>Peak wheel torque shared by the driven wheels, N·m.</summary>
    public float maxMotorTorque = 9000f;
    /// <summary>Brake torque per wheel at full brake, N·m.</summary>
    public float maxBrakeTorque = 9000f;
    public float maxSteerAngle = 32f;
    public float topSpeed = 100f;
    public float reverseTopSpeed = 18f;
    /// <summary>Upshift speeds in km/h; the gear index is 0 below the first crawl threshold.</summary>
    public float[] gearSpeeds = [5f, 18f, 32f, 48f, 64f, 80f];
    /// <summary>Wheel torque multiplier per gear index: low gears pull harder, as a gearbox does, so a loaded bus climbs from rest.</summary>
    public float[] gearTorqueScale = [2.4f, 2.2f, 1.7f, 1.35f, 1.15f, 1.0f, 1.0f];
    /// <summary>
    /// Drag coefficient times frontal area, m²: air drag 0.5·ρ·CdA·v² against the motion (a coach about 3.6). 0 for none.
    /// </summary>
    public float dragArea;
    /// <summary>
    /// Engine braking in top gear, N·m at the driven wheels together: while the engine runs in gear (gear index 1 and up)
    /// with the gas released it holds the wheels back, harder in the low gears (by <see cref="gearTorqueScale"/>).
    /// </summary>
    public float engineBrakeTorque;
    public float idleRpm = 650f;
    public float maxRpm = 2400f;
    public float engineStartSeconds = 1.0f;
    /// <summary>Seconds after cranking begins at which the running loop takes over from the start sound, which has settled at idle by then.</summary>
    public float engineSoundHandoverSeconds = SoundSynth.EngineStartHandoverSeconds;
    /// <summary>Name of the engine loop sound, pitched by rpm; empty for silent vehicles.</summary>
    public string engineSound = "Engine_Loop";
    public bool playerControlled;
    /// <summary>Played when a hard stop comes to rest (the air brakes); empty for vehicles without one.</summary>
    public string hardBrakeSound = "Bus_Brake";

    // ---- inputs and flags ----
    [NotCopied] private float throttleValue, brakeValue, steerValue;
    /// <summary>Inputs a script wrote since the player's devices last did; letting go of the driver's pedals keeps them.</summary>
    [NotCopied] private ScriptSet scriptSet;

    [Flags]
    private enum ScriptSet : byte { None = 0, Throttle = 1, Brake = 2, Steer = 4 }

    public float throttleInput { get => throttleValue; set { throttleValue = value; scriptSet |= ScriptSet.Throttle; } }
    public float brakeInput { get => brakeValue; set { brakeValue = value; scriptSet |= ScriptSet.Brake; } }
    public float steerInput { get => steerValue; set { steerValue = value; scriptSet |= ScriptSet.Steer; } }
    public bool canControl = true;
    public bool cutGas;
    public bool isAIControlled;
    public bool engineRunning = true;
    public bool engineStarting;
    public bool changingGear;
    public bool handbrake;

    [NotCopied] private readonly VehicleInput input = new();
    [NotCopied] private SoundVoice engineVoice = SoundVoice.None;
    [NotCopied] private readonly EngineSound heard = new();
    /// <summary>Seconds the engine loop has been allowed to sound; negative while the start sound still plays.</summary>
    [NotCopied] private float engineSoundAge;
    [NotCopied] private int heardGear;
    [NotCopied] private float hardBrakeFrom;
    [NotCopied] private float gearChangeUntil;
    [NotCopied] private bool driverInputApplied;

    /// <summary>Speed along the vehicle's heading in km/h, never negative.</summary>
    public float speed { get; private set; }
    /// <summary>Signed speed along the heading in km/h (negative when rolling backwards).</summary>
    public float signedSpeed { get; private set; }
    /// <summary>Automatic gear: 0 while standing or crawling, then 1.. with speed.</summary>
    public int currentGear { get; private set; }
    /// <summary>1 drives forward (D), -1 reverses (R).</summary>
    public int direction { get; private set; } = 1;
    public float engineRpm { get; private set; }
    /// <summary>The engine speed the loop is played at: <see cref="engineRpm"/>'s gear band heard through inertia, gear ratios and shift dips.</summary>
    public float heardRpm => heard.Rpm;
    /// <summary>True after <see cref="StallEngineSound"/> until <see cref="RestartEngineSound"/> or a stop or start of the engine.</summary>
    public bool engineSoundStalled { get; private set; }
    /// <summary>Wheel angle in degrees at full steering input at the current speed (the lock narrows with speed).</summary>
    public float EffectiveMaxSteerAngle => maxSteerAngle * Mathf.Lerp(1f, 0.45f, speed / 100f);

    public event Action? EngineStarted;
    public event Action? EngineStopped;
    /// <summary>Raised when the drive direction changes; the argument is the new direction.</summary>
    public event Action<int>? DirectionChanged;
    /// <summary>Raised when a hard stop comes to rest, as the air brakes let go (with <see cref="hardBrakeSound"/> when set).</summary>
    public event Action? HardStopRested;

    /// <summary>The player's input mapping (keys, gamepad, on-screen controls), read each frame while the player drives.</summary>
    public VehicleInput PlayerInput => input;

    protected internal override void Awake()
    {
        body ??= GetComponent<Rigidbody>();
        if (body is null) Log.Warn($"VehicleController on {name} has no Rigidbody");
    }

    protected internal override void OnEnable()
    {
        if (engineRunning) StartEngineSound(0f);
    }

    protected internal override void OnDisable()
    {
        StopEngineSound();
    }

    /// <summary>
    /// Changes D/R at any speed; throttle against the motion then brakes until the vehicle turns round. Drive torque
    /// pauses for a moment while the gearbox engages. The player's vehicle calls <see cref="VehicleKit.GearIconChanged"/>.
    /// </summary>
    public void SetDirection(int dir)
    {
        if (dir != 1 && dir != -1) { Log.Warn($"SetDirection({dir}) on {name}: use 1 or -1"); return; }
        if (dir == direction) return;
        direction = dir;
        gearChangeUntil = Time.time + 0.4f;
        DirectionChanged?.Invoke(dir);
        if (playerControlled)
        {
            try { VehicleKit.GearIconChanged?.Invoke(); }
            catch (Exception e) { Log.Error($"gear icon hook failed: {e}"); }
        }
    }

    /// <summary>The gear control's D/R toggle.</summary>
    public void ToggleDirection() => SetDirection(-direction);

    /// <summary>The dashboard engine button: starts a stopped engine or stops a running one, unless the game is refilling.</summary>
    public void EngineButton()
    {
        bool refilling;
        try { refilling = VehicleKit.Refilling?.Invoke() ?? false; }
        catch (Exception e) { Log.Error($"refilling hook failed: {e}"); refilling = false; }
        if (refilling) return;
        if (engineStarting) return;
        if (engineRunning) StopEngine();
        else StartEngine();
    }

    /// <summary>Cranks the engine: the starting flag is set for about a second with the starter sound, then it runs.</summary>
    public void StartEngine()
    {
        if (engineRunning || engineStarting) return;
        engineStarting = true;
        engineSoundStalled = false;
        PlayEngineSound("Engine_Start");
        Invoke(nameof(FinishStart), engineStartSeconds);
    }

    private void FinishStart()
    {
        engineStarting = false;
        engineRunning = true;
        StartEngineSound(engineSoundHandoverSeconds - engineStartSeconds);
        EngineStarted?.Invoke();
    }

    public void StopEngine()
    {
        if (!engineRunning && !engineStarting) return;
        CancelInvoke(nameof(FinishStart));
        engineStarting = false;
        engineRunning = false;
        engineSoundStalled = false;
        StopEngineSound();
        PlayEngineSound("Engine_Stop");
        EngineStopped?.Invoke();
    }

    /// <summary>
    /// Holds the vehicle where it is: drive direction forward, full brake, no motor torque and no driver control, until
    /// <see cref="Release"/>. A held vehicle comes to rest and stays there, also on a slope.
    /// </summary>
    public void Hold()
    {
        SetDirection(1);
        brakeInput = 1f;
        cutGas = true;
        canControl = false;
    }

    /// <summary>Gives the vehicle back to its driver: control on, motor torque allowed again.</summary>
    public void Release()
    {
        canControl = true;
        cutGas = false;
    }

    /// <summary>Sets the three inputs at once (AI and scripted drivers). Non-finite values are ignored with one log line.</summary>
    public void SetInputs(float throttle, float brake, float steering)
    {
        if (!float.IsFinite(throttle) || !float.IsFinite(brake) || !float.IsFinite(steering))
        {
            Log.WarnOnce("vc-nan:" + name, $"VehicleController on {name}: non-finite input ignored");
            return;
        }
        throttleInput = Math.Clamp(throttle, 0f, 1f);
        brakeInput = Math.Clamp(brake, 0f, 1f);
        steerInput = Math.Clamp(steering, -1f, 1f);
    }

    protected internal override void Update()
    {
        if (playerControlled && canControl && !isAIControlled)
        {
            input.Read(Time.deltaTime, speed);
            // as on an automatic bus: the gas drives in the selected direction (D or R), the brake always brakes
            throttleValue = input.Throttle;
            brakeValue = input.Brake;
            steerValue = input.SteerOut;
            scriptSet = ScriptSet.None;
            driverInputApplied = true;
        }
        else if (driverInputApplied)
        {
            // control was taken away: let go of what the driver was holding, once, and keep what a script set
            driverInputApplied = false;
            input.Reset();
            if ((scriptSet & ScriptSet.Throttle) == 0) throttleValue = 0f;
            if ((scriptSet & ScriptSet.Brake) == 0) brakeValue = 0f;
            if ((scriptSet & ScriptSet.Steer) == 0) steerValue = 0f;
        }
        UpdateVisuals();
        UpdateSound();
    }

    protected internal override void FixedUpdate()
    {
        if (body is null) return;
        if (!float.IsFinite(throttleInput) || !float.IsFinite(brakeInput) || !float.IsFinite(steerInput))
        {
            Log.WarnOnce("vc-nan-f:" + name, $"VehicleController on {name}: non-finite input reset");
            throttleValue = brakeValue = steerValue = 0f;
        }
        var fwd = transform.forward;
        float v = Vector3.Dot(body.velocity, fwd) * 3.6f;
        signedSpeed = v;
        speed = MathF.Abs(v);
        UpdateGear();

        bool drive = engineRunning && !engineStarting && !cutGas && Time.time >= gearChangeUntil;
        float throttle = drive ? Math.Clamp(throttleInput, 0f, 1f) : 0f;
        float brake = Math.Clamp(brakeInput, 0f, 1f);
        float limit = direction > 0 ? topSpeed : reverseTopSpeed;
        // torque tapers off towards the top speed so the bus settles there
        float taper = Math.Clamp((limit - speed) / (limit * 0.25f), 0f, 1f);
        // gas against a clearly opposite motion brakes first; a bus rolling back a little on a hill just drives on
        bool opposing = direction * v < -8f;
        if (opposing && throttle > 0f) { brake = MathF.Max(brake, throttle); throttle = 0f; }
        int driven = 0;
        foreach (var w in wheels) if (w.motor) driven++;
        float gearScale = gearTorqueScale.Length == 0 ? 1f : gearTorqueScale[Math.Min(currentGear, gearTorqueScale.Length - 1)];
        float motorEach = driven > 0 ? throttle * taper * gearScale * maxMotorTorque / driven * direction : 0f;
        // hold the vehicle when it stands with no throttle, so it does not creep on slopes
        if (speed < 1.5f && throttle < 0.01f) brake = MathF.Max(brake, 0.35f);
        if (handbrake) brake = 1f;
        // a running engine in gear drags the driven wheels once the gas is up; standing and crawling it lets go
        float engineBrakeEach = engineRunning && !engineStarting && currentGear > 0 && throttle < 0.01f && driven > 0
            ? engineBrakeTorque * gearScale / driven : 0f;
        ApplyAirDrag();

        float steerAngle = Math.Clamp(steerInput, -1f, 1f) * EffectiveMaxSteerAngle;
        foreach (var w in wheels)
        {
            var c = w.collider;
            if (c is null) continue;
            c.motorTorque = w.motor ? motorEach : 0f;
            c.brakeTorque = brake * maxBrakeTorque + (w.motor ? engineBrakeEach : 0f);
            if (w.steer) c.steerAngle = steerAngle;
        }

        // air-brake hiss when a hard stop comes to rest
        if (brake > 0.8f && speed > 20f) hardBrakeFrom = MathF.Max(hardBrakeFrom, speed);
        if (hardBrakeFrom > 0f && speed < 1f)
        {
            if (!string.IsNullOrEmpty(hardBrakeSound)) SoundLibrary.Current.PlayAt(hardBrakeSound, transform.position, 0.8f);
            hardBrakeFrom = 0f;
            try { HardStopRested?.Invoke(); }
            catch (Exception e) { Log.Error($"hard stop listener failed: {e}"); }
        }
        if (brake < 0.5f && speed > 5f) hardBrakeFrom = 0f;
    }

    private const float AirDensity = 1.2f;

    private void ApplyAirDrag()
    {
        if (!(dragArea > 0f) || body is null) return;
        var v = body.velocity;
        float v2 = v.LengthSquared();
        if (v2 < 0.25f) return; // nothing to speak of at a walk, and a parked body may sleep
        body.AddForce(v * (-0.5f * AirDensity * dragArea * MathF.Sqrt(v2)));
    }

    private void UpdateGear()
    {
        int g = 0;
        for (int i = 0; i < gearSpeeds.Length; i++) if (speed >= gearSpeeds[i]) g = i + 1;
        // hysteresis: shift down only clearly below the threshold; below the crawl threshold it is always 0
        if (g > 0 && g < currentGear && currentGear - 1 < gearSpeeds.Length && speed > gearSpeeds[currentGear - 1] - 3f) g = currentGear;
        if (g != currentGear)
        {
            changingGear = g > currentGear && currentGear > 0;
            currentGear = g;
        }
        else changingGear = false;

        float lo = currentGear == 0 ? 0f : gearSpeeds[Math.Min(currentGear - 1, gearSpeeds.Length - 1)];
        float hi = currentGear < gearSpeeds.Length ? gearSpeeds[currentGear] : topSpeed;
        float frac = hi > lo ? Math.Clamp((speed - lo) / (hi - lo), 0f, 1f) : 0f;
        float load = engineRunning ? (currentGear == 0 ? Math.Clamp(throttleInput, 0f, 1f) * 0.5f : frac) : 0f;
        engineRpm = engineRunning ? idleRpm + (maxRpm - idleRpm) * load : 0f;
    }

    private void UpdateVisuals()
    {
        foreach (var w in wheels)
        {
            if (w.collider is null || w.visual is null) continue;
            w.collider.GetWorldPose(out var p, out var r);
            w.visual.position = p;
            w.visual.rotation = w.mirrored ? r * Quaternion.Euler(0f, 180f, 0f) : r;
        }
    }

    /// <summary>
    /// The running engine falls silent under a dying sound the caller plays (an empty tank): the loop fades out while
    /// the engine itself is left as it is.
    /// </summary>
    public void StallEngineSound()
    {
        engineSoundStalled = true;
        StopEngineSound();
    }

    /// <summary>After <see cref="StallEngineSound"/>: the engine is heard starting again and then running.</summary>
    public void RestartEngineSound()
    {
        if (!engineSoundStalled) return;
        engineSoundStalled = false;
        if (!engineRunning) return;
        PlayEngineSound("Engine_Start");
        StartEngineSound(engineSoundHandoverSeconds);
    }

    /// <summary>Starts the loop silent at idle; it fades in over <see cref="EngineCrossfadeSeconds"/> once <paramref name="delay"/> seconds have passed.</summary>
    private void StartEngineSound(float delay)
    {
        if (string.IsNullOrEmpty(engineSound) || engineVoice.IsValid || engineSoundStalled) return;
        heard.Reset(idleRpm);
        heardGear = currentGear;
        // Enabled with the engine already running: no start sound to wait for, just a short rise.
        engineSoundAge = delay > 0f ? -delay : EngineCrossfadeSeconds * 0.7f;
        engineVoice = SoundLibrary.Current.StartLoop(engineSound, 0f, Math.Clamp(idleRpm / SoundSynth.EngineLoopRpm, 0.5f, 3.5f));
    }

    /// <summary>Length of the crossfade from the start sound to the running loop.</summary>
    public const float EngineCrossfadeSeconds = 0.3f;

    private void StopEngineSound()
    {
        if (!engineVoice.IsValid) return;
        SoundLibrary.Current.StopVoice(engineVoice);
        engineVoice = SoundVoice.None;
    }

    private void UpdateSound()
    {
        if (!engineVoice.IsValid) return;
        var lib = SoundLibrary.Current;
        float dt = Time.deltaTime;
        if (currentGear > heardGear && heardGear > 0) heard.Upshift();
        heardGear = currentGear;
        bool pulling = engineRunning && !engineStarting && !cutGas;
        float gas = pulling ? Math.Clamp(throttleInput, 0f, 1f) : 0f;
        float target = engineRunning ? EngineSound.TargetRpm(currentGear, speed, gas, gearSpeeds, topSpeed, idleRpm, maxRpm) : idleRpm;
        heard.Step(dt, target, gas);
        engineSoundAge += dt;
        // equal-power rise against the start sound's fall, so the crossfade neither dips nor swells
        float fade = MathF.Sin(MathF.PI / 2f * Math.Clamp(engineSoundAge / EngineCrossfadeSeconds, 0f, 1f));
        float pitch = Math.Clamp(heard.Rpm / SoundSynth.EngineLoopRpm, 0.5f, 3.5f);
        lib.SetVoice(engineVoice, heard.Level * fade, pitch);
        // the player's own engine is heard as from the driver's seat whatever the camera; others from where they are
        if (!playerControlled) lib.SetVoicePosition(engineVoice, transform.position);
    }

    private void PlayEngineSound(string item)
    {
        if (playerControlled) SoundLibrary.Current.Play(item);
        else SoundLibrary.Current.PlayAt(item, transform.position);
    }
}
