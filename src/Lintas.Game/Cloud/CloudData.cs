namespace Lintas.Game.Cloud;

/// <summary>The cloud record: a <see cref="GameData"/> as its JSON text, and when it was uploaded (ISO 8601, UTC).</summary>
[Serializable]
public sealed class CloudData
{
    public string player_data = "";
    public string last_update = "";
}
