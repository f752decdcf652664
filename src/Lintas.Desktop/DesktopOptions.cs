/*
 * Turns the command line into one settings object that DesktopHost reads while it starts and runs
 * the game. TryParse walks the arguments once from left to right, and each switch case reads its
 * value, checks it and stores it in a fresh instance, so a repeated option overrides the earlier
 * one. The first bad value ends the walk with false and a message ready to print. Small helpers
 * check sizes, seconds and configuration sources, while scene names are left for the host to check
 * once scenes are registered. Nullable properties stay null when their option is absent, which
 * lets the host tell "not given" from a real value and pick its own default.
 */
using System.Globalization;

namespace Lintas.Desktop;

/// <summary>Command-line options of the desktop program, parsed strictly and culture-invariantly.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Starting window size in pixels; --size replaces both values together, after checking them
    /// against 320x240 and 7680x4320.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    /// <summary>
    /// Kept as typed, unlike the cloud folder and screenshot path, which are made absolute during
    /// parsing.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null lets the host choose: "Essential" for a benchmark run, otherwise the scene at index 0.
    /// A name that is not registered gets past the parser and makes the host return exit code 2.
    /// </summary>
    public string? StartScene { get; private set; }
    public string? RemoteConfig { get; private set; }
    /// <summary>
    /// Null makes the host seed from Environment.TickCount, so runs differ unless a seed is given.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// Seconds of accumulated frame time, not wall-clock time since launch. Set only together with
    /// ScreenshotPath, which is the one the host tests for null.
    /// </summary>
    public float? ScreenshotAfter { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Compared with the accumulated frame time after a frame has been shown, so 0 still draws one
    /// frame before closing. The benchmark returns before the main loop and does not look at it.
    /// </summary>
    public float? QuitAfter { get; private set; }
    /// <summary>
    /// Setting this does not stop the parse: a bad option later on the line still makes TryParse
    /// return false.
    /// </summary>
    public bool Help { get; private set; }
    /// <summary>Run the render benchmark instead of the game; the value is where its table is also written (may be empty).</summary>
    public string? RenderBench { get; private set; }
    /// <summary>3D resolution in percent of the window for this run (25 to 100), over the stored choice; null: the stored choice.</summary>
    public int? RenderScale { get; private set; }
    /// <summary>Time of day the driving scene starts at (hours), from --time; null: the usual morning.</summary>
    public float? StartTime { get; private set; }
    /// <summary>Start the driving scene in rain (at high quality for this run), from --weather rain.</summary>
    public bool StartRain { get; private set; }
    /// <summary>Frames per row of the render benchmark.</summary>
    public int BenchFrames { get; private set; } = 240;
    /// <summary>Quality levels the render benchmark measures, in order.</summary>
    public int[] BenchQualities { get; private set; } = [0, 1, 2];
    /// <summary>No interstitials or banners this run (--no-ads).</summary>
    public bool NoAds { get; private set; }
    /// <summary>The cloud backup folder (--cloud-dir), a full path; null: "cloud" under the data folder.</summary>
    public string? CloudDir { get; private set; }
    /// <summary>The backup server's https address (--cloud-url); null: backups go to the folder.</summary>
    public string? CloudUrl { get; private set; }
    /// <summary>The cross-promotion list (--cross-promotion): an http(s) address or a full file path; null: the shipped list.</summary>
    public string? CrossPromotion { get; private set; }

    /// <summary>The remote configuration given with --remote-config (a full path or an http(s) address), for the remote-config service; null when not given.</summary>
    public static string? RemoteConfigSource { get; internal set; }

    /// <summary>
    /// The limits and defaults below are typed by hand, so a change to a range or default in
    /// TryParse has to be repeated here. The indentation of the closing quotes is stripped from
    /// each line, so the text has to stay at least that far in.
    /// </summary>
    public const string HelpText = """
        Lintas - intercity bus driving on Indonesian roads

        Usage: Lintas [options]

        Options:
          --size WxH                     window size in pixels (default 1280x720)
          --windowed                     open in a window (default)
          --fullscreen                   open borderless full screen
          --data-dir PATH                keep saves, settings and the log under PATH
                                         (default ~/.local/share/lintas and ~/.config/lintas;
                                         also LINTAS_DATA_DIR)
          --start-scene NAME             scene to load first (default: build index 0)
          --remote-config PATH|URL       take the remote configuration (ad networks, unit ids,
                                         start-up notices) from a local file or an http(s)
                                         address instead of the built-in defaults; a missing
                                         file or another kind of address is refused at start
          --no-ads                       no interstitials or banners this run (rewarded
                                         videos stay the player's choice)
          --cloud-dir PATH               keep cloud backups in PATH (a synced folder makes
                                         it a cloud; default: cloud/ under the data folder)
          --cloud-url URL                back up to a backup server at an https address
                                         instead (token from LINTAS_CLOUD_TOKEN)
          --cross-promotion PATH|URL     list of promoted games (default: the shipped list)
          --seed N                       seed of the game's random numbers
          --screenshot-after SECONDS PATH  save a PNG screenshot to PATH after SECONDS
          --quit-after SECONDS           close after SECONDS
          --render-scale PERCENT         3D resolution for this run, 25-100 % of the window
                                         (default: the stored choice, F10 in the game)
          --render-bench [PATH]          fly the render benchmark's camera path, print its
                                         table (and write it to PATH), then quit
          --bench-frames N               frames per benchmark row (default 240)
          --bench-quality L,M,H          quality levels to measure (0 low, 1 medium, 2 high)
          --time HH:MM                   start the drive at this time of day (06:00 sunrise,
                                         18:00 sunset; night from about 19:20 to 04:40)
          --weather clear|rain           start the drive dry (default) or in a shower; with
                                         rain the weather runs as at high quality this run
          --help                         show this text and exit

        Keys:
          W/S or Up/Down   throttle / brake        A/D or Left/Right   steer
          G  drive direction   I  engine   O  door   H  horn   T, Y  telolet
          L  lights   Q/E  turn signals   X  hazard   K  wiper   B  strobe
          C  camera view   Tab  HUD opacity   M  mute   Esc  back (closes the open dialog)
          F3 render statistics   F4 frame counter   F10  3D resolution   F11  full screen   F12  screenshot
        Gamepads work through the standard mapping; the mouse works on every on-screen control.
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> names the first bad option.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        // Assigned before the loop because both out parameters need a value on every return. After
        // a failure the object still holds whatever was parsed before the bad option, so use it
        // only when the result is true.
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            // A null argument becomes an empty string, which matches no case and ends as an
            // unknown option instead of an exception.
            string a = args[i] ?? "";
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first '=' only: "--size=800x600" becomes "--size" and "800x600", and a
            // later '=' inside an address stays in the value. Requiring eq > 2 means at least one
            // character of name after the dashes, so "--=x" is left whole and refused as unknown.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }

            // Gives the current option its value: the text after '=' if there was one, otherwise
            // the following argument. It moves the loop's own index, so the consumed argument is
            // not read again as an option; call it once per value. Null means the line ended, and
            // each case has to handle that itself.
            string? Next(string what)
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }

            switch (a)
            {
                case "--help" or "-h":
                    options.Help = true;
                    break;
                case "--windowed":
                    // Undoes an earlier --fullscreen; of the two, the last one given counts.
                    options.Fullscreen = false;
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--size":
                {
                    var v = Next("size");
                    if (!TryParseSize(v, out int w, out int h)) { error = $"--size needs WIDTHxHEIGHT between 320x240 and 7680x4320, got '{v}'"; return false; }
                    options.Width = w; options.Height = h;
                    break;
                }
                case "--data-dir":
                {
                    var v = Next("path");
                    // A value starting with "--" is taken as a forgotten path: in "--data-dir
                    // --no-ads" the second word is the next option, not a folder name.
                    if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) { error = "--data-dir needs a folder path"; return false; }
                    options.DataDir = v;
                    break;
                }
                case "--start-scene":
                {
                    var v = Next("name");
                    if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) { error = "--start-scene needs a scene name"; return false; }
                    options.StartScene = v;
                    break;
                }
                case "--remote-config":
                {
                    var v = Next("source");
                    if (!TryRemoteConfig(v, out var source, out var why)) { error = $"--remote-config: {why}"; return false; }
                    options.RemoteConfig = source;
                    break;
                }
                case "--no-ads":
                    options.NoAds = true;
                    break;
                case "--cloud-dir":
                {
                    var v = Next("path");
                    if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) { error = "--cloud-dir needs a folder path"; return false; }
                    // Made absolute now, so the folder does not depend on the working directory at
                    // the time of a backup.
                    try { options.CloudDir = Path.GetFullPath(v); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { error = $"--cloud-dir: unusable path '{v}'"; return false; }
                    // Only an existing file is refused; a folder that does not exist yet passes.
                    if (File.Exists(options.CloudDir)) { error = $"--cloud-dir: '{options.CloudDir}' is a file, not a folder"; return false; }
                    break;
                }
                case "--cloud-url":
                {
                    var v = Next("address");
                    // Plain http is accepted only for a loopback host such as localhost; any other
                    // host needs https. A missing value fails TryCreate and gets the same message.
                    if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)
                        || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
                    { error = $"--cloud-url needs an https address (http only on this machine), got '{v}'"; return false; }
                    options.CloudUrl = uri.AbsoluteUri;
                    break;
                }
                case "--cross-promotion":
                {
                    var v = Next("source");
                    // Follows the same rules as --remote-config, so a local list must already
                    // exist, must not be empty and must fit the same size limit.
                    if (!TryRemoteConfig(v, out var source, out var why)) { error = $"--cross-promotion: {why}"; return false; }
                    options.CrossPromotion = source;
                    break;
                }
                case "--seed":
                {
                    var v = Next("seed");
                    // A leading minus is allowed, but spaces, separators and numbers outside the
                    // int range are refused.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) { error = $"--seed needs a whole number, got '{v}'"; return false; }
                    options.Seed = seed;
                    break;
                }
                case "--screenshot-after":
                {
                    var v = Next("seconds");
                    if (!TrySeconds(v, out float s)) { error = $"--screenshot-after needs SECONDS (0 or more) and a PATH, got '{v}'"; return false; }
                    // This option takes two values, and the path is read only when the seconds
                    // came as a separate argument. With "--screenshot-after=5" the path stays null
                    // and the next check refuses the option.
                    string? path = inline is null && i + 1 < args.Count ? args[++i] : null;
                    if (string.IsNullOrWhiteSpace(path) || path.StartsWith("--", StringComparison.Ordinal)) { error = "--screenshot-after needs a PATH after the seconds"; return false; }
                    try { path = Path.GetFullPath(path); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { error = $"--screenshot-after: unusable path '{path}'"; return false; }
                    // Stored only after both values have passed, so the host cannot see a path
                    // without its time.
                    options.ScreenshotAfter = s;
                    options.ScreenshotPath = path;
                    break;
                }
                case "--render-bench":
                {
                    string? path = inline;
                    // The path is optional, so the next argument is looked at before it is taken.
                    // In "--render-bench --seed 3" the index stays put and --seed is parsed as its
                    // own option; Next would have swallowed it.
                    if (path is null && i + 1 < args.Count && !(args[i + 1] ?? "").StartsWith("--", StringComparison.Ordinal)) path = args[++i];
                    if (!string.IsNullOrEmpty(path))
                    {
                        try { path = Path.GetFullPath(path); }
                        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { error = $"--render-bench: unusable path '{path}'"; return false; }
                    }
                    // Empty means "run the benchmark, write no file", while null means no
                    // benchmark at all. The host tests for null, so the fallback must not be null.
                    options.RenderBench = path ?? "";
                    break;
                }
                case "--render-scale":
                {
                    var v = Next("percent");
                    // NumberStyles.None takes digits only, so "50%", "+50" and " 50" are refused;
                    // 25 and 100 themselves pass.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int pc) || pc is < 25 or > 100) { error = $"--render-scale needs a percentage from 25 to 100, got '{v}'"; return false; }
                    options.RenderScale = pc;
                    break;
                }
                case "--bench-frames":
                {
                    var v = Next("frames");
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 4 or > 100_000) { error = $"--bench-frames needs a whole number from 4 to 100000, got '{v}'"; return false; }
                    options.BenchFrames = n;
                    break;
                }
                case "--bench-quality":
                {
                    var v = Next("levels") ?? "";
                    var levels = new List<int>();
                    // Order and repeats are kept and empty pieces dropped: "2, 0,,2" gives 2, 0,
                    // 2.
                    foreach (var part in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        // Only the upper bound needs a test, because NumberStyles.None already
                        // refuses a minus sign.
                        if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int q) || q > 2) { error = $"--bench-quality needs levels 0, 1 or 2 separated by commas, got '{v}'"; return false; }
                        levels.Add(q);
                    }
                    // Reached with no levels when the value is missing, empty or only commas; the
                    // benchmark would have nothing to measure.
                    if (levels.Count == 0) { error = "--bench-quality needs at least one level"; return false; }
                    options.BenchQualities = [.. levels];
                    break;
                }
                case "--time":
                {
                    var v = Next("time");
                    if (!Lintas.Game.World.SkyStart.TryParseTime(v, out float hours)) { error = $"--time needs HH:MM from 00:00 to 24:00, got '{v}'"; return false; }
                    options.StartTime = hours;
                    break;
                }
                case "--weather":
                {
                    var v = Next("weather");
                    if (v is not ("clear" or "rain")) { error = $"--weather needs 'clear' or 'rain', got '{v}'"; return false; }
                    // "clear" also cancels an earlier "--weather rain".
                    options.StartRain = v == "rain";
                    break;
                }
                case "--quit-after":
                {
                    var v = Next("seconds");
                    if (!TrySeconds(v, out float s)) { error = $"--quit-after needs SECONDS (0 or more), got '{v}'"; return false; }
                    options.QuitAfter = s;
                    break;
                }
                default:
                    // Quotes the argument as typed, including any "=value" cut off above; the
                    // index has not moved, since no value was read. Names are case-sensitive and
                    // stray words land here too.
                    error = $"unknown option '{args[i]}'";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Reads "1280x720" with either case of x, digits only and limits included. "1280x720x2" splits
    /// into three parts and fails, as does "800 x 600" for its spaces. After false, w and h may
    /// hold numbers that were read but refused, so ignore them.
    /// </summary>
    private static bool TryParseSize(string? v, out int w, out int h)
    {
        w = h = 0;
        if (v is null) return false;
        var parts = v.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320;
    }

    /// <summary>
    /// Accepts plain decimals such as "2.5" with a point in every locale; signs, spaces and
    /// exponents such as "1e3" are refused. The finite and range checks turn away NaN, infinity and
    /// anything from ten million seconds up.
    /// </summary>
    private static bool TrySeconds(string? v, out float s) =>
        float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out s) && float.IsFinite(s) && s >= 0f && s < 1e7f;

    /// <summary>Largest remote configuration file taken (the real one is a few kilobytes).</summary>
    public const long MaxRemoteConfigBytes = 1 << 20;

    /// <summary>
    /// Decides whether the value is a web address or a local file and gives back its normalised
    /// form in source; on failure source stays empty and why holds the reason. An address is
    /// checked for form only, without contacting it, while a file is checked on disk now.
    /// </summary>
    private static bool TryRemoteConfig(string? v, out string source, out string why)
    {
        source = "";
        why = "";
        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) { why = "needs a file path or an http(s) address"; return false; }
        // Anything that names a scheme goes down the address branch, so "file:/etc/x" is refused
        // for its scheme instead of being looked up as an oddly named relative path.
        if (v.Contains("://", StringComparison.Ordinal) || LooksLikeAddress(v))
        {
            if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
            {
                why = $"only http and https addresses are allowed, got '{v}'";
                return false;
            }
            source = uri.AbsoluteUri;
            return true;
        }
        string full;
        try { full = Path.GetFullPath(v); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { why = $"unusable path '{v}'"; return false; }
        // Tested before the file check because FileInfo.Exists is false for a folder, which would
        // then be reported as missing.
        if (Directory.Exists(full)) { why = $"'{full}' is a folder, not a configuration file"; return false; }
        var file = new FileInfo(full);
        if (!file.Exists) { why = $"no such file '{full}'"; return false; }
        // pipes and devices report no length, so this also keeps the start from waiting on one
        if (file.Length == 0) { why = $"'{full}' is empty or not a regular file"; return false; }
        // The limit is 1 << 20 = 1,048,576 bytes, shown as 1024 KB; a file of exactly that size
        // passes.
        if (file.Length > MaxRemoteConfigBytes) { why = $"'{full}' is larger than {MaxRemoteConfigBytes / 1024} KB"; return false; }
        source = full;
        return true;
    }

    // "mailto:x", "file:/etc/x", "data:..." name a scheme; a drive letter ("C:\x") does not
    private static bool LooksLikeAddress(string v)
    {
        int colon = v.IndexOf(':');
        // A colon at index 1 is a drive letter, and -1 means there is none; both are below 2.
        // "mailto:x" has its colon at 6 and goes on to the scan.
        if (colon < 2 || !char.IsAsciiLetter(v[0])) return false;
        // Only characters legal in a scheme may stand before the colon. "my dir:x" fails on the
        // space and is treated as a path, while "notes:v2.json" counts as an address; written
        // "./notes:v2.json" it is a path again, because it does not start with a letter.
        for (int i = 1; i < colon; i++)
            if (!(char.IsAsciiLetterOrDigit(v[i]) || v[i] is '+' or '-' or '.')) return false;
        return true;
    }
}
