/*
 * Checks that a rewarded video pays through the static VideoAdsManager.videoFinish event only when
 * it plays to its end. AdRig supplies the overlay that plays the video, and the host's clock,
 * advanced relative to AdOverlay.RewardSeconds, decides whether the end is reached. Turning ads
 * off must leave this path working.
 */
using Lintas.Game.Ads;
using Lintas.Platform.Input;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Ads;

public class RewardedVideoTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void AVideo_PaysOnlyWhenWatchedToTheEnd_AndOnlyOnce()
    {
        var r = AdRig.Make(host);
        var video = new GameObject("Video").AddComponent<VideoAdsManager>();
        int paid = 0;
        Action reward = () => paid++;
        // Kept in a variable because removing the handler at the end needs the same delegate.
        VideoAdsManager.videoFinish += reward;

        video.ShowRewardedAd();
        Assert.True(r.Overlay.ShowingVideo);
        host.Advance(AdOverlay.RewardSeconds - 1f);
        host.Input.Tap(KeyCode.Escape); // closed early
        host.Step(2);
        Assert.False(r.Overlay.ShowingVideo);
        // A full video length passes after the early close, so a timer left running would show up
        // as a payment here.
        host.Advance(AdOverlay.RewardSeconds);
        Assert.Equal(0, paid);

        video.ShowRewardedAd();
        video.ShowRewardedAd(); // a second press while it plays starts nothing more
        host.Advance(AdOverlay.RewardSeconds + 0.1f);
        Assert.Equal(1, paid);
        Assert.True(r.Overlay.ShowingVideo); // "Reward earned" until the player continues
        host.Input.Tap(KeyCode.Return);
        host.Step(2);
        Assert.False(r.Overlay.ShowingVideo);
        Assert.Equal(1, paid);
        VideoAdsManager.videoFinish -= reward;
    }

    [Fact]
    public void RewardedVideos_StayWithAdsTurnedOff()
    {
        var r = AdRig.Make(host);
        AdManager.SetAdsOn(false);
        var video = new GameObject("Video").AddComponent<VideoAdsManager>();
        int paid = 0;
        VideoAdsManager.videoFinish += () => paid++;
        video.ShowRewardedAd();
        host.Advance(AdOverlay.RewardSeconds + 0.1f);
        Assert.Equal(1, paid);
    }
}
