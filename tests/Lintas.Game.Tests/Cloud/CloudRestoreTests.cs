/*
 * Checks the way of a cloud backup into the save file, from parsing to the lobby panel.
 * TryReadEnvelope unpacks the outer record and the game data inside it, TryReadGameData reads the
 * inner part alone, and Restore writes the result to the current save store. The first tests call
 * these directly on hand-made JSON; the later ones cut off the storage during a restore or work
 * the panel with keys against a folder in the host's data directory. Folder access runs in real
 * time, so those lobby tests wait through Until.
 */
using Lintas.Game.Cloud;
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Platform.Input;
using Lintas.Platform.Net;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Cloud;

/// <summary>What a cloud record may put into the save file, and how it gets there.</summary>
public class CloudRestoreTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Money and liveries are pasted in as raw JSON, so callers can pass wrong types as well; extra
    /// has to begin with a comma to keep the record well formed.
    /// </summary>
    private static string Record(string money = "5000", string liveries = "[1,0,1]", string extra = "") =>
        "{\"player_money\":" + money + ",\"player_liveries\":" + liveries + ",\"player_upgrade_shd\":1,\"player_buy_sdd\":0," +
        "\"player_velg\":[1,1],\"player_bumper_depan\":[0,1],\"player_bumper_belakang\":[],\"player_strobe\":[0,0,1]," +
        "\"player_klakson\":[0,1],\"player_telolet\":[0,0,1]" + extra + "}";

    /// <summary>
    /// The game data travels as a string inside the outer JSON, so it is escaped here and parsed a
    /// second time on reading.
    /// </summary>
    private static string Envelope(string data) => JsonUtility.ToJson(new CloudData { player_data = data, last_update = "2026-12-01T07:00:00Z" });

    [Fact]
    public void ARestore_WritesMoneyAndEveryListedFlag_KeepsFreeItems_AndLeavesLaterFlagsAndChoicesAlone()
    {
        // The starting save differs from the record on purpose: more money, livery 1 owned though
        // the record says 0, and livery 5 owned and chosen though the record lists only three.
        SaveStore.Current.Save(80_000, MoneyManager.MONEY_KEY);
        SaveStore.Current.Save(true, "livery-1");
        SaveStore.Current.Save(true, "livery-5");
        SaveManager.Livery = 5;
        Assert.True(CloudRecord.TryReadEnvelope(Envelope(Record()), out var envelope, out var data, out var problem), problem);
        Assert.Equal("2026-12-01T07:00:00Z", envelope.last_update);

        CloudRecord.Restore(data);

        Assert.Equal(5000, MoneyManager.Money); // lower than before: the backup wins
        Assert.True(SaveManager.IsLiveryUnlocked(0));
        Assert.False(SaveManager.IsLiveryUnlocked(1));
        Assert.True(SaveManager.IsLiveryUnlocked(2));
        Assert.True(SaveManager.IsLiveryUnlocked(5)); // beyond the record's list: as it was
        Assert.Equal(5, SaveManager.Livery);
        Assert.True(SaveManager.SHD_Upgraded);
        Assert.False(SaveManager.SDD_Unlocked);
        Assert.True(SaveManager.IsKlaksonUnlocked(0)); // free though the record says 0
        // The record has 0 for the first two, yet they come out unlocked like the free klakson
        // above; the third is unlocked by its 1.
        Assert.True(SaveManager.IsTeloletUnlocked(0) && SaveManager.IsTeloletUnlocked(1) && SaveManager.IsTeloletUnlocked(2));
        Assert.True(SaveManager.IsFBumperUnlocked(1) && SaveManager.IsStroboUnlocked(2));
    }

    [Fact]
    public void ARecord_IsHeldToTheGarage_MoneyClamped_ListsCut_UnknownMembersIgnored()
    {
        // More entries than the garage has liveries, all set to 1, to see that the surplus is cut
        // and not stored.
        var longList = "[" + string.Join(",", Enumerable.Repeat("1", 500)) + "]";
        Assert.True(CloudRecord.TryReadGameData(Record("1e15", longList, ",\"surprise\":{\"deep\":[1,2]},\"player_name\":\"../../etc\""), out var rich, out var p1), p1);
        Assert.Equal(MoneyManager.MAX_MONEY, rich.player_money);
        Assert.Equal(CloudCatalogue.Liveries, rich.player_liveries.Count);
        // -300 is raised to 0 rather than refused: an amount out of range is clamped, whereas a
        // wrong type fails the whole record.
        Assert.True(CloudRecord.TryReadGameData(Record("-300", "[2, 1.5, -1]"), out var poor, out var p2), p2);
        Assert.Equal(0, poor.player_money);
        Assert.Equal([1, 0, 0], poor.player_liveries); // livery 0 is free; anything but 1 is locked

        CloudRecord.Restore(rich);
        // The first index past the catalogue has no key at all, so the cut list left nothing extra
        // in the save.
        Assert.False(SaveStore.Current.Exists("livery-" + CloudCatalogue.Liveries));
        Assert.Equal(MoneyManager.MAX_MONEY, MoneyManager.Money);
    }

    /// <summary>
    /// The cases run from blank text and a wrong outer type, through data that is a number, holds
    /// text as money, is empty, unparsable or missing, to an outer object whose closing brace is
    /// absent.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    [InlineData("{\"player_data\":5,\"last_update\":\"x\"}")]
    [InlineData("{\"player_data\":\"{\\\"player_money\\\":\\\"lots\\\"}\",\"last_update\":\"x\"}")]
    [InlineData("{\"player_data\":\"{}\",\"last_update\":\"x\"}")]
    [InlineData("{\"player_data\":\"not json\",\"last_update\":\"x\"}")]
    [InlineData("{\"last_update\":\"x\"}")]
    [InlineData("{\"player_data\":\"{\\\"player_money\\\":1}\",\"last_update\":\"x\"")]
    public void AMalformedRecord_IsRefusedWithAReason(string text)
    {
        Assert.False(CloudRecord.TryReadEnvelope(text, out _, out _, out var problem));
        // A refusal must come with a text, since the caller has nothing else to show.
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Fact]
    public void HugeDeepOrWrongTypedRecords_AreRefused()
    {
        // Properly closed brackets, so only the depth of 5000 can be the reason for refusal; it is
        // tried both as the outer record and as the data inside.
        string deep = new string('[', 5000) + new string(']', 5000);
        // The data alone is as long as the limit, so the text around it pushes the record over.
        string huge = "{\"player_data\":\"" + new string('x', CloudRecord.MaxRecordChars) + "\",\"last_update\":\"\"}";
        string wrongList = Envelope(Record(liveries: "[\"1\"]"));
        string listIsObject = Envelope(Record(liveries: "{\"0\":1}"));
        foreach (var text in new[] { deep, huge, wrongList, listIsObject, Envelope(deep) })
            Assert.False(CloudRecord.TryReadEnvelope(text, out _, out _, out _));
    }

    [Fact]
    public void KilledDuringARestore_TheOldProgressIsWhole()
    {
        SaveStore.Current.Save(77_000, MoneyManager.MONEY_KEY);
        SaveStore.Current.Save(true, "velg-3");
        Assert.True(CloudRecord.TryReadGameData(Record("5", "[1,1,1,1]"), out var data, out _));
        // With no write allowed to complete, the restore never reaches the disk.
        using (StorageFaults.KillAfterWrites(host.DataDir, 0)) CloudRecord.Restore(data);
        // Reopens the stores, so the checks read what is on disk and not values still in memory.
        host.RestartStores();
        Assert.Equal(77_000, MoneyManager.Money);
        Assert.True(SaveManager.IsVelgUnlocked(3));
        // The record grants livery 3, so finding it locked shows that no part of the restore
        // slipped through.
        Assert.False(SaveManager.IsLiveryUnlocked(3));

        // and when it is not killed, the whole restore is one write
        using (StorageFaults.KillAfterWrites(host.DataDir, 1)) CloudRecord.Restore(data);
        // Exactly one write was allowed, and money and liveries both survive the restart: a
        // restore split over several writes would lose some of them.
        host.RestartStores();
        Assert.Equal(5, MoneyManager.Money);
        Assert.True(SaveManager.IsLiveryUnlocked(3));
        Assert.True(SaveManager.IsVelgUnlocked(3)); // beyond the record's two rims: as it was
    }

    [Fact]
    public void InTheLobby_BackUpToTheFolder_WipeTheSave_RestoreFromTheCloudPanel_AndTheGameStartsOver()
    {
        var cloudDir = Path.Combine(host.DataDir, "synced");
        CloudSettings.Folder = cloudDir;
        SaveStore.Current.Save(123_456, MoneyManager.MONEY_KEY);
        SaveStore.Current.Save(true, "livery-4");
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);

        Key(KeyCode.K);
        var cloud = CloudDataManager.instance!;
        // Both conditions are needed: signing in may be done while the first read of the folder is
        // still running.
        Assert.True(Until(() => cloud.Backend.SignedIn && !cloud.Busy, 5f));
        // Entry 1 of dataUI shows the cloud and entry 0 the local save; a dash stands for no
        // backup yet.
        Assert.Equal("-", cloud.dataUI[1].money!.text);
        Assert.Equal("123,456", cloud.dataUI[0].money!.text);
        // Livery 0 is free and livery 4 was saved above, which makes two.
        Assert.Equal("2", cloud.dataUI[0].livery!.text);
        Key(KeyCode.S);
        // The file can exist before the panel has finished its work, so Busy must clear too before
        // the cloud column is read.
        Assert.True(Until(() => File.Exists(Path.Combine(cloudDir, FolderCloudBackend.FileName)) && !cloud.Busy, 5f));
        Assert.Equal("123,456", cloud.dataUI[1].money!.text);

        // a new machine: no progress, the same synced folder
        SaveStore.Current.DeleteAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
        Key(KeyCode.K);
        // Fetched again, because the scene was loaded anew and the earlier variable refers to the
        // previous panel.
        cloud = CloudDataManager.instance!;
        Assert.True(Until(() => cloud.cloudGameData != null, 5f));
        // A wiped save starts with 10,000, so the two columns now differ and the restore has a
        // visible effect.
        Assert.Equal("10,000", cloud.dataUI[0].money!.text);
        Assert.Equal("123,456", cloud.dataUI[1].money!.text);
        Key(KeyCode.R);
        Assert.True(cloud.confirmPopup!.activeSelf);
        // The first press only opens the confirmation; the second carries out the restore.
        Key(KeyCode.R);
        host.Advance(0.5f);
        Assert.NotNull(SceneManager.GetSceneByName(SplashScene.SceneName));
        Assert.Equal(123_456, MoneyManager.Money);
        Assert.True(SaveManager.IsLiveryUnlocked(4));
    }

    [Fact]
    public void AnUnreadableBackupInTheFolder_ShowsAMessage_AndRestoreChangesNothing()
    {
        var cloudDir = Path.Combine(host.DataDir, "synced");
        Directory.CreateDirectory(cloudDir);
        // Valid JSON with a number where the data string belongs: the file is found and read, but
        // its content is refused.
        File.WriteAllText(Path.Combine(cloudDir, FolderCloudBackend.FileName), "{\"player_data\": 12}");
        CloudSettings.Folder = cloudDir;
        SaveStore.Current.Save(42_000, MoneyManager.MONEY_KEY);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
        Key(KeyCode.K);
        var cloud = CloudDataManager.instance!;
        Assert.True(Until(() => cloud.Backend.SignedIn && !cloud.Busy, 5f));
        Assert.Null(cloud.cloudGameData);
        Assert.Equal(Lintas.Game.UI.Captions.Get(Lintas.Game.UI.Caption.CloudUnreadable), cloud.tryAgainLabel!.text);
        Key(KeyCode.R);
        // Without a readable record the key does not even open the confirmation, so the money
        // below stays as it was.
        Assert.False(cloud.confirmPopup!.activeSelf);
        Assert.Equal(42_000, MoneyManager.Money);
        Assert.Contains(host.Warnings, w => w.Contains("refused", StringComparison.Ordinal));
    }

    // the folder is read and written off the main thread: step the game while that takes real time
    private bool Until(Func<bool> condition, float seconds)
    {
        // The limit is real time, not game time, because the number of frames stepped while the
        // disk works varies from machine to machine.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        // One last look after the deadline, for a condition that came true during the final step
        // or sleep.
        return condition();
    }

    private void Key(KeyCode key) => host.PressKey(key, 0.2f);
}
