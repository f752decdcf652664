/*
 * Runs the real SystemProcessStarter against the operating system, with no fake in between. It
 * checks the PATH lookup, the failure path for a missing program, and that arguments and standard
 * input reach a child process unchanged. The tests that need a Unix shell return early on Windows.
 */
using Lintas.Desktop.Services;
using Lintas.Platform.Tests.Net;

namespace Lintas.Platform.Tests.Services;

public sealed class SystemProcessStarterTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly SystemProcessStarter starter = new();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData("sh", true)]
    [InlineData("lintas-no-such-tool", false)]
    [InlineData("/bin/sh", false)]
    [InlineData("", false)]
    public void IsOnPath_FindsOnlyBareProgramNamesInPath(string program, bool expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, starter.IsOnPath(program));
    }

    [Fact]
    public void Start_ReturnsFalseWithOneLogLine_WhenTheProgramDoesNotExist()
    {
        Assert.False(starter.Start("lintas-no-such-tool", ["x"], [1, 2]));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Start_PassesArgumentsVerbatimAndFeedsStdin()
    {
        if (OperatingSystem.IsWindows()) return;
        var target = Path.Combine(Path.GetTempPath(), $"lintas-starter-{Guid.NewGuid():N}.txt");
        try
        {
            // In "sh -c" the word after the script becomes $0, so target is $1. The input is full
            // of shell syntax that must arrive as plain text.
            Assert.True(starter.Start("sh", ["-c", "cat > \"$1\"", "sh", target], "a; echo $(x) `y`"u8.ToArray()));

            // The shell creates the file before cat fills it, so existence alone is not enough to
            // wait for.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(target) && new FileInfo(target).Length > 0, 3000));
            Assert.Equal("a; echo $(x) `y`", File.ReadAllText(target));
        }
        finally
        {
            File.Delete(target);
        }
    }
}
