/*
 * Builds the meshes for the lane obstacles: two straight train cars, a car with a ramp for a nose,
 * two barricades, and the block digits on number plates. The public entry points append shapes to
 * the caller's mesh builder, and their far flag swaps the detailed build for one with far fewer
 * faces. Cars are centred on x, stand on y = 0 and run from a front at z = 0 towards +z. The
 * builder carries state: the current material, the Paint hook and the transform stack affect the
 * shapes that follow, so statement order matters and Paint and Push must be undone after use.
 * Layers are stacked by small outward offsets, so moving one surface means checking those on top
 * of it.
 */
using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>Train cars and barricades. Each is baked into a single mesh.</summary>
internal static class Trains
{
    /// <summary>
    /// Main colours the shell and roof edges, Dark the skirts, Stripe and Accent the bands. Number
    /// goes through Glyphs.Text, so a character missing from its font leaves a blank space on the
    /// plate.
    /// </summary>
    private sealed record Livery(Color Main, Color Dark, Color Stripe, Color Accent, string Number);

    private static readonly Livery RedLivery = new(Palette.Hex(0xE8343C), Palette.Hex(0xA81E2A), Palette.Hex(0xFFF4E0), Palette.Hex(0xFFC21A), "27");
    private static readonly Livery GreenLivery = new(Palette.Hex(0x2EBF5E), Palette.Hex(0x17863E), Palette.Hex(0xFFF4E0), Palette.Hex(0xFFD84A), "58");
    /// <summary>Roofs are a weathered grey: a white one reads as a flat slab from the camera above.</summary>
    private static readonly Color RoofGrey = Palette.Hex(0x939CAB);
    /// <summary>
    /// Stripe is dark here because it colours the chevrons on the pale ramp deck. Both ramp
    /// builders replace it with cream, using a with-expression, before drawing the side bands.
    /// </summary>
    private static readonly Livery SlantLivery = new(Palette.Hex(0xFFB81C), Palette.Hex(0xE06A10), Palette.Hex(0x2A2A34), Palette.Hex(0xFF5A1E), "09");

    /// <summary>
    /// W is half the width, so a car spans x = -2.5 to 2.5; Floor is the underside of the body
    /// shell. The shell's top is the literal 7.0 in the builders, and the roof parts fill the space
    /// from there to Top.
    /// </summary>
    private const float W = 2.5f, Top = 7.5f, Len = 24f, Floor = 1.25f;
    /// <summary>Up close a car is drawn in this many slices along its length.</summary>
    public const int Slices = 3;
    /// <summary>
    /// 24 / 3 = 8, the same length as the ramp on the slanted car, so that ramp fills exactly the
    /// first slice. Len is a float, so the division does not truncate.
    /// </summary>
    public const float SliceLength = Len / Slices;

    public static void Red(MeshBuilder b, bool far) { if (far) FarCar(b, RedLivery, 0f); else Car(b, RedLivery); }
    public static void Green(MeshBuilder b, bool far) { if (far) FarCar(b, GreenLivery, 0f); else Car(b, GreenLivery); }
    public static void Slant(MeshBuilder b, bool far) { if (far) FarSlant(b); else Slant(b); }

    /// <summary>Distant stand-in: the same silhouette and livery in a handful of faces.</summary>
    private static void FarCar(MeshBuilder b, Livery l, float from)
    {
        // Each box here is inset and leaves out faces that a neighbouring box hides or that are
        // not worth drawing at a distance, such as the chassis top under the body.
        b.Material(Palette.Hex(0x2B2E36));
        b.BoxMinMax(new Vector3(-W + 0.4f, 0.2f, from + 0.5f), new Vector3(W - 0.4f, Floor, Len - 0.5f), Faces.XNeg | Faces.XPos | Faces.ZNeg);
        b.Material(l.Main, 0f, 0.45f);
        b.BoxMinMax(new Vector3(-W, Floor, from), new Vector3(W, 7.0f, Len), Faces.XNeg | Faces.XPos | Faces.ZNeg | Faces.ZPos);
        b.Material(RoofGrey, 0f, 0.25f);
        b.BoxMinMax(new Vector3(-W + 0.15f, 7.0f, from + 0.2f), new Vector3(W - 0.15f, Top, Len - 0.2f), Faces.XNeg | Faces.XPos | Faces.YPos | Faces.ZNeg);
        for (int side = -1; side <= 1; side += 2)
        {
            // The bands sit 0.02 outside the body side; on the same plane they would flicker
            // against it.
            float x = side * (W + 0.02f);
            var n = Vector3.UnitX * side;
            b.Material(l.Stripe, 0f, 0.3f);
            b.Quad(new Vector3(x, 2.55f, from + 0.3f), new Vector3(x, 2.55f, Len - 0.3f), new Vector3(x, 3.15f, Len - 0.3f), new Vector3(x, 3.15f, from + 0.3f), n);
            b.Material(Palette.Hex(0x3A5E8E), 0f, 0.8f);
            b.Quad(new Vector3(x, 3.9f, from + 1.2f), new Vector3(x, 3.9f, Len - 1.2f), new Vector3(x, 5.9f, Len - 1.2f), new Vector3(x, 5.9f, from + 1.2f), n);
        }
        // A start beyond 0 means a ramp stands in front of this body, so the cab front, lamps and
        // bumper below are left out.
        if (from > 0) return;
        // Just in front of the body's face at z = 0. The lamps go another 0.02 forward, and both
        // keep the positions used by the detailed front so the switch between versions is not
        // obvious.
        const float z = -0.03f;
        b.Material(Palette.Hex(0x3A6496), 0f, 1f);
        b.Quad(new Vector3(-1.95f, 4.0f, z), new Vector3(1.95f, 4.0f, z), new Vector3(1.95f, 6.1f, z), new Vector3(-1.95f, 6.1f, z), -Vector3.UnitZ);
        b.Material(l.Stripe, 0f, 0.3f);
        b.Quad(new Vector3(-2.2f, 2.55f, z), new Vector3(2.2f, 2.55f, z), new Vector3(2.2f, 3.15f, z), new Vector3(-2.2f, 3.15f, z), -Vector3.UnitZ);
        b.Material(Palette.Hex(0xFFF6C8), 1f);
        b.Disc(new Vector3(-1.65f, 2.1f, z - 0.02f), -Vector3.UnitZ, 0.42f, 8);
        b.Disc(new Vector3(1.65f, 2.1f, z - 0.02f), -Vector3.UnitZ, 0.42f, 8);
        b.Material(Palette.Hex(0x2E323C), 0f, 0.5f);
        b.BoxMinMax(new Vector3(-W + 0.15f, 0.85f, -0.15f), new Vector3(W - 0.15f, 1.45f, 0f), Faces.ZNeg | Faces.YPos);
    }

