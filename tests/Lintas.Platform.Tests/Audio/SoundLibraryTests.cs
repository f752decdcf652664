/*
 * Holds the sound libraries to one shared contract and checks the distance and direction maths
 * behind positioned sounds. The two theories fed by Libraries run the same calls against each
 * implementation, built by Create and handed to Release in a finally block. Log rules are checked
 * through AudioLogCapture, which also clears the once-only keys so that counts start fresh. The
 * remaining tests cover behaviour of one library, the process-wide SoundLibrary.Current, and the
 * pure functions of SoundSpatial.
 */
using Lintas.Desktop.Audio;
using Lintas.Platform.Audio;
using Lintas.TestSupport.Audio;

namespace Lintas.Platform.Tests.Audio;

public class SoundLibraryTests
{
    public static TheoryData<string> Libraries() => new() { "null", "recording", "raylib", "mixer" };

    /// <summary>
    /// The default arm catches "raylib" and any other string, so a kind added to Libraries needs
    /// its own arm or it will quietly test the Raylib library again.
    /// </summary>
    private static ISoundLibrary Create(string kind) => kind switch
    {
        "null" => new NullSoundLibrary(),
        "recording" => new RecordingSoundLibrary(),
        "mixer" => AudioAnalysis.Mixer(),
        _ => new RaylibSoundLibrary(),
    };

