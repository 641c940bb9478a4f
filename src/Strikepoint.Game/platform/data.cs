#pragma warning disable CS8981 // the service names its record in lower case
namespace Strikepoint.Game.Platform;

/// <summary>The place part of the location web service's answer (every field is text).</summary>
public sealed class data
{
    public string country = "";
    public string province = "";
    public string city = "";
    public string ip = "";
    public string server_time = "";
}
