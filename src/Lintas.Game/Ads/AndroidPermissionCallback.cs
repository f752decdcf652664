namespace Lintas.Game.Ads;

/// <summary>The three outcomes of a permission request, each told the permission's name.</summary>
public sealed class AndroidPermissionCallback(Action<string>? onGranted, Action<string>? onDenied, Action<string>? onDeniedAndDontAskAgain)
{
    public void OnPermissionGranted(string name) => onGranted?.Invoke(name);
    public void OnPermissionDenied(string name) => onDenied?.Invoke(name);
    public void OnPermissionDeniedAndDontAskAgain(string name) => onDeniedAndDontAskAgain?.Invoke(name);
}
