using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// Makes the images under an image follow its alpha, so a picture built of several shapes fades as one when code
/// fades only its root image (the finger hint).
/// </summary>
public sealed class HomeAlphaFollow : SceneScript
{
    private Image? root;
    private Image[] parts = [];
    private float[] fill = [];
    private float[] outline = [];
    private float rootOutline;

    protected override void Awake()
    {
        root = GetComponent<Image>();
        rootOutline = root?.OutlineColor.A ?? 0f;
        parts = [.. GetComponentsInChildren<Image>(includeInactive: true).Where(i => !ReferenceEquals(i, root))];
        fill = [.. parts.Select(p => p.Color.A)];
        outline = [.. parts.Select(p => p.OutlineColor.A)];
    }

    protected override void LateUpdate()
    {
        if (root is null) return;
        float a = root.Color.A;
        root.OutlineColor = root.OutlineColor.WithAlpha(rootOutline * a);
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i].Color = parts[i].Color.WithAlpha(fill[i] * a);
            parts[i].OutlineColor = parts[i].OutlineColor.WithAlpha(outline[i] * a);
        }
    }
}
