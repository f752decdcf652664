/*
 * Warms up this test assembly and checks that many methods get compiled while a probe's static
 * constructor stays unrun.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.Tests.Core;

/// <summary>
/// Kept outside WarmupProbe, because reading a static there would itself run the constructor.
/// </summary>
internal static class WarmupFlags { public static bool StaticConstructorRan; }

internal sealed class WarmupProbe
{
    static WarmupProbe() { WarmupFlags.StaticConstructorRan = true; }
    public int Twice(int x) => x * 2;
}

public class CodeWarmupTests
{
    [Fact]
    public void Warmup_CompilesTheAssembly_WithoutRunningAnyOfIt()
    {
        int compiled = CodeWarmup.Run(typeof(WarmupProbe).Assembly);
        Assert.True(compiled > 100, $"only {compiled} methods compiled");
        Assert.False(WarmupFlags.StaticConstructorRan, "compiling must not run static constructors");
    }
}
