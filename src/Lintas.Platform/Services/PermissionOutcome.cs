namespace Lintas.Platform.Services;

/// <summary>How a permission request ended.</summary>
public enum PermissionOutcome
{
    Granted,
    /// <summary>Refused this time; asking again may show the system prompt again.</summary>
    Denied,
    /// <summary>Refused with "never ask again": only the system settings can grant it now.</summary>
    DeniedForGood,
}
