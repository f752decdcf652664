/*
 * Loads the home scene at several window sizes and checks that the bus stays centred and wholly
 * inside the space the panels leave free: on the main panel, in the garage, and on the main panel
 * again. At each stop the test works out the free band in window pixels and passes it to InView,
 * which projects the turntable's pivot and a circle around the bus through the lobby camera. Time
 * is advanced after each change of screen before anything is measured.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Lobby;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Lobby;

/// <summary>The garage's panels leave the bus on the turntable in view, on every common window size.</summary>
public class GarageLayoutTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    public void TheBusStaysInViewBesideTheList_WhateverItsTurn(int width, int height)
    {
        // Set before the scene loads, so that the layout is at the tested size from its first
        // frame.
        host.Input.ScreenSize = new Vector2(width, height);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(1.5f);
        var cam = Object.FindObjectOfType<LobbyCameraManager>()!.GetComponent<Camera>()!;
        var pivot = Object.FindObjectOfType<LobbyCameraManager>()!.rotationCenter!.position;
        var mainView = Object.FindObjectOfType<LobbyManager>()!.MainPanel!.GetComponent<GarageView>()!;
        // the main panel first: the bus keeps left of the reward buttons
        var (mainFrom, mainTo) = mainView.Free();
        // Free gives fractions of the window's width. A band reaching almost from edge to edge
        // would mean the side buttons had not been taken into account.
        Assert.True(mainFrom > 0.1f && mainTo < 0.9f, $"the main panel's side buttons are found: {mainFrom}..{mainTo}");
        InView(cam, pivot, mainFrom * width, mainTo * width, width);
        host.Input.Press(KeyCode.G);
        host.Step();
        host.Input.Release(KeyCode.G);
        host.Advance(1.5f);

        var garageView = LobbyBusManager._Instance!.liveryList!.GetComponentInParent<GarageView>()!;
        Rect tabs = garageView.left[0]!.GetScreenRect(), list = garageView.right[0]!.GetScreenRect();
        // At 1280 pixels wide, the tabs and the list must leave more than 576 pixels between them.
        Assert.True(list.xMin - tabs.xMax > width * 0.45f, $"free space {list.xMin - tabs.xMax} px of {width}");
        InView(cam, pivot, tabs.xMax, list.xMin, width);

        // and back on the main panel
        host.Input.Press(KeyCode.Escape);
        host.Step();
        host.Input.Release(KeyCode.Escape);
        host.Advance(2f);
        Assert.True(mainView.isActiveAndEnabled);
        // Uses the band measured at the start, so the camera has to come back to its earlier
        // framing after the garage.
        InView(cam, pivot, mainFrom * width, mainTo * width, width);
    }

    // the pivot in the middle of the free space, and the bus's outline, turned all the way round on the turntable, inside it
    private static void InView(Camera cam, Vector3 pivot, float from, float to, int width)
    {
        // Compared as a fraction of the width to two decimals: a band from 200 to 1000 in a 1280
        // window puts the pivot at 600 / 1280, about 0.47.
        Assert.Equal((from + to) * 0.5f / width, cam.WorldToViewportPoint(pivot).X, 2);
        var body = LobbyBusManager._Instance!.bodySHD!;
        var bounds = body.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
        float reach = 0f;
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var corner = bounds.center + new Vector3(sx * bounds.extents.X, 0f, sz * bounds.extents.Z) - pivot;
                // Keeps the farthest corner's distance from the pivot, height left out. A body
                // with half sizes 1.25 and 6 centred on the pivot reaches about 6.13; one off
                // centre reaches further, as its far end swings wider.
                reach = MathF.Max(reach, MathF.Sqrt(corner.X * corner.X + corner.Z * corner.Z));
            }
        // A tiny or empty outline would pass the circle check below without proving anything.
        Assert.True(reach > 5f, $"bus reach {reach} m");
        for (int deg = 0; deg < 360; deg += 15)
        {
            var dir = Quaternion.Euler(0f, deg, 0f) * Vector3.forward;
            foreach (var end in (ReadOnlySpan<Vector3>)[pivot + dir * reach, pivot - dir * reach])
                Assert.InRange(cam.WorldToViewportPoint(end).X * width, from, to);
        }
    }
}
