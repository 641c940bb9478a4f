using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>What the player picks up: ammunition boxes and first-aid kits.</summary>
public sealed class PickupTemplates : ILevelCatalogSource
{
    static readonly Material AmmoBox = new("Ammo Box", new Color(0.25f, 0.32f, 0.18f));
    static readonly Material AmmoBand = new("Ammo Band", new Color(0.9f, 0.75f, 0.2f)) { EmissionColor = new Color(0.45f, 0.35f, 0.05f) };

    public void AddTo(LevelCatalog catalog)
    {
        catalog.Add(new LevelTemplate("ammoBox", TemplateKind.Pickup, "a green ammunition box with its base at at; using it adds rounds to one weapon",
            [CommonFields.At, LevelField.Whole("weapon", 1, 9, Weapons.WeaponSet.Pistol, "the weapon number it refills (the pistol's by default)"),
                LevelField.Whole("ammo", 1, 999, 24, "rounds it adds")],
            p => AmmoPack(p.World, p.At, p.Whole("weapon"), p.Whole("ammo"), p.NameOr("Pistol Ammo"))));

        catalog.Add(new LevelTemplate("firstAidKit", TemplateKind.Pickup, "a first-aid kit with its base at at; walking over it heals a hurt player",
            [CommonFields.At],
            p => HealthPackStandIn.Place(p.World, p.At)));
    }

    /// <summary>An ammunition box with its base on <paramref name="feet"/>: using it adds <paramref name="ammo"/>
    /// rounds to weapon <paramref name="weapon"/>.</summary>
    public static SceneObject AmmoPack(World world, Vector3 feet, int weapon = Weapons.WeaponSet.Pistol, int ammo = 24, string name = "Pistol Ammo")
    {
        var o = world.CreateObject(name);
        o.Layer = Layers.Props;
        o.Transform.Position = feet + new Vector3(0f, 0.16f, 0f);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.32f, 0.32f));
        var box = o.CreateChild("Box");
        box.Transform.LocalScale = new Vector3(0.5f, 0.32f, 0.32f);
        box.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = AmmoBox; });
        var band = o.CreateChild("Band", new Vector3(0f, 0.05f, 0f));
        band.Transform.LocalScale = new Vector3(0.52f, 0.06f, 0.34f);
        band.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = AmmoBand; });
        o.AddComponent<WeaponPickup>(p =>
        {
            p.weaponNumber = weapon;
            p.ammoToAdd = ammo;
            p.pickupSound = GameSounds.Has(GameSounds.Pickup) ? GameSounds.Get(GameSounds.Pickup) : null;
        });
        return o;
    }
}
