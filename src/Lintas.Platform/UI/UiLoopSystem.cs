using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>Lays the UI out once per frame after LateUpdate, so rectangles read next frame are current even with nothing drawn.</summary>
internal sealed class UiLoopSystem : ILoopSystem
{
    public void LateFrame(float interpolation) => UiRoot.Prepare();
}
