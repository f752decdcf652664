/*
 * Gates raw arguments before sound code uses them: true lets the call go on, false tells the
 * caller to drop it, and nothing is clamped or thrown. The warning key joins the kind of check and
 * the operation, so later bad values under the same key add no new line.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.Audio;

/// <summary>Argument checks shared by sound library implementations: each returns false on bad input after logging once per kind and operation.</summary>
public static class SoundArgs
{
    public static bool Volume(float volume, string operation)
    {
        // Zero passes as silence; the finite test is what stops positive infinity, which would
        // satisfy the comparison.
        if (float.IsFinite(volume) && volume >= 0f) return true;
        Log.WarnOnce("audio.volume." + operation, $"Audio: {operation}: volume must be a finite number >= 0, got {volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}; ignored.");
        return false;
    }

    public static bool Pitch(float pitch, string operation)
    {
        if (float.IsFinite(pitch) && pitch > 0f) return true;
        Log.WarnOnce("audio.pitch." + operation, $"Audio: {operation}: pitch must be a finite number > 0, got {pitch.ToString(System.Globalization.CultureInfo.InvariantCulture)}; ignored.");
        return false;
    }

    public static bool Position(Vector3 position, string operation)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)) return true;
        Log.WarnOnce("audio.position." + operation, $"Audio: {operation}: position is not finite; ignored.");
        return false;
    }

    /// <summary>
    /// Only reports: the caller has already found the voice is not running.
    /// </summary>
    public static void StaleVoice(SoundVoice voice, string operation)
    {
        Log.WarnOnce("audio.voice." + operation, $"Audio: {operation}: voice {voice.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not running; ignored.");
    }
}
