namespace Lintas.Game.Cloud;

/// <summary>
/// How a cloud operation ended. <see cref="Text"/> is the record on a download; <see cref="Error"/> is a
/// sentence for the log (never a token); <see cref="Retry"/> marks a failure worth trying again (no answer,
/// a timeout, a busy server); <see cref="Missing"/> a download that found no record yet.
/// </summary>
public readonly record struct CloudReply(bool Ok, string Text = "", string Error = "", bool Retry = false, bool Missing = false)
{
    public static CloudReply Done(string text = "") => new(true, text);
    public static CloudReply Failed(string error, bool retry = false) => new(false, "", error, retry);
    public static CloudReply Nothing() => new(false, "", "no backup yet", Missing: true);
}
