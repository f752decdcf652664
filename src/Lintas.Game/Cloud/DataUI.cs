using Lintas.Platform.UI;

namespace Lintas.Game.Cloud;

/// <summary>One summary column of the cloud panel: the local progress or the cloud record.</summary>
[Serializable]
public sealed class DataUI
{
    public Text? money, livery, klakson, velg, bumper, strobo, sdd;
    public GameObject? shdPlus;
}
