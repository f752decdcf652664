using Lintas.Game.Content;
using Lintas.Game.Stops;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

public class TownFacilityTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Jakarta")]
    [InlineData("Yogyakarta")]
    public void TownScene_GetsItsTerminalDetectorsCheckpointsAndSpawnPoint(string town)
    {
        GameScenes.RegisterAll();
        var op = SceneManager.LoadSceneAsync(town, LoadSceneMode.Additive)!;
        Assert.True(host.StepUntil(() => op.isDone, 30f));
        var terminal = Assert.Single(Platform.Core.Object.FindObjectsOfType<TerminalBehaviour>(true));
        Assert.NotNull(terminal.rendevouzPoint);
        Assert.NotNull(terminal.instruction);
        Assert.NotEmpty(Platform.Core.Object.FindObjectsOfType<TownDetector>(true));
        Assert.NotEmpty(Platform.Core.Object.FindObjectsOfType<CheckPoint>(true));
        Assert.NotEmpty(Platform.Core.Object.FindObjectsOfType<SpawnPoint>(true));
        Assert.DoesNotContain(host.Logs, l => l.Level == Platform.Core.LogLevel.Error);
    }

    [Fact]
    public void TownScene_StreamsInOverManyFrames()
    {
        GameScenes.RegisterAll();
        var op = SceneManager.LoadSceneAsync("Jakarta", LoadSceneMode.Additive)!;
        int frames = 0;
        while (!op.isDone && frames < 600) { host.Step(); frames++; }
        Assert.True(op.isDone);
        Assert.True(frames >= 12, $"the town came in {frames} frames; a load in a few big frames would hitch");
    }
}
