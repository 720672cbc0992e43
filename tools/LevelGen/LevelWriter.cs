/*
 * Turns a finished LevelPlan into indented JSON text without changing the plan. ToJson calls Root,
 * which walks the plan's lists in a fixed order and hands each entry to the helper for its type.
 * Those helpers assemble their objects from three small builders, Component, Look and Vec. A
 * JsonNode can have only one parent, so the helpers build fresh nodes on each call; keeping one
 * and attaching it twice would throw. Heights follow one convention: walkable surfaces have their
 * top at y = 0, and whatever stands on them is raised from there.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaron.LevelGen;

/// <summary>
/// Writes a <see cref="LevelPlan"/> as a level template: a root that converts to entities, with the floors, moving
/// pieces, virus spawners, pickups and the bridge as its direct children. Spawners and the bridge are read as offsets
/// from the level's origin, so they carry no shape of their own; every shape sits on an object of its own with
/// <c>Tag_Map</c>, whose looks are its children.
/// </summary>
public static class LevelWriter
{
    public const string CoverMaterial = "MapCover";
    public const string CubeMaterial = "MapCube";
    public const string CoverTexture = "PlatformCover_0";
    public const string CubeTexture = "PlatformCube_0";
    /// <summary>
    /// Shared by sliders, turners and the bridge rails, which differ only in the colour passed to
    /// Look.
    /// </summary>
    public const string HazardMaterial = "MapHazard";

    /// <summary>Layer of the level pieces; moving pieces leave it out of what they collide with, so they never fight a floor.</summary>
    public const uint MapLayer = 1;
    /// <summary>
    /// Every bit set. Clearing MapLayer from it, as the moving pieces do, leaves 4294967294.
    /// </summary>
    public const uint AllLayers = uint.MaxValue;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string ToJson(LevelPlan plan) => Root(plan).ToJsonString(Indented) + "\n";

    /// <summary>
    /// Names are numbered from 1 within each list. Movers share one list, so a slider followed by
    /// two blinkers gives Slider_1, Blinker_2 and Blinker_3.
    /// </summary>
    private static JsonObject Root(LevelPlan plan)
    {
        var children = new JsonArray
        {
            new JsonObject
            {
                // The first floor starts at z = -2.5 and runs toward −z, so this lands at -3.3,
                // 0.8 inside its near edge.
                ["template"] = "Pref/Game/Items/StartPoint",
                ["name"] = "StartPoint",
                ["transform"] = new JsonObject { ["position"] = Vec(0f, 0f, LevelBuilder.StartZ - 0.8f) },
            },
        };

        // One set of tints serves both floors and movers, so a blinker slab matches the floors
        // around it.
        var tints = Palette.Of(plan.PaletteIndex);
        for (var i = 0; i < plan.Floors.Count; i++)
        {
            children.Add(FloorObject($"Floor_{i + 1}", plan.Floors[i], tints, i));
        }

        for (var i = 0; i < plan.Movers.Count; i++)
        {
            children.Add(MoverObject($"{plan.Movers[i].Kind}_{i + 1}", plan.Movers[i], tints));
        }

        for (var i = 0; i < plan.Spawners.Count; i++)
        {
            children.Add(SpawnerObject($"Viruses_{i + 1}", plan.Spawners[i]));
        }

        for (var i = 0; i < plan.Pickups.Count; i++)
        {
            children.Add(PickupObject($"{plan.Pickups[i].Kind}_{i + 1}", plan.Pickups[i]));
        }

        // Bridge stays null until LevelBuilder.Finish sets it; a plan without one is still
        // written, just with no bridge child.
        if (plan.Bridge is { } bridge)
        {
            children.Add(BridgeObject(bridge));
        }

        // The root gets no transform, so the plan's coordinates are used directly as the
        // children's positions.
        return new JsonObject
        {
            ["name"] = plan.Name,
            ["components"] = new JsonArray { Component("ConvertToEntity"), Component("Tag_MapAuthoring") },
            ["children"] = children,
        };
    }

    /// <summary>
    /// The object sits at the area's centre with y = 0, and both the collision box and the looks
    /// are laid out around that point. The index only decides the cloud decoration; the cover shade
    /// comes from the floor's own Tint.
    /// </summary>
    private static JsonObject FloorObject(string name, Floor floor, Palette.Tints tints, int index)
    {
        var a = floor.Area;
        var looks = SlabLooks(a.Width, a.Depth, floor.Tint == 0 ? tints.CoverA : tints.CoverB, tints.Block, BlockHeight(a));
        // Every third slab has a cloud drifting below beside it, alternately left and right; it goes with the slab.
        if (index % 3 == 1)
        {
            // The chosen indices 1, 4, 7, 10 are three apart, so their parity flips each time: 1
            // gives -1, 4 gives +1. The same parity sets the height below, -6 for odd and -4.5 for
            // even.
            var side = index % 2 == 0 ? 1f : -1f;
            // The remainder is taken before the multiplication, so indices 1, 4, 7 and 10 give
            // sizes 2.55, 2.2, 3.25 and 2.9.
            var size = 2.2f + index % 4 * 0.35f;
            looks.Add(new JsonObject
            {
                ["template"] = "Pref/Game/Map/Cloud",
                ["name"] = "Cloud",
                ["transform"] = new JsonObject
                {
                    ["position"] = Vec(side * (a.Width * 0.5f + 3.5f + index % 3), -4.5f - index % 2 * 1.5f, 0f),
                    ["scale"] = Vec(size, size, size),
                },
            });
        }

        return new JsonObject
        {
            ["name"] = name,
            ["transform"] = new JsonObject { ["position"] = Vec(a.CenterX, 0f, a.CenterZ) },
            ["components"] = new JsonArray { Component("Tag_MapAuthoring"), FloorShape(a.Width, a.Depth) },
            ["children"] = looks,
        };
    }

    /// <summary>
    /// Thickness follows the shorter side within limits: a 7 × 5 slab gets 2.25, while a strip 2
    /// wide would get 0.9 and is raised to 1.2. The cap of 3 takes over once the shorter side
    /// passes about 6.67.
    /// </summary>
    private static float BlockHeight(Area a) => Math.Clamp(MathF.Min(a.Width, a.Depth) * 0.45f, 1.2f, 3f);

    /// <summary>
    /// The box is 1 high and centred at -0.5, which puts its top exactly at the object's origin.
    /// Changing the height without the centre would lift or sink the walking surface.
    /// </summary>
    private static JsonObject FloorShape(float width, float depth) => Component("PhysicsShapeAuthoring", new JsonObject
    {
        ["ShapeType"] = "Box",
        ["Size"] = Vec(width, 1f, depth),
        ["Center"] = Vec(0f, -0.5f, 0f),
        ["BelongsTo"] = MapLayer,
        ["CollidesWith"] = AllLayers,
        ["Friction"] = 0.6f,
    });

    /// <summary>
    /// Visuals only, with no collision. The block is 0.15 narrower than the cover on each side, and
    /// the 0.2 minimum keeps a very small slab from getting a zero or negative size.
    /// </summary>
    private static JsonArray SlabLooks(float width, float depth, string cover, string block, float blockHeight) =>
    [
        Look("Cover", null, "PlatformCover", Vec(width, 0.35f, depth), CoverMaterial, "LitTextured", CoverTexture, cover),
        Look("Block", Vec(0f, -0.33f, 0f), "PlatformCube", Vec(MathF.Max(width - 0.3f, 0.2f), blockHeight, MathF.Max(depth - 0.3f, 0.2f)),
            CubeMaterial, "LitTextured", CubeTexture, block),
    ];

    private static JsonObject MoverObject(string name, Mover m, Palette.Tints tints)
    {
        // Sliders and turners are raised by half their height so they rest on the floor: a slider
        // 0.9 high sits at 0.45. A blinker is itself floor, so it stays at 0. The slider's
        // movement is its Travel: on a floor 5 wide that is 3.4, taking its centre from 0.8 to 4.2
        // off the left edge and leaving 0.2 free at either end. The last arm takes every other
        // kind, so a new MoverKind would be written as a blinker unless it gets its own arm.
        var (y, size, looks, motion) = m.Kind switch
        {
            MoverKind.Slider => (m.Height * 0.5f, Vec(m.Width, m.Height, m.Depth),
                new JsonArray { Look("Look", null, "RoundedBox", Vec(m.Width, m.Height, m.Depth), HazardMaterial, "Lit", null, Palette.Slider) },
                new JsonObject
                {
                    ["Type"] = "MoveAndRotation",
                    ["IsActive"] = true,
                    ["MovementPos"] = Vec(m.Travel, 0f, 0f),
                    ["MovementTime"] = m.Period,
                    ["MovementGap"] = 0.4f,
                    ["loopType"] = "YoYo",
                    ["Delay"] = m.Delay,
                }),
            MoverKind.Turner => (m.Height * 0.5f, Vec(m.Width, m.Height, m.Depth),
                new JsonArray
                {
                    Look("Bar", null, "RoundedBox", Vec(m.Width, m.Height, m.Depth), HazardMaterial, "Lit", null, Palette.Turner),
                    Look("Hub", Vec(0f, 0.1f, 0f), "Cylinder", null, HazardMaterial, "Lit", null, Palette.TurnerHub, Vec(0.8f, m.Height + 0.2f, 0.8f)),
                },
                new JsonObject
                {
                    ["Type"] = "MoveAndRotation",
                    ["IsActive"] = true,
                    ["RotationRot"] = Vec(0f, 180f, 0f),
                    ["RotationTime"] = m.Period,
                    ["loopType"] = "Add",
                }),
            _ => (0f, Vec(m.Width, 1f, m.Depth),
                SlabLooks(m.Width, m.Depth, tints.CoverB, tints.Block, 1.0f),
                new JsonObject
                {
                    ["Type"] = "HideAndShow",
                    ["IsActive"] = true,
                    ["ShowTime"] = m.Period,
                    ["HideTime"] = 1.4f,
                    ["Delay"] = m.Delay,
                }),
        };

        // Floors list all layers in CollidesWith, but Unity Physics needs both filters to agree
        // before two shapes collide, so leaving MapLayer out here is enough. Without that, a
        // slider would be in constant contact with the floor it rests on.
        var shape = new JsonObject
        {
            ["ShapeType"] = "Box",
            ["Size"] = size,
            ["BelongsTo"] = MapLayer,
            ["CollidesWith"] = AllLayers & ~MapLayer,
            ["Friction"] = 0.6f,
        };
        // Only a blinker needs the offset, which sets its top level with the floors; the others
        // are already raised through their position.
        if (m.Kind == MoverKind.Blinker)
        {
            shape["Center"] = Vec(0f, -0.5f, 0f);
        }

        return new JsonObject
        {
            ["name"] = name,
            ["transform"] = new JsonObject { ["position"] = Vec(m.X, y, m.Z) },
            ["components"] = new JsonArray
            {
                Component("Tag_MapAuthoring"),
                Component("PhysicsShapeAuthoring", shape),
                // A heavy, weightless body that cannot be turned by what it meets: the moving-part system drives it
                // through its velocities, and a hidden slab's jump of 1000 units is a teleport, not a push.
                Component("PhysicsBodyAuthoring", new JsonObject
                {
                    ["MotionType"] = "Dynamic",
                    ["Mass"] = 1000f,
                    ["GravityFactor"] = 0f,
                    ["LinearDamping"] = m.Kind == MoverKind.Blinker ? 4f : 0f,
                    ["AngularDamping"] = 0f,
                }),
                Component("SetInertiaInverseBehaviour", new JsonObject { ["LockX"] = true, ["LockY"] = true, ["LockZ"] = true }),
                Component("DynamicMovementDataAuthoring", motion),
            },
            ["children"] = looks,
        };
    }

    /// <summary>
    /// The scale carries the group's extent and Size carries the spacing between viruses, the same
    /// numbers Spawner.Reach uses to check the fit. Kind is written as its number and Shape as its
    /// name, so renumbering VirusKind or renaming a GroupShape member changes the output.
    /// </summary>
    private static JsonObject SpawnerObject(string name, Spawner s) => new()
    {
        ["name"] = name,
        ["transform"] = new JsonObject
        {
            // Viruses drop the last half unit onto the floor.
            ["position"] = Vec(s.X, 0.5f, s.Z),
            ["scale"] = Vec(s.Width, 1f, s.Depth),
        },
        ["components"] = new JsonArray
        {
            Component("VirusSpawnerAuthoring_FromEntity", new JsonObject
            {
                ["Type"] = (int)s.Kind,
                ["spawnerType"] = s.Shape.ToString(),
                ["Size"] = Vec(s.SpacingX, s.SpacingZ),
                ["Random"] = s.Jitter,
            }),
        },
    };

    /// <summary>
    /// Template and height are chosen by two separate tests, and anything but a coin is treated as
    /// a box; a new PickupKind needs both extended.
    /// </summary>
    private static JsonObject PickupObject(string name, Pickup p) => new()
    {
        ["template"] = p.Kind == PickupKind.Coin ? "Pref/Game/Items/Coin" : "Pref/Game/Items/Box",
        ["name"] = name,
        ["transform"] = new JsonObject { ["position"] = Vec(p.X, p.Kind == PickupKind.Coin ? 0.7f : 0.45f, p.Z) },
    };

    /// <summary>
    /// The bridge object sits at the middle of the span, so deck and rails are placed relative to
    /// that point.
    /// </summary>
    private static JsonObject BridgeObject(BridgeSpan b)
    {
        var length = b.HalfLength * 2f;
        // Half a rail's 0.3 thickness is taken off, so its outer face is flush with the deck edge:
        // a width of 5 gives 2.35, and the rail ends at 2.5.
        var railX = b.Width * 0.5f - 0.15f;
        return new JsonObject
        {
            ["name"] = "Bridge",
            ["transform"] = new JsonObject { ["position"] = Vec(b.X, 0f, b.Z) },
            ["components"] = new JsonArray
            {
                Component("Tag_MapAuthoring"),
                Component("BridgeParamAuthoring", new JsonObject
                {
                    ["isCheckPoint"] = true,
                    ["isBossLevel"] = b.IsBoss,
                    ["paramOpenEnter"] = b.OpenEnterPercent,
                    ["isOpenExit"] = false,
                    ["bridgeType"] = b.IsBoss ? 1 : 0,
                    // The bridge keeps scale 1, so its width is this x and it reaches this y either way along z.
                    ["BaseSize"] = Vec(b.Width, b.HalfLength),
                }),
            },
            ["children"] = new JsonArray
            {
                new JsonObject
                {
                    // With no transform the deck stays at the bridge's origin, so its top is level
                    // with the landing slab before it.
                    ["name"] = "Deck",
                    ["components"] = new JsonArray { Component("Tag_MapAuthoring"), FloorShape(b.Width, length) },
                    ["children"] = SlabLooks(b.Width, length, Palette.BridgeDeck, Palette.BridgeRail, 1.2f),
                },
                Rail("RailLeft", -railX, length),
                Rail("RailRight", railX, length),
            },
        };
    }

    /// <summary>
    /// Centred at 0.3 with a height of 0.6, the rail stands on the deck from y = 0 up. Its
    /// thickness must match the 0.15 used for railX.
    /// </summary>
    private static JsonObject Rail(string name, float x, float length) => new()
    {
        ["name"] = name,
        ["transform"] = new JsonObject { ["position"] = Vec(x, 0.3f, 0f) },
        ["components"] = new JsonArray
        {
            Component("Tag_MapAuthoring"),
            Component("PhysicsShapeAuthoring", new JsonObject
            {
                ["ShapeType"] = "Box",
                ["Size"] = Vec(0.3f, 0.6f, length),
                ["BelongsTo"] = MapLayer,
                ["CollidesWith"] = AllLayers,
            }),
        },
        ["children"] = new JsonArray { Look("Look", null, "RoundedBox", Vec(0.3f, 0.6f, length), HazardMaterial, "Lit", null, Palette.BridgeRail) },
    };

    /// <summary>
    /// Optional parts left null are omitted from the output rather than written as null. Size goes
    /// into the mesh component's fields, while scale goes into the transform, as for the turner's
    /// hub.
    /// </summary>
    private static JsonObject Look(string name, JsonArray? position, string mesh, JsonArray? size, string material, string shader, string? texture, string color, JsonArray? scale = null)
    {
        // JsonObject writes properties in the order they were added, so the sequence here fixes
        // the key order in the file.
        var fields = new JsonObject { ["Mesh"] = mesh };
        if (size is not null) fields["Size"] = size;
        fields["Material"] = material;
        fields["Shader"] = shader;
        if (texture is not null) fields["Texture"] = texture;
        fields["Color"] = color;
        var o = new JsonObject { ["name"] = name };
        if (position is not null || scale is not null)
        {
            var t = new JsonObject();
            if (position is not null) t["position"] = position;
            if (scale is not null) t["scale"] = scale;
            o["transform"] = t;
        }

        o["components"] = new JsonArray { Component("MeshRendererAuthoring", fields) };
        return o;
    }

    /// <summary>
    /// Takes ownership of the fields object, which must not already belong to another node.
    /// </summary>
    private static JsonObject Component(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields is not null) c["fields"] = fields;
        return c;
    }

    /// <summary>
    /// The array is as long as the argument list: three values for positions and scales, two for
    /// BaseSize and the spawner's Size.
    /// </summary>
    private static JsonArray Vec(params float[] values)
    {
        var array = new JsonArray();
        // As an example, 0.35f widens to 0.34999999403… as a double and is written as 0.35.
        foreach (var v in values)
        {
            // Rounded so the files read cleanly and do not change with the last bit of a float.
            array.Add(Math.Round((double)v, 3));
        }

        return array;
    }
}