    private static void FarSlant(MeshBuilder b)
    {
        var l = SlantLivery;
        const float rampEnd = 8f;
        // The body covers only z = 8 to 24, and the non-zero start also stops FarCar from drawing
        // a cab front behind the ramp.
        FarCar(b, l with { Stripe = Palette.Hex(0xFFF4E0) }, rampEnd);
        // The deck rises along (0, 7.5, 8). Swapping the two parts and negating one gives a
        // perpendicular, since 8 * 7.5 - 7.5 * 8 = 0; normalised it is about (0, 0.73, -0.68), up
        // and towards the front.
        var n = Vector3.Normalize(new Vector3(0, rampEnd, -Top));
        b.Material(Palette.Hex(0xF2F4F8), 0f, 0.2f);
        b.Quad(new Vector3(-W, 0, 0), new Vector3(W, 0, 0), new Vector3(W, Top, rampEnd), new Vector3(-W, Top, rampEnd), n);
        for (int i = 0; i < 5; i++)
        {
            // f0 and f1 are fractions of the way up the ramp. The bars start at 0.08 and repeat
            // every 0.18, so the last covers 0.80 to 0.89 and stays on the deck.
            float f0 = 0.08f + i * 0.18f, f1 = f0 + 0.09f;
            b.Material(l.Accent, 0.05f, 0.2f);
            // Scaling height and depth by the same fraction keeps the point on the slope; the push
            // along n then lifts the bar clear of the deck.
            var p0 = new Vector3(0, Top * f0, rampEnd * f0) + n * 0.03f;
            var p1 = new Vector3(0, Top * f1, rampEnd * f1) + n * 0.03f;
            b.Quad(p0 + new Vector3(-W + 0.3f, 0, 0), p0 + new Vector3(W - 0.3f, 0, 0), p1 + new Vector3(W - 0.3f, 0, 0), p1 + new Vector3(-W + 0.3f, 0, 0), n);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            b.Material(l.Main, 0f, 0.45f);
            // Fills the open side under the slope, from the ground up to the deck edge.
            b.Triangle(new Vector3(side * W, 0, 0), new Vector3(side * W, Top, rampEnd), new Vector3(side * W, 0, rampEnd), Vector3.UnitX * side);
        }
    }

    private static void Car(MeshBuilder b, Livery l)
    {
        // The parts overlap or stack outward from the shell, so their order matters only for the
        // material each one sets before drawing.
        Undercarriage(b, 0f);
        // Body shell.
        b.Material(l.Main, 0f, 0.45f);
        // BevelBox takes a centre and a full size, unlike BoxMinMax. Centre 4.125 and height 5.75
        // span 1.25 to 7.0, from Floor to the shell's top.
        b.BevelBox(new Vector3(0, (Floor + 7.0f) * 0.5f, Len * 0.5f), new Vector3(W * 2, 7.0f - Floor, Len), 0.4f);
        // Roof: weathered grey with the car's colour along both edges, so from above it reads as this train.
        b.Material(RoofGrey, 0f, 0.25f);
        // Spans 6.7 to 7.3, sunk into the shell so that no gap shows at its bevelled top edge.
        b.BevelBox(new Vector3(0, 7.0f, Len * 0.5f), new Vector3(W * 2 - 0.35f, 0.6f, Len - 0.5f), 0.25f);
        b.Material(l.Main, 0f, 0.4f);
        // The strips are centred at 7.31 and 0.04 thick, so their tops lie at 7.33, just above the
        // roof's 7.3. Only the top face is drawn.
        for (int side = -1; side <= 1; side += 2)
            b.Box(new Vector3(side * (W - 0.55f), 7.31f, Len * 0.5f), new Vector3(0.5f, 0.04f, Len - 1.2f), Faces.YPos);
        RoofDetails(b, 1.5f, Len - 1.5f);
        Sides(b, l, 0.6f, Len - 0.6f);
        NearFace(b, l);
        FarFace(b, l);
    }

    /// <summary>
    /// from is the z where the chassis begins: 0 for a plain car, 8 for the ramp car, whose wedge
    /// covers the part in front.
    /// </summary>
    private static void Undercarriage(MeshBuilder b, float from)
    {
        b.Material(Palette.Hex(0x3A3E48), 0f, 0.3f);
        // Centring on the midpoint with a length 1 shorter leaves 0.5 free at both ends. The top
        // lies at 1.25, against the body floor, so its face is omitted.
        b.Box(new Vector3(0, 1.0f, (from + Len) * 0.5f), new Vector3(W * 2 - 0.6f, 0.5f, Len - from - 1f), Faces.XNeg | Faces.XPos | Faces.ZNeg | Faces.ZPos | Faces.YNeg);
        // One wheel set sits 4.5 in from each end: z = 4.5 and 19.5 for a plain car, 12.5 and 19.5
        // for the ramp car.
        foreach (float bz in new[] { from + 4.5f, Len - 4.5f })
        {
            // Only the rear set can fail this test, when the chassis starts beyond z = 17.5 and
            // there is no room left for two.
            if (bz < from + 2f) continue;
            b.Material(Palette.Hex(0x2B2E36), 0f, 0.3f);
            b.BevelBox(new Vector3(0, 0.75f, bz), new Vector3(W * 2 - 0.9f, 0.5f, 4.2f), 0.1f);
            foreach (float dz in new[] { -1.25f, 1.25f })
            for (int side = -1; side <= 1; side += 2)
            {
                b.Material(Palette.Hex(0x50545E), 0f, 0.6f);
                // Centre height 0.68 with radius 0.5 puts the bottom of the wheel at 0.18. The hub
                // disc below sits 0.01 beyond the wheel's outer end so that it shows.
                b.Cylinder(new Vector3(side * 0.85f, 0.68f, bz + dz), new Vector3(side * 1.25f, 0.68f, bz + dz), 0.5f, 0.5f, 10, false, true);
                b.Material(Palette.Hex(0xC8CCD4), 0f, 0.9f);
                b.Disc(new Vector3(side * 1.26f, 0.68f, bz + dz), Vector3.UnitX * side, 0.22f, 8);
            }
        }
    }

