/*
 * Puts a weapon's picture on a holder of the weapon wheel, either as a sprite named by the weapon
 * manager or as a drawing composed of simple shapes. Each call first removes the drawing left by
 * an earlier one, then sets the holder's own image, and builds a new drawing only when no sprite
 * is named. The drawings are tables of pieces measured as shares of the holder's size, so one
 * table serves small icons and large pictures alike. Nothing is remembered between calls except
 * the drawing itself, which is found again by its name.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

public sealed partial class ArmsTurntablePanel
{
    /// <summary>
    /// The name under which a later call finds the drawing to replace, so creation and lookup must
    /// share it.
    /// </summary>
    private const string ArtName = "Art";

    /// <summary>
    /// X and Y locate the piece's centre relative to the holder's centre, and Angle is in degrees.
    /// The defaults give an upright piece with square corners and no outline.
    /// </summary>
    private readonly record struct Piece(ImageShape Shape, string Color, float X, float Y, float W, float H, float Angle = 0f,
        float Corner = 0f, float Outline = 0f, string OutlineColor = "#00000000");

    // Each weapon in a unit box centred on the holder, y up; sizes, corners and outlines are shares of the holder's size.
    private static readonly Piece[][] WeaponPieces =
    [
        // Face mask: a pleated pad between two ear loops.
        [
            new(ImageShape.Circle, "#00000000", -0.33f, 0.02f, 0.26f, 0.36f, Outline: 0.045f, OutlineColor: "#5AA9E6"),
            new(ImageShape.Circle, "#00000000", 0.33f, 0.02f, 0.26f, 0.36f, Outline: 0.045f, OutlineColor: "#5AA9E6"),
            new(ImageShape.RoundedRectangle, "#EAF6FF", 0f, 0f, 0.64f, 0.46f, Corner: 0.14f, Outline: 0.035f, OutlineColor: "#5AA9E6"),
            new(ImageShape.RoundedRectangle, "#A9D8F7", 0f, 0.1f, 0.5f, 0.04f, Corner: 0.02f),
            new(ImageShape.RoundedRectangle, "#A9D8F7", 0f, 0f, 0.54f, 0.04f, Corner: 0.02f),
            new(ImageShape.RoundedRectangle, "#A9D8F7", 0f, -0.1f, 0.5f, 0.04f, Corner: 0.02f),
        ],
        // Boxing glove: fist, thumb and cuff.
        [
            new(ImageShape.RoundedRectangle, "#FFFFFF", 0f, -0.3f, 0.44f, 0.18f, Corner: 0.05f, Outline: 0.03f, OutlineColor: "#C93C3C"),
            new(ImageShape.RoundedRectangle, "#FF5A5F", 0.03f, 0.06f, 0.56f, 0.52f, Corner: 0.22f, Outline: 0.035f, OutlineColor: "#C93C3C"),
            new(ImageShape.RoundedRectangle, "#FF5A5F", -0.25f, -0.04f, 0.18f, 0.3f, Angle: 25f, Corner: 0.09f, Outline: 0.035f, OutlineColor: "#C93C3C"),
            new(ImageShape.RoundedRectangle, "#FFFFFFAA", 0.12f, 0.2f, 0.2f, 0.08f, Angle: -15f, Corner: 0.04f),
        ],
        // Water gun: tank, body, barrel and grip.
        [
            new(ImageShape.RoundedRectangle, "#FF8A3D", -0.16f, -0.2f, 0.17f, 0.34f, Angle: 15f, Corner: 0.06f, Outline: 0.03f, OutlineColor: "#D9682A"),
            new(ImageShape.Rectangle, "#2F3E5C", 0.0f, -0.13f, 0.06f, 0.12f),
            new(ImageShape.RoundedRectangle, "#F2A516", 0.38f, 0.04f, 0.2f, 0.11f, Corner: 0.03f),
            new(ImageShape.RoundedRectangle, "#FFC93C", -0.02f, 0.02f, 0.68f, 0.24f, Corner: 0.1f, Outline: 0.03f, OutlineColor: "#F2A516"),
            new(ImageShape.Circle, "#4FA3FF", 0.02f, 0.24f, 0.28f, 0.28f, Outline: 0.03f, OutlineColor: "#2F6FD6"),
            new(ImageShape.Circle, "#BFE3FF", 0.47f, 0.16f, 0.07f, 0.07f),
        ],
        // Sprayer: bottle with a cross on its label, trigger head and a mist.
        [
            new(ImageShape.RoundedRectangle, "#3DD6A3", -0.05f, -0.16f, 0.42f, 0.5f, Corner: 0.1f, Outline: 0.03f, OutlineColor: "#24A97C"),
            new(ImageShape.RoundedRectangle, "#FFFFFF", -0.05f, -0.16f, 0.3f, 0.22f, Corner: 0.05f),
            new(ImageShape.Rectangle, "#3DD6A3", -0.05f, -0.16f, 0.17f, 0.05f),
            new(ImageShape.Rectangle, "#3DD6A3", -0.05f, -0.16f, 0.05f, 0.17f),
            new(ImageShape.Rectangle, "#2F3E5C", -0.05f, 0.13f, 0.16f, 0.1f),
            new(ImageShape.RoundedRectangle, "#2F3E5C", 0.0f, 0.24f, 0.36f, 0.14f, Corner: 0.05f),
            new(ImageShape.Rectangle, "#2F3E5C", 0.21f, 0.25f, 0.08f, 0.06f),
            new(ImageShape.Circle, "#7EC8F2", 0.33f, 0.33f, 0.06f, 0.06f),
            new(ImageShape.Circle, "#7EC8F2", 0.38f, 0.25f, 0.06f, 0.06f),
            new(ImageShape.Circle, "#7EC8F2", 0.33f, 0.17f, 0.06f, 0.06f),
        ],
    ];

    /// <summary>
    /// Shows weapon <paramref name="weaponIndex"/> on <paramref name="holder"/>: the weapon manager's icon (or its large
    /// picture when <paramref name="big"/>) as the holder's sprite when it has one, otherwise a drawing of the weapon.
    /// </summary>
    public static void ShowWeaponIcon(Transform holder, int weaponIndex, bool big)
    {
        var manager = WeaponManager.Instance;
        var sprites = manager is null ? null : big ? manager.WeaponBigMark : manager.WeaponMark;
        // Stays null without a manager, for an index outside the array and for an empty entry;
        // each of these falls through to the drawing.
        string? sprite = sprites is not null && weaponIndex >= 0 && weaponIndex < sprites.Length && !string.IsNullOrEmpty(sprites[weaponIndex])
            ? sprites[weaponIndex]
            : null;

        // Done before the sprite is considered, so a holder that changes from a drawing to a
        // sprite does not keep both.
        if (holder.Find(ArtName) is { } old)
        {
            // The old drawing lingers until the end of the frame; renamed and hidden it can neither show nor be found.
            old.SceneObject.SetActive(false);
            old.SceneObject.Name = ArtName + "(old)";
            SceneObject.Destroy(old.SceneObject);
        }

        if (holder.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            // Without a sprite the holder's image is made fully transparent, or it would show as a
            // blank box behind the drawing. With one, full white undoes the transparency an
            // earlier call may have left.
            image.Color = sprite is null ? Color.White.WithAlpha(0f) : Color.White;
        }
        // Drawings exist for indices 0 to 3; any other index without a sprite leaves the holder
        // empty.
        if (sprite is not null || weaponIndex < 0 || weaponIndex >= WeaponPieces.Length) return;

        var art = NewRect(ArtName, holder);
        // Anchored to the holder's corners with no extra size, the drawing's root covers the
        // holder exactly.
        art.AnchorMin = Vector2.Zero;
        art.AnchorMax = Vector2.One;
        art.SizeDelta = Vector2.Zero;
        // The shorter side is the unit, which keeps the drawing undistorted: a 120 by 80 holder
        // gives 80. The floor of 1 rules out zero or negative sizes, and a holder that is no
        // RectTransform counts as 100.
        float size = holder is RectTransform box ? MathF.Max(1f, MathF.Min(box.SizeDelta.X, box.SizeDelta.Y)) : 100f;
        // Pieces are created in table order, so a piece meant to lie on top, such as the label on
        // the sprayer's bottle, must come later in its table.
        for (int i = 0; i < WeaponPieces[weaponIndex].Length; i++)
        {
            var piece = WeaponPieces[weaponIndex][i];
            var rect = NewRect("Piece" + i, art);
            // With both anchors at the centre, the position is an offset from the middle and
            // SizeDelta is the full size. At size 100 the glove's thumb sits 25 left and 4 down,
            // 18 wide and 30 high.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
            rect.AnchoredPosition = new Vector2(piece.X, piece.Y) * size;
            rect.SizeDelta = new Vector2(piece.W, piece.H) * size;
            if (piece.Angle != 0f) rect.LocalEulerAngles = new Vector3(0f, 0f, piece.Angle);
            var shape = rect.SceneObject.AddComponent<Image>();
            shape.Shape = piece.Shape;
            shape.Color = Color.FromHex(piece.Color);
            // Corners and outlines scale too: the mask pad's 0.14 becomes 11.2 at size 80, so its
            // look holds at any size.
            shape.CornerRadius = piece.Corner * size;
            shape.OutlineWidth = piece.Outline * size;
            shape.OutlineColor = Color.FromHex(piece.OutlineColor);
            // Keeps the pieces from catching pointer presses meant for what lies beneath them.
            shape.RaycastTarget = false;
        }
    }

    /// <summary>
    /// Creating the object with a RectTransform is what makes the cast at the end valid. Passing
    /// false to SetParent keeps the local values instead of adjusting them to preserve the world
    /// position.
    /// </summary>
    private static RectTransform NewRect(string name, Transform parent)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.Transform.SetParent(parent, false);
        return (RectTransform)obj.Transform;
    }
}
