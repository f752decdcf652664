using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Lobby;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Lobby;

/// <summary>The lobby's keyboard camera beside the screens' own keys, the garage's lock badges and the driver name, in the real "Home".</summary>
public class LobbyPolishTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);

    public void Dispose() => host.Dispose();

    private LobbyCameraManager Home()
    {
        host.Input.ScreenSize = new Vector2(1280f, 720f);
        GameScenes.RegisterAll();
        // the cloud screen's backups go to a folder of this test's own
        Lintas.Game.Cloud.CloudSettings.Folder = Directory.CreateTempSubdirectory("lintas-lobby-cloud").FullName;
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(1.5f);
        return Object.FindObjectOfType<LobbyCameraManager>()!;
    }

    private void Tap(KeyCode key)
    {
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        host.Advance(1f);
    }

    /// <summary>Holds the key for half a second; returns how far the camera moved.</summary>
    private float Hold(LobbyCameraManager cam, KeyCode key)
    {
        var before = cam.transform.position;
        host.Input.Press(key);
        host.Advance(0.5f);
        host.Input.Release(key);
        host.Step();
        return (cam.transform.position - before).Length();
    }

    private static string KeyLine() => Object.FindObjectOfType<LobbyCameraManager>()!.keyHint!.text;

    [Fact]
    public void OnTheCloudScreen_SBacksUpInsteadOfTilting_TheKeyLineDropsWS_AndBackOnTheMainPanelAllFourTurnTheCamera()
    {
        var cam = Home();
        Assert.EndsWith("Drag / wheel / A D W S: turn the camera", KeyLine());
        Assert.True(Hold(cam, KeyCode.S) > 0.1f, "S tilts the camera on the main panel");
        Assert.True(Hold(cam, KeyCode.D) > 0.1f);

        Tap(KeyCode.K);
        var cloud = Object.FindObjectsOfType<Button>().Single(b => b.name == "BackUp");
        Assert.True(cloud.isActiveAndEnabled);
        int backups = 0;
        cloud.onClick.AddListener(() => backups++);
        Assert.Equal(0f, Hold(cam, KeyCode.W), 3);
        Assert.True(Hold(cam, KeyCode.A) > 0.1f, "A and D still orbit: no cloud button takes them");
        Assert.EndsWith("Drag / wheel / A D: turn the camera", KeyLine());
        // last, as the backup it starts may answer with a notice in front of the screen
        Assert.Equal(0f, Hold(cam, KeyCode.S), 3);
        Assert.Equal(1, backups);

        for (int i = 0; i < 3 && cloud.isActiveAndEnabled; i++) Tap(KeyCode.Escape);
        Assert.False(cloud.isActiveAndEnabled);
        Assert.True(Hold(cam, KeyCode.W) > 0.1f);
        Assert.EndsWith("Drag / wheel / A D W S: turn the camera", KeyLine());
    }

    [Fact]
    public void NoLobbyScreenBindsACameraKey_OtherThanTheCloudScreensBackUp()
    {
        Home();
        var claimed = Object.FindObjectsOfType<Button>(includeInactive: true)
            .Where(b => b.shortcut is KeyCode.A or KeyCode.D or KeyCode.W or KeyCode.S)
            .Select(b => b.name).ToArray();
        // each further claim drops a camera pair from the key line on its screen: keep them rare
        Assert.Equal(["BackUp"], claimed);
    }

    [Theory]
    [InlineData("Budi")]
    [InlineData("Muhammad Rizky Pratama")]   // 22 letters
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWW")] // the name field's limit, in the widest letter
    public void TheDriverName_StaysOnOneLineInsideItsBacking(string name)
    {
        Home();
        var lobby = Object.FindObjectOfType<LobbyManager>()!;
        lobby.SavePlayerName(name);
        host.Step();
        var label = lobby.playerName2!;
        var box = label.transform.parent!.GetComponent<RectTransform>()!.rect;
        int size = label.ResolvedFontSize();
        var drawn = UiText.Measure(label.text, size, false, label.rectTransform.rect.width, label.horizontalOverflow == HorizontalWrapMode.Wrap);
        Assert.True(drawn.X <= box.width - 10f, $"{name}: {drawn.X} wide in a {box.width} backing");
        Assert.True(drawn.Y <= size * 1.5f, $"{name}: one line, {drawn.Y} tall at {size}");
        if (name.Length <= 6) Assert.Equal(28, size);
    }

    [Fact]
    public void TheLockBadge_SitsInTheItemsTopCorner_ClearOfItsCaption()
    {
        Home();
        Tap(KeyCode.G);
        Tap(KeyCode.Alpha1);
        var item = LobbyBusManager._Instance!.liveryBtns[1];
        Assert.True(item.lockGO!.activeInHierarchy, "the second livery is locked for a new player");
        Rect badge = item.lockGO.GetComponent<RectTransform>()!.GetScreenRect(), button = item.btn!.rectTransform.GetScreenRect();
        var label = item.label!;
        Assert.Contains("02", label.text);
        Rect caption = label.rectTransform.GetScreenRect();
        float scale = caption.width / label.rectTransform.rect.width;
        // the caption is centred; its block of lines and its widest line, in window pixels
        var block = UiText.Measure(label.text, label.ResolvedFontSize(), false, label.rectTransform.rect.width, true) * scale;
        float top = caption.center.Y - block.Y * 0.5f, right = caption.center.X + block.X * 0.5f;
        Assert.True(badge.yMax <= top + 2f || badge.xMin >= right - 2f, $"badge {badge} over caption {block} at top {top}, right {right}; caption {caption} button {button}");
        Assert.True(badge.center.Y < button.center.Y && badge.center.X > button.center.X, "in the top-right corner");
    }
}
