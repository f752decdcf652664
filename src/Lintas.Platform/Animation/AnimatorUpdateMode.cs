namespace Lintas.Platform.Animation;

/// <summary>Which clock an animator advances on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: pauses with <c>Time.timeScale = 0</c>.</summary>
    Normal,
    /// <summary>Real frame time: pause menus and dialogs keep animating while the game is paused.</summary>
    UnscaledTime,
}