    private static void RoofDetails(MeshBuilder b, float from, float to)
    {
        b.Material(Palette.Hex(0x5F6777), 0f, 0.4f);
        // Only the midpoint of the range is used; the units keep a fixed size and spacing. For the
        // ramp car, 9 to 23 gives 16, so they cover z = 9.4 to 12.6 and 19.4 to 22.6, behind the
        // ramp.
        float mid = (from + to) * 0.5f;
        // Roof units: everything stays under the car's 7.5 height.
        b.BevelBox(new Vector3(0, 7.35f, mid - 5f), new Vector3(2.6f, 0.3f, 3.2f), 0.08f);
        b.BevelBox(new Vector3(0, 7.35f, mid + 5f), new Vector3(2.6f, 0.3f, 3.2f), 0.08f);
        b.Material(Palette.Hex(0x3E4452), 0f, 0.4f);
        // Three slats per unit, one z unit apart and centred on it: mid - 6, -5 and -4 for the
        // first, mid + 4, +5 and +6 for the second.
        for (int i = 0; i < 3; i++)
        {
            b.Box(new Vector3(0, 7.49f, mid - 6f + i * 1f), new Vector3(2.0f, 0.02f, 0.35f), Faces.YPos);
            b.Box(new Vector3(0, 7.49f, mid + 4f + i * 1f), new Vector3(2.0f, 0.02f, 0.35f), Faces.YPos);
        }
    }

