namespace Strikepoint.Game.Framework;

/// <summary>
/// Whether the device can reach the network. The host registers one in <c>world.Services</c>; with none
/// registered the game counts as connected. Tests register a fake to walk the offline paths.
/// </summary>
public interface INetworkStatus
{
    bool IsConnected { get; }
}
