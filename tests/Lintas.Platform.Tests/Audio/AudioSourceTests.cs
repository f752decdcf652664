/*
 * Checks that an AudioSource component turns its own state into calls on the current sound
 * library. A RecordingSoundLibrary stands in as SoundLibrary.Current, so each test drives the
 * component and then reads the recorded voices or plays.
 */
using Lintas.Platform.Audio;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Platform.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly RecordingSoundLibrary lib = new();
    /// <summary>
    /// The host's field initialiser has already run here, so the recording library is installed
    /// after the host exists.
    /// </summary>
    public AudioSourceTests() => SoundLibrary.Current = lib;
    public void Dispose() => host.Dispose();

    [Fact]
    public void LoopingSource_FollowsObject_TakesVolume_StopsWhenDisabled()
    {
        var go = new GameObject("bus");
        var src = go.AddComponent<AudioSource>();
        src.clip = "Engine_Loop"; src.loop = true; src.spatialBlend = 1f;
        src.Play();
        Assert.True(src.isPlaying);
        go.transform.position = new Vector3(3, 0, 4);
        host.Step(2);
        var v = Assert.Single(lib.ActiveVoices);
        Assert.Equal(new Vector3(3, 0, 4), v.Position);
        src.volume = 0.25f;
        src.mute = true;
        // No step runs after the mute, so the setter itself must reach the voice, and mute wins
        // over the 0.25 volume.
        Assert.Equal(0f, v.Volume);
        go.SetActive(false);
        Assert.Empty(lib.ActiveVoices);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void OneShot_PlaysFlatOrAtPosition()
    {
        var src = new GameObject("horn").AddComponent<AudioSource>();
        src.PlayOneShot("Klakson-1");
        src.spatialBlend = 1f;
        src.PlayOneShot("Klakson-2", 0.5f);
        Assert.Null(lib.Played[0].Position);
        Assert.NotNull(lib.Played[1].Position);
        Assert.Equal(0.5f, lib.Played[1].Volume);
    }
}