    /// <summary>
    /// Dresses both flanks between from and to. Doors are placed as fractions of that length and
    /// windows fill what is left, so a shorter body gets fewer windows without separate code.
    /// </summary>
    private static void Sides(MeshBuilder b, Livery l, float from, float to)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (W + 0.01f);
            // Dark skirt, bright stripe, accent pin-stripe.
            b.Material(l.Dark, 0f, 0.4f);
            // On the left side the outward offset is negative, so Min and Max put the corners in
            // order: x = -2.51 and -2.55 become -2.55 to -2.51. Only the outward face is drawn.
            b.BoxMinMax(new Vector3(Math.Min(x, x + side * 0.04f), Floor + 0.15f, from + 0.3f), new Vector3(Math.Max(x, x + side * 0.04f), 2.2f, to - 0.3f), side < 0 ? Faces.XNeg : Faces.XPos);
            b.Material(l.Stripe, 0f, 0.3f);
            b.BoxMinMax(new Vector3(Math.Min(x, x + side * 0.05f), 2.55f, from), new Vector3(Math.Max(x, x + side * 0.05f), 3.15f, to), side < 0 ? Faces.XNeg : Faces.XPos);
            b.Material(l.Accent, 0.05f, 0.3f);
            b.BoxMinMax(new Vector3(Math.Min(x, x + side * 0.05f), 3.25f, from), new Vector3(Math.Max(x, x + side * 0.05f), 3.4f, to), side < 0 ? Faces.XNeg : Faces.XPos);
            // Windows between the doors.
            float[] doors = { from + (to - from) * 0.27f, from + (to - from) * 0.73f };
            // Candidate windows are 1.8 long, start every 2.5 and must end 0.6 short of the range.
            // On a plain car (0.6 to 23.4) they start at 2, 4.5 and so on up to 19.5.
            for (float z = from + 1.4f; z + 1.8f < to - 0.6f; z += 2.5f)
            {
                // Compares window centre with door centre. With doors at about 6.76 and 17.24 the
                // plain car keeps the windows starting at 2, 9.5, 12 and 19.5; the ramp car, with
                // doors at 12.45 and 19.35, keeps just the one at 14.8.
                bool nearDoor = doors.Any(d => MathF.Abs(z + 0.9f - d) < 1.9f);
                if (nearDoor) continue;
                Window(b, side, z, z + 1.8f, 3.9f, 5.9f);
            }
            foreach (float d in doors)
            {
                b.Material(Palette.Shade(l.Main, 0.82f), 0f, 0.4f);
                // The door stands 0.06 proud of the body, so its top and end faces are drawn as
                // well as the outer one.
                b.BoxMinMax(new Vector3(side < 0 ? -W - 0.06f : W, Floor + 0.25f, d - 1.2f), new Vector3(side < 0 ? -W : W + 0.06f, 6.3f, d + 1.2f), side < 0 ? Faces.XNeg | Faces.ZNeg | Faces.ZPos | Faces.YPos : Faces.XPos | Faces.ZNeg | Faces.ZPos | Faces.YPos);
                // Two panes, one on each side of the centre line. The extra 0.08 brings their
                // frames to 2.63 from the centre; without it they would stop at 2.55, behind the
                // door's surface at 2.56.
                Window(b, side, d - 1.0f, d - 0.1f, 3.9f, 5.8f, 0.08f);
                Window(b, side, d + 0.1f, d + 1.0f, 3.9f, 5.8f, 0.08f);
                b.Material(l.Accent, 0.1f, 0.3f);
                b.BoxMinMax(new Vector3(side < 0 ? -W - 0.1f : W + 0.05f, 1.5f, d - 0.05f), new Vector3(side < 0 ? -W - 0.05f : W + 0.1f, 6.3f, d + 0.05f), side < 0 ? Faces.XNeg : Faces.XPos);
            }
        }
    }

    /// <summary>
    /// Draws a pale frame 0.1 larger than the glass all round, then the glass 0.02 further out.
    /// extra moves both outward for windows set on a raised surface.
    /// </summary>
    private static void Window(MeshBuilder b, int side, float z0, float z1, float y0, float y1, float extra = 0f)
    {
        // x0 is the lower x on both sides, so the outward face is at x0 on the left and x1 on the
        // right. The constants differ by the 0.04 thickness, which makes both outer faces land at
        // 2.55 + extra.
        float x0 = side < 0 ? -W - 0.05f - extra : W + 0.01f + extra;
        float x1 = x0 + 0.04f;
        b.Material(Palette.Hex(0xF2F4F8), 0f, 0.3f);
        b.BoxMinMax(new Vector3(x0, y0 - 0.1f, z0 - 0.1f), new Vector3(x1, y1 + 0.1f, z1 + 0.1f), side < 0 ? Faces.XNeg : Faces.XPos);
        b.Material(Palette.Hex(0x27466E), 0f, 1f);
        // The blend weight is 0.1 at the top edge and 1 at the bottom, giving the glass a vertical
        // gradient. The height is a divisor, so y1 must be above y0.
        b.Paint = (p, c) => Palette.Mix(Palette.Hex(0x5E9BD8), c, Math.Clamp((y1 - p.Y) / (y1 - y0), 0f, 1f) * 0.9f + 0.1f);
        float gx0 = side < 0 ? x0 - 0.02f : x1, gx1 = gx0 + 0.02f;
        b.BoxMinMax(new Vector3(gx0, y0, z0), new Vector3(gx1, y1, z1), side < 0 ? Faces.XNeg : Faces.XPos);
        // Paint stays on the builder until cleared; left set, it would tint the shapes drawn next.
        b.Paint = null;
    }

    private static void NearFace(MeshBuilder b, Livery l)
    {
        // Base plane of the cab front. Later layers have more negative z: the screen frame ends at
        // -0.10, the glass at -0.14, the glint at -0.15 and the pillar at -0.175. Keep that order
        // when changing a thickness.
        const float z = -0.02f;
        // Windscreen with a frame and a sky reflection gradient.
        b.Material(Palette.Hex(0x1B1F2A), 0f, 0.4f);
        b.BevelBox(new Vector3(0, 5.05f, z), new Vector3(4.2f, 2.5f, 0.16f), 0.12f);
        b.Material(Palette.Hex(0x22426E), 0f, 1f);
        // 6.1 and 2.1 are the top and height of the glass box on the next line; change them
        // together or the gradient no longer fits the pane.
        b.Paint = (p, c) => Palette.Mix(Palette.Hex(0x8CC4F0), c, Math.Clamp((6.1f - p.Y) / 2.1f, 0f, 1f) * 0.85f);
        b.BoxMinMax(new Vector3(-1.95f, 4.0f, z - 0.12f), new Vector3(1.95f, 6.1f, z - 0.1f), Faces.ZNeg);
        b.Paint = null;
        // A glint stripe across the glass.
        b.Material(Palette.WithAlpha(Palette.White, 255), 0.6f);
        b.Quad(new Vector3(-1.3f, 4.1f, z - 0.13f), new Vector3(-0.9f, 4.1f, z - 0.13f), new Vector3(-0.1f, 6.0f, z - 0.13f), new Vector3(-0.5f, 6.0f, z - 0.13f), -Vector3.UnitZ);
        b.Material(Palette.Hex(0x1B1F2A), 0f, 0.5f);
        b.Box(new Vector3(0, 5.05f, z - 0.14f), new Vector3(0.14f, 2.2f, 0.03f), Faces.ZNeg);
        // The wiper is drawn at the origin of a moved and turned frame so that it rotates about
        // its own centre. Pop must follow, or the rest of the front would be tilted too.
        b.Push().Translate(0.9f, 4.5f, z - 0.15f).RotateZ(55);
        b.Box(Vector3.Zero, new Vector3(1.4f, 0.07f, 0.03f), Faces.ZNeg);
        b.Pop();
        // Destination board above the screen.
        b.Material(Palette.Hex(0x15151C), 0f, 0.4f);
        b.BevelBox(new Vector3(0, 6.65f, z), new Vector3(3.0f, 0.5f, 0.14f), 0.06f);
        b.Material(Palette.Hex(0xFFB020), 0.95f);
        // Six lit blocks 0.42 apart run from -1.05 to 1.05, which centres the row on the board.
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(-1.05f + i * 0.42f, 6.65f, z - 0.09f), new Vector3(0.28f, 0.26f, 0.02f), Faces.ZNeg);
        // Front stripe continues the side livery.
        b.Material(l.Stripe, 0f, 0.3f);
        // 2.85 with height 0.6 covers 2.55 to 3.15, the same band as the stripe in Sides, so the
        // two line up at the corner. The accent below likewise follows 3.25 to 3.4.
        b.Box(new Vector3(0, 2.85f, z - 0.01f), new Vector3(W * 2 - 0.5f, 0.6f, 0.04f), Faces.ZNeg);
        b.Material(l.Accent, 0.05f, 0.3f);
        b.Box(new Vector3(0, 3.32f, z - 0.01f), new Vector3(W * 2 - 0.5f, 0.15f, 0.04f), Faces.ZNeg);
        // Headlights with chrome rims; small red markers.
        for (int side = -1; side <= 1; side += 2)
        {
            var c = new Vector3(side * 1.65f, 2.1f, z - 0.05f);
            b.Material(Palette.Silver, 0f, 1f);
            // The rim narrows to 0.46 at its front. The lens is 0.01 further forward with radius
            // 0.36, which leaves a chrome ring about 0.1 wide.
            b.Cylinder(c + new Vector3(0, 0, 0.05f), c + new Vector3(0, 0, -0.12f), 0.5f, 0.46f, 18, false, true);
            b.Material(Palette.Hex(0xFFF6C8), 1f);
            b.Disc(c + new Vector3(0, 0, -0.13f), -Vector3.UnitZ, 0.36f, 18);
            b.Material(Palette.Hex(0xFF3030), 0.9f);
            b.Disc(new Vector3(side * 0.95f, 2.1f, z - 0.05f), -Vector3.UnitZ, 0.16f, 10);
        }
        // Number plate.
        b.Material(Palette.White, 0.1f, 0.3f);
        b.BevelBox(new Vector3(0, 2.1f, z - 0.05f), new Vector3(1.2f, 0.7f, 0.1f), 0.05f);
        b.Material(Palette.Hex(0x1E1E28));
        // The plate's front is at -0.12 and the digits reach -0.145. A depth of 0.03 is thin
        // enough for Glyphs.Text to draw front faces only.
        Glyphs.Text(b, l.Number, new Vector3(0, 2.1f, z - 0.11f), 0.45f, 0.03f);
        // Bumper and coupler.
        b.Material(Palette.Hex(0x2E323C), 0f, 0.5f);
        b.BevelBox(new Vector3(0, 1.15f, 0.05f), new Vector3(W * 2 - 0.3f, 0.6f, 0.4f), 0.12f);
        b.Material(Palette.Yellow, 0.05f, 0.3f);
        // Seven leaning stripes centred on x = 0. Each shifts 0.25 in x over its 0.5 height and
        // lies 0.01 in front of the bumper, whose face is at z = -0.15.
        for (int i = -3; i <= 3; i++)
        {
            float x = i * 0.62f;
            b.Quad(new Vector3(x - 0.15f, 0.9f, -0.16f), new Vector3(x + 0.1f, 0.9f, -0.16f), new Vector3(x + 0.35f, 1.4f, -0.16f), new Vector3(x + 0.1f, 1.4f, -0.16f), -Vector3.UnitZ);
        }
        b.Material(Palette.Hex(0x50545E), 0f, 0.6f);
        b.BevelBox(new Vector3(0, 0.85f, -0.1f), new Vector3(0.5f, 0.35f, 0.4f), 0.08f);
    }

    /// <summary>
    /// The rear end is a door panel 0.05 proud of the body with glass 0.02 beyond it. Only faces
    /// towards +z are drawn, as the rest would be slivers.
    /// </summary>
    private static void FarFace(MeshBuilder b, Livery l)
    {
        b.Material(Palette.Shade(l.Main, 0.85f), 0f, 0.3f);
        b.BoxMinMax(new Vector3(-0.7f, Floor + 0.3f, Len), new Vector3(0.7f, 6.0f, Len + 0.05f), Faces.ZPos);
        b.Material(Palette.Hex(0x27466E), 0f, 1f);
        b.BoxMinMax(new Vector3(-0.5f, 4.0f, Len + 0.05f), new Vector3(0.5f, 5.6f, Len + 0.07f), Faces.ZPos);
    }

    /// <summary>A ramp car: a slanted nose rising from the ground at z = 0 to full height at z = 8.</summary>
    private static void Slant(MeshBuilder b)
    {
        var l = SlantLivery;
        const float rampEnd = 8f;
        // The body parts repeat those of Car with the start moved from 0 to 8, and NearFace is not
        // called because the wedge takes the place of the cab.
        Undercarriage(b, rampEnd);
        b.Material(l.Main, 0f, 0.45f);
        // The centre is z = 16 and the length 16, so the shell covers 8 to 24.
        b.BevelBox(new Vector3(0, (Floor + 7.0f) * 0.5f, (rampEnd + Len) * 0.5f), new Vector3(W * 2, 7.0f - Floor, Len - rampEnd), 0.4f);
        b.Material(RoofGrey, 0f, 0.25f);
        b.BevelBox(new Vector3(0, 7.0f, (rampEnd + Len) * 0.5f + 0.1f), new Vector3(W * 2 - 0.35f, 0.6f, Len - rampEnd - 0.3f), 0.25f);
        b.Material(l.Main, 0f, 0.4f);
        for (int side = -1; side <= 1; side += 2)
            b.Box(new Vector3(side * (W - 0.55f), 7.31f, (rampEnd + Len) * 0.5f), new Vector3(0.5f, 0.04f, Len - rampEnd - 1.2f), Faces.YPos);
        RoofDetails(b, rampEnd + 1f, Len - 1f);
        Sides(b, l with { Stripe = Palette.Hex(0xFFF4E0) }, rampEnd + 0.4f, Len - 0.6f);
        FarFace(b, l);

        // The wedge: sloped deck, triangular sides, vertical back at z = rampEnd.
        var n = Vector3.Normalize(new Vector3(0, rampEnd, -Top));
        b.Material(Palette.Hex(0xF2F4F8), 0f, 0.2f);
        // The deck runs from the ground at z = 0 to Top at z = 8. The chevrons below reuse n to
        // stay parallel to it, so slope and normal must change together.
        b.Quad(new Vector3(-W, 0, 0), new Vector3(W, 0, 0), new Vector3(W, Top, rampEnd), new Vector3(-W, Top, rampEnd), n);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Material(l.Main, 0f, 0.45f);
            b.Triangle(new Vector3(side * W, 0, 0), new Vector3(side * W, Top, rampEnd), new Vector3(side * W, 0, rampEnd), Vector3.UnitX * side);
            b.Material(l.Dark, 0f, 0.4f);
            var s = side * (W + 0.02f);
            // The skirt's front edge leans back with the ramp: rising 0.9 takes 0.9 * 8 / 7.5 =
            // 0.96 in z, so it ends at 1.26. A straight front would stick out above the slope.
            b.Quad(new Vector3(s, 0.05f, 0.3f), new Vector3(s, 0.05f, rampEnd), new Vector3(s, 0.9f, rampEnd), new Vector3(s, 0.9f, 0.3f + 0.9f * rampEnd / Top), Vector3.UnitX * side);
            // Bright edge rails up the ramp.
            b.Material(l.Accent, 0.1f, 0.5f);
            // Both ends are raised by 0.15 while the radius is 0.16, so the rail rests partly sunk
            // in the deck and does not float.
            b.Cylinder(new Vector3(side * (W - 0.15f), 0.15f, 0.1f), new Vector3(side * (W - 0.15f), Top + 0.15f, rampEnd), 0.16f, 0.16f, 8);
        }
        // Hazard chevrons across the deck.
        for (int i = 0; i < 9; i++)
        {
            // Bands cover 0.05 of the ramp and repeat every 0.1, so gaps equal bands. The last
            // runs from 0.86 to 0.91, and its tip reaches 0.94, still on the deck.
            float f0 = 0.06f + i * 0.1f, f1 = f0 + 0.05f;
            var p0 = new Vector3(0, Top * f0, rampEnd * f0) + n * 0.02f;
            var p1 = new Vector3(0, Top * f1, rampEnd * f1) + n * 0.02f;
            b.Material(i % 2 == 0 ? l.Stripe : l.Accent, 0.05f, 0.2f);
            // up is one band's height measured along the slope. Moving the centre points by 0.6 of
            // it makes the two arms meet further up, so the V points uphill.
            var up = p1 - p0;
            b.Quad(p0 + new Vector3(-W + 0.35f, 0, 0), p0 + new Vector3(-0.0f, 0, 0) + up * 0.6f, p1 + up * 0.6f, p1 + new Vector3(-W + 0.35f, 0, 0), n);
            b.Quad(p0 + new Vector3(W - 0.35f, 0, 0), p0 + up * 0.6f, p1 + up * 0.6f, p1 + new Vector3(W - 0.35f, 0, 0), n);
        }
        // Lamps at the foot of the ramp.
        for (int side = -1; side <= 1; side += 2)
        {
            b.Material(Palette.Hex(0xFFF6C8), 1f);
            b.Sphere(new Vector3(side * 1.7f, 0.25f, 0.3f), new Vector3(0.22f, 0.16f, 0.16f), 10, 5);
        }
    }

    // ------------------------------------------------------------------ barricades

    /// <summary>Diagonally striped board (red/white) spanning x0..x1, y0..y1 at depth z0..z1.</summary>
    private static void StripedBoard(MeshBuilder b, float x0, float x1, float y0, float y1, float z0, float z1, Color a, Color c, bool frontOnly = false)
    {
        // The core supplies only the four edge faces. The stripes form the front and back, so with
        // frontOnly the back stays open.
        b.Material(c, 0f, 0.35f);
        b.BoxMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), Faces.XNeg | Faces.XPos | Faces.YNeg | Faces.YPos);
        float h = y1 - y0;
        // 45-degree stripes about a metre wide, whatever the board's size.
        float step = MathF.Min(h * 1.1f, 1.1f);
        // A sideways shift equal to the height is what makes the angle 45 degrees; the stripe
        // width does not affect it.
        float slant = h;
        // Stripes start one slant before x0 so that the top left corner is covered. For the 5.2 by
        // 0.7 board, step is 0.77 and 5.9 / 0.77 rounds up to 8; the added one makes 9, and that
        // last stripe falls off the end and is skipped.
        int count = (int)MathF.Ceiling((x1 - x0 + slant) / step) + 1;
        float StripeStart(int i) => x0 - slant + i * step;
        foreach (var (zf, n) in frontOnly ? new[] { (z0 - 0.001f, -Vector3.UnitZ) } : new[] { (z0 - 0.001f, -Vector3.UnitZ), (z1 + 0.001f, Vector3.UnitZ) })
        {
            for (int i = 0; i < count; i++)
            {
                float xa = StripeStart(i);
                b.Material(i % 2 == 0 ? a : c, 0f, 0.35f);
                // Parallelogram clipped to the board.
                float bl = Math.Clamp(xa, x0, x1), br = Math.Clamp(xa + step, x0, x1);
                float tl = Math.Clamp(xa + slant, x0, x1), tr = Math.Clamp(xa + step + slant, x0, x1);
                // Testing only the bottom and top widths is enough because the boards are wider
                // than they are tall; on a tall narrow board a stripe could cross the middle and
                // still be dropped here.
                if (br - bl < 1e-4f && tr - tl < 1e-4f) continue;
                // Clipping the parallelogram's corners to the board leaves a (possibly degenerate)
                // quad; clip the slanted edges too so the stripe keeps its angle at the ends.
                var stripe = new Stripe(xa, step, slant, x0, x1, y0, y1);
                if (stripe.Whole)
                {
                    // Wholly on the board: one parallelogram instead of four rows.
                    var left = new Stripe(StripeStart(i - 1), step, slant, x0, x1, y0, y1);
                    // Neighbours are passed so the shared edges can match their corners. A whole
                    // stripe is never the first, since that one starts at x0 - slant.
                    var right = new Stripe(StripeStart(i + 1), step, slant, x0, x1, y0, y1);
                    stripe.Parallelogram(b, zf, n, left, right);
                }
                else stripe.Rows(b, zf, n);
            }
        }
    }

    /// <summary>
    /// One diagonal stripe, between the lines x = xa + t*slant and x = xa + step + t*slant (t = 0..1 up the
    /// board), clipped to the board's x range. Where a line runs off the board the stripe is built in rows,
    /// each a quad between clipped corners.
    /// </summary>
    private readonly struct Stripe(float xa, float step, float slant, float x0, float x1, float y0, float y1)
    {
        /// <summary>
        /// More rows follow the cut at the board's end more closely but add faces. Rows and
        /// Parallelogram both use this count, which keeps their shared corners aligned.
        /// </summary>
        private const int RowCount = 4;

        /// <summary>Neither line meets an end of the board.</summary>
        public bool Whole => xa > x0 && xa + step + slant < x1;

        /// <summary>
        /// Point on the left or right line at a given row, with x clamped to the board and y left
        /// alone. One stripe's right line is the next one's left line, so neighbours get matching
        /// corners. The cast avoids integer division, which would give 0 for rows 1 to 3.
        /// </summary>
        private Vector2 Corner(int row, bool right)
        {
            float t = (float)row / RowCount;
            return new Vector2(Math.Clamp(xa + (right ? step : 0f) + slant * t, x0, x1), y0 + (y1 - y0) * t);
        }

        public void Rows(MeshBuilder b, float z, Vector3 n)
        {
            for (int k = 0; k < RowCount; k++)
            {
                Vector2 a = Corner(k, false), bb = Corner(k, true), c = Corner(k + 1, true), d = Corner(k + 1, false);
                // Skips rows that clamping has squeezed to nothing at both top and bottom, so no
                // empty quads are added.
                if (bb.X - a.X < 1e-4f && c.X - d.X < 1e-4f) continue;
                b.Quad(new Vector3(a, z), new Vector3(bb, z), new Vector3(c, z), new Vector3(d, z), n);
            }
        }

        /// <summary>
        /// The parallelogram in as few triangles as its sides allow: along a side shared with a stripe built in rows
        /// it takes that stripe's own row corners (a corner lying on an edge would leave pin holes along it), and
        /// the two sides are zipped together bottom to top.
        /// </summary>
        public void Parallelogram(MeshBuilder b, float z, Vector3 n, in Stripe left, in Stripe right)
        {
            // l and r hold the corners of each side from bottom to top. They have two entries
            // beside a whole neighbour and five beside one built in rows.
            var l = new List<Vector2> { Corner(0, false) };
            var r = new List<Vector2> { Corner(0, true) };
            for (int k = 1; k < RowCount; k++)
            {
                // The left neighbour's right line is this stripe's left line. Clamping changes
                // nothing here, because a whole stripe's sides lie inside the board.
                if (!left.Whole) l.Add(left.Corner(k, true));
                if (!right.Whole) r.Add(right.Corner(k, false));
            }
            l.Add(Corner(RowCount, false));
            r.Add(Corner(RowCount, true));
            int i = 0, j = 0;
            // Each pass adds one triangle and moves up one side, so the total is (l.Count - 1) +
            // (r.Count - 1): 2 between whole neighbours, 5 with one neighbour in rows, 8 with two.
            while (i + 1 < l.Count || j + 1 < r.Count)
            {
                // Advances the side whose next corner is lower, and the right side on a tie. The
                // check for a finished left side must come before l[i + 1] is read, or the index
                // would run past the list.
                if (j + 1 < r.Count && (i + 1 == l.Count || r[j + 1].Y <= l[i + 1].Y))
                {
                    b.Triangle(new Vector3(l[i], z), new Vector3(r[j], z), new Vector3(r[j + 1], z), n);
                    j++;
                }
                else
                {
                    b.Triangle(new Vector3(l[i], z), new Vector3(r[j], z), new Vector3(l[i + 1], z), n);
                    i++;
                }
            }
        }
    }

    public static void BarrierSmall(MeshBuilder b, bool far)
    {
        // The far version keeps both boards at the same size and place, but draws only their
        // fronts and replaces the legs with plain posts.
        if (far)
        {
            b.Material(Palette.Hex(0xE8ECF2), 0f, 0.5f);
            b.BoxMinMax(new Vector3(-2.42f, 0, 0.5f), new Vector3(-2.18f, 2.0f, 0.7f), Faces.XNeg | Faces.XPos | Faces.ZNeg);
            b.BoxMinMax(new Vector3(2.18f, 0, 0.5f), new Vector3(2.42f, 2.0f, 0.7f), Faces.XNeg | Faces.XPos | Faces.ZNeg);
            StripedBoard(b, -2.6f, 2.6f, 1.3f, 2.0f, 0.5f, 0.7f, Palette.Hex(0xF0323C), Palette.White, true);
            StripedBoard(b, -2.4f, 2.4f, 0.55f, 0.85f, 0.52f, 0.68f, Palette.Hex(0xF0323C), Palette.White, true);
            return;
        }
        // Low hurdle: two A-frame legs and a striped top board.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 2.3f;
            b.Material(Palette.Hex(0xE8ECF2), 0f, 0.5f);
            // This leg and the next start at z = 0.1 and 1.1 and meet at z = 0.6, the middle of
            // the boards' depth.
            b.Cylinder(new Vector3(x, 0.05f, 0.1f), new Vector3(x, 2.0f, 0.6f), 0.11f, 0.1f, 8);
            b.Cylinder(new Vector3(x, 0.05f, 1.1f), new Vector3(x, 2.0f, 0.6f), 0.11f, 0.1f, 8);
            b.Material(Palette.Hex(0x3A3E48), 0f, 0.3f);
            b.BevelBox(new Vector3(x, 0.1f, 0.6f), new Vector3(0.5f, 0.2f, 1.2f), 0.06f);
            b.Material(Palette.Hex(0xFFB020), 1f);
            b.Sphere(new Vector3(x, 2.12f, 0.6f), new Vector3(0.14f, 0.1f, 0.14f), 10, 5);
        }
        StripedBoard(b, -2.6f, 2.6f, 1.3f, 2.0f, 0.5f, 0.7f, Palette.Hex(0xF0323C), Palette.White);
        StripedBoard(b, -2.4f, 2.4f, 0.55f, 0.85f, 0.52f, 0.68f, Palette.Hex(0xF0323C), Palette.White);
    }

    public static void BarrierLarge(MeshBuilder b, bool far)
    {
        // Two banded posts, a big striped board from 2.6 to 6.5 with a warning sign on it, and
        // nothing below 2.6 but the posts: you roll under it.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 2.55f;
            int bands = far ? 5 : 10;
            // Dividing a fixed 6.1 keeps the posts the same height in both versions: ten bands of
            // 0.61 up close, five of 1.22 far away.
            float bandH = 6.1f / bands;
            for (int i = 0; i < bands; i++)
            {
                b.Material(i % 2 == 0 ? Palette.Hex(0xFFC21A) : Palette.Hex(0x26262E), 0f, 0.4f);
                float y0 = i * bandH;
                if (far) b.BoxMinMax(new Vector3(x - 0.2f, y0, 0.4f), new Vector3(x + 0.2f, y0 + bandH, 0.8f), Faces.XNeg | Faces.XPos | Faces.ZNeg);
                else b.Cylinder(new Vector3(x, y0, 0.6f), new Vector3(x, y0 + bandH, 0.6f), 0.2f, 0.2f, 10, false, false);
            }
            b.Material(Palette.Hex(0xFF3A20), 1f);
            // The box spans 6.1 to 6.5, sitting on the post; the sphere of the near version also
            // tops out at 6.5.
            if (far) b.Box(new Vector3(x, 6.3f, 0.6f), new Vector3(0.36f, 0.4f, 0.36f), Faces.NoBottom);
            else b.Sphere(new Vector3(x, 6.28f, 0.6f), new Vector3(0.21f, 0.22f, 0.21f), 10, 5);
            if (!far)
            {
                b.Material(Palette.Hex(0x3A3E48), 0f, 0.3f);
                b.BevelBox(new Vector3(x, 0.2f, 0.6f), new Vector3(0.55f, 0.4f, 1.2f), 0.08f);
            }
        }
        StripedBoard(b, -2.8f, 2.8f, 2.6f, 6.5f, 0.45f, 0.75f, Palette.Hex(0xF0323C), Palette.White, far);
        // White-rimmed yellow warning sign with a "!" on the board's face.
        var c = new Vector3(0, 4.45f, 0.6f);
        if (far)
        {
            b.Material(Palette.Hex(0xFFD21E), 0.15f, 0.3f);
            // Sits at z = 0.4, in front of the board's face at about 0.45, and stands in for the
            // layered sign built below.
            b.Triangle(c + new Vector3(-1.1f, -0.75f, -0.2f), c + new Vector3(1.1f, -0.75f, -0.2f), c + new Vector3(0, 1.2f, -0.2f), -Vector3.UnitZ);
            return;
        }
        b.Material(Palette.White, 0.1f, 0.3f);
        // The sign is three triangles of radius 1.35, 1.2 and 1.0, each further forward than the
        // last, so the larger ones show as rims. The mark's two blocks go in front of them all.
        TriangleSign(b, c + new Vector3(0, 0.05f, -0.2f), 1.35f, 0.12f);
        b.Material(Palette.Hex(0x26262E), 0f, 0.3f);
        TriangleSign(b, c + new Vector3(0, 0.05f, -0.28f), 1.2f, 0.06f);
        b.Material(Palette.Hex(0xFFD21E), 0.15f, 0.3f);
        TriangleSign(b, c + new Vector3(0, 0.02f, -0.33f), 1.0f, 0.06f);
        b.Material(Palette.Hex(0x26262E));
        b.BevelBox(c + new Vector3(0, 0.12f, -0.38f), new Vector3(0.17f, 0.55f, 0.05f), 0.03f);
        b.BevelBox(c + new Vector3(0, -0.33f, -0.38f), new Vector3(0.17f, 0.16f, 0.05f), 0.03f);
    }

    /// <summary>
    /// r is the distance from the centre to a corner, not a side length. The triangle therefore
    /// reaches r above the centre and r / 2 below it.
    /// </summary>
    private static void TriangleSign(MeshBuilder b, Vector3 centre, float r, float depth)
    {
        var pts = new Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            // Starting at 90 degrees puts the first corner at the top. For r = 1 the points are
            // (0, 1), (-0.87, -0.5) and (0.87, -0.5).
            float a = (90f + i * 120f) * MathF.PI / 180f;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        b.Push().Translate(centre);
        // The points are relative to the origin and the depth is split evenly around it, so the
        // translation alone places the sign, centred on the given point.
        b.Extrude(pts, -depth * 0.5f, depth * 0.5f);
        b.Pop();
    }
}

