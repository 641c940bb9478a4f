/*
 * Assembles the menu's animated backdrop from box, cylinder and sphere parts, then leaves the
 * motion to the components it attaches. Build is the entry point: it isolates three physics
 * layers, lays the pooled road, places the trigger volumes and spawners, scatters some first
 * drifters, and adds traffic, helicopter and camera. The street runs along z, from DestroyerZ
 * behind the camera to SpawnerZ ahead, and things on it slide toward lower z. Materials and
 * templates are created on first use and shared afterwards, with segments drawing on the building
 * templates and both drawing on Looks.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Front;

/// <summary>
/// The endless street behind the menus: pooled road segments with a building on each side slide toward the
/// camera; obstacles and wandering figures drop onto it; a car races past with a police car on its tail; a
/// helicopter circles overhead. Its own physics layers keep the recycling volumes apart from everything else.
/// </summary>
public static class MenuStreet
{
    /// <summary>Segment joints and the volumes that recycle them.</summary>
    public const int JointLayer = 28;
    /// <summary>Obstacles and figures, and the volume that clears them away.</summary>
    public const int DrifterLayer = 29;
    /// <summary>The passing vehicles and their finish line.</summary>
    public const int VehicleLayer = 30;

    /// <summary>
    /// The road's length, the joint's position and the spacing of the first segments all come from
    /// this value, so changing it moves them together. The lamps, bollards and dashes sit at fixed
    /// distances and would need adjusting by hand.
    /// </summary>
    public const float SegmentLength = 20f;
    /// <summary>
    /// Has to exceed the number live at the start, which is (150 + 40) / 20 = 9.5, cut to 9. The
    /// remaining two wait inactive to be called in.
    /// </summary>
    public const int PooledSegments = 11;
    /// <summary>
    /// Given to the road segments and to the drifters alike. With different speeds, obstacles would
    /// appear to skate along the road.
    /// </summary>
    public const int StreetSpeed = 8;

    /// <summary>The joint that leaves this volume calls the next segment; far enough out that fog hides the end.</summary>
    public const float SpawnerZ = 150f;
    /// <summary>Behind the camera: segments and drifters that reach it are done.</summary>
    public const float DestroyerZ = -40f;

    /// <summary>
    /// One set of materials shared by each template and vehicle in this class. Changing a
    /// material's colour at run time would therefore recolour everything that uses it.
    /// </summary>
    sealed class Looks
    {
        public readonly Material Asphalt, Kerb, Pavement, Paint, Lamp, LampGlow, Steel;
        public readonly Material[] Walls, Trims;
        public readonly Material Window, Roof, Awning, Sign, Door;
        public readonly Material Cone, White, Concrete, Rust, Wood, Drum, Tyre;
        public readonly Material CarRed, CarGlass, PoliceWhite, PoliceBlue, SirenRed, SirenBlue, HeadLight;
        public readonly Material Heli, HeliDark, Skin, ShirtA, ShirtB, Trousers;

        public Looks()
        {
            // A fixed seed, so the asphalt's noise texture comes out the same on each run and
            // takes nothing from the world's random sequence.
            var noise = new GameRandom(77);
            Asphalt = new Material("Street Asphalt", new Color(0.20f, 0.20f, 0.22f)) { MainTexture = Texture.Noise(64, 4, new Color(0.8f, 0.8f, 0.82f), Color.White, noise), WorldUvScale = 0.5f };
            Kerb = new Material("Street Kerb", new Color(0.62f, 0.60f, 0.57f));
            Pavement = new Material("Street Pavement", new Color(0.50f, 0.48f, 0.45f)) { MainTexture = Texture.Checker(64, 4, new Color(1f, 1f, 1f), new Color(0.88f, 0.87f, 0.85f)), WorldUvScale = 0.5f };
            Paint = new Material("Street Paint", new Color(0.90f, 0.86f, 0.70f));
            Lamp = new Material("Street Lamp", new Color(0.22f, 0.23f, 0.25f));
            LampGlow = new Material("Street Lamp Glow", new Color(1f, 0.85f, 0.55f)) { EmissionColor = new Color(1f, 0.78f, 0.45f) };
            Steel = new Material("Street Steel", new Color(0.45f, 0.47f, 0.50f));
            Walls =
            [
                new Material("Wall Brick", new Color(0.55f, 0.32f, 0.26f)),
                new Material("Wall Sand", new Color(0.72f, 0.64f, 0.50f)),
                new Material("Wall Slate", new Color(0.40f, 0.44f, 0.50f)),
                new Material("Wall Cream", new Color(0.80f, 0.76f, 0.66f)),
                new Material("Wall Green", new Color(0.36f, 0.46f, 0.40f)),
            ];
            Trims =
            [
                new Material("Trim Dark", new Color(0.26f, 0.24f, 0.24f)),
                new Material("Trim Stone", new Color(0.64f, 0.62f, 0.58f)),
            ];
            // Used for lit windows and shop fronts, with emission so they stand out from the
            // walls. Unlit windows reuse CarGlass, so a change to the car glass also shows on the
            // buildings.
            Window = new Material("Window Lit", new Color(0.95f, 0.78f, 0.48f)) { EmissionColor = new Color(0.55f, 0.40f, 0.20f) };
            Roof = new Material("Roof", new Color(0.28f, 0.28f, 0.30f));
            Awning = new Material("Awning", new Color(0.70f, 0.22f, 0.18f));
            Sign = new Material("Sign", new Color(0.20f, 0.55f, 0.75f)) { EmissionColor = new Color(0.10f, 0.35f, 0.55f) };
            Door = new Material("Door", new Color(0.20f, 0.16f, 0.13f));
            Cone = new Material("Cone", new Color(0.95f, 0.45f, 0.12f));
            White = new Material("Stripe", new Color(0.92f, 0.92f, 0.90f));
            Concrete = new Material("Concrete", new Color(0.62f, 0.61f, 0.58f));
            Rust = new Material("Rust", new Color(0.42f, 0.26f, 0.18f));
            Wood = new Material("Crate Wood", new Color(0.62f, 0.46f, 0.28f));
            Drum = new Material("Drum", new Color(0.25f, 0.40f, 0.60f));
            Tyre = new Material("Tyre", new Color(0.08f, 0.08f, 0.09f));
            CarRed = new Material("Car Red", new Color(0.70f, 0.12f, 0.10f));
            CarGlass = new Material("Car Glass", new Color(0.12f, 0.16f, 0.20f));
            PoliceWhite = new Material("Police White", new Color(0.88f, 0.88f, 0.86f));
            PoliceBlue = new Material("Police Blue", new Color(0.12f, 0.20f, 0.45f));
            SirenRed = new Material("Siren Red", new Color(1f, 0.2f, 0.15f)) { EmissionColor = new Color(1f, 0.1f, 0.05f) };
            SirenBlue = new Material("Siren Blue", new Color(0.2f, 0.35f, 1f)) { EmissionColor = new Color(0.05f, 0.2f, 1f) };
            HeadLight = new Material("Head Light", new Color(1f, 0.95f, 0.8f)) { EmissionColor = new Color(1f, 0.9f, 0.7f) };
            Heli = new Material("Helicopter", new Color(0.30f, 0.34f, 0.28f));
            HeliDark = new Material("Helicopter Dark", new Color(0.12f, 0.13f, 0.12f));
            Skin = new Material("Skin", new Color(0.78f, 0.60f, 0.48f));
            ShirtA = new Material("Shirt A", new Color(0.30f, 0.42f, 0.58f));
            ShirtB = new Material("Shirt B", new Color(0.62f, 0.55f, 0.30f));
            Trousers = new Material("Trousers", new Color(0.20f, 0.20f, 0.24f));
        }
    }

    /// <summary>
    /// These lazies depend on each other in one direction: a segment needs the buildings, and the
    /// templates need the materials. Nothing in Looks may ask for a template, or the first access
    /// would loop back on itself.
    /// </summary>
    static readonly Lazy<Looks> looks = new(() => new Looks());
    static readonly Lazy<Template[]> buildings = new(BuildBuildings);
    static readonly Lazy<Template> segment = new(BuildSegment);
    static readonly Lazy<Template[]> obstacles = new(BuildObstacles);
    static readonly Lazy<Template[]> walkers = new(BuildWalkers);

    /// <summary>The street and its traffic, and a camera looking up it. Returns the camera.</summary>
    public static Camera Build(World world, EnvironmentTypes look = EnvironmentTypes.Atardecer)
    {
        var physics = world.Physics;
        // Switches off each street layer's contact with the other 31 layers, including the other
        // two street layers. The pair of a layer with itself is skipped and keeps its current
        // setting, which the joints, drifters and vehicles rely on to meet their own volumes.
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer != JointLayer) physics.SetLayerCollision(JointLayer, layer, false);
            if (layer != DrifterLayer) physics.SetLayerCollision(DrifterLayer, layer, false);
            if (layer != VehicleLayer) physics.SetLayerCollision(VehicleLayer, layer, false);
        }

        var sunObj = world.CreateObject("Sun");
        sunObj.Transform.EulerAngles = new Vector3(-28f, 150f, 0f);
        var sun = sunObj.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.8f; });
        world.Rendering.Settings.Sun = sun;
        EnvironmentPresets.Add(world, look, sun, 0.013f);

        // The pool: the first segments laid end to end up the street, the rest waiting.
        var group = world.CreateObject("Street");
        // Gives 9 with the present constants. Those segments start at z = -30, -10 and so on up to
        // 130, so the last joint lies at 150.
        int live = (int)((SpawnerZ - DestroyerZ) / SegmentLength);
        for (int i = 0; i < PooledSegments; i++)
        {
            var s = world.Spawn(segment.Value, new Vector3(0f, 0f, DestroyerZ + 10f + i * SegmentLength), Quaternion.Identity, group.Transform);
            s.Name = "Segment " + i;
            // Segments 9 and 10 are created as well, so they exist in the group, but stay switched
            // off until they are needed.
            if (i >= live) s.SetActive(false);
        }
        // Centred at z = 146 and 12 long, the volume covers 140 to 152. The last live joint, at
        // 150, therefore starts inside it and leaves past the near edge at 140 as the road slides.
        // Moving the first segments or this box without the other could leave no joint to trigger
        // the next segment.
        var spawner = Volume(world, "Street Spawner", new Vector3(0f, 0.5f, SpawnerZ - 4f), new Vector3(2f, 2f, 12f), JointLayer);
        spawner.AddComponent<floorSpawner>(f => f.floorGroup = group);
        // Narrow, because joints travel along x = 0. A joint marks its segment's far end, so by
        // the time it arrives here the whole segment is well behind the camera at z = -12.
        Volume(world, "Street End", new Vector3(0f, 0.5f, DestroyerZ), new Vector3(2f, 2f, 6f), JointLayer).AddComponent<floorDestroyer>();
        // Separate from the volume above because joints and drifters are on layers that ignore
        // each other. It is 60 wide to span the lanes at 3.6 and the pavements at 9 on either
        // side.
        Volume(world, "Street Sweeper", new Vector3(0f, 1f, DestroyerZ), new Vector3(60f, 6f, 6f), DrifterLayer).AddComponent<floorDestroyer>();

        var lanes = world.CreateObject("Obstacle Spawner");
        var left = world.CreateObject("Left Lane", lanes.Transform);
        // Obstacles drop at z = 110, which lies over road that is already laid and short of the
        // street's end at 150.
        left.Transform.Position = new Vector3(-3.6f, 0f, SpawnerZ - 40f);
        var right = world.CreateObject("Right Lane", lanes.Transform);
        right.Transform.Position = new Vector3(3.6f, 0f, SpawnerZ - 40f);
        lanes.AddComponent<objectSpawner>(o => { o.spawnObjects = obstacles.Value; o.leftLane = left; o.rightLane = right; o.spawning = true; });

        var walks = world.CreateObject("Walker Spawner");
        var walkLeft = world.CreateObject("Left Pavement", walks.Transform);
        walkLeft.Transform.Position = new Vector3(-9f, 0f, SpawnerZ - 50f);
        var walkRight = world.CreateObject("Right Pavement", walks.Transform);
        walkRight.Transform.Position = new Vector3(9f, 0f, SpawnerZ - 50f);
        // Walkers use the same spawner component as obstacles, but with pavement positions 9 units
        // from the centre and their own rate limits of 1 to 2; the obstacle spawner keeps the
        // component's default rates.
        walks.AddComponent<objectSpawner>(o => { o.spawnObjects = walkers.Value; o.leftLane = walkLeft; o.rightLane = walkRight; o.spawnRateMin = 1f; o.spawnRateMax = 2f; });

        // The street is already lived in when the menu opens, not empty until the first drops arrive.
        var rnd = world.Random;
        // Steps from z = 10 to below 120 with a fresh random gap of 18 to 30 each time, so the
        // number of obstacles varies between visits.
        for (float z = 10f; z < SpawnerZ - 30f; z += rnd.Range(18f, 30f))
        {
            // The bounds passed are 0 and 5 for the six entries. Since the last entry repeats the
            // cones, any index drawn still gives one of the five kinds.
            var obstacle = obstacles.Value[rnd.Range(0, obstacles.Value.Length - 1)];
            world.Spawn(obstacle, new Vector3(rnd.Value() < 0.5f ? -3.6f : 3.6f, 0f, z), MathEx.FromEuler(0f, rnd.Range(0f, 360f), 0f));
        }
        // Closer gaps of 8 to 16 make the pavements busier than the road. Each figure gets a
        // random heading, and that is also its starting direction.
        for (float z = 0f; z < SpawnerZ - 40f; z += rnd.Range(8f, 16f))
        {
            var walker = walkers.Value[rnd.Range(0, walkers.Value.Length - 1)];
            world.Spawn(walker, new Vector3(rnd.Value() < 0.5f ? -9f : 9f, 0f, z), MathEx.FromEuler(0f, rnd.Range(0f, 360f), 0f));
        }

        Traffic(world);
        Helicopter(world);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(1.8f, 2.3f, -12f);
        // Aims from the position set on the line before, so the two must stay in this order. The
        // target is higher than the camera, which tilts the view up toward the buildings.
        camera.Transform.LookAt(new Vector3(-0.6f, 4.2f, 40f));
        // The far limit of 400 reaches well past the street's end, so distance haze and not
        // clipping decides where the road disappears.
        return camera.AddComponent<Camera>(c => { c.FieldOfView = 58f; c.Far = 400f; });
    }

    /// <summary>
    /// Makes an invisible trigger box. The layer decides what it can notice, since Build cuts each
    /// street layer off from the others; the caller adds the component that reacts.
    /// </summary>
    static SceneObject Volume(World world, string name, Vector3 at, Vector3 size, int layer)
    {
        var v = world.CreateObject(name);
        v.Layer = layer;
        v.Transform.Position = at;
        v.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return v;
    }

    // ---- segments and buildings ----

    static Template BuildSegment() => new("Street Segment", root =>
    {
        // The segment's origin is its near end at road level: the road slab is centred at y = -0.1
        // and 0.2 thick, so its top is exactly 0. Lengthwise parts are centred at mid and span the
        // full length, which lets neighbouring segments meet without a gap.
        var l = looks.Value;
        float L = SegmentLength, mid = L * 0.5f;
        Part(root, "Road", new Vector3(0f, -0.1f, mid), new Vector3(12f, 0.2f, L), l.Asphalt);
        for (int side = -1; side <= 1; side += 2)
        {
            // The strips join edge to edge on each side: road to 6.0, kerb from 6.0 to 6.3,
            // pavement from 6.3 to 13.0. Widening one means shifting the others and the building
            // markers at 13.2.
            Part(root, "Kerb", new Vector3(side * 6.15f, 0.06f, mid), new Vector3(0.3f, 0.32f, L), l.Kerb);
            Part(root, "Pavement", new Vector3(side * 9.65f, 0.08f, mid), new Vector3(6.7f, 0.16f, L), l.Pavement);
            var pole = Part(root, "Lamp Post", new Vector3(side * 7f, 2.6f, 4f), new Vector3(0.14f, 5.2f, 0.14f), l.Lamp);
            _ = pole;
            // The arm spans 5.55 to 7.05 from the centre line, enough to touch the post at 7 and
            // carry the lamp head at 5.7 over the road's edge.
            Part(root, "Lamp Arm", new Vector3(side * 6.3f, 5.1f, 4f), new Vector3(1.5f, 0.1f, 0.12f), l.Lamp);
            Part(root, "Lamp Head", new Vector3(side * 5.7f, 5f, 4f), new Vector3(0.5f, 0.12f, 0.3f), l.LampGlow);
            Part(root, "Bollard", new Vector3(side * 6.7f, 0.5f, 14f), new Vector3(0.2f, 0.7f, 0.2f), l.Steel);
        }
        // Dashes are centred at 2, 8.5 and 15. The next segment's first lies at 22, so the rhythm
        // of 6.5 becomes 7 across a joint. They rise slightly above the road's surface, which
        // keeps the paint from flickering against it.
        for (int d = 0; d < 3; d++)
            Part(root, "Dash", new Vector3(0f, 0.005f, 2f + d * 6.5f), new Vector3(0.18f, 0.02f, 3f), l.Paint);
        Part(root, "Edge Line L", new Vector3(-5.6f, 0.005f, mid), new Vector3(0.12f, 0.02f, L), l.Paint);
        Part(root, "Edge Line R", new Vector3(5.6f, 0.005f, mid), new Vector3(0.12f, 0.02f, L), l.Paint);

        var leftMarker = root.CreateChild("Building Left", new Vector3(-13.2f, 0f, mid));
        // The two markers are turned in opposite directions because a building's front is its
        // local -Z side, and both rows have to face the road.
        leftMarker.Transform.LocalRotation = MathEx.FromEuler(new Vector3(0f, -90f, 0f));
        var rightMarker = root.CreateChild("Building Right", new Vector3(13.2f, 0f, mid));
        rightMarker.Transform.LocalRotation = MathEx.FromEuler(new Vector3(0f, 90f, 0f));

        // The joint at the far end: where the next segment goes, and what the end volume recognises.
        // At ground level exactly: the next segment is placed where the joint is.
        var joint = root.CreateChild("Joint", new Vector3(0f, 0f, L));
        joint.Tag = Tags.Ground;
        joint.Layer = JointLayer;
        // The collider is raised by 0.5 to sit at the height of the trigger volumes, while the
        // joint object itself stays on the ground as the placement point.
        joint.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 0.5f, 0.5f); c.Center = new Vector3(0f, 0.5f, 0f); });

        // Gives MenuFloor its speed, the list of building templates and the two places to put
        // them; the segment template contains no building itself.
        root.AddComponent<MenuFloor>(f =>
        {
            f.floorSpeed = StreetSpeed;
            f.buildingObjects = buildings.Value;
            f.buildingSpawnerLeft = leftMarker;
            f.buildingSpawnerRight = rightMarker;
        });
    });

    static Template[] BuildBuildings()
    {
        // The widest front is 18, and its cornice adds 0.5. On a 20-unit segment that still leaves
        // 1.5 between neighbours, so a new building should stay below the segment's length.
        var l = looks.Value;
        return
        [
            Building("Apartments", 17f, 10f, 5, l.Walls[0], l.Trims[1], awning: false, sign: false, seed: 1),
            Building("Shopfront", 16f, 10f, 2, l.Walls[3], l.Trims[0], awning: true, sign: true, seed: 2),
            Building("Offices", 17f, 12f, 8, l.Walls[2], l.Trims[1], awning: false, sign: true, seed: 3),
            Building("Corner House", 15f, 10f, 3, l.Walls[1], l.Trims[0], awning: true, sign: false, seed: 4),
            Building("Block", 18f, 11f, 6, l.Walls[4], l.Trims[1], awning: false, sign: false, seed: 5),
        ];
    }

    /// <summary>A building whose front (local −Z) faces the street: body, base and cornice trims, pilasters, rows of
    /// framed windows, a door, and on some a shop awning, a lit sign and roof kit.</summary>
    static Template Building(string name, float width, float depth, int floors, Material wall, Material trim, bool awning, bool sign, int seed) => new(name, root =>
    {
        var l = looks.Value;
        const float floorHeight = 3.2f;
        // Eight floors give 8 * 3.2 + 0.6 = 26.2. The extra 0.6 leaves a strip of wall above the
        // top windows for the cornice.
        float h = floors * floorHeight + 0.6f;
        float front = 0f;
        Part(root, "Body", new Vector3(0f, h * 0.5f, front + depth * 0.5f), new Vector3(width, h, depth), wall);
        Part(root, "Base", new Vector3(0f, 0.35f, front - 0.08f), new Vector3(width + 0.2f, 0.7f, 0.3f), trim);
        Part(root, "Cornice", new Vector3(0f, h + 0.15f, front + depth * 0.5f - 0.1f), new Vector3(width + 0.5f, 0.4f, depth + 0.5f), trim);
        Part(root, "Roof", new Vector3(0f, h + 0.4f, front + depth * 0.5f), new Vector3(width - 0.6f, 0.15f, depth - 0.6f), l.Roof);
        for (int p = -1; p <= 1; p += 2)
            Part(root, "Pilaster", new Vector3(p * (width * 0.5f - 0.25f), h * 0.5f, front - 0.1f), new Vector3(0.5f, h, 0.3f), trim);
        // A 17-wide front gets (int)(17 / 3.2) = 5 columns, each (17 - 1.6) / 5 = 3.08 wide. The
        // 1.6 keeps 0.8 clear at both ends for the pilasters, and the minimum of two columns
        // covers narrow fronts.
        int columns = Math.Max(2, (int)(width / 3.2f));
        float span = (width - 1.6f) / columns;
        // Shops and buildings with a sign skip the ground-floor windows, since the shop window,
        // awning or sign takes up that part of the front.
        int firstFloor = awning || sign ? 1 : 0;
        // Seeded from the building's own number, so the template has the same pattern of lit
        // windows whenever it is built. One draw is taken per window, so adding a draw or changing
        // the loop order changes the pattern.
        var rnd = new GameRandom((ulong)seed * 31UL + 7UL);
        for (int f = firstFloor; f < floors; f++)
        {
            float y = f * floorHeight + 1.9f;
            Part(root, "Sill", new Vector3(0f, y - 0.85f, front - 0.1f), new Vector3(width - 1.2f, 0.12f, 0.22f), trim);
            for (int c = 0; c < columns; c++)
            {
                float x = -width * 0.5f + 0.8f + span * (c + 0.5f);
                bool lit = rnd.Value() < 0.55f;
                Part(root, "Window", new Vector3(x, y, front - 0.03f), new Vector3(span * 0.55f, 1.5f, 0.06f), lit ? l.Window : l.CarGlass);
            }
        }
        // Its face stands at 0.10 in front of the wall against 0.06 for a window, so the door
        // covers any ground-floor window it overlaps.
        Part(root, "Door", new Vector3(width * 0.18f, 1.2f, front - 0.05f), new Vector3(1.4f, 2.4f, 0.1f), l.Door);
        if (awning)
        {
            Part(root, "Shop Window", new Vector3(-width * 0.15f, 1.6f, front - 0.04f), new Vector3(width * 0.45f, 2f, 0.08f), l.Window);
            Part(root, "Awning", new Vector3(-width * 0.15f, 3.0f, front - 0.7f), new Vector3(width * 0.5f, 0.12f, 1.4f), l.Awning, MathEx.FromEuler(new Vector3(-12f, 0f, 0f)));
        }
        if (sign) Part(root, "Sign", new Vector3(0f, floorHeight + 0.1f, front - 0.15f), new Vector3(width * 0.4f, 0.7f, 0.12f), l.Sign);
        Part(root, "Vent", new Vector3(width * 0.25f, h + 0.8f, front + depth * 0.6f), new Vector3(1.4f, 0.9f, 1.2f), l.Steel);
        // A roof fan turning at its own pace, so the fans of a street are never in step.
        var fan = root.CreateChild("Roof Fan", new Vector3(width * 0.25f, h + 1.3f, front + depth * 0.6f));
        // The blades hang from an unscaled parent, and the spin component is on that parent, so
        // both turn together around the hub.
        Part(fan, "Blade A", Vector3.Zero, new Vector3(1.2f, 0.05f, 0.18f), l.Lamp);
        Part(fan, "Blade B", Vector3.Zero, new Vector3(0.18f, 0.05f, 1.2f), l.Lamp);
        fan.AddComponent<rotateAllAxis>(r => { r.YspeedMin = 90; r.YspeedMax = 240; });
        // Buildings of five floors or more get a tank: the apartments, the offices and the block.
        if (floors >= 5) Part(root, "Water Tank", new Vector3(-width * 0.25f, h + 1.4f, front + depth * 0.5f), new Vector3(1.6f, 2f, 1.6f), l.Rust, mesh: Mesh.Cylinder);
    });

    // ---- obstacles and walkers ----

    static Template[] BuildObstacles()
    {
        var l = looks.Value;
        var cones = Drifter("Cones", root =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Spreads the cones at x = -0.8, 0 and 0.8 and moves the middle one back by 0.5,
                // because i % 2 is 1 for it alone.
                var at = new Vector3(-0.8f + i * 0.8f, 0f, i % 2 * 0.5f);
                Part(root, "Cone", at + new Vector3(0f, 0.35f, 0f), new Vector3(0.35f, 0.35f, 0.35f), l.Cone, mesh: Mesh.Cylinder);
                Part(root, "Cone Band", at + new Vector3(0f, 0.4f, 0f), new Vector3(0.3f, 0.08f, 0.3f), l.White, mesh: Mesh.Cylinder);
                Part(root, "Cone Foot", at + new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), l.Cone);
            }
        }, new Vector3(2.4f, 1f, 1.2f));
        var barrier = Drifter("Barrier", root =>
        {
            Part(root, "Block", new Vector3(0f, 0.45f, 0f), new Vector3(3f, 0.9f, 0.5f), l.Concrete);
            Part(root, "Foot", new Vector3(0f, 0.1f, 0f), new Vector3(3f, 0.2f, 0.8f), l.Concrete);
            // The stripes sit at z = -0.26, just in front of the block's face at -0.25, and so
            // appear on that side only.
            for (int i = 0; i < 3; i++) Part(root, "Stripe", new Vector3(-1f + i, 0.6f, -0.26f), new Vector3(0.4f, 0.25f, 0.02f), l.Cone);
        }, new Vector3(3f, 1f, 0.8f));
        var wreck = Drifter("Wreck", root =>
        {
            Part(root, "Body", new Vector3(0f, 0.55f, 0f), new Vector3(1.9f, 0.7f, 4.2f), l.Rust);
            Part(root, "Cabin", new Vector3(0f, 1.15f, 0.3f), new Vector3(1.7f, 0.55f, 2f), l.Rust, MathEx.FromEuler(new Vector3(0f, 0f, 6f)));
            Part(root, "Glass", new Vector3(0f, 1.15f, -0.72f), new Vector3(1.5f, 0.45f, 0.05f), l.CarGlass);
            // Three wheels for four corners: i = 0 is right front, 1 left front and 2 right rear,
            // leaving the left rear bare for a wrecked look. The 90-degree roll turns each
            // cylinder's axis across the car.
            for (int i = 0; i < 3; i++)
                Part(root, "Wheel", new Vector3(i == 1 ? -0.95f : 0.95f, 0.35f, i == 2 ? 1.4f : -1.4f), new Vector3(0.7f, 0.25f, 0.7f), l.Tyre, MathEx.FromEuler(new Vector3(0f, 0f, 90f)), Mesh.Cylinder);
        }, new Vector3(2f, 1.4f, 4.2f));
        var crates = Drifter("Crates", root =>
        {
            Part(root, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, l.Wood);
            Part(root, "Crate", new Vector3(1.05f, 0.4f, 0.2f), new Vector3(0.8f, 0.8f, 0.8f), l.Wood, MathEx.FromEuler(new Vector3(0f, 20f, 0f)));
            Part(root, "Crate", new Vector3(0.4f, 1.4f, 0.1f), new Vector3(0.8f, 0.8f, 0.8f), l.Wood, MathEx.FromEuler(new Vector3(0f, -15f, 0f)));
        }, new Vector3(2f, 1.8f, 1.2f));
        var drums = Drifter("Drums", root =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The numbers treat the cylinder mesh as two units tall: centred at 0.45 with a
                // vertical scale of 0.45, the drum stands on the ground and its rim sits at 0.9.
                Part(root, "Drum", new Vector3(i * 0.7f - 0.7f, 0.45f, i == 1 ? 0.5f : 0f), new Vector3(0.6f, 0.45f, 0.6f), l.Drum, mesh: Mesh.Cylinder);
                Part(root, "Drum Rim", new Vector3(i * 0.7f - 0.7f, 0.9f, i == 1 ? 0.5f : 0f), new Vector3(0.62f, 0.03f, 0.62f), l.Steel, mesh: Mesh.Cylinder);
            }
        }, new Vector3(2.2f, 1f, 1.2f));
        // The spawner never draws the list's last entry, so the list ends with a spare that is never placed.
        return [cones, barrier, wreck, crates, drums, cones];
    }

    /// <summary>
    /// Wraps an obstacle's shape with what it needs to travel and be cleared away. The parts have
    /// no colliders, so size must enclose them as a whole; the box is lifted by half its height to
    /// rest on the ground. It is on the root, together with the layer and the mover.
    /// </summary>
    static Template Drifter(string name, Action<SceneObject> build, Vector3 size) => new(name, root =>
    {
        build(root);
        root.Layer = DrifterLayer;
        root.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0f, size.Y * 0.5f, 0f); });
        root.AddComponent<MenuObject>(o => o.ObjectSpeed = StreetSpeed);
    });

    static Template[] BuildWalkers()
    {
        var l = looks.Value;
        var a = Walker("Walker", l.ShirtA);
        var b = Walker("Walker", l.ShirtB);
        // The first walker is repeated at the end for the same reason as the spare obstacle: both
        // shirts stay available even if the last entry is never drawn.
        return [a, b, a];
    }

    static Template Walker(string name, Material shirt) => new(name, root =>
    {
        var l = looks.Value;
        // Movement is split over two objects: the root slides with the street while the child
        // figure walks by its own component, so the two motions add up. The layer and collider are
        // on the figure because that is what strays from the root and has to be noticed by the
        // sweeper.
        root.AddComponent<MenuObject>(o => o.ObjectSpeed = StreetSpeed);
        var figure = root.CreateChild("Figure");
        figure.Layer = DrifterLayer;
        figure.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 1.8f, 0.6f); c.Center = new Vector3(0f, 0.9f, 0f); });
        figure.AddComponent<MenuZombieWalk>(w => w.walkMovementSpeed = 1);
        var body = figure.CreateChild("Body", new Vector3(0f, 1.05f, 0f));
        Part(body, "Torso", new Vector3(0f, 0.25f, 0f), new Vector3(0.46f, 0.6f, 0.26f), shirt);
        Part(body, "Head", new Vector3(0f, 0.72f, 0f), new Vector3(0.24f, 0.26f, 0.24f), l.Skin);
        // Each limb is an unscaled pivot at the hip or shoulder with its visible box hung below.
        // Turning the pivot swings the limb from its top end; turning the box would spin it about
        // its middle.
        var legL = body.CreateChild("Leg L", new Vector3(-0.12f, -0.05f, 0f));
        Part(legL, "Shin", new Vector3(0f, -0.45f, 0f), new Vector3(0.17f, 0.9f, 0.18f), l.Trousers);
        var legR = body.CreateChild("Leg R", new Vector3(0.12f, -0.05f, 0f));
        Part(legR, "Shin", new Vector3(0f, -0.45f, 0f), new Vector3(0.17f, 0.9f, 0.18f), l.Trousers);
        var armL = body.CreateChild("Arm L", new Vector3(-0.3f, 0.5f, 0f));
        Part(armL, "Sleeve", new Vector3(0f, -0.3f, 0f), new Vector3(0.12f, 0.6f, 0.13f), shirt);
        var armR = body.CreateChild("Arm R", new Vector3(0.3f, 0.5f, 0f));
        Part(armR, "Sleeve", new Vector3(0f, -0.3f, 0f), new Vector3(0.12f, 0.6f, 0.13f), shirt);
        figure.AddComponent<WalkerStride>(s => { s.leftLeg = legL; s.rightLeg = legR; s.leftArm = armL; s.rightArm = armR; s.body = body; s.strideSpeed = 5f; });
    });

    // ---- traffic and the helicopter ----

    static void Traffic(World world)
    {
        var l = looks.Value;
        var start = world.CreateObject("Traffic Start");
        // The run starts behind the camera at z = -40 and ends at 170, beyond the last laid
        // segment, so the cars appear and vanish out of clear view.
        start.Transform.Position = new Vector3(-1.6f, 0f, DestroyerZ);
        var finish = world.CreateObject("Traffic Finish");
        finish.Transform.Position = new Vector3(-1.6f, 0f, SpawnerZ + 20f);
        var car = Car(world, "Getaway Car", l.CarRed, siren: false);
        var police = Car(world, "Police Car", l.PoliceWhite, siren: true);
        var traffic = world.CreateObject("Traffic");
        // The cars and both end points must exist before this component, and the component before
        // the finish trigger that reports to it.
        var vp = traffic.AddComponent<VehiclesPassing>(v =>
        {
            v.vehicleOne = car;
            v.vehicleTwo = police;
            v.startPos = start;
            v.finishPos = finish;
            v.vehicleSpeed = 22f;
            v.isvehicleChasing = true;
            v.timeForChaser = 1.2f;
        });
        // Four units short of the finish point, covering z = 164 to 168, so a car touches the
        // trigger before it arrives at the finish itself.
        var line = Volume(world, "Traffic Finish Line", finish.Transform.Position + new Vector3(0f, 1f, -4f), new Vector3(8f, 4f, 4f), VehicleLayer);
        line.AddComponent<VechiclesPassingFinish>(f => f.vp = vp);
    }

    /// <summary>
    /// Builds either car with its front toward local -Z. The siren flag changes the cabin's colour
    /// and adds the roof lights and stripe; the rest is shared. The car is a plain object left
    /// where it was created, and VehiclesPassing receives it to move.
    /// </summary>
    static SceneObject Car(World world, string name, Material paint, bool siren)
    {
        var l = looks.Value;
        var car = world.CreateObject(name);
        car.Layer = VehicleLayer;
        car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.9f, 1.4f, 4.4f); c.Center = new Vector3(0f, 0.7f, 0f); });
        Part(car, "Body", new Vector3(0f, 0.6f, 0f), new Vector3(1.9f, 0.6f, 4.4f), paint);
        Part(car, "Cabin", new Vector3(0f, 1.12f, 0.2f), new Vector3(1.6f, 0.5f, 2.2f), siren ? l.PoliceBlue : paint);
        Part(car, "Windscreen", new Vector3(0f, 1.12f, -0.92f), new Vector3(1.5f, 0.42f, 0.05f), l.CarGlass);
        Part(car, "Side Glass L", new Vector3(-0.81f, 1.12f, 0.2f), new Vector3(0.03f, 0.36f, 1.9f), l.CarGlass);
        Part(car, "Side Glass R", new Vector3(0.81f, 1.12f, 0.2f), new Vector3(0.03f, 0.36f, 1.9f), l.CarGlass);
        // Head and tail lamps are centred at 2.21, just beyond the body's half length of 2.2, so
        // they show on its surface instead of being buried in it.
        Part(car, "Lamp L", new Vector3(-0.65f, 0.65f, -2.21f), new Vector3(0.35f, 0.14f, 0.04f), l.HeadLight);
        Part(car, "Lamp R", new Vector3(0.65f, 0.65f, -2.21f), new Vector3(0.35f, 0.14f, 0.04f), l.HeadLight);
        Part(car, "Tail L", new Vector3(-0.65f, 0.65f, 2.21f), new Vector3(0.35f, 0.12f, 0.04f), l.SirenRed);
        Part(car, "Tail R", new Vector3(0.65f, 0.65f, 2.21f), new Vector3(0.35f, 0.12f, 0.04f), l.SirenRed);
        // The remainder of i picks the side and its half picks the axle: 0 and 1 are the front
        // pair at z = -1.4, 2 and 3 the rear pair at 1.4.
        for (int i = 0; i < 4; i++)
            Part(car, "Wheel", new Vector3(i % 2 == 0 ? -0.95f : 0.95f, 0.34f, i < 2 ? -1.4f : 1.4f), new Vector3(0.68f, 0.22f, 0.68f), l.Tyre, MathEx.FromEuler(new Vector3(0f, 0f, 90f)), Mesh.Cylinder);
        if (siren)
        {
            Part(car, "Siren Red", new Vector3(-0.3f, 1.43f, 0.2f), new Vector3(0.5f, 0.14f, 0.28f), l.SirenRed);
            Part(car, "Siren Blue", new Vector3(0.3f, 1.43f, 0.2f), new Vector3(0.5f, 0.14f, 0.28f), l.SirenBlue);
            // One box 1.92 wide passes right through the 1.9-wide body and shows 0.01 on either
            // side, which makes a stripe on both doors.
            Part(car, "Door Stripe", new Vector3(0f, 0.62f, 0.2f), new Vector3(1.92f, 0.16f, 2.6f), l.PoliceBlue);
        }
        return car;
    }

    static void Helicopter(World world)
    {
        var l = looks.Value;
        var pivot = world.CreateObject("Helicopter Circle");
        pivot.Transform.Position = new Vector3(4f, 19f, 60f);
        pivot.AddComponent<rotateItem>(r => { r.rotx = 0f; r.roty = 16f; r.rotz = 0f; });
        // Only the pivot turns. The 18-unit offset makes the helicopter fly a circle of that
        // radius around (4, 19, 60), and because its nose is toward -Z, at right angles to the
        // offset, it points along the circle.
        var heli = pivot.CreateChild("Helicopter", new Vector3(18f, 0f, 0f));
        heli.Transform.LocalRotation = MathEx.FromEuler(new Vector3(4f, 0f, 10f));
        Part(heli, "Cabin", new Vector3(0f, 0f, 0f), new Vector3(1.8f, 1.7f, 3.4f), l.Heli, mesh: Mesh.Sphere);
        Part(heli, "Glass", new Vector3(0f, 0.1f, -1.3f), new Vector3(1.3f, 1f, 1.2f), l.CarGlass, mesh: Mesh.Sphere);
        Part(heli, "Boom", new Vector3(0f, 0.25f, 3.2f), new Vector3(0.35f, 0.35f, 4f), l.Heli);
        Part(heli, "Fin", new Vector3(0f, 0.9f, 5.1f), new Vector3(0.12f, 1.3f, 0.8f), l.Heli);
        Part(heli, "Skid L", new Vector3(-0.8f, -1.05f, 0f), new Vector3(0.1f, 0.1f, 3f), l.HeliDark);
        Part(heli, "Skid R", new Vector3(0.8f, -1.05f, 0f), new Vector3(0.1f, 0.1f, 3f), l.HeliDark);
        Part(heli, "Mast", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 0.4f, 0.2f), l.HeliDark);
        var top = heli.CreateChild("Main Rotor", new Vector3(0f, 1.25f, 0f));
        Part(top, "Blade A", Vector3.Zero, new Vector3(9f, 0.05f, 0.3f), l.HeliDark);
        Part(top, "Blade B", Vector3.Zero, new Vector3(0.3f, 0.05f, 9f), l.HeliDark);
        var tail = heli.CreateChild("Tail Rotor", new Vector3(0.25f, 0.9f, 5.2f));
        Part(tail, "Blade A", Vector3.Zero, new Vector3(0.04f, 1.6f, 0.16f), l.HeliDark);
        Part(tail, "Blade B", Vector3.Zero, new Vector3(0.04f, 0.16f, 1.6f), l.HeliDark);
        // Both rotors are separate unscaled children so they can spin on their own hubs while the
        // body stays level with its tilt; they must be created before being handed over here.
        heli.AddComponent<ChopperBlades>(c => { c.topblades_T = top; c.tailBlades_T = tail; c.rotation_Speed = 1100f; });
    }

    /// <summary>
    /// Position is local to the parent, and scale is the full size for the default box. The scale
    /// is set on the part itself, so anything parented to a part would be stretched with it; the
    /// callers here parent parts to unscaled objects. Parts have a renderer but no collider, and a
    /// null rotation leaves the child's own unchanged.
    /// </summary>
    static SceneObject Part(SceneObject parent, string name, Vector3 at, Vector3 scale, Material material, Quaternion? rotation = null, Mesh? mesh = null)
    {
        var o = parent.CreateChild(name, at);
        if (rotation is { } r) o.Transform.LocalRotation = r;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh ?? Mesh.Box; m.SharedMaterial = material; });
        return o;
    }
}
