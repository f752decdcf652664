using Lintas.Platform.Net;
using Lintas.Platform.Services;

namespace Lintas.TestSupport.Services;

/// <summary>
/// A scripted ad network. Loads are held until the test answers them (<see cref="Fill"/>, <see cref="Fail"/>),
/// or answered on the next drain when <see cref="AutoFill"/> is set; <see cref="IsOnline"/> scripts the connection.
/// </summary>
public sealed class FakeAdNetwork(string name) : IAdNetwork
{
    private readonly List<(AdFormat Format, string Unit, Action<bool, string> Result)> pending = [];

    public string Name { get; } = name;
    public bool IsOnline { get; set; } = true;
    public bool? AutoFill { get; set; }
    public List<string> Initialized { get; } = [];

    /// <summary>Every load asked for, as "Format:unit".</summary>
    public List<string> Loads { get; } = [];

    public int Pending(AdFormat format) => pending.Count(p => p.Format == format);

    public void Initialize(string appKey, Action? completed)
    {
        Initialized.Add(appKey);
        if (completed != null) MainThreadDispatcher.Post(completed);
    }

    public void Load(AdFormat format, string unitId, Action<bool, string> result)
    {
        Loads.Add($"{format}:{unitId}");
        if (AutoFill is bool fill) MainThreadDispatcher.Post(() => result(fill, fill ? "" : "scripted no fill"));
        else pending.Add((format, unitId, result));
    }

    /// <summary>Answers the oldest held load of <paramref name="format"/> with a fill; false when none is held.</summary>
    public bool Fill(AdFormat format) => Answer(format, true);

    public bool Fail(AdFormat format) => Answer(format, false);

    private bool Answer(AdFormat format, bool ok)
    {
        int i = pending.FindIndex(p => p.Format == format);
        if (i < 0) return false;
        var p = pending[i];
        pending.RemoveAt(i);
        p.Result(ok, ok ? "" : "scripted no fill");
        return true;
    }
}
