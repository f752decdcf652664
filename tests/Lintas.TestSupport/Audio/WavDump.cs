namespace Lintas.TestSupport.Audio;

/// <summary>
/// Writes a rendered mix as a 32-bit float stereo WAV into the folder named by LINTAS_AUDIO_DUMP (nothing when it
/// is unset), so what a test heard can be measured with outside tools.
/// </summary>
public static class WavDump
{
    public const string Variable = "LINTAS_AUDIO_DUMP";

    public static void Write(string name, ReadOnlySpan<float> interleaved, int rate)
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        WriteFile(Path.Combine(folder, name + ".wav"), interleaved, rate);
    }

    /// <summary>Writes <paramref name="interleaved"/> to <paramref name="path"/> as a float stereo WAV.</summary>
    public static void WriteFile(string path, ReadOnlySpan<float> interleaved, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = interleaved.Length * 4;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)2); w.Write(rate); w.Write(rate * 8); w.Write((short)8); w.Write((short)32);
        w.Write("data"u8); w.Write(bytes);
        foreach (float s in interleaved) w.Write(s);
    }
}
