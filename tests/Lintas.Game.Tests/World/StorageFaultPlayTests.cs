/*
 * Drives the bus on a real map while the save cannot be written, is locked by an open stream or
 * holds broken JSON, then checks what the player was told and, for the first two, what is on disk.
 * StartDriving loads the scene and attaches the autopilot, and DrivenOver shows that the game
 * still runs. Toast texts are gathered in one shared list on frames stepped through Watch, so Told
 * can find a notice that has already left the screen.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

/// <summary>The real bus driving on a real map while the disk under the save fails: the drive goes on and the player is told.</summary>
public class StorageFaultPlayTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);

    public void Dispose()
    {
        // Notices are reset after the host is gone, so one raised during its shutdown does not
        // stay behind for the next test.
        host.Dispose();
        StorageNotices.Reset();
    }

    private readonly List<string> shown = [];

    // What a toast has had on screen, frame by frame.
    private bool Watch()
    {
        // A toast stays up for many frames, so a text is added only when it differs from the last
        // one added: A, A, B, A is kept as A, B, A.
        foreach (var t in Object.FindObjectsOfType<MessageToast>())
            if (t.ShownText is { } text && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        // False keeps StepUntil running, so Watch can be joined to a real condition with || and
        // still look at the toasts on each frame.
        return false;
    }

    /// <summary>
    /// Takes the place of host.Advance, whose frames would pass without the toasts being read.
    /// </summary>
    private void Drive(float seconds) => host.StepUntil(Watch, seconds);

    private BusAutopilot StartDriving()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => Watch() || BusElementAssistant.Vehicle is not null, 20f), "the game scene brings the bus");
        var pilot = BusAutopilot.Attach(BusElementAssistant.Vehicle!)!;
        Assert.True(host.StepUntil(() => Watch() || pilot.HasRoute, 30f), "the bus stands in Jakarta with a route");
        Drive(2f);
        return pilot;
    }

    /// <summary>
    /// Searches everything shown since the test began, not just during this call, and the match is
    /// case-sensitive.
    /// </summary>
    private bool Told(string words)
    {
        Drive(MessageToast.MaxWaiting * 7f); // long enough for every waiting notice to come up
        return shown.Any(m => m.Contains(words, StringComparison.Ordinal));
    }

    /// <summary>
    /// Measures the straight line between the two positions, so a bend in the road makes the result
    /// shorter than the way driven.
    /// </summary>
    private float DrivenOver(float seconds)
    {
        var start = BusElementAssistant.Vehicle!.transform.position;
        Drive(seconds);
        return Vector3.Distance(start, BusElementAssistant.Vehicle!.transform.position);
    }

    private void AssertNoErrorsBut(string store)
    {
        var others = host.Logs.Where(l => l.Level == LogLevel.Error && !l.Message.StartsWith(store, StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.True(others.Count == 0, string.Join("\n", others));
    }

    [Fact]
    public void DiskFillsWhileDriving_TheBusDrivesOn_ThePlayerIsTold_AndTheLastSaveIsKept()
    {
        // Without a mounted disk this is null, and an ordinary folder with injected write failures
        // takes its place.
        using var disk = ScratchDisk.TryMount(512);
        var folder = disk?.Folder ?? Path.Combine(host.DataDir, "disk");
        SaveStore.Current = new SaveStore(folder, host.Clock);
        // Saved while writing still works: this is the value that must survive on disk while the
        // one in memory moves on to 25,500.
        SaveStore.Current.Save(25_000, MoneyManager.MONEY_KEY);
        StartDriving();

        var injected = disk is null ? StorageFaults.FailWrites(folder) : null;
        disk?.Fill();
        MoneyManager.GetMoney(500);
        Assert.True(DrivenOver(5f) > 30f, "the bus drives on");

        Assert.Equal(25_500, MoneyManager.Money);
        Assert.True(Told("could not be saved"), "the player is told that saving failed");
        // A second, read-only store opens the folder afresh, so this sees what is on disk and not
        // the amount the running game holds.
        Assert.Equal(25_000, new SaveStore(folder, readOnly: true).LoadInt(MoneyManager.MONEY_KEY));

        disk?.Free();
        injected?.Dispose();
        // One small change after the disk recovers must bring the whole balance to disk: 25,000 +
        // 500 + 1 = 25,501.
        MoneyManager.GetMoney(1);
        host.Advance(1f);
        Assert.True(Told("saved again"));
        Assert.Equal(25_501, new SaveStore(folder, readOnly: true).LoadInt(MoneyManager.MONEY_KEY));
        AssertNoErrorsBut("SaveStore");
    }

    [Fact]
    public void SaveLockedByAnotherProgramAtStart_TheGamePlaysFromMemory_AndNeverWritesOverIt()
    {
        var path = SaveStore.Current.FilePath;
        SaveStore.Current.Save(12_345, MoneyManager.MONEY_KEY);
        SaveStore.Current.Save(42f, SaveManager.LAST_FUEL);
        var before = File.ReadAllBytes(path);
        // FileShare.None keeps others from opening the file while the stream lives, so the stores
        // must restart inside this block to meet the lock.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            host.RestartStores();
            StartDriving();
            Assert.True(DrivenOver(5f) > 30f, "the bus drives on");
            MoneyManager.GetMoney(100);
            Assert.True(Told("could not be read"), "the player is told the save could not be read");
            host.Loop.Shutdown(); // the bus writes its last-session keys on the way out
        }

        Assert.Equal(before, File.ReadAllBytes(path));
        // A locked file is not a damaged one, so no copy may have been set aside.
        Assert.Empty(Directory.GetFiles(host.DataDir, "save.json.damaged-*"));
        host.RestartStores();
        Assert.Equal(12_345, SaveStore.Current.LoadInt(MoneyManager.MONEY_KEY));
        Assert.Equal(42f, SaveStore.Current.LoadFloat(SaveManager.LAST_FUEL));
        AssertNoErrorsBut("SaveStore");
    }

    [Theory]
    [InlineData(0, "Your progress file could not be used (it is damaged). It was kept as save.json.damaged-")]
    [InlineData(1, "File kemajuan permainan Anda tidak dapat dipakai (file rusak). File itu disimpan sebagai save.json.damaged-")]
    public void ADamagedSave_IsToldInThePlayersLanguage(int language, string told)
    {
        PreferenceStore.Current.SetInt(Lintas.Game.UI.LocalizationManager.KEY, language);
        // The text breaks off inside an object, so it cannot be parsed as JSON.
        File.WriteAllText(SaveStore.Current.FilePath, "{ not json");
        host.RestartStores();
        StartDriving();
        Assert.True(Told(told), string.Join(" | ", shown));
    }
}
