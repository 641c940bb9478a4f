using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>On the head: pitch turns the head, yaw turns the player root; takes in the weapons' recoil.</summary>
public sealed class MouseLook : Component
{
    public float sensitivity = 1f;
    public float verticalAngle;
    public float recoilX, recoilY;
    public bool dzAiming;
    public bool thirdPerson;
}
