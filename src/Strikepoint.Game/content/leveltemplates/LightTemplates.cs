/*
 * Adds the lamp template, which turns a level entry into an object carrying one point light and
 * nothing else: no mesh and no collider.
 */
using Strikepoint.Engine.Rendering;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>The lights a level hangs: lamps that pick out doors, rooms and the way on.</summary>
public sealed class LightTemplates : ILevelCatalogSource
{
    public void AddTo(LevelCatalog catalog)
    {
        catalog.Add(new LevelTemplate("lamp", TemplateKind.Light, "a point light at at",
            [CommonFields.At, LevelField.Color("color", Color.White), LevelField.Number("intensity", 0f, 10f, 1.4f), LevelField.Number("range", 0.1f, 200f, 9f, "metres it reaches")],
            p =>
            {
                // An entry without a name still gets an object, called Lamp; several unnamed lamps
                // then share that name, so looking one up by name can't tell them apart.
                var o = p.World.CreateObject(p.NameOr("Lamp"));
                o.Transform.Position = p.At;
                var color = p.Color("color");
                float intensity = p.Number("intensity"), range = p.Number("range");
                o.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = color; l.Intensity = intensity; l.Range = range; });
            }));
    }
}