/// <summary>Blocky digits and letters built from boxes (number plates, "2x").</summary>
internal static class Glyphs
{
    // 3x5 bitmaps, rows top to bottom.
    private static readonly Dictionary<char, string[]> Font = new()
    {
        ['0'] = new[] { "###", "#.#", "#.#", "#.#", "###" },
        ['1'] = new[] { ".#.", "##.", ".#.", ".#.", "###" },
        ['2'] = new[] { "###", "..#", "###", "#..", "###" },
        ['3'] = new[] { "###", "..#", "###", "..#", "###" },
        ['4'] = new[] { "#.#", "#.#", "###", "..#", "..#" },
        ['5'] = new[] { "###", "#..", "###", "..#", "###" },
        ['6'] = new[] { "###", "#..", "###", "#.#", "###" },
        ['7'] = new[] { "###", "..#", ".#.", ".#.", ".#." },
        ['8'] = new[] { "###", "#.#", "###", "#.#", "###" },
        ['9'] = new[] { "###", "#.#", "###", "..#", "###" },
        ['x'] = new[] { "...", "#.#", ".#.", "#.#", "..." },
    };

    /// <summary>
    /// Text centred at c in the xy plane, facing -z, glyph height h. Each horizontal run of pixels
    /// becomes one block; very thin text is just its front faces.
    /// </summary>
    public static void Text(MeshBuilder b, string s, Vector3 c, float h, float depth)
    {
        // A glyph is 5 cells high and 3 wide with a one-cell gap. For height 0.45 a cell is 0.09,
        // so two characters take 0.27 + 0.09 + 0.27 = 0.63 and start at x = -0.315.
        float cell = h / 5f;
        float gw = cell * 3f, gap = cell;
        float total = s.Length * gw + (s.Length - 1) * gap;
        float x = -total * 0.5f;
        // Below 0.05 deep the sides would hardly show, so only the front is drawn. Deeper text
        // gets everything except its back.
        var faces = depth < 0.05f ? Faces.ZNeg : Faces.All & ~Faces.ZPos;
        foreach (char ch in s)
        {
            // A character with no bitmap draws nothing, but x still advances after this block, so
            // it leaves a space. Lookup is case-sensitive: 'x' is found, 'X' is not.
            if (Font.TryGetValue(ch, out var rows))
            {
                for (int r = 0; r < 5; r++)
                {
                    int col = 0;
                    while (col < 3)
                    {
                        // Skips gaps; a filled cell starts a run that extends to its last filled
                        // neighbour. A row of "###" becomes one box and "#.#" becomes two.
                        if (rows[r][col] != '#') { col++; continue; }
                        int end = col;
                        while (end + 1 < 3 && rows[r][end + 1] == '#') end++;
                        // Row 0 is the top of the bitmap while y grows upward, hence 2 - r. Row 2
                        // is centred on c.Y, and row 0 ends at c.Y + h / 2.
                        float y0 = c.Y + (2 - r) * cell - cell * 0.5f;
                        var lo = new Vector3(c.X + x + col * cell, y0, c.Z - depth * 0.5f);
                        var hi = new Vector3(c.X + x + (end + 1) * cell, y0 + cell, c.Z + depth * 0.5f);
                        b.BoxMinMax(lo, hi, faces);
                        // Resumes after the run, so none of its cells is drawn twice.
                        col = end + 1;
                    }
                }
            }
            x += gw + gap;
        }
    }

}
