/*
 * Builds a skin picture as a tree of plain UI shapes, with no texture involved. Show is the way
 * in: it drops the old tree, makes a new root layer and hands it to DrawMascot or DrawHead, and
 * the mascot reuses DrawHead for its own head. Both put a base shape down first and let Pattern
 * lay bands or marks over it before the details follow. Later siblings cover earlier ones, so the
 * order of the calls is the order of the paint. Positions are fractions of the parent layer, while
 * corner radii and outlines are canvas units worked out once per drawing.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// Draws a skin with the toolkit's shapes inside its own square rectangle: the mascot in a hood and suit of the skin's
/// colours and pattern (<see cref="head"/> off), or only its hooded head (the store's head icons). Everything it draws
/// is placed in fractions of the rectangle, so the picture scales with it.
/// </summary>
public sealed class SkinPicture : SceneScript
{
    /// <summary>
    /// These colours are the same for every skin; only the hood, suit, sleeves and pattern take
    /// theirs from the SkinLook.
    /// </summary>
    private static readonly Color FaceColor = Color.FromHex("#FFE3CC");
    private static readonly Color HandColor = Color.FromHex("#FFD7BD");
    private static readonly Color InkColor = Color.FromHex("#2F3E5C");
    private static readonly Color MouthColor = Color.FromHex("#E0566B");
    private static readonly Color CheekColor = Color.FromHex("#FF8FA3");
    private static readonly Color ShadowColor = Color.FromHex("#2F3E5C");
    private static readonly Color ShoeColor = Color.FromHex("#5B6B8C");

    /// <summary>Only the head, for icons.</summary>
    public bool head;

    /// <summary>
    /// Parent of everything drawn, so destroying this one object clears the whole picture.
    /// </summary>
    private SceneObject? drawing;

    /// <summary>The skin shown last, or null before the first <see cref="Show"/>.</summary>
    public SkinLook? Shown { get; private set; }

    /// <summary>Draws <paramref name="look"/> in place of what was drawn before.</summary>
    public void Show(SkinLook? look)
    {
        // SkinLook is a record, so this compares by value: an equal look made by another call to
        // SkinLook.Of is not redrawn either. A change of head alone does not redraw the picture,
        // so head has to be set before Show.
        if (look is null || look == Shown)
        {
            return;
        }

        Shown = look;
        // Nothing has been drawn on the first call, and the old drawing may already have been
        // destroyed elsewhere.
        if (!drawing.IsNullOrDestroyed())
        {
            SceneObject.Destroy(drawing);
        }

        drawing = Layer(Transform, "Drawing", 0f, 0f, 1f, 1f);
        // Measured only here: after a later resize the anchored shapes follow the rectangle, but
        // radii and the rim keep the width they were drawn with. A rectangle whose SizeDelta is
        // not positive on both axes, such as a stretched one, counts as 200 units.
        var side = SideOf(Transform);
        if (head)
        {
            DrawHead(drawing.Transform, look, side);
        }
        else
        {
            DrawMascot(drawing.Transform, look, side);
        }
    }

    private static void DrawMascot(Transform root, SkinLook look, float side)
    {
        Shape(root, "Shadow", ImageShape.RoundedRectangle, ShadowColor.WithAlpha(0.18f), 0.24f, 0.01f, 0.76f, 0.08f, side * 0.04f);
        Shape(root, "FootL", ImageShape.RoundedRectangle, ShoeColor, 0.31f, 0.04f, 0.47f, 0.13f, side * 0.04f);
        Shape(root, "FootR", ImageShape.RoundedRectangle, ShoeColor, 0.53f, 0.04f, 0.69f, 0.13f, side * 0.04f);

        // The body reaches up to 0.52 while the head layer starts at 0.42, so the head, drawn
        // last, hides the top of the suit and leaves no gap at the neck.
        var body = (X0: 0.27f, Y0: 0.09f, X1: 0.73f, Y1: 0.52f);
        float bodyRadius = side * 0.15f;
        Shape(root, "Body", ImageShape.RoundedRectangle, look.Base, body.X0, body.Y0, body.X1, body.Y1, bodyRadius);
        // The head is drawn at 0.6 of the picture, so the suit's marks are made as small to match it.
        Pattern(root, look, ImageShape.RoundedRectangle, body, bodyRadius, 0.6f);

        Shape(root, "SleeveL", ImageShape.RoundedRectangle, look.Base, 0.17f, 0.25f, 0.29f, 0.47f, side * 0.06f);
        Shape(root, "SleeveR", ImageShape.RoundedRectangle, look.Base, 0.71f, 0.25f, 0.83f, 0.47f, side * 0.06f);
        Shape(root, "HandL", ImageShape.Circle, HandColor, 0.17f, 0.18f, 0.29f, 0.30f, 0f);
        Shape(root, "HandR", ImageShape.Circle, HandColor, 0.71f, 0.18f, 0.83f, 0.30f, 0f);

        // The layer is 0.6 of the picture each way and rises 0.02 above its top edge. The side is
        // passed on scaled by hand because the layer's own SizeDelta is zero and SideOf would fall
        // back to 200.
        var headRoot = Layer(root, "Head", 0.2f, 0.42f, 0.8f, 1.02f);
        DrawHead(headRoot.Transform, look, side * 0.6f);
    }

    private static void DrawHead(Transform root, SkinLook look, float side)
    {
        var hood = (X0: 0.04f, Y0: 0.04f, X1: 0.96f, Y1: 0.96f);
        Shape(root, "Hood", ImageShape.Circle, look.Base, hood.X0, hood.Y0, hood.X1, hood.Y1, 0f);
        Pattern(root, look, ImageShape.Circle, hood, 0f, 1f);
        // A second circle with a clear fill carries the outline, so the rim lies over the pattern
        // instead of under it. The width is a fortieth of the side but at least 2 units: a side of
        // 200 gives 5, and sides below 80 give 2.
        var rim = Shape(root, "Rim", ImageShape.Circle, Color.White.WithAlpha(0f), hood.X0, hood.Y0, hood.X1, hood.Y1, 0f);
        rim.OutlineWidth = MathF.Max(2f, side * 0.025f);
        rim.OutlineColor = Color.White;

        Shape(root, "Face", ImageShape.Circle, FaceColor, 0.2f, 0.1f, 0.8f, 0.7f, 0f);
        Shape(root, "CheekL", ImageShape.Circle, CheekColor.WithAlpha(0.55f), 0.24f, 0.24f, 0.35f, 0.35f, 0f);
        Shape(root, "CheekR", ImageShape.Circle, CheekColor.WithAlpha(0.55f), 0.65f, 0.24f, 0.76f, 0.35f, 0f);
        Shape(root, "EyeL", ImageShape.Circle, InkColor, 0.33f, 0.37f, 0.44f, 0.48f, 0f);
        Shape(root, "EyeR", ImageShape.Circle, InkColor, 0.56f, 0.37f, 0.67f, 0.48f, 0f);
        Shape(root, "GlintL", ImageShape.Circle, Color.White, 0.38f, 0.42f, 0.42f, 0.46f, 0f);
        Shape(root, "GlintR", ImageShape.Circle, Color.White, 0.61f, 0.42f, 0.65f, 0.46f, 0f);
        var mouth = Shape(root, "Mouth", ImageShape.Circle, MouthColor, 0.43f, 0.19f, 0.57f, 0.33f, 0f);
        // Only the lower half of the circle is filled, from 0.19 up to 0.26, which makes a smile
        // with a flat top.
        mouth.FillMethod = FillMethod.Vertical;
        mouth.FillOrigin = 0;
        mouth.FillAmount = 0.5f;
    }

    /// <summary>The pattern of <paramref name="look"/> over the area <paramref name="area"/> of the given shape.</summary>
    private static void Pattern(Transform root, SkinLook look, ImageShape shape, (float X0, float Y0, float X1, float Y1) area, float radius, float scale)
    {
        // Solid has no case, so the plain base shape stays as it is.
        switch (look.Pattern)
        {
            case SkinPattern.Stripes:
                // Each band is the whole shape filled from the bottom up to a lower edge, so the bands follow its outline.
                const int bands = 6;
                // Fill amounts fall from 5/6 to 1/6, so each band covers the lower part of the one
                // before and leaves a strip of it showing. From the top the strips read base,
                // accent, base, accent, base, accent. In rising order the last band would hide the
                // others.
                for (int i = 1; i < bands; i++)
                {
                    Band(root, shape, i % 2 == 1 ? look.Accent : look.Base, area, radius, 1f - (float)i / bands);
                }

                break;
            case SkinPattern.Gradient:
                const int steps = 5;
                for (int i = 1; i < steps; i++)
                {
                    // The blend divides by steps - 1 so that the last band is the pure accent: the
                    // blends are 0.25, 0.5, 0.75 and 1 at fills of 0.8, 0.6, 0.4 and 0.2, and the
                    // top fifth keeps the base colour.
                    Band(root, shape, Color.Lerp(look.Base, look.Accent, (float)i / (steps - 1)), area, radius, 1f - (float)i / steps);
                }

                break;
            case SkinPattern.Dots:
                Marks(root, look.Accent, shape, area, 0.09f * scale, 0.2f * scale, ImageShape.Circle);
                break;
            case SkinPattern.Spots:
                Marks(root, look.Accent, shape, area, 0.15f * scale, 0.3f * scale, ImageShape.Circle);
                break;
            case SkinPattern.Checks:
                Checks(root, look.Accent, shape, area, 0.1f * scale);
                break;
            case SkinPattern.Stars:
                Marks(root, look.Accent, shape, area, 0.11f * scale, 0.24f * scale, ImageShape.Rectangle, star: true);
                break;
            case SkinPattern.Hearts:
                Marks(root, look.Accent, shape, area, 0.1f * scale, 0.24f * scale, ImageShape.Rectangle, heart: true);
                break;
        }
    }

    private static void Band(Transform root, ImageShape shape, Color color, (float X0, float Y0, float X1, float Y1) a, float radius, float amount)
    {
        var band = Shape(root, "Band", shape, color, a.X0, a.Y0, a.X1, a.Y1, radius);
        band.FillMethod = FillMethod.Vertical;
        band.FillOrigin = 0;
        band.FillAmount = amount;
    }

    /// <summary>
    /// Lays marks on a staggered grid. Size and spacing are fractions of the root layer, and
    /// markShape counts only when neither star nor heart is set.
    /// </summary>
    private static void Marks(Transform root, Color color, ImageShape shape, (float X0, float Y0, float X1, float Y1) a, float size, float spacing,
        ImageShape markShape, bool star = false, bool heart = false)
    {
        float cx = (a.X0 + a.X1) * 0.5f, cy = (a.Y0 + a.Y1) * 0.5f;
        int row = 0;
        // Starts at the lowest grid row that still lies in the area, counted in whole steps from
        // the centre. For the hood, with centre 0.5, lower edge 0.04 and spacing 0.2, that is two
        // steps down, giving rows at 0.1, 0.3, 0.5, 0.7 and 0.9.
        for (float y = cy - MathF.Floor((cy - a.Y0) / spacing) * spacing; y <= a.Y1; y += spacing, row++)
        {
            // Odd rows move half a step to the left. Their first mark may then fall outside the
            // area, where Inside rejects it.
            float shift = row % 2 == 0 ? 0f : spacing * 0.5f;
            for (float x = cx - MathF.Floor((cx - a.X0) / spacing) * spacing - shift; x <= a.X1; x += spacing)
            {
                // The reach of 0.6 sizes covers the widest composite: a star's corners lie about
                // 0.51 sizes from the centre and a heart's tip about 0.56.
                if (!Inside(shape, a, x, y, size * 0.6f))
                {
                    continue;
                }

                if (star)
                {
                    // Two equal squares, one turned by 45 degrees, overlap into an eight-pointed
                    // star.
                    Mark(root, color, ImageShape.Rectangle, x, y, size * 0.72f, 0f);
                    Mark(root, color, ImageShape.Rectangle, x, y, size * 0.72f, 45f);
                }
                else if (heart)
                {
                    // A square standing on its corner forms the heart's point, and the two circles
                    // above it form the lobes.
                    Mark(root, color, ImageShape.Rectangle, x, y - size * 0.12f, size * 0.62f, 45f);
                    Mark(root, color, ImageShape.Circle, x - size * 0.22f, y + size * 0.08f, size * 0.46f, 0f);
                    Mark(root, color, ImageShape.Circle, x + size * 0.22f, y + size * 0.08f, size * 0.46f, 0f);
                }
                else
                {
                    Mark(root, color, markShape, x, y, size, 0f);
                }
            }
        }
    }

    private static void Checks(Transform root, Color color, ImageShape shape, (float X0, float Y0, float X1, float Y1) a, float cell)
    {
        float cx = (a.X0 + a.X1) * 0.5f, cy = (a.Y0 + a.Y1) * 0.5f;
        // Enough cells to span half the picture on either side of the centre: a cell of 0.1 gives
        // 5, one of 0.06 gives 9. Surplus cells are dropped by Inside.
        int reach = (int)MathF.Ceiling(0.5f / cell);
        for (int j = -reach; j <= reach; j++)
        {
            for (int i = -reach; i <= reach; i++)
            {
                // Keeps the cells whose indices add up to an even number, which gives the
                // checkerboard; the bit test also works for negative sums.
                if (((i + j) & 1) != 0)
                {
                    continue;
                }

                float x = cx + (i + 0.5f) * cell, y = cy + (j + 0.5f) * cell;
                // Half the diagonal of a cell is about 0.707 of its side, so a reach of 0.72 keeps
                // the corners inside a round hood as well.
                if (Inside(shape, a, x, y, cell * 0.72f))
                {
                    Mark(root, color, ImageShape.Rectangle, x, y, cell, 0f);
                }
            }
        }
    }

    /// <summary>Whether a mark of half-extent <paramref name="reach"/> at (x, y) stays inside the area's shape.</summary>
    private static bool Inside(ImageShape shape, (float X0, float Y0, float X1, float Y1) a, float x, float y, float reach)
    {
        float cx = (a.X0 + a.X1) * 0.5f, cy = (a.Y0 + a.Y1) * 0.5f;
        if (shape == ImageShape.Circle)
        {
            // The reach must be smaller than the radius, as it is for the marks drawn here,
            // because squaring loses the sign of r. A hood of radius 0.46 and a reach of 0.054
            // accept centres up to 0.406 from the middle.
            float r = MathF.Min(a.X1 - a.X0, a.Y1 - a.Y0) * 0.5f - reach;
            return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
        }

        // Rectangles keep a further margin of 0.03 on each side, so marks do not touch the edge of
        // the suit.
        return x - reach >= a.X0 + 0.03f && x + reach <= a.X1 - 0.03f && y - reach >= a.Y0 + 0.03f && y + reach <= a.Y1 - 0.03f;
    }

    private static void Mark(Transform root, Color color, ImageShape shape, float x, float y, float size, float degrees)
    {
        var mark = Shape(root, "Mark", shape, color, x - size * 0.5f, y - size * 0.5f, x + size * 0.5f, y + size * 0.5f, 0f);
        if (degrees != 0f)
        {
            mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        }
    }

    /// <summary>
    /// The box is in fractions of the root, but the radius is in canvas units; callers pass 0 for
    /// circles and marks.
    /// </summary>
    private static Image Shape(Transform root, string name, ImageShape shape, Color color, float x0, float y0, float x1, float y1, float radius)
    {
        var obj = Layer(root, name, x0, y0, x1, y1);
        var image = obj.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = radius;
        // The picture takes no pointer hits, so a button it is drawn on still receives them.
        image.RaycastTarget = false;
        return image;
    }

    private static SceneObject Layer(Transform root, string name, float x0, float y0, float x1, float y1)
    {
        // Naming RectTransform here gives the object one from the start, which the non-null access
        // below relies on.
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.Transform.SetParent(root, false);
        var rect = obj.RectTransform!;
        // With both anchors on the corners of the box and no size or offset of its own, the
        // rectangle is exactly that box and follows its parent's size.
        rect.AnchorMin = new Vector2(x0, y0);
        rect.AnchorMax = new Vector2(x1, y1);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return obj;
    }

    /// <summary>The shorter side of the picture's rectangle in canvas units, for radii and outlines.</summary>
    private static float SideOf(Transform transform) =>
        transform is RectTransform { SizeDelta: var size } && size.X > 0f && size.Y > 0f ? MathF.Min(size.X, size.Y) : 200f;
}
