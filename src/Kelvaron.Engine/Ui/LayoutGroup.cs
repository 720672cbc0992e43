using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public struct UiPadding
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public UiPadding(float left, float right, float top, float bottom) => (Left, Right, Top, Bottom) = (left, right, top, bottom);
}

/// <summary>Overrides the size a layout group gives a child, or keeps the child out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout;

    /// <summary>Negative: use the child's own width.</summary>
    public float PreferredWidth = -1f;

    /// <summary>Negative: use the child's own height.</summary>
    public float PreferredHeight = -1f;
}

/// <summary>
/// Places the active children of its object, in child order, each frame before they are laid out. Children are
/// anchored to the upper-left corner; their pivots are kept.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [NonSerialized] private readonly List<RectTransform> children = [];

    public UiPadding Padding;

    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    internal void Apply(RectTransform self, in UiRect rect)
    {
        children.Clear();
        for (int i = 0; i < self.ChildCount; i++)
        {
            if (self.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveSelf) continue;
            if (child.SceneObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            children.Add(child);
        }
        if (children.Count > 0) Arrange(children, rect);
    }

    protected abstract void Arrange(List<RectTransform> items, in UiRect rect);

    protected static Vector2 PreferredSize(RectTransform child)
    {
        var size = child.SizeDelta;
        if (child.SceneObject.GetComponent<LayoutElement>() is { Enabled: true } e)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
        }
        return size;
    }

    /// <summary>Puts a child's rectangle at (x, y) from the parent's upper-left corner (y downwards) with the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var upperLeft = new Vector2(0, 1);
        child.AnchorMin = upperLeft;
        child.AnchorMax = upperLeft;
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + size.X * pivot.X, -y - size.Y * (1 - pivot.Y));
    }

    /// <summary>0 for left/upper, 0.5 for centre, 1 for right/lower of the alignment along one axis.</summary>
    protected float AlignmentFraction(bool horizontal)
    {
        int column = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        return (horizontal ? column : row) * 0.5f;
    }
}

/// <summary>Children in one row or column with spacing, optionally sized to the group.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;

    public bool ChildControlWidth;

    public bool ChildControlHeight;

    /// <summary>Along the stacking axis: share the free space among the children's slots; across it: fill the width or height.</summary>
    public bool ChildForceExpandWidth;

    public bool ChildForceExpandHeight;

    public bool ReverseArrangement;

    protected abstract bool IsVertical { get; }

    protected override void Arrange(List<RectTransform> items, in UiRect rect)
    {
        bool vertical = IsVertical;
        float innerW = rect.Width - Padding.Left - Padding.Right;
        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        float mainSpace = vertical ? innerH : innerW, crossSpace = vertical ? innerW : innerH;
        bool controlMain = vertical ? ChildControlHeight : ChildControlWidth;
        bool controlCross = vertical ? ChildControlWidth : ChildControlHeight;
        bool expandMain = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandCross = vertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        int n = items.Count;
        float used = Spacing * (n - 1);
        for (int i = 0; i < n; i++)
        {
            var p = PreferredSize(items[i]);
            used += vertical ? p.Y : p.X;
        }
        float extraPerChild = expandMain && used < mainSpace ? (mainSpace - used) / n : 0f;
        float total = expandMain ? MathF.Max(used, mainSpace) : used;
        float mainFraction = AlignmentFraction(!vertical);
        float crossFraction = AlignmentFraction(vertical);
        float pos = (mainSpace - total) * mainFraction;

        for (int k = 0; k < n; k++)
        {
            var child = items[ReverseArrangement ? n - 1 - k : k];
            var pref = PreferredSize(child);
            float main = vertical ? pref.Y : pref.X, cross = vertical ? pref.X : pref.Y;
            float slot = main + extraPerChild;
            if (controlMain) main = slot;
            if (controlCross) cross = expandCross ? crossSpace : MathF.Min(cross, crossSpace);
            float mainOffset = pos + (slot - main) * mainFraction;
            float crossOffset = (crossSpace - cross) * crossFraction;
            if (vertical) Place(child, Padding.Left + crossOffset, Padding.Top + mainOffset, new Vector2(cross, main));
            else Place(child, Padding.Left + mainOffset, Padding.Top + crossOffset, new Vector2(main, cross));
            pos += slot + Spacing;
        }
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filled row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);

    public Vector2 Spacing;

    public GridConstraint Constraint = GridConstraint.Flexible;

    public int ConstraintCount = 2;

    protected override void Arrange(List<RectTransform> items, in UiRect rect)
    {
        int n = items.Count;
        float innerW = rect.Width - Padding.Left - Padding.Right;
        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
            _ => Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
        columns = Math.Clamp(columns, 1, n);
        int rows = (n + columns - 1) / columns;
        float blockW = columns * CellSize.X + (columns - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + (innerW - blockW) * AlignmentFraction(true);
        float y0 = Padding.Top + (innerH - blockH) * AlignmentFraction(false);
        for (int i = 0; i < n; i++)
        {
            int column = i % columns, row = i / columns;
            Place(items[i], x0 + column * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
