using System.Globalization;

namespace Lintas.Game.Ads;

/// <summary>
/// The start-up configuration's 31 entries: their positions and the built-in values the game starts with when
/// no readable configuration arrives (the same values as the shipped content/remote-config.json). Unit ids of
/// the desktop's simulated networks carry their fill chance and delay ("name;fill=0.8;delay=1.5").
/// </summary>
public static class RemoteConfig
{
    public const int EntryCount = 31;

    public const int IronAds = 0, BgBignative = 1, Pagenumber = 2, PreLoad = 3, PostLoad = 4,
        GoogleBanner1 = 5, GoogleInter1 = 6, GoogleRewad1 = 7, GoogleAppOpen = 8, GoogleRecatengle = 9,
        GoogleBanner2 = 10, GoogleInter2 = 11, GoogleRewad2 = 12, GoogleAppOpen2 = 13, GoogleRecatengle2 = 14,
        OnVpn = 15, ServerCallFalse = 16, ServerCallTrue = 17, AppOpenStetush = 18, AdsPerameter = 19,
        InterTimer = 20, PrivacyPolicy = 21, RewardsPanel = 22, SkinPanel = 23, SpinAndWin = 24, UltimateOffer = 25,
        logourl = 26, PlaystoreUrl = 27, Messege = 28, Buttonmesej = 29, Redirect = 30;

    /// <summary>Seconds between two paced interstitials when entry 20 is not a whole number.</summary>
    public const int DefaultInterval = 90;

    private static readonly string[] defaults =
    [
        "desktop-mediation;fill=0.8;delay=1.5",
        "false",
        "0",
        "true",
        "false",
        "desktop-banner-1;fill=0.9;delay=1",
        "desktop-inter-1;fill=0.8;delay=1.5",
        "desktop-reward-1",
        "desktop-appopen-1;fill=0.9;delay=1",
        "desktop-rect-1;fill=0.9;delay=1",
        "desktop-banner-2;fill=0.9;delay=1",
        "desktop-inter-2;fill=0.9;delay=1.5",
        "desktop-reward-2",
        "desktop-appopen-2;fill=0.9;delay=1",
        "desktop-rect-2;fill=0.9;delay=1",
        "false",
        "true",
        "true",
        "true",
        "1",
        "90",
        "https://example.com/lintas/privacy",
        "true",
        "true",
        "true",
        "true",
        "",
        "https://example.com/lintas",
        "A new version of Lintas is ready. Please update to keep driving.",
        "Update",
        "false",
    ];

    /// <summary>A fresh copy of the built-in entries.</summary>
    public static string[] Defaults() => (string[])defaults.Clone();

    /// <summary>
    /// Entry 20 as whole seconds: a decimal integer from 0 to one day; anything else gives
    /// <see cref="DefaultInterval"/> and <paramref name="ok"/> false.
    /// </summary>
    public static int ParseInterval(string? text, out bool ok)
    {
        ok = int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) && s is >= 0 and <= 86400;
        return ok ? s : DefaultInterval;
    }
}
