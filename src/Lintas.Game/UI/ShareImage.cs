using System.Collections;
using System.Globalization;
using Lintas.Game.World;
using Lintas.Platform.Audio;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scheduling;
using Lintas.Platform.Services;

namespace Lintas.Game.UI;

/// <summary>
/// The share button: a PNG of the finished frame handed to the device's share service with a short promotional
/// text. On the desktop the service saves it in the pictures folder, named by date and time, and the toast says where.
/// </summary>
public sealed class ShareImage : MonoBehaviour
{
    public bool isProcessing;
    public string shareText = "Realistic bus driving with simple control, so much FUN!!\n";
    public string gameLink = "Download now " + ProjectPage.Address;
    public string subject = "Play Now!";

    /// <summary>Where the last share went; null when it failed or none was made.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Raised after each share with where the image went (null when it failed).</summary>
    public event Action<string?>? Shared;

    /// <summary>The button: a press while a share is under way is ignored.</summary>
    public void shareImage()
    {
        if (isProcessing) return;
        SoundLibrary.Current.Play("Camera_Click");
        StartCoroutine(Capture());
    }

    private IEnumerator Capture()
    {
        isProcessing = true;
        yield return new WaitForEndOfFrame();
        try
        {
            var png = ScreenCapture.CaptureScreenshotAsPng();
            LastPath = png.Length == 0 ? null : DeviceServices.Share.ShareImage(png, shareText + gameLink);
        }
        catch (Exception e)
        {
            Log.Error($"ShareImage: the screenshot could not be shared: {e.Message}");
            LastPath = null;
        }
        isProcessing = false;
        MessageToast.Show(LastPath is null ? Captions.Get(Caption.ShareFailed)
            : string.Format(CultureInfo.InvariantCulture, Captions.Get(Caption.ShareSaved), LastPath));
        Shared?.Invoke(LastPath);
    }
}
