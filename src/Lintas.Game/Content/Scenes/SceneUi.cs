/*
 * Builds UI pieces that several screens have in common, out of UiFactory rects, panels and labels.
 * Each method parents its piece to the given component and returns the part the caller goes on to
 * use: the backdrop image, the moving fill of a bar, or the toast component. It holds no state
 * beyond two fixed colours.
 */
using Lintas.Game.World;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Content.Scenes;

/// <summary>Pieces the menu, loading and HUD screens share: backdrops, progress bars and the message toast.</summary>
internal static class SceneUi
{
    public static readonly Color BackdropColour = new(0.05f, 0.07f, 0.1f, 1f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.12f);

    public static Image Backdrop(Component canvas, Color? colour = null)
    {
        var img = UiFactory.Fill(canvas, "Backdrop").gameObject.AddComponent<Image>();
        img.color = colour ?? BackdropColour;
        return img;
    }

    /// <summary>A horizontal bar filling from the left; returns the fill image.</summary>
    public static Image ProgressBar(Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = UiFactory.Rect(parent, "Progress", anchor, position, size).gameObject.AddComponent<Image>();
        track.sprite = UiSprites.roundedButton;
        track.type = Image.Type.Sliced;
        track.color = Track;
        var fill = UiFactory.Fill(track, "Fill", 4f).gameObject.AddComponent<Image>();
        fill.sprite = UiSprites.white;
        // Filled mode lets fillAmount, from 0 to 1, cut the image from the left: 0.25 shows the
        // left quarter, and the 0 set below starts the bar empty.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        fill.color = UiFactory.AccentColour;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>A toast strip at the top centre of the canvas.</summary>
    public static MessageToast Toast(Canvas canvas)
    {
        var panel = UiFactory.Panel(canvas, "Toast", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(1100f, 76f), new Color(0.45f, 0.1f, 0.08f, 0.92f));
        // Neither strip nor label takes pointer hits, so controls beneath the toast stay
        // clickable.
        panel.raycastTarget = false;
        var label = UiFactory.Label(panel, "Message", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1060f, 70f), 24);
        label.raycastTarget = false;
        var toast = canvas.gameObject.AddComponent<MessageToast>();
        toast.panel = panel.gameObject;
        toast.label = label;
        return toast;
    }
}
