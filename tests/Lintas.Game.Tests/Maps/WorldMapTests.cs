/*
 * Checks the map files and the code that reads and builds them. Load takes a shipped map through
 * MapLoader and fails the test on a loader error; the town, connection and loop tests then measure
 * its facilities and the roads that RoadNetwork makes from it. The two tests of bad input hand
 * MapLoader.Parse a small broken map and check the error text. The build test turns three maps
 * into scenes through the TestHost and finds their objects by name, so renaming a scene object
 * breaks it.
 */
using Lintas.Game.Content.Maps;
using Lintas.Game.Stops;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

public class WorldMapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case and disposes it afterwards, so
    /// scenes and warnings in one case's host do not carry over to the next.
    /// </summary>
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// These strings serve both as file names for MapLoader and as the town values written in
    /// facilities, so a renamed town has to change in the map files and here together.
    /// </summary>
    public static readonly string[] Towns = ["Jakarta", "Bandung", "Cirebon", "Semarang", "Yogyakarta"];
    public static readonly string[] Connections = ["JKT-BDG", "JKT-CRB", "CRB-SMG", "SMG-JGJ", "BDG-JGJ"];
    public static TheoryData<string> TownNames => new(Towns);
    public static TheoryData<string> ConnectionNames => new(Connections);

    /// <summary>
    /// Asserting here puts the loader's own error in the test output, and lets callers use the map
    /// without a null check.
    /// </summary>
    private static MapData Load(string name)
    {
        var r = MapLoader.LoadByName(name);
        Assert.True(r.Ok, r.Error);
        return r.Map!;
    }

    private static int Count(MapData m, string kind) => m.facilities.Count(f => f.kind == kind);

    /// <summary>
    /// The folder may hold more maps than the expected names, because Superset only demands that
    /// none of those is missing. Extra files still have to load, since the loop runs over what was
    /// found on disk.
    /// </summary>
    [Fact]
    public void ShippedMaps_AllValidate()
    {
        var files = Directory.GetFiles(MapLoader.MapsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Superset(new HashSet<string?>([.. Towns, .. Connections, "Sandbox"]), new HashSet<string?>(files));
        foreach (var f in files) Load(f!);
    }

    [Theory]
    [MemberData(nameof(TownNames))]
    public void Town_HasItsRequiredFacilities(string town)
    {
        var m = Load(town);
        Assert.Equal("town", m.kind);
        Assert.Contains(m.facilities, f => f.kind == FacilityKinds.Terminal && f.town == town);
        Assert.True(Count(m, FacilityKinds.BusStop) >= 3);
        Assert.True(Count(m, FacilityKinds.FuelStation) >= 1);
        Assert.Contains(m.facilities, f => f.kind == FacilityKinds.CheckPoint && f.town == town);
        Assert.Contains(m.facilities, f => f.kind == FacilityKinds.SpawnPoint && f.town == town);
        // signalled junctions: a light on the ring at two different junctions
        var junctionsWithLights = m.junctions.Count(j => m.facilities.Any(f => f.kind == FacilityKinds.TrafficLight && f.road == "ring"
            && Vector3.Distance(new RoadNetwork(m).Road("ring")!.Path.PointAt(f.distance), MapLoader.ToVector(j.position)) < 2f));
        Assert.True(junctionsWithLights >= 2, $"{junctionsWithLights} signalled junctions");
        // a detector for every road that leaves the town
        foreach (var c in Connections.Where(c => Load(c).connects.Contains(town)))
            Assert.Contains(m.facilities, f => f.kind == FacilityKinds.TownDetector && f.scene == c);
        var net = new RoadNetwork(m);
        float streets = net.Roads.Sum(r => r.Path.Length);
        Assert.InRange(streets, 1000f, 2600f);
    }

    [Theory]
    [MemberData(nameof(ConnectionNames))]
    public void Connection_MeetsItsTownsAndHasItsFacilities(string name)
    {
        var m = Load(name);
        Assert.Equal("connection", m.kind);
        Assert.Equal(2, m.connects.Length);
        // The first road in a connection map is taken as its main road, here and in the loop test,
        // so the order of roads in the file matters.
        var main = new RoadNetwork(m).Roads[0].Path;
        Assert.InRange(main.Length, 3000f, 6000f);
        // End 0 is the start of the main road and belongs to connects[0]; end 1 is its finish and
        // belongs to connects[1]. Swapping the two towns without reversing the road fails the gap
        // check. Points from both maps are compared without any offset, so towns and connections
        // have to share one coordinate space.
        for (int end = 0; end < 2; end++)
        {
            var town = new RoadNetwork(Load(m.connects[end]));
            var p = end == 0 ? main.PointAt(0f) : main.PointAt(main.Length);
            float gap = town.Roads.Min(r => DistanceToCentreLine(r.Path, p));
            Assert.True(gap < 1f, $"{name} end {end} is {gap:0.00} m from {m.connects[end]}'s roads");
            Assert.Contains(m.facilities, f => f.kind == FacilityKinds.TownDetector && f.scene == m.connects[end]);
            Assert.Contains(m.facilities, f => f.kind == FacilityKinds.CheckPoint && f.town == m.connects[end]);
        }
        Assert.True(Count(m, FacilityKinds.BusStop) >= 2);
        Assert.True(Count(m, FacilityKinds.FuelStation) >= 1);
        Assert.True(Count(m, FacilityKinds.Telolet) >= 2);
        // Some demands hold for named roads only: this one needs a toll gate and a median on its
        // first road, and the two below need a railway crossing.
        if (name == "JKT-BDG") { Assert.True(Count(m, FacilityKinds.TollGate) >= 1); Assert.True(m.roads[0].median > 0f); }
        if (name is "CRB-SMG" or "BDG-JGJ") Assert.True(Count(m, FacilityKinds.Railway) >= 1);
    }

    /// <summary>
    /// Projects p onto each segment between neighbouring samples and keeps the smallest distance.
    /// For a segment from (0,0,0) to (0,0,90) and p at (3,0,100), t is 9000 / 8100, clamped to 1,
    /// so the nearest point is the segment's end and the distance about 10.4. With fewer than two
    /// samples the result stays float.MaxValue, which fails the caller's check.
    /// </summary>
    private static float DistanceToCentreLine(RoadPath path, Vector3 p)
    {
        float best = float.MaxValue;
        var s = path.Samples;
        for (int i = 0; i + 1 < s.Count; i++)
        {
            var ab = s[i + 1] - s[i];
            // A segment of almost no length would divide by about zero, so it counts as its start
            // point.
            float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector3.Dot(p - s[i], ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, s[i] + ab * t));
        }
        return best;
    }

    [Fact]
    public void Loop_FullTankDoesNotReachTheFarSide()
    {
        // the five towns in loop order and the road between each and the next
        string[] order = ["Jakarta", "Cirebon", "Semarang", "Yogyakarta", "Bandung"];
        // legs[i] holds the length of the road from order[i] to the next town, and the last entry
        // leads back to the first town.
        var legs = new float[order.Length];
        var ends = new Dictionary<(string, string), Vector3>();
        foreach (var c in Connections)
        {
            var m = Load(c);
            var path = new RoadNetwork(m).Roads[0].Path;
            ends[(c, m.connects[0])] = path.PointAt(0f);
            ends[(c, m.connects[1])] = path.PointAt(path.Length);
            int a = Array.IndexOf(order, m.connects[0]), b = Array.IndexOf(order, m.connects[1]);
            Assert.True((a + 1) % 5 == b || (b + 1) % 5 == a, $"{c} does not join neighbours on the loop");
            // A connection may list its towns in either direction, so the leg is stored under
            // whichever comes first on the loop. For Jakarta (0) and Bandung (4), 0 + 1 is not 4
            // but (4 + 1) % 5 is 0, so the length goes into legs[4].
            legs[(a + 1) % 5 == b ? a : b] = path.Length;
        }
        // crossing a town: at least the straight line between the two roads' ends there
        var transit = new float[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            var here = ends.Where(e => e.Key.Item2 == order[i]).Select(e => e.Value).ToList();
            // Exactly two road ends per town is what closes the loop; with any other number the
            // crossing distance below would have no clear meaning.
            Assert.Equal(2, here.Count);
            transit[i] = Vector3.Distance(here[0], here[1]);
        }
        float loop = legs.Sum() + transit.Sum();
        Assert.InRange(loop, 20000f, 36000f);
        // About 9.29 km, which is why the route lengths in metres are divided by 1000 before they
        // are compared with it.
        const float tankKm = 65f / 7f;
        for (int a = 0; a < 5; a++)
        {
            int b = (a + 2) % 5; // the far side: two roads away either way round
            // From Jakarta to Semarang this is the leg to Cirebon, the crossing of Cirebon and the
            // leg onwards. The other way is the rest of the loop without the crossings of the two
            // end towns, since a trip between them need not cross either. Starting from all five
            // towns covers each pair that are not neighbours, and the shorter way has to exceed
            // the tank.
            float way = legs[a] + transit[(a + 1) % 5] + legs[(a + 1) % 5];
            float other = loop - way - transit[a] - transit[b];
            Assert.True(MathF.Min(way, other) / 1000f > tankKm, $"{order[a]} to {order[b]} is only {MathF.Min(way, other) / 1000f:0.00} km");
        }
    }

    /// <summary>
    /// Each case breaks one field, and the expected text is the path to that field inside the
    /// facility, so the index and the nesting are checked as well as the rejection.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"halte","id":"h"}""", "facilities[0].kind: 'halte' is not one of")]
    [InlineData("""{"kind":"busstop","id":"h","road":"nope"}""", "facilities[0].road: no road 'nope'")]
    [InlineData("""{"kind":"busstop","id":"h"}""", "facilities[0].road: missing")]
    [InlineData("""{"kind":"busstop","id":"h","position":[1,2]}""", "facilities[0].position: needs [x, y, z]")]
    [InlineData("""{"kind":"busstop","id":"h","road":"a","side":"up"}""", "facilities[0].side")]
    [InlineData("""{"kind":"terminal","id":"t","road":"a"}""", "facilities[0].town: a terminal names its town")]
    [InlineData("""{"kind":"towndetector","id":"d","road":"a","scene":"../x"}""", "facilities[0].scene")]
    [InlineData("""{"kind":"aispawner","id":"s","road":"a","nodes":[{"road":"a","lane":3}]}""", "facilities[0].nodes[0].lane")]
    [InlineData("""{"kind":"busstop","id":"h","road":"a","values":{"x":[1]}}""", "facilities[0].values.x")]
    [InlineData("""{"kind":"busstop","id":"h","road":"a","size":[1,-2,3]}""", "facilities[0].size")]
    [InlineData("""{"kind":"busstop","id":"h","road":"a","distance":"far"}""", "distance")]
    public void BadFacility_NamesTheFileAndTheField(string facility, string expected)
    {
        // With two dollar signs only doubled braces insert a value, so the single JSON braces stay
        // literal. The map has one valid road "a", which lets the cases refer to a road that
        // exists.
        string json = $$"""{"version":2,"name":"X","roads":[{"id":"a","points":[[0,0,0],[0,0,90]]}],"facilities":[{{facility}}]}""";
        var r = MapLoader.Parse(json, "Broken.json");
        Assert.False(r.Ok);
        Assert.StartsWith("Broken.json: ", r.Error);
        Assert.Contains(expected, r.Error);
    }

    [Theory]
    [InlineData("'signs':[{'road':'a','text':''}]", "signs[0].text: missing")]
    [InlineData("'signs':[{'road':'a','text':'X','style':'neon'}]", "signs[0].style")]
    [InlineData("'backdrop':[{'from':[0],'to':[1,1]}]", "backdrop[0].from/to")]
    [InlineData("'kind':'connection'", "connects: a connection names its two towns")]
    [InlineData("'scenery':[{'road':'a','group':'g'}]", "scenery[0].group: no quality group or tree container 'g'")]
    [InlineData("'terrain':{'water':[[0,0,1]]}", "terrain.water[0]")]
    public void BadVersion2Field_NamesTheField(string field, string expected)
    {
        // The cases are written with single quotes to avoid escaping and are converted here, so a
        // case's value cannot itself contain an apostrophe.
        string json = $$"""{"version":2,"name":"X","roads":[{"id":"a","points":[[0,0,0],[0,0,90]]}],{{field.Replace('\'', '"')}}}""";
        var r = MapLoader.Parse(json, "Broken.json");
        Assert.False(r.Ok);
        // The field path has to follow the file name directly, which also pins how the two are
        // joined.
        Assert.Contains("Broken.json: " + expected, r.Error);
    }

    [Fact]
    public void Build_PlacesFacilityMarkersAndVolumes()
    {
        var jakarta = host.Build(() => MapSceneBuilder.Build(Load("Jakarta")));
        Assert.Equal(Load("Jakarta").facilities.Length, jakarta.Facilities.Count);
        Assert.All(jakarta.Facilities, f => Assert.Same(jakarta.Root.transform.Find("Facilities"), f.Object.transform.parent));
        Assert.All(jakarta.Facilities, f => Assert.Equal("Jakarta", f.Town));
        // facility visuals stay out of the scenery that detail levels hide
        Assert.True(jakarta.Root.transform.Find("Facility Visuals")!.childCount > 0);
        var scenery = jakarta.Root.transform.Find("Scenery")!;
        Assert.DoesNotContain(Enumerable.Range(0, scenery.childCount), i => scenery.GetChild(i).name.StartsWith("Facility", StringComparison.Ordinal));
        Assert.Equal("JKT-CRB", jakarta.Facility("detector-JKT-CRB")!.Value("connectionScene", ""));

        var terminal = jakarta.FacilitiesOf(FacilityKinds.Terminal).Single();
        Assert.Equal("Jakarta", terminal.Value("map", ""));
        // The fallback is -1, so a result of 0 shows that the builder stored the value and the
        // default was not used.
        Assert.Equal(0f, terminal.Float("speedThreshold", -1f));
        Assert.True(terminal.Object.GetComponent<BoxCollider>()!.isTrigger);
        Assert.NotNull(terminal.Object.transform.Find("GatheringPoint")!.GetComponent<PassengerWaypoint>());
        Assert.NotNull(terminal.Object.transform.Find("Instruction"));
        Assert.NotNull(terminal.Object.transform.Find("Bay_3"));
        var road = jakarta.Network.Road(terminal.Road)!;
        // A dot product of two unit vectors above 0.99 allows about 8 degrees of error; the other
        // direction checks here use the same limit.
        Assert.True(Vector3.Dot(terminal.Object.transform.rotation * Vector3.UnitX, road.Path.RightAt(terminal.Distance)) > 0.99f,
            "the terminal's +X points to the right of a bus driving along the kerb lane");

        foreach (var halte in jakarta.FacilitiesOf(FacilityKinds.BusStop))
        {
            for (int i = 0; i < 6; i++) Assert.NotNull(halte.Object.transform.Find($"SpawnPoint_{i}"));
            var walk = halte.Object.transform.Find("Paths/Path_0/Point_0")!.GetComponent<PassengerWaypoint>()!;
            Assert.Single(walk.nextTargets);
            var r = jakarta.Network.Road(halte.Road)!;
            // the stop's local -Y is the reference direction: to the right of a bus at the kerb
            Assert.True(Vector3.Dot(halte.Object.transform.rotation * -Vector3.UnitY, r.Path.RightAt(halte.Distance)) > 0.99f);
            Assert.True(halte.Object.GetComponent<BoxCollider>()!.isTrigger);
        }

        var spbu = jakarta.FacilitiesOf(FacilityKinds.FuelStation).Single();
        Assert.True(spbu.Object.transform.Find("PumpLane_1")!.GetComponent<BoxCollider>()!.isTrigger);

        var light = jakarta.Facility("lampu-utara-lingkar")!;
        var red = light.Object.transform.Find("RedPhase/Approach_1")!;
        Assert.Equal("TrafficLamp", red.gameObject.tag);
        foreach (var part in new[] { "Heads/Head_0/Red", "Heads/Head_1/Green", "Fines/Fine_0/Enter", "Fines/Fine_0/Exit", "Fines/Fine_1/Spot" })
            Assert.True(light.Object.transform.Find(part) is not null, part);
        // activeSelf is the object's own flag and ignores its parents, so this tests the phase
        // switch alone.
        Assert.True(light.Object.transform.Find("RedPhase")!.gameObject.activeSelf, "a light that starts red has its red phase on");

        Assert.Contains(jakarta.Facilities, f => f.Kind == FacilityKinds.TownDetector && f.Scene == "JKT-CRB" && f.Object.GetComponent<BoxCollider>()!.size.Z > 4000f);
        Assert.NotNull(jakarta.FacilitiesOf(FacilityKinds.TreeContainer).Single().Object.transform.Find("Container")!.GetComponentInChildren<Lintas.Platform.Rendering.MeshRenderer>());

        var coast = host.Build(() => MapSceneBuilder.Build(Load("CRB-SMG")));
        var crossing = coast.FacilitiesOf(FacilityKinds.Railway).Single();
        foreach (var part in new[] { "LeftSide", "RightSide", "LeftPos", "RightPos", "Train/LastCart", "Barrier_0/Arm", "Barrier_1/Lamp", "Blocks/Block_1", "Trigger_0", "AdOffer" })
            Assert.True(crossing.Object.transform.Find(part) is not null, part);
        // The train starts inactive, yet its last cart was found by path just above, so the lookup
        // has to reach children of inactive objects.
        Assert.False(crossing.Object.transform.Find("Train")!.gameObject.activeSelf);

        var toll = host.Build(() => MapSceneBuilder.Build(Load("JKT-BDG")));
        var gate = toll.FacilitiesOf(FacilityKinds.TollGate)[0];
        // Eight indices are probed although four gates are expected, so surplus gates up to Gate_7
        // fail the test too.
        Assert.Equal(4, Enumerable.Range(0, 8).Count(i => gate.Object.transform.Find($"Gate_{i}/Barrier") is not null));
        var pivot = gate.Object.transform.Find("Gate_0/Pivot")!;
        Assert.True(Vector3.Dot(pivot.rotation * Vector3.UnitZ, toll.Network.Roads[0].Path.TangentAt(gate.Distance)) > 0.99f,
            "the forward lanes' pivot looks along their travel, its back towards waiting traffic");
        // This stands last so that it covers warnings from all three scene builds.
        Assert.Empty(host.Warnings);
    }
}
