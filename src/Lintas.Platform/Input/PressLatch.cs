namespace Lintas.Platform.Input;

/// <summary>
/// Turns what a device saw between two frames into one frame's key state, so no press is lost however
/// short: a key pressed and released between two frames reads down for one frame, and each further press
/// that came before the game saw the last one reads as its own release and press in the frames that follow
/// (at most <see cref="MaxPending"/> are kept). A backend reports each press it sees with <see cref="Press"/>
/// (it may look several times a frame) and writes every key with <see cref="Resolve"/> at the frame's poll.
/// </summary>
public sealed class PressLatch
{
    public const int MaxPending = 3;

    private readonly byte[] pending = new byte[(int)KeyCode.Count];

    /// <summary>Notes a press of <paramref name="key"/> seen since the last frame.</summary>
    public void Press(KeyCode key)
    {
        int i = (int)key;
        if ((uint)i < (uint)pending.Length && pending[i] < MaxPending) pending[i]++;
    }

    /// <summary>
    /// Writes <paramref name="key"/>'s state for the new frame into <paramref name="keys"/>, which still holds
    /// last frame's; <paramref name="held"/> is whether the device holds it down now.
    /// </summary>
    public void Resolve(bool[] keys, KeyCode key, bool held)
    {
        int i = (int)key;
        if ((uint)i >= (uint)pending.Length || (uint)i >= (uint)keys.Length) return;
        if (pending[i] == 0) keys[i] = held;
        // a press not shown yet while the key read down: it was let go in between, so show that first
        else if (keys[i]) keys[i] = false;
        else
        {
            keys[i] = true;
            pending[i]--;
        }
    }
}