    /// <summary>
    /// The interface does not require IDisposable, so the cast releases the libraries that
    /// implement it and skips the rest.
    /// </summary>
    private static void Release(ISoundLibrary library) => (library as IDisposable)?.Dispose();

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Loops_StayActiveUntilStopped_ThroughMuteAndOtherCategories(string kind)
    {
        using var log = new AudioLogCapture();
        var lib = Create(kind);
        try
        {
            var engine = lib.StartLoop("Engine_Loop", 0.8f, 1.2f);
            var rain = lib.StartLoop("Rain");
            var bell = lib.StartLoop("Railway_Bell");
            Assert.True(engine.IsValid && rain.IsValid && bell.IsValid);
            // A set drops duplicates, so a count of 3 proves that the three loops running at once
            // have different ids.
            Assert.Equal(3, new HashSet<int> { engine.Id, rain.Id, bell.Id }.Count);

            // Muting must silence a loop without ending it, and changing a voice while muted must
            // not end it either.
            lib.Muted = true;
            lib.SetVoice(engine, 0.5f, 2f);
            lib.Muted = false;
            Assert.True(lib.IsActive(engine) && lib.IsActive(rain));

            // Rain belongs to the Environment category while the engine and the bell do not, so
            // only the rain may end here.
            lib.StopCategory(SoundCatalog.Environment);
            Assert.False(lib.IsActive(rain));
            Assert.True(lib.IsActive(engine) && lib.IsActive(bell));

            lib.StopVoice(engine);
            lib.StopVoice(engine); // a second stop of an ended loop is allowed
            Assert.False(lib.IsActive(engine));
            lib.StopAll();
            Assert.False(lib.IsActive(bell));

            // A stale handle does not reach a newer loop.
            var next = lib.StartLoop("Engine_Loop");
            // The engine handle ended earlier, though a loop of the same name now runs. The call
            // must leave the new loop active, which is why the two handles must also differ.
            lib.SetVoice(engine, 1f, 1f);
            Assert.True(lib.IsActive(next));
            Assert.NotEqual(engine, next);
            // Only errors are ruled out, because a library may log a notice when it opens without
            // a device.
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally { Release(lib); }
    }

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Calls_WithBadInput_LogOneLineEachAndDoNothing(string kind)
    {
        var lib = Create(kind);
        // Capture starts after the library is created, so lines logged during construction stay
        // out of the counts.
        using var log = new AudioLogCapture();
        try
        {
            var loop = lib.StartLoop("Engine_Loop");
            lib.StopVoice(loop);
            int before = log.Lines.Count;
            // Each entry breaks one rule: unknown or null name, negative or NaN volume, NaN
            // position, unknown category, zero pitch, or a handle already stopped. Each must log
            // under its own once-only key, or a later entry would add no line.
            Action[] bad =
            [
                () => lib.Play("Klakson-9"),
                () => lib.Play(null!),
                () => lib.PlayAt("Telolet-0", Vector3.Zero),
                () => lib.Play("Button_OK", -1f),
                () => Assert.False(lib.StartLoop("Rain", float.NaN).IsValid),
                () => lib.PlayAt("Spok2", new Vector3(float.NaN, 0, 0)),
                () => lib.StopCategory("Horns"),
                () => Assert.False(lib.StartLoop("Engine").IsValid),
                () => Assert.False(lib.StartLoop("Engine_Loop", 1f, 0f).IsValid),
                () => lib.SetVoice(loop, 1f, 1f),
            ];
            // Every call is made twice but may add one line: with n lines before, there must be n
            // + 1 after both, the last a warning.
            foreach (var call in bad)
            {
                int n = log.Lines.Count;
                call();
                call();
                Assert.Equal(n + 1, log.Lines.Count);
                Assert.Equal(LogLevel.Warning, log.Lines[^1].Level);
            }
            Assert.Equal(before + bad.Length, log.Lines.Count);
            Assert.False(lib.Has("Klakson-9"));
            Assert.Null(lib.CategoryOf("Klakson-9"));
            Assert.Equal(SoundCatalog.Telolet, lib.CategoryOf("Telolet-8"));
        }
        finally { Release(lib); }
    }

    [Fact]
    public void RaylibLibrary_WithoutDevice_LogsOneNoticeAndRunsSilently()
    {
        using var log = new AudioLogCapture();
        using var lib = new RaylibSoundLibrary();
        if (lib.IsAudible) return; // a machine with a sound card plays for real; the contract tests above cover it
        Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, log.Lines[0].Level);
        lib.SetListener(Vector3.Zero, Vector3.UnitZ);
        lib.PlayAt("Klakson-3", new Vector3(10, 0, 0));
        lib.Play("Telolet-1");
        lib.Update();
        // Playing after Close must be silent too, and the using declaration disposes the library
        // again afterwards, so closing twice has to work.
        lib.Close();
        lib.Play("Button_OK");
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Current_SetToNull_WarnsAndFallsBackToSilentLibrary()
    {
        using var log = new AudioLogCapture();
        var recording = new RecordingSoundLibrary();
        SoundLibrary.Current = recording;
        SoundLibrary.Current.Play("Klakson-3");
        Assert.Equal("Klakson-3", recording.Played[0].Name);
        // Assigning null must not leave Current null: callers use it without a check, so a silent
        // library takes its place and one line is logged.
        SoundLibrary.Current = null!;
        Assert.IsType<NullSoundLibrary>(SoundLibrary.Current);
        Assert.Single(log.Lines);
        SoundLibrary.Reset();
    }

    [Fact]
    public void RecordingLibrary_RecordsAcceptedCallsAndRejectsUnknownNames()
    {
        using var log = new AudioLogCapture();
        var lib = new RecordingSoundLibrary();
        lib.Play("Klakson-3", 0.5f);
        lib.Muted = true;
        lib.PlayAt("Bus_Door", new Vector3(1, 2, 3));
        lib.Muted = false;
        // The underscore makes this name unknown, as the catalogue uses a hyphen, so it lands in
        // Rejected and not in Played.
        lib.Play("Klakson_3");
        var engine = lib.StartLoop("Engine_Loop");
        lib.SetVoice(engine, 0.7f, 1.8f);
        lib.StopCategory(SoundCatalog.Vehicle);

        // Sounds played while muted are still recorded, marked WhileMuted, so a test can tell a
        // muted call from a missing one.
        Assert.Equal([new PlayedSound("Klakson-3", null, 0.5f), new PlayedSound("Bus_Door", new Vector3(1, 2, 3), 1f, WhileMuted: true)], lib.Played);
        Assert.Equal(["Klakson_3"], lib.Rejected);
        Assert.Equal([true, false], lib.MuteChanges);
        Assert.Equal([SoundCatalog.Vehicle], lib.StoppedCategories);
        var voice = Assert.Single(lib.Voices);
        // A stopped voice stays in Voices with its last volume and pitch, here 0.7 and 1.8.
        Assert.Equal(("Engine_Loop", 0.7f, 1.8f, true), (voice.Name, voice.Volume, voice.Pitch, voice.Stopped));
    }

    /// <summary>
    /// Gain is full up to the reference distance, then falls as reference over distance, so twice
    /// the reference gives 0.5. An inverse curve alone never reaches zero, so the rows at and
    /// beyond MaxDistance pin the silence there.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(SoundSpatial.ReferenceDistance, 1f)]
    [InlineData(SoundSpatial.ReferenceDistance * 2, 0.5f)]
    [InlineData(SoundSpatial.MaxDistance, 0f)]
    [InlineData(SoundSpatial.MaxDistance * 3, 0f)]
    public void Attenuation_FollowsInverseDistanceToSilence(float distance, float expected)
    {
        Assert.Equal(expected, SoundSpatial.Attenuation(distance), 3);
    }

    [Fact]
    public void Attenuation_NeverRisesWithDistance()
    {
        float previous = 1f;
        for (float d = 0; d <= SoundSpatial.MaxDistance; d += 0.5f)
        {
            float g = SoundSpatial.Attenuation(d);
            // Equal neighbours are allowed because the curve is flat inside the reference
            // distance.
            Assert.True(g <= previous, $"gain rose at {d} m");
            previous = g;
        }
    }

    /// <summary>
    /// The first three numbers are the listener's forward vector, the next three the source
    /// position, with the listener at the origin. The result is a direction from -1 (left) to 1
    /// (right) and not a distance: a source 10 units to the right gives 1, not 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 10, 0, 0, 1f)]    // facing +Z, source on +X: right
    [InlineData(0, 0, -1, 10, 0, 0, -1f)]  // turned round: the same source is on the left
    [InlineData(0, 0, 1, 0, 0, 20, 0f)]    // straight ahead
    [InlineData(1, 0, 0, 0, 0, 10, -1f)]   // facing +X, source on +Z: left
    [InlineData(0, 0, 1, 0, 5, 0, 0f)]     // overhead
    public void Side_FollowsListenerOrientation(float fx, float fy, float fz, float sx, float sy, float sz, float expected)
    {
        Assert.Equal(expected, SoundSpatial.Side(Vector3.Zero, new Vector3(fx, fy, fz), new Vector3(sx, sy, sz)), 3);
    }
}
