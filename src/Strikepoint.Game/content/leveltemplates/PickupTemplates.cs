/*
 * Adds the two walk-over pickups to the catalog. Both only read their entry's values and spawn a
 * template made by DeviceTemplates for those values; what happens on pickup belongs to the spawned
 * object.
 */
using Strikepoint.Engine.Mathematics;
using Strikepoint.Game.Content.Devices;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>What the player picks up by walking over it: ammunition packs and hearts.</summary>
public sealed class PickupTemplates : ILevelCatalogSource
{
    public void AddTo(LevelCatalog catalog)
    {
        catalog.Add(new LevelTemplate("ammoPack", TemplateKind.Pickup, "an ammunition box standing at at: a magazine for the weapon in the player's hands",
            [CommonFields.At, CommonFields.Yaw, LevelField.Whole("weapon", 1, 9, Weapons.WeaponSet.Pistol, "the weapon number it belongs to (the pistol's by default)")],
            p => p.World.Spawn(DeviceTemplates.AmmoPack(p.Whole("weapon")), p.At, p.Yaw)));

        // The entry has no yaw field, unlike the ammunition pack, so the heart is spawned with a
        // fixed rotation of zero angles.
        catalog.Add(new LevelTemplate("heart", TemplateKind.Pickup, "a spinning heart standing at at that heals a hurt player",
            [CommonFields.At, LevelField.Number("health", 1f, 1000f, 40f, "hit points it heals")],
            p => p.World.Spawn(DeviceTemplates.Heart(p.Number("health")), p.At, MathEx.FromEuler(0f, 0f, 0f))));
    }
}
