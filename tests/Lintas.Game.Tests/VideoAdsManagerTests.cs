/*
 * Checks that showing a rewarded ad raises the static finish event before the call returns, and
 * that listeners are paid in the order they were added. Each listener writes a word to a list,
 * which the tests compare whole, so a missing, extra or misplaced payment fails.
 */
using Lintas.Game.Ads;
using Lintas.TestSupport;

namespace Lintas.Game.Tests;

public class VideoAdsManagerTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<string> paid = new();
    public void Dispose() => host.Dispose();

    private static VideoAdsManager Make() => new GameObject("video").AddComponent<VideoAdsManager>();

    [Fact]
    public void ShowRewardedAd_DoesNothing_WithoutListener()
    {
        var ads = Make();
        ads.ShowRewardedAd();
        Assert.Same(ads, VideoAdsManager.Instance);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void ShowRewardedAd_PaysEveryArmedRewardInOrder_BeforeReturning()
    {
        var ads = Make();
        // Kept in a variable so the same delegate can be added twice; both additions must pay.
        Action toll = () => paid.Add("toll");
        VideoAdsManager.videoFinish += () => paid.Add("double result");
        VideoAdsManager.videoFinish += toll;
        VideoAdsManager.videoFinish += toll;
        ads.ShowRewardedAd();
        Assert.Equal(["double result", "toll", "toll"], paid);
    }

    [Fact]
    public void Listener_RemovingItselfDuringRaise_IsNotPaidAgain()
    {
        var ads = Make();
        // Declared before it is assigned because the lambda refers to itself to unsubscribe.
        Action? once = null;
        once = () => { paid.Add("fine waived"); VideoAdsManager.videoFinish -= once; };
        VideoAdsManager.videoFinish += once;
        VideoAdsManager.videoFinish += () => paid.Add("train skipped");
        ads.ShowRewardedAd();
        ads.ShowRewardedAd();
        // A delegate's invocation list is immutable, so removal during the raise does not make the
        // second listener miss its turn.
        Assert.Equal(["fine waived", "train skipped", "train skipped"], paid);
    }
}
