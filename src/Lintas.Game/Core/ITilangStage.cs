namespace Lintas.Game.Core;

/// <summary>
/// What the fine sequence of <see cref="GameManager"/> needs of the player bus: its camera memory, the
/// vehicle camera, the driver figure and the staged fine scene. The player bus implements it.
/// </summary>
public interface ITilangStage
{
    /// <summary>Camera index to return to after a fine or a door view.</summary>
    int camID { get; set; }

    /// <summary>The vehicle camera's current index.</summary>
    int CurrentCameraIndex { get; }

    /// <summary>Switches the vehicle camera to <paramref name="index"/>.</summary>
    void SwitchCamera(int index);

    /// <summary>The driver figure; may be null.</summary>
    GameObject? supirGO { get; }

    /// <summary>The staged fine scene carried by the bus; may be null.</summary>
    GameObject? tilangSceneGO { get; }

    /// <summary>The bus body the fine scene is placed against.</summary>
    Transform transform { get; }
}
