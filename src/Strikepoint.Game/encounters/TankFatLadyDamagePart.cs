using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// A collider of the tank boss that turns the player's hits into boss damage: raised by a percentage on the rider's
/// body, lowered by one everywhere else.
/// </summary>
public sealed class TankFatLadyDamagePart : Component
{
    /// <summary>Percent the damage is lowered by when this is not the body.</summary>
    public float damageReduction;
    /// <summary>The last scaled damage passed on.</summary>
    public float dam;
    /// <summary>The boss that takes the damage; without it nothing is passed on.</summary>
    public TankFatLady? tankfatLady;
    /// <summary>This part is the rider's body.</summary>
    public bool isFatLadybody;
    /// <summary>Percent the damage is raised by on the body.</summary>
    public float damageAmplification;

    public void ReceiveDamage(float damage)
    {
        bool bodyHit;
        if (isFatLadybody)
        {
            World.Log.Debug("Woman damaged ");
            dam = damage + damage * damageAmplification * 0.01f;
            bodyHit = true;
        }
        else
        {
            dam = damage - damage * damageReduction * 0.01f;
            bodyHit = false;
        }
        tankfatLady?.TakeDamage(dam, bodyHit);
    }
}
