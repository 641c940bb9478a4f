/*
 * Builds small physics worlds for tests and records the contact and trigger calls they produce.
 * Box and Sphere create an object, set its layer and position, and only then add the collider with
 * its settings; Floor and DynamicBox build on Box. StepUntil drives a world frame by frame until a
 * condition holds. Journal components turn handler calls into strings, and several can be given
 * one list, so that a test can check the order of calls across objects.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes made in code.</summary>
static class PhysicsFixture
{
    public static World NewWorld() => new() { CatchComponentErrors = false };

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
    }

    public static SphereCollider Sphere(World world, string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        return o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
    }

    /// <summary>A 40 m square floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(World world, int layer = 0)
        => Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer);

    /// <summary>
    /// Returns the body rather than the collider, which can still be reached through the body's
    /// Object.
    /// </summary>
    public static PhysicsBody DynamicBox(World world, string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0)
    {
        var box = Box(world, name, position, size, layer);
        return box.Object.AddComponent<PhysicsBody>(b => b.Mass = mass);
    }

    /// <summary>Runs frames until the condition holds; fails instead of hanging.</summary>
    public static void StepUntil(World world, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // Tested before stepping, so a condition that already holds costs no frame.
            if (condition()) return;
            world.Step(1);
        }
        Assert.Fail($"condition not met within {maxFrames} frames");
    }
}

/// <summary>Writes every trigger and contact call it receives into a shared journal as "label:call:other".</summary>
sealed class Journal : Component, ITriggerHandler, ICollisionHandler
{
    public List<string> Entries = new();
    public string Label = "";
    /// <summary>
    /// Only collisions set these and each overwrites the last, so they describe the latest hit;
    /// trigger calls leave them alone.
    /// </summary>
    public Vector3 LastPoint, LastNormal;
    public Collider? LastOther;

    public void OnTriggerEnter(Collider other) => Entries.Add($"{Label}:enter:{other.Object.Name}");
    public void OnTriggerStay(Collider other) => Entries.Add($"{Label}:stay:{other.Object.Name}");
    public void OnTriggerExit(Collider other) => Entries.Add($"{Label}:exit:{other.Object.Name}");

    public void OnCollisionEnter(Collision collision)
    {
        Entries.Add($"{Label}:hit:{collision.Other.Object.Name}");
        LastPoint = collision.Point;
        LastNormal = collision.Normal;
        LastOther = collision.Other;
    }

    /// <summary>
    /// Counts over the whole list whatever the label: with a shared list holding "ball:hit:Wall"
    /// and "wall:hit:Ball", Count("hit") gives 2 on either journal.
    /// </summary>
    public int Count(string call) => Entries.Count(e => e.Contains($":{call}:"));
}
