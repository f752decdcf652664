namespace Lintas.Game.Ads;

/// <summary>The standard names of the run-time permissions the game asks about.</summary>
public static class AndroidPermission
{
    public const string WRITE_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string READ_STORAGE = "android.permission.READ_EXTERNAL_STORAGE";
    public const string MICROPHONE = "android.permission.RECORD_AUDIO";
    public const string FINE_LOCATION = "android.permission.ACCESS_FINE_LOCATION";
    public const string COARSE_LOCATION = "android.permission.ACCESS_COARSE_LOCATION";
}
