namespace Lintas.TestSupport.Audio;

/// <summary>A loop the game started, with its latest settings; <see cref="Stopped"/> once it ended for any reason.</summary>
public sealed class RecordedVoice
{
    public RecordedVoice(int id, string name, float volume, float pitch)
    {
        Id = id;
        Name = name;
        Volume = volume;
        Pitch = pitch;
    }

    public int Id { get; }
    public string Name { get; }
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }
    public Vector3? Position { get; internal set; }
    public bool Stopped { get; internal set; }

    /// <summary>Number of <c>SetVoice</c> calls that reached this loop.</summary>
    public int Updates { get; internal set; }
}
