using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>On the main camera: settles recoil and camera clips, runs the third-person view, links the player.</summary>
public sealed class CameraController : Component
{
    public SceneObject playerObj = null!;
    public SceneObject weaponObj = null!;
    public bool thirdPerson;
    public bool rotating;
    public float zoomDistance = 2.5f;
}
