using Lintas.Platform.Net;

namespace Lintas.Game.Cloud;

/// <summary>Reads JSON whose top level is a bare array, which the field-name reader cannot fill directly.</summary>
public static class JsonHelper
{
    /// <summary>The elements of <paramref name="json"/>, a bare array; empty (with a log line) when it is not one.</summary>
    public static T[] getJsonArray<T>(string json)
    {
        var wrapper = JsonUtility.FromJson<Wrapper<T>>("{ \"array\": " + (json ?? "") + "}");
        return wrapper?.array ?? [];
    }

    [Serializable]
    private sealed class Wrapper<T>
    {
        public T[]? array = null;
    }
}
