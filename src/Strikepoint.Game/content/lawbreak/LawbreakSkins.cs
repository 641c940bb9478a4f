using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.Lawbreak;

/// <summary>
/// The two sides' looks for the player's own arms and feet: cops in a plain navy sleeve with a pale cuff
/// stripe and black boots; robbers in the black-and-red hooped sleeve and white trainers, so the sides differ
/// in pattern as well as colour.
/// </summary>
public static class LawbreakSkins
{
    static readonly Lazy<Texture> copSleeve = new(() => Sleeve(new Color(0.13f, 0.2f, 0.42f), new Color(0.62f, 0.72f, 0.86f), hoops: false, "Cop Sleeve"));
    static readonly Lazy<Texture> robberSleeve = new(() => Sleeve(new Color(0.1f, 0.1f, 0.11f), new Color(0.66f, 0.14f, 0.12f), hoops: true, "Robber Sleeve"));
    static readonly Lazy<Texture> copBoots = new(() => Footwear(new Color(0.08f, 0.08f, 0.09f), new Color(0.2f, 0.2f, 0.22f), "Cop Boots"));
    static readonly Lazy<Texture> robberTrainers = new(() => Footwear(new Color(0.86f, 0.85f, 0.8f), new Color(0.66f, 0.14f, 0.12f), "Robber Trainers"));

    public static Texture CopSleeve => copSleeve.Value;
    public static Texture RobberSleeve => robberSleeve.Value;
    public static Texture CopFeet => copBoots.Value;
    public static Texture RobberFeet => robberTrainers.Value;

    /// <summary>
    /// Readies a player for team skins: the sleeves take their colour from the skin (their paint goes white),
    /// every sleeve mesh of every weapon gets a <see cref="GrabTeamSkin"/>, and both feet share one paint of
    /// their own so the feet texture reaches both. Returns the foot renderer the skin writes to.
    /// </summary>
    public static MeshRenderer? Dress(SceneObject player, TeamSkin skin)
    {
        var arms = player.GetComponentInChildren<FirstPersonArms>(includeInactive: true);
        if (arms?.sleeveMaterial != null)
        {
            arms.sleeveMaterial.Color = new Color(0.92f, 0.92f, 0.92f);
            var renderers = new List<MeshRenderer>();
            player.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                if (r.SharedMaterial == arms.sleeveMaterial && r.Object.GetComponent<GrabTeamSkin>() == null)
                    r.Object.AddComponent<GrabTeamSkin>(g => g.teamSkin_ref = skin);
            }
        }
        var body = player.GetComponent<VisibleBody>();
        var feet = body?.feet;
        if (feet?.SharedMaterial != null && feet.Transform.Parent?.Parent is { } legs)
        {
            var paint = new Material(feet.SharedMaterial) { Name = "Player Feet" };
            paint.Color = new Color(1f, 1f, 1f);
            var renderers = new List<MeshRenderer>();
            legs.Object.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
                if (r.Object.Name == "Foot") r.SharedMaterial = paint;
            feet.Material = paint;
        }
        skin.playerFeet = feet;
        skin.texture.Clear();
        skin.texture.Add(CopSleeve);
        skin.texture.Add(RobberSleeve);
        skin.feetTexture.Clear();
        skin.feetTexture.Add(CopFeet);
        skin.feetTexture.Add(RobberFeet);
        return feet;
    }

    static Texture Sleeve(Color cloth, Color band, bool hoops, string name)
    {
        const int size = 32;
        var t = new Texture(size, size, name);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // A little weave so the cloth is never one flat colour.
                float weave = ((x + y) & 1) == 0 ? 1.04f : 0.96f;
                bool stripe = hoops ? (y / 4) % 2 == 1 : y is >= 26 and < 29;
                var c = stripe ? band : cloth;
                t.SetPixel(x, y, new Color(c.R * weave, c.G * weave, c.B * weave));
            }
        }
        t.Apply();
        return t;
    }

    static Texture Footwear(Color upper, Color sole, string name)
    {
        const int size = 16;
        var t = new Texture(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, y >= 12 ? sole : upper);
        t.Apply();
        return t;
    }
}
