/*
 * Exercises the bus's door, lights, horns, strobe and accessories. Most control tests use the
 * small bus from BusRig.Make; tests of fitted parts run PlayerBusBuilder, and the strobe glow
 * tests build only a StrobeLightController over a particle system. Saved choices are written
 * before the bus is built, because it applies them while being set up. Results are read from the
 * components, from static events of BusElementAssistant and from the recording sound library.
 */
using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Platform.Audio;
using Lintas.Platform.Events;
using Lintas.Platform.Rendering;
using Lintas.Platform.Storage;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Bus;

public class BusControlsTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly RecordingSoundLibrary sounds = new();

    public BusControlsTests() => SoundLibrary.Current = sounds;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Door_OpenThenClose_ServesStopRestoresCameraAndDropsCodeListeners()
    {
        var rig = BusRig.Make(host);
        host.Step();
        // View 2 differs from the door view, 3, so the return to it after closing can be told
        // apart from staying put.
        rig.Camera.SwitchTo(2);
        var journal = new List<string>();
        var stop = new SceneEvent();
        // A persistent listener stands for one wired in the scene, the next for one added by code.
        // Closing the door must drop the second kind and keep the first.
        stop.AddPersistentListener(() => journal.Add("scene"));
        stop.AddListener(() => journal.Add("board"));
        BusElementAssistant.OnDoorOpen = stop;
        BusElementAssistant.OnBusDoorOpen += () => journal.Add("open");
        BusElementAssistant.OnBusDoorClose += () => journal.Add("close");

        BusElementAssistant.ToggleDoor();
        Assert.Equal(3, rig.Camera.CurrentIndex);
        Assert.True(BusElementAssistant.DoorOpen);
        // An open door holds the bus: full brake, gas cut and the player's control off. Closing
        // must give back gas and control.
        Assert.Equal((1f, true, false), (rig.Vehicle.brakeInput, rig.Vehicle.cutGas, rig.Vehicle.canControl));
        BusElementAssistant.ToggleDoor();

        // Shows the order: the stop's own listeners run on opening, ahead of the general open
        // event, and are not called again on closing.
        Assert.Equal(["scene", "board", "open", "close"], journal);
        Assert.Equal(2, rig.Camera.CurrentIndex);
        Assert.Equal(0, stop.RuntimeListenerCount);
        Assert.Equal(1, stop.GetPersistentEventCount());
        // The stop's event stays assigned after closing; only its code listeners are gone, so
        // opening again would still run the scene's listener.
        Assert.Same(stop, BusElementAssistant.OnDoorOpen);
        Assert.Equal((false, true, false), (BusElementAssistant.DoorOpen, rig.Vehicle.canControl, rig.Vehicle.cutGas));
        Assert.Equal(2, sounds.Played.Count(p => p.Name == "Bus_Door"));
        // A negative speed plays the door animation backwards, so closing reuses the opening clip.
        Assert.Equal(-1f, rig.Bus.doorAnim!.speed);
    }

    [Fact]
    public void Lights_CycleLowHighOff()
    {
        // The lamps are attached through the wire callback, which runs while the bus is still
        // being built.
        var rig = BusRig.Make(host, wire: b =>
        {
            b.lights = new GameObject("lights");
            b.lights.SetActive(false);
            b.lightLeft = new GameObject("l").AddComponent<Light>();
            b.lightRight = new GameObject("r").AddComponent<Light>();
            b.lampMaterial = new Material();
        });
        var b = rig.Bus;
        var seen = new List<(bool, float, float)>();
        for (int i = 0; i < 3; i++)
        {
            b.ToggleLight();
            seen.Add((b.lights!.activeSelf, b.lightLeft!.range, b.lampMaterial!.mainTextureOffset.Y));
        }
        // Three presses give low beam (range 200), high beam (500) and off. Switching off hides
        // the lights object and resets the lamp texture but leaves the range at 500, which is why
        // the last entry still shows it.
        Assert.Equal([(true, 200f, 0.56f), (true, 500f, 0.56f), (false, 500f, 0f)], seen);
        Assert.Equal(b.lightLeft!.range, b.lightRight!.range);
    }


    [Theory]
    [InlineData(null, null, "Klakson-1", "Telolet-1", "Telolet-2")]
    [InlineData(2, 3, "Klakson-3", "Telolet-4", "Telolet-2")]
    public void Horns_PlayTheChosenSounds(int? klakson, int? teloletA, string horn, string first, string second)
    {
        // Null leaves the setting unsaved, so the first sound is used. Saved numbers count from 0
        // and sound names from 1: 2 gives Klakson-3 and 3 gives Telolet-4. The second telolet has
        // its own setting and stays at Telolet-2.
        if (klakson is int k) SaveManager.Klakson = k;
        if (teloletA is int a) SaveManager.TeloletA = a;
        var rig = BusRig.Make(host);
        int cheers = 0;
        BusElementAssistant.OnTelolet += () => cheers++;
        rig.Bus.KlaksonOn();
        rig.Bus.Telolet1On();
        rig.Bus.Telolet2On();
        Assert.Equal([horn, first, second], sounds.Played.Select(p => p.Name));
        // Each press also stops its own category, so horns of one kind do not pile up.
        Assert.Equal(["Klakson", "Telolet", "Telolet"], sounds.StoppedCategories);
        // Only the two telolets raise OnTelolet; the klakson does not.
        Assert.Equal(2, cheers);
    }

    [Theory]
    [InlineData(null, false, false)] // nothing chosen
    [InlineData(1, false, false)]    // chosen but not unlocked
    [InlineData(1, true, true)]
    public void Strobo_SwitchesOnlyAnUnlockedChoice(int? chosen, bool unlocked, bool shows)
    {
        // The choice and its unlock are stored separately, and both must be there before the
        // strobe switches on.
        if (chosen is int c)
        {
            SaveManager.USED_STROBO = c;
            if (unlocked) SaveStore.Current.Save(true, SaveManager.UnlockKey(SaveManager.UNLOCKED_STROBO, c));
        }
        var bus = new GameObject("bus");
        bus.AddComponent<Lintas.Platform.Physics.Rigidbody>().useGravity = false;
        bus.AddComponent<Lintas.Platform.Vehicles.VehicleController>().engineSound = "";
        var b = host.Build(() => PlayerBusBuilder.Build(bus))!;
        host.Step();
        b.ToggleStrobo();
        Assert.Equal(shows, b.strobo!.activeSelf);
        if (!shows) return;
        // The saved number picks both the colour and the animation variation, so the two must
        // agree.
        Assert.Equal(PlayerBusBuilder.StrobeColours[1], b.stroboController!.strobeListMat!.color);
        Assert.Equal(1, b.stroboController.stroboAnim[0]!.GetInteger(StroboController.VariationParameter));
    }

    [Theory]
    [InlineData(6, eStrobeSide.LEFT, 0, 3)]
    [InlineData(6, eStrobeSide.RIGHT, 3, 6)]
    [InlineData(7, eStrobeSide.LEFT, 0, 3)]
    [InlineData(7, eStrobeSide.RIGHT, 3, 7)]
    [InlineData(7, eStrobeSide.ALL, 0, 7)]
    public void DisplayParticle_LightsTheSidesSpots(int spots, eStrobeSide side, int from, int to)
    {
        // Spot i sits at x = i, so a particle's position tells which spot it came from. The split
        // is at spots / 2 in whole numbers: with 7 spots the left side gets 0 to 2 and the right
        // side 3 to 6, the middle one included. The upper bound in the data is exclusive.
        var glow = host.Build(() =>
        {
            var go = new GameObject("rig");
            var ps = new GameObject("glow").AddComponent<ParticleSystem>();
            ps.transform.SetParent(go.transform, false);
            ps.emissionEnabled = false;
            var c = go.AddComponent<StrobeLightController>();
            for (int i = 0; i < spots; i++) c.decalData.Add(new ParticleDecalData { position = new Vector3(i, 0f, 0f), size = 1f, color = Color.red });
            return c;
        });
        // Shrinks the particles to size 0 first, so that a size above 0 afterwards marks exactly
        // the spots lit by the next call.
        glow.HideAllParticle();
        glow.DisplayParticle(side);
        var lit = Enumerable.Range(0, spots).Where(i => glow.particles[i].startSize > 0f).ToArray();
        Assert.Equal(Enumerable.Range(from, to - from), lit);
        Assert.True(glow.strobeParticleSystem!.gameObject.activeSelf);
        // Unlit spots stay in the system at size 0, so particle indexes keep matching spot
        // indexes.
        Assert.Equal(spots, glow.strobeParticleSystem.particleCount);
        Assert.Equal(new Vector3(from, 0f, 0f), glow.strobeParticleSystem.GetParticlePosition(from) - glow.transform.position);
    }

    [Fact]
    public void Strobe_HideFadesEverySpot_AndMirrorDoublesTheRig()
    {
        var glow = host.Build(() =>
        {
            var go = new GameObject("rig");
            new GameObject("glow").AddComponent<ParticleSystem>().transform.SetParent(go.transform, false);
            var c = go.AddComponent<StrobeLightController>();
            for (int i = 0; i < 3; i++) c.decalData.Add(new ParticleDecalData { position = new Vector3(i + 1, 0f, 0f), color = Color.blue });
            return c;
        });
        glow.DisplayParticle(eStrobeSide.ALL);
        // Hiding one side fades all three spots, right side included, and switches the particle
        // object off.
        glow.HideParticle(eStrobeSide.LEFT);
        Assert.All(glow.particles, p => Assert.Equal(0, p.startColor.a));
        Assert.False(glow.strobeParticleSystem!.gameObject.activeSelf);
        glow.Mirror();
        // Mirroring appends the spots with x negated and in reverse order: 1, 2, 3 is followed by
        // -3, -2, -1. The rig runs from one side to the other, and the later colour change reaches
        // the added spots too.
        Assert.Equal([1f, 2f, 3f, -3f, -2f, -1f], glow.decalData.Select(d => d.position.X));
        glow.ChangeColor(Color.green);
        Assert.All(glow.decalData, d => Assert.Equal(Color.green, d.color));
    }

    [Fact]
    public void Accessories_ApplyBodyLiveryRimAndBumpers_AndBuilderWiresTheParts()
    {
        // Saved before the build so that the bus comes up with them. Livery and rear bumper are
        // left unsaved to check their defaults.
        SaveManager.IsSDD = true;
        SaveManager.Velg = 4;
        SaveManager.FRONT_BUMPER = 2;
        var bus = new GameObject("bus");
        bus.AddComponent<Lintas.Platform.Physics.Rigidbody>().useGravity = false;
        bus.AddComponent<Lintas.Platform.Vehicles.VehicleController>().engineSound = "";
        var b = host.Build(() => PlayerBusBuilder.Build(bus))!;
        host.Step();
        Assert.False(b.bodySHD!.activeSelf);
        Assert.True(b.bodySDD!.activeSelf);
        // The fee per passenger depends on the body; 350 belongs to the SDD body.
        Assert.Equal(350, b.passengerFee);
        Assert.Equal(Lintas.Game.Content.Models.RimAtlas.Offset(4), b.velgMaterial!.mainTextureOffset);
        Assert.Same(b.bumperFront[2], b.frontBumperMeshFilter!.sharedMesh);
        Assert.True(b.frontBumperMeshFilter.gameObject.activeSelf);
        Assert.False(b.rearBumperMeshFilter!.gameObject.activeSelf); // -1: no rear bumper
        Assert.Same(b.livery[0], b.liveryMaterial!.mainTexture);
        Assert.Equal(40, b.chairs!.chairs.Count);
        Assert.Equal(3, b.stair.Length);
        Assert.All(b.stair, w => Assert.NotNull(w));
        Assert.NotNull(b.doorAnim);
        Assert.False(b.sceneTilangGO!.activeSelf);
        Assert.Equal("Player", bus.tag);
        Assert.Same(b, BusElementAssistant._Instance);
        Assert.Same(b.chairs, b.GetComponentInChildren<IntereriorChair>());

        // The static toggle acts on the current bus, checked above to be this one. One frame then
        // lets the animator move to its new state.
        BusElementAssistant.ToggleWiper();
        host.Step();
        Assert.True(b.wiperAnim!.GetBool("BoolOn"));
        Assert.Equal("WiperOn", b.wiperAnim.GetCurrentAnimatorStateInfo(0).name);
    }
}
