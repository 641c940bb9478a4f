namespace Strikepoint.Engine.Physics;

/// <summary>Trigger volume calls, delivered to components on the collider's object and on its body's root.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Solid contact calls, delivered to components on the collider's object and on its body's root.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
