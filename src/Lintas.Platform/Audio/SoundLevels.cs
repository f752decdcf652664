namespace Lintas.Platform.Audio;

/// <summary>
/// How loud each sound is heard at volume 1 from close by, in LUFS (see <see cref="Loudness"/>), set by its role in
/// the mix: horns and telolets on top, the engine a steady bed under everything, clicks and ticks small but clear.
/// The library scales every synthesised sound to its level, so the sounds' own peaks no longer decide the mix.
/// </summary>
public static class SoundLevels
{
    /// <summary>The player's horn and telolet: clearly over the engine, well short of painful.</summary>
    public const double Horn = -16.0;

    /// <summary>The engine loop at volume 1 (full gas); the vehicle plays it a few dB lower at idle.</summary>
    public const double Engine = -25.0;

    /// <summary>Button clicks and the camera shutter.</summary>
    public const double Click = -24.0;

    /// <summary>Indicator ticks and wiper strokes, heard from the cabin.</summary>
    public const double Tick = -27.0;

    /// <summary>Highest peak (linear) a single sound may reach at volume 1: −4 dBFS, leaving the limiter for overlaps.</summary>
    public const float MaxPeak = 0.63f;

    /// <summary>Loudness at volume 1 of <paramref name="name"/>, or <see cref="Click"/> for an unknown name.</summary>
    public static double Target(string name)
    {
        if (name.StartsWith("Klakson-", StringComparison.Ordinal) || name.StartsWith("Telolet-", StringComparison.Ordinal)) return Horn;
        return name switch
        {
            "Engine_Loop" => Engine,
            // its settled idle meets the loop's idle (played at the idle level) at the handover
            "Engine_Start" => Engine - 4.5,
            // both begin at the running idle's level and die away from there
            "Engine_Stop" => Engine - 8.0,
            "Empty_Fuel" => Engine - 4.0,
            "Spok2" => -18.0,
            "Bus_Door" => -22.0,
            "Bus_Brake" => -22.0,
            "Button_OK" or "Camera_Click" => Click,
            "Get_Money" or "Use_Money" => -21.0,
            "Winker_1" or "Winker_2" or "Wiper_Up" or "Wiper_Down" => Tick,
            "Police_Peluit" => -18.0,
            // heard from the roof: a steady bed near the engine in the cabin, under it from the chase camera
            "Rain" => -24.0,
            "Thunder" => -17.0,
            "Toll_Beep" => -22.0,
            "Gate_Motor" => -25.0,
            "Bocah_Cheer" or "Chant" => -20.0,
            "Railway_Bell" => -20.0,
            "Train_Horn" => -15.0,
            "Train_Pass" => -17.0,
            _ => Click,
        };
    }
}
