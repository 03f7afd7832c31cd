/*
 * Builds the three girls from simple shapes and pairs each rig with its animation clips. Runner,
 * Flyer and Rider call BuildRig with an index into Styles; it creates the skeleton, lets one Build
 * method per body part add shapes to the joints' mesh builders, and bakes the result. The style
 * picks colours, clothes and hair, while the kind picks the root height, the load on her back and
 * the flames. Clip lambdas then pass phase or time, often with the hair style, to functions in
 * Poses.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>
/// Chooses the branch in BuildHead and is also passed to most pose functions, so a new value needs
/// handling in both places.
/// </summary>
internal enum HairStyle { Ponytail, Bob, Pigtails }

/// <summary>
/// Positional, with many neighbouring Color parameters: two swapped colours still compile. The
/// flags choose geometry: Hoodie gives a pocket and hood instead of a star and neckline, Skirt
/// replaces the shorts, and LongSleeves decides between covered and bare arms.
/// </summary>
internal sealed record GirlStyle(
    HairStyle Hair, Color HairColor, Color HairTie,
    Color Top, Color TopAccent, bool LongSleeves, bool Hoodie,
    Color Bottom, bool Skirt,
    Color Pack, Color PackAccent,
    Color Shoe, Color ShoeAccent);

/// <summary>
/// Flyer swaps the backpack for a jetpack with flames, and Rider lowers the root; apart from that,
/// the body is built alike for each kind.
/// </summary>
internal enum GirlKind { Runner, Flyer, Rider }

/// <summary>The three playable girls as runners, jetpack flyers and unicorn riders.</summary>
internal static class Girls
{
    /// <summary>
    /// The position in this array is the girl's index and becomes part of her rig's name, such as
    /// girl0, so reordering changes who each index means. An index outside 0 to 2 throws.
    /// </summary>
    public static readonly GirlStyle[] Styles =
    {
        // Ponytail: teal hoodie, purple shorts, sunny backpack, pink sneakers.
        new(HairStyle.Ponytail, Palette.Hex(0xE8622A), Palette.Hex(0xFF4FA0),
            Palette.Hex(0x19C2B0), Palette.Hex(0xFFFFFF), true, true,
            Palette.Hex(0x7A4BD8), false,
            Palette.Hex(0xFFC21A), Palette.Hex(0xFF6A3D),
            Palette.Hex(0xFF5F9E), Palette.Hex(0xFFFFFF)),
        // Black bob: yellow tee, red skirt, blue backpack, red-white sneakers.
        new(HairStyle.Bob, Palette.Hex(0x2B2540), Palette.Hex(0xFF3B5C),
            Palette.Hex(0xFFD23A), Palette.Hex(0xFF8A1E), false, false,
            Palette.Hex(0xE8323E), true,
            Palette.Hex(0x2F7BF2), Palette.Hex(0x9FE0FF),
            Palette.Hex(0xF2F2F2), Palette.Hex(0xE8323E)),
        // Blonde pigtails: pink hoodie, denim shorts, green backpack, purple sneakers.
        new(HairStyle.Pigtails, Palette.Hex(0xFFD04A), Palette.Hex(0x35C4FF),
            Palette.Hex(0xFF6FB5), Palette.Hex(0xFFE3F0), true, true,
            Palette.Hex(0x3C6FD8), false,
            Palette.Hex(0x3CCB5A), Palette.Hex(0xFFE14D),
            Palette.Hex(0x8A4CF0), Palette.Hex(0x5EF0D0)),
    };

    /// <summary>
    /// Sets the shin length and leaves the other measures at Body's defaults. It is shared by the
    /// meshes and by the Run pose, which must agree on the leg's length.
    /// </summary>
    public static readonly Body GirlBody = new() { ShinLen = 0.6f };

    public static Rig BuildRig(int index, GirlKind kind, string name)
    {
        var s = Styles[index];
        var b = GirlBody;
        // The rider's root is placed at 0.32 instead of standing hip height, because she sits on
        // her mount.
        var rig = Humanoid.NewRig(name, b, kind == GirlKind.Rider ? 0.32f : b.HipY);
        BuildHips(rig[H.Hips], s);
        BuildChest(rig[H.Chest], s, kind);
        BuildHead(rig, s);
        for (int side = -1; side <= 1; side += 2)
        {
            BuildUpperArm(rig[side < 0 ? H.ArmUL : H.ArmUR], s, b);
            BuildForeArm(rig[side < 0 ? H.ArmLL : H.ArmLR], s, b);
            BuildThigh(rig[side < 0 ? H.LegUL : H.LegUR], s, b);
            BuildShin(rig[side < 0 ? H.LegLL : H.LegLR], s, b);
        }
        if (kind == GirlKind.Flyer)
        {
            // Flames go to the joints' glow builders, apart from the ordinary meshes, and have to
            // be there before Bake.
            Jetpack.Flame(rig.GlowOf(H.FlameL));
            Jetpack.Flame(rig.GlowOf(H.FlameR));
        }
        rig.Bake();
        return rig;
    }

    private static void BuildHips(MeshBuilder m, GirlStyle s)
    {
        if (s.Skirt)
        {
            m.Material(s.Bottom, 0f, 0.1f);
            // The skirt flares from radius 0.4 at the waist to 0.62 at y -0.42.
            m.Cylinder(new Vector3(0, 0.2f, 0), new Vector3(0, -0.42f, 0), 0.4f, 0.62f, 18);
            m.Material(Palette.White);
            // The white hem starts at radius 0.6, where the skirt has reached 0.599, so it lies
            // just outside the cloth and stays visible.
            m.Cylinder(new Vector3(0, -0.36f, 0), new Vector3(0, -0.44f, 0), 0.6f, 0.63f, 18, false, false);
        }
        else
        {
            m.Material(s.Bottom, 0f, 0.1f);
            m.BevelBox(new Vector3(0, -0.02f, 0), new Vector3(0.8f, 0.46f, 0.5f), 0.17f);
        }
        m.Material(Palette.Shade(s.Bottom, 0.7f));
        m.Cylinder(new Vector3(0, 0.14f, 0), new Vector3(0, 0.24f, 0), 0.41f, 0.41f, 18);
    }

    private static void BuildChest(MeshBuilder m, GirlStyle s, GirlKind kind)
    {
        // Torso and shoulders.
        m.Material(s.Top, 0f, 0.1f);
        m.Sphere(new Vector3(0, 0.5f, 0), new Vector3(0.47f, 0.6f, 0.34f), 18, 10);
        m.Sphere(new Vector3(-0.46f, 0.9f, 0), new Vector3(0.2f), 10, 6);
        m.Sphere(new Vector3(0.46f, 0.9f, 0), new Vector3(0.2f), 10, 6);
        m.Cylinder(new Vector3(0, 0.0f, 0), new Vector3(0, 0.4f, 0), 0.41f, 0.46f, 18, false, false);
        // Describes the ellipsoids drawn above so that DropInside can remove surface hidden within
        // them. Centre, radii and segment counts repeat those of the Sphere calls; change both
        // together, or visible parts may vanish or hidden ones remain.
        var solids = new List<(Vector3, Vector3)>
        {
            m.SolidOf(new Vector3(0, 0.5f, 0), new Vector3(0.47f, 0.6f, 0.34f), 18, 10),
            m.SolidOf(new Vector3(-0.46f, 0.9f, 0), new Vector3(0.2f), 10, 6),
            m.SolidOf(new Vector3(0.46f, 0.9f, 0), new Vector3(0.2f), 10, 6),
        };
        // Neck.
        m.Material(Palette.Skin);
        // Starts at y 0.95, below the torso's top at 1.1, so no gap shows at the collar.
        m.Cylinder(new Vector3(0, 0.95f, 0), new Vector3(0, 1.2f, 0), 0.14f, 0.14f, 10, false, false);
        if (s.Hoodie)
        {
            m.Material(s.TopAccent);
            m.Box(new Vector3(0, 0.25f, 0.31f), new Vector3(0.46f, 0.2f, 0.06f));
            m.Material(Palette.Shade(s.Top, 0.85f));
            m.Sphere(new Vector3(0, 1.0f, -0.24f), new Vector3(0.36f, 0.2f, 0.2f), 12, 6);
            solids.Add(m.SolidOf(new Vector3(0, 1.0f, -0.24f), new Vector3(0.36f, 0.2f, 0.2f), 12, 6));

        }
        else
        {
            // A star on the tee.
            m.Material(s.TopAccent);
            // Placed 0.01 ahead of the torso's foremost point at z 0.34, which keeps the flat star
            // from sinking into the tee.
            m.FlatStar(new Vector3(0, 0.55f, 0.35f), 0.17f, 0.075f, Vector3.UnitZ);
            m.Material(Palette.Shade(s.Top, 0.85f));
            m.Ring(new Vector3(0, 1.0f, 0), Vector3.UnitY, 0.12f, 0.24f, 12);
        }

        if (kind == GirlKind.Flyer)
        {
            // The jetpack takes the backpack's place. This branch returns early and therefore
            // makes its own DropInside call.
            Jetpack.Pack(m, new Vector3(0, 0.5f, -0.36f), 1f);
            m.DropInside(CollectionsMarshal.AsSpan(solids));
            return;
        }
        // Backpack: the runner's back is what the player looks at.
        m.Material(s.Pack, 0f, 0.15f);
        // The pack spans z -0.65 to -0.31 and the torso's back is at -0.34, so the two overlap
        // slightly and no daylight shows between them.
        m.BevelBox(new Vector3(0, 0.5f, -0.48f), new Vector3(0.74f, 0.84f, 0.34f), 0.13f);
        m.Sphere(new Vector3(0, 0.88f, -0.48f), new Vector3(0.36f, 0.14f, 0.17f), 12, 6);
        m.Material(s.PackAccent, 0f, 0.15f);
        m.BevelBox(new Vector3(0, 0.34f, -0.68f), new Vector3(0.54f, 0.38f, 0.14f), 0.06f);
        m.Material(Palette.Shade(s.Pack, 0.72f));
        // This darker strip ends at z -0.765, just behind the pocket's -0.75, and so stands out
        // from it.
        m.Box(new Vector3(0, 0.55f, -0.695f), new Vector3(0.5f, 0.035f, 0.14f));
        // Straps over the front of the shoulders.
        m.Box(new Vector3(-0.26f, 0.72f, 0.3f), new Vector3(0.1f, 0.5f, 0.06f), Faces.ZPos | Faces.XNeg | Faces.XPos);
        m.Box(new Vector3(0.26f, 0.72f, 0.3f), new Vector3(0.1f, 0.5f, 0.06f), Faces.ZPos | Faces.XNeg | Faces.XPos);
        // Star charm on the zip.
        m.Material(Palette.Gold, 0.2f, 0.8f);
        // Faces -z, since the pack is seen from behind, and sits 0.02 beyond the pocket's surface.
        m.FlatStar(new Vector3(0.18f, 0.42f, -0.77f), 0.1f, 0.045f, -Vector3.UnitZ);
        // The torso, the shoulders and the hood overlap, and the waist and the neck start inside them.
        m.DropInside(CollectionsMarshal.AsSpan(solids));
    }

    /// <summary>
    /// Takes the whole rig rather than one builder, because a ponytail or pigtails hang on hair
    /// joints of their own and can swing apart from the head.
    /// </summary>
    private static void BuildHead(Rig rig, GirlStyle s)
    {
        var m = rig[H.Head];
        var c = new Vector3(0, 0.62f, 0.02f);
        m.Material(Palette.Skin, 0f, 0.1f);
        m.Sphere(c, new Vector3(0.6f, 0.6f, 0.58f), 26, 16);
        Humanoid.Face(m, c, 0.6f);

        m.Material(s.HairColor, 0f, 0.35f);
        // Crown and back of the head.
        m.Sphere(new Vector3(0, 0.66f, -0.02f), new Vector3(0.645f, 0.64f, 0.63f), 28, 12, 8f, 90f);
        m.Sphere(new Vector3(0, 0.55f, -0.13f), new Vector3(0.635f, 0.6f, 0.55f), 28, 14);
        var solids = new List<(Vector3, Vector3)>
        {
            // Lists the skull and the back hair, but not the crown, which is drawn with angle
            // limits and isn't a full ellipsoid.
            m.SolidOf(c, new Vector3(0.6f, 0.6f, 0.58f), 26, 16),
            m.SolidOf(new Vector3(0, 0.55f, -0.13f), new Vector3(0.635f, 0.6f, 0.55f), 28, 14),
        };
        // Fringe.
        m.Push().Translate(-0.27f, 0.95f, 0.42f).RotateZ(25);
        m.Sphere(Vector3.Zero, new Vector3(0.26f, 0.13f, 0.16f), 10, 5);
        m.Pop();
        m.Push().Translate(0.05f, 1.0f, 0.46f).RotateZ(-10);
        m.Sphere(Vector3.Zero, new Vector3(0.28f, 0.13f, 0.16f), 10, 5);
        m.Pop();
        m.Push().Translate(0.33f, 0.92f, 0.4f).RotateZ(-35);
        m.Sphere(Vector3.Zero, new Vector3(0.22f, 0.12f, 0.15f), 8, 4);
        m.Pop();

        switch (s.Hair)
        {
            case HairStyle.Ponytail:
            {
                m.Material(s.HairTie, 0f, 0.3f);
                m.Sphere(new Vector3(0, 1.02f, -0.52f), new Vector3(0.16f, 0.14f, 0.12f), 10, 6);
                // Moves the joint next to the hair tie, so the tail turns about the point where it
                // is tied. The shapes below are relative to this joint, not to the head.
                rig.Joints[H.HairA].Offset = new Vector3(0, 1.0f, -0.55f);
                var p = rig[H.HairA];
                p.Material(s.HairColor, 0f, 0.35f);
                p.Sphere(new Vector3(0, -0.05f, -0.14f), new Vector3(0.2f, 0.2f, 0.22f), 12, 7);
                p.Sphere(new Vector3(0, -0.32f, -0.26f), new Vector3(0.22f, 0.26f, 0.2f), 12, 7);
                p.Sphere(new Vector3(0, -0.62f, -0.26f), new Vector3(0.19f, 0.24f, 0.17f), 12, 7);
                p.Sphere(new Vector3(0, -0.88f, -0.18f), new Vector3(0.12f, 0.18f, 0.11f), 10, 6);
                break;
            }
            case HairStyle.Bob:
            {
                // Relies on the hair colour still being the builder's material from the crown and
                // fringe; a Material call added in between would recolour the bob.
                m.Sphere(new Vector3(-0.42f, 0.38f, 0.02f), new Vector3(0.27f, 0.48f, 0.46f), 12, 8);
                m.Sphere(new Vector3(0.42f, 0.38f, 0.02f), new Vector3(0.27f, 0.48f, 0.46f), 12, 8);
                m.Sphere(new Vector3(0, 0.36f, -0.2f), new Vector3(0.66f, 0.5f, 0.5f), 18, 9);
                // The bob's volumes belong to the head mesh and cover much of it, so they join the
                // solids. Their numbers must match the three spheres above.
                solids.Add(m.SolidOf(new Vector3(-0.42f, 0.38f, 0.02f), new Vector3(0.27f, 0.48f, 0.46f), 12, 8));
                solids.Add(m.SolidOf(new Vector3(0.42f, 0.38f, 0.02f), new Vector3(0.27f, 0.48f, 0.46f), 12, 8));
                solids.Add(m.SolidOf(new Vector3(0, 0.36f, -0.2f), new Vector3(0.66f, 0.5f, 0.5f), 18, 9));
                m.Material(s.HairTie, 0.1f, 0.4f);
                m.Push().Translate(0.4f, 1.0f, 0.36f).RotateZ(-30);
                m.BevelBox(Vector3.Zero, new Vector3(0.3f, 0.09f, 0.09f), 0.03f);
                m.Pop();
                break;
            }
            case HairStyle.Pigtails:
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    m.Material(s.HairTie, 0f, 0.3f);
                    m.Sphere(new Vector3(side * 0.6f, 0.86f, -0.16f), new Vector3(0.12f), 8, 5);
                    // Left pigtail on HairA, right on HairB, each joint exactly at its tie's
                    // centre. The lobes' x offsets are multiplied by side, so both tails spread
                    // outwards.
                    rig.Joints[side < 0 ? H.HairA : H.HairB].Offset = new Vector3(side * 0.6f, 0.86f, -0.16f);
                    var p = rig[side < 0 ? H.HairA : H.HairB];
                    p.Material(s.HairColor, 0f, 0.35f);
                    p.Sphere(new Vector3(side * 0.12f, -0.05f, 0), new Vector3(0.2f, 0.22f, 0.2f), 10, 6);
                    p.Sphere(new Vector3(side * 0.22f, -0.32f, -0.02f), new Vector3(0.19f, 0.26f, 0.18f), 10, 6);
                    p.Sphere(new Vector3(side * 0.26f, -0.6f, -0.02f), new Vector3(0.13f, 0.2f, 0.13f), 10, 6);
                }
                break;
            }
        }
        // The face, the hair and the head overlap: the back of the head under the hair, the hair's inside, the
        // eyes' backs.
        m.DropInside(CollectionsMarshal.AsSpan(solids));
    }

    private static void BuildUpperArm(MeshBuilder m, GirlStyle s, Body b)
    {
        if (s.LongSleeves)
        {
            m.Material(s.Top, 0f, 0.1f);
            m.Limb(Vector3.Zero, new Vector3(0, -b.UpperArm, 0), 0.17f, 0.15f, 12, false);
        }
        else
        {
            m.Material(Palette.Skin);
            m.Limb(Vector3.Zero, new Vector3(0, -b.UpperArm, 0), 0.14f, 0.13f, 12, false);
            m.Material(s.Top, 0f, 0.1f);
            // The short sleeve, of radius 0.2 against the arm's 0.14, starts 0.08 above the joint
            // so that it overlaps the shoulder.
            m.Cylinder(new Vector3(0, 0.08f, 0), new Vector3(0, -0.3f, 0), 0.2f, 0.19f, 12, false, true);
        }
    }

    private static void BuildForeArm(MeshBuilder m, GirlStyle s, Body b)
    {
        if (s.LongSleeves)
        {
            m.Material(s.Top, 0f, 0.1f);
            // The long sleeve stops 0.08 above the wrist, level with the top of the hand (-0.08 +
            // 0.16 = 0.08). The accent cuff, from 0.16 to 0.04 above the wrist, covers that seam.
            m.Limb(Vector3.Zero, new Vector3(0, -b.ForeArm + 0.08f, 0), 0.15f, 0.14f, 12, false, false);
            m.Material(s.TopAccent);
            m.Cylinder(new Vector3(0, -b.ForeArm + 0.16f, 0), new Vector3(0, -b.ForeArm + 0.04f, 0), 0.155f, 0.155f, 12);
        }
        else
        {
            m.Material(Palette.Skin);
            m.Limb(Vector3.Zero, new Vector3(0, -b.ForeArm, 0), 0.13f, 0.115f, 12, false, false);
            // Bare arms get a wristband in the hair tie's colour.
            m.Material(s.HairTie, 0.1f, 0.4f);
            m.Cylinder(new Vector3(0, -b.ForeArm + 0.12f, 0), new Vector3(0, -b.ForeArm + 0.04f, 0), 0.13f, 0.13f, 10);
        }
        m.Material(Palette.Skin);
        m.Sphere(new Vector3(0, -b.ForeArm - 0.08f, 0.02f), new Vector3(0.14f, 0.16f, 0.13f), 10, 6);
    }

    private static void BuildThigh(MeshBuilder m, GirlStyle s, Body b)
    {
        m.Material(Palette.Skin);
        m.Limb(Vector3.Zero, new Vector3(0, -b.ThighLen, 0), 0.2f, 0.16f, 12, false);
        // Shorts add a tube around each thigh, so the cloth moves with the leg. A skirt is built
        // on the hips alone and leaves the thighs bare.
        if (!s.Skirt)
        {
            m.Material(s.Bottom, 0f, 0.1f);
            m.Cylinder(new Vector3(0, 0.05f, 0), new Vector3(0, -0.42f, 0), 0.24f, 0.23f, 12, false, true);
            m.Material(Palette.Shade(s.Bottom, 0.75f));
            // Slightly wider than the leg of the shorts (0.245 against about 0.23) and 0.02
            // longer, so this cuff wraps its edge.
            m.Cylinder(new Vector3(0, -0.36f, 0), new Vector3(0, -0.44f, 0), 0.245f, 0.245f, 12, false, true);
        }
    }

    private static void BuildShin(MeshBuilder m, GirlStyle s, Body b)
    {
        m.Material(Palette.Skin);
        m.Limb(Vector3.Zero, new Vector3(0, -b.ShinLen, 0), 0.16f, 0.12f, 12, false, false);
        m.Material(Palette.White);
        m.Cylinder(new Vector3(0, -b.ShinLen + 0.16f, 0), new Vector3(0, -b.ShinLen - 0.02f, 0), 0.14f, 0.14f, 10, true, false);
        // Moves the origin to the ankle, so the shoe follows ShinLen without knowing it.
        m.Push().Translate(0, -b.ShinLen, 0);
        Humanoid.Sneaker(m, s.Shoe, s.ShoeAccent);
        m.Pop();
    }

    // ------------------------------------------------------------------ clips

    public static RigModel Runner(int index)
    {
        var rig = BuildRig(index, GirlKind.Runner, $"girl{index}");
        var hair = Styles[index].Hair;
        // Taken once from the baked rig and captured by the Roll clip, as is the hair style by
        // others.
        var tuck = Poses.TuckCentre(rig);
        var clips = new[]
        {
            new Clip("Run", 0.6f, true, (p, ph, _) => Poses.Run(p, ph, GirlBody, hair)),
            new Clip("Jump", 0.67f, false, (p, ph, _) => Poses.Jump(p, ph, hair)),
            new Clip("Roll", 1.0f, false, (p, ph, _) => Poses.Roll(p, ph, tuck, 2)),
            new Clip("DeathOne", 1.0f, false, (p, ph, _) => Poses.Death(p, ph)),
        };
        var idle = new Clip("Idle", 3f, true, (p, _, t) => Poses.Idle(p, t, hair));
        return new RigModel(rig, clips, idle);
    }

    /// <summary>
    /// Has no named clips: flying is her idle motion and runs on time. The extra callback lets
    /// Poses.Flames animate the exhaust apart from the body's pose.
    /// </summary>
    public static RigModel Flyer(int index)
    {
        var rig = BuildRig(index, GirlKind.Flyer, $"girlFly{index}");
        var hair = Styles[index].Hair;
        var fly = new Clip("Fly", 1.2f, true, (p, _, t) => Poses.Fly(p, t, hair));
        return new RigModel(rig, Array.Empty<Clip>(), fly, (p, t) => Poses.Flames(p, t));
    }

    public static RigModel Rider(int index)
    {
        var rig = BuildRig(index, GirlKind.Rider, $"rider{index}");
        var hair = Styles[index].Hair;
        // The wave follows the clip's phase, while sitting follows the time.
        var clips = new[] { new Clip("Flying", 0.8f, true, (p, ph, _) => Poses.RiderWave(p, ph, hair)) };
        var idle = new Clip("Sit", 2f, true, (p, _, t) => Poses.RiderSit(p, t, hair));
        return new RigModel(rig, clips, idle);
    }
}
