namespace Strikepoint.Game.Platform;

/// <summary>The location web service's answer: a status code and where the device is.</summary>
public sealed class JsonData
{
    public string code = "";
    public data data = new();
}
