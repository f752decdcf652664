using System.Globalization;
using Lintas.Platform.Core;
using Lintas.Platform.Net;
using Lintas.Platform.Services;

namespace Lintas.Desktop.Services;

/// <summary>
/// A stand-in ad network for the desktop: loads succeed or fail by chance after a delay, both read from the
/// unit id the configuration gives ("name;fill=0.8;delay=1.5": fill chance 0 to 1, default 1; delay in
/// seconds 0 to 30, default 1). A unit id of "off" or an empty one never fills. Nothing leaves the machine.
/// </summary>
public sealed class SimulatedAdNetwork(string name) : IAdNetwork, IDisposable
{
    private readonly CancellationTokenSource stop = new();

    public string Name { get; } = name;

    public bool IsOnline => true;

    public void Initialize(string appKey, Action? completed)
    {
        Log.Info($"Ads: simulated {Name} network started");
        if (completed != null) After(0.2f, completed);
    }

    public void Load(AdFormat format, string unitId, Action<bool, string> result)
    {
        if (result == null) return;
        ParseUnit(unitId, out float fill, out float delay);
        // drawn from the game's seeded random numbers, so --seed replays which loads fill
        bool filled = fill >= 1f || (fill > 0f && Lintas.Platform.Core.Random.value < fill);
        After(delay, () => result(filled, filled ? "" : $"no fill for {format} ({Name})"));
    }

    /// <summary>Reads the simulation settings out of a unit id; unreadable values keep their defaults.</summary>
    public static void ParseUnit(string? unitId, out float fill, out float delay)
    {
        fill = 1f;
        delay = 1f;
        if (string.IsNullOrWhiteSpace(unitId) || unitId.Trim() == "off") { fill = 0f; return; }
        foreach (var part in unitId.Split(';'))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) continue;
            var key = part[..eq].Trim();
            if (!float.TryParse(part[(eq + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) continue;
            if (key == "fill") fill = Math.Clamp(v, 0f, 1f);
            else if (key == "delay") delay = Math.Clamp(v, 0f, 30f);
        }
    }

    private void After(float seconds, Action action)
    {
        if (seconds <= 0f) { MainThreadDispatcher.Post(action); return; }
        Task.Delay(TimeSpan.FromSeconds(seconds), stop.Token).ContinueWith(t =>
        {
            if (!t.IsCanceled) MainThreadDispatcher.Post(action);
        }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        stop.Cancel();
        stop.Dispose();
    }
}
