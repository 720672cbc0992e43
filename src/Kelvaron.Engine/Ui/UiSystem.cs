using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>
/// The UI module. Each frame the host calls <see cref="ProcessPointer"/> right after sampling input (the
/// press, drag, release and wheel go to the topmost raycast target under the pointer, as drawn last frame) and
/// <see cref="Build"/> when it presents (layout of every active canvas, in sort order, into <see cref="DrawList"/>).
/// </summary>
public sealed class UiSystem
{
    private static UiSystem? current;

    private readonly List<Canvas> canvases = [];
    private readonly List<RaycastTarget> targets = [];
    private readonly List<Selectable> selectables = [];
    private readonly List<ScrollRect> scrollRects = [];
    private readonly PointerEventData eventData = new();
    private readonly ConditionalWeakTable<RectTransform, StrongBox<Vector2>> synced = [];

    private IPointerPressHandler? pressTarget;
    private IDragHandler? dragCandidate;
    private IDragHandler? dragTarget;
    private IPointerHoverHandler? hoverTarget;
    private Vector2 lastPosition;
    private bool pressCaptured;
    private float dragThresholdPixels = 10f;

    /// <summary>The UI the program presents; tests make their own instances.</summary>
    public static UiSystem Current
    {
        get => current ??= new UiSystem();
        set => current = value;
    }

    public UiDrawList DrawList { get; } = new();

    /// <summary>Measures text as the backend draws it; the fallback measurer until a backend sets its own.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FallbackTextMeasurer.Instance;

    /// <summary>Pixel size of a texture by resource path, for images that keep their aspect; null when unknown.</summary>
    public Func<string, Vector2?>? TextureSizes { get; set; }

    /// <summary>Pointer movement, in canvas units, after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public Vector2 WindowSize { get; private set; }

    /// <summary>The canvases drawn last frame, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The raycast target under the pointer as of the last <see cref="ProcessPointer"/>, or null.</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>Whether the pointer is over a raycast target of the UI, so the game should leave this touch alone.</summary>
    public bool IsPointerOverUI() => PointerTarget is not null;

    /// <summary>True from a press that landed on the UI until its release: the whole touch belongs to the UI.</summary>
    public bool IsPointerCaptured => pressCaptured;

    internal Vector2? TextureSize(string path) => TextureSizes?.Invoke(path);

    /// <summary>Lays out and draws every active canvas of the runtime's loaded scenes (and of the objects that survive loads).</summary>
    public void Build(SceneRuntime runtime, Vector2 windowPixels)
    {
        BeginBuild(windowPixels);
        var scenes = runtime.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) CollectCanvases(scenes[i].Roots);
        CollectCanvases(runtime.DontDestroyScene.Roots);
        EndBuild();
    }

    /// <summary>Lays out and draws the active canvases found under <paramref name="roots"/>.</summary>
    public void Build(IReadOnlyList<SceneObject> roots, Vector2 windowPixels)
    {
        BeginBuild(windowPixels);
        CollectCanvases(roots);
        EndBuild();
    }

    private void BeginBuild(Vector2 windowPixels)
    {
        WindowSize = windowPixels;
        canvases.Clear();
        targets.Clear();
        selectables.Clear();
        scrollRects.Clear();
        DrawList.Clear();
    }

    private void CollectCanvases(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) CollectCanvases(roots[i]);
    }

    private void CollectCanvases(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            if (canvas.Enabled) canvases.Add(canvas);
            return;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectCanvases(t.GetChild(i).SceneObject);
    }

    private void EndBuild()
    {
        // Insertion sort: stable, and the list is short and usually already in order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        foreach (var canvas in canvases)
        {
            canvas.UpdateScale(WindowSize);
            var state = new WalkState(canvas, canvas.CanvasToPixels, 1f, true, default, false);
            WalkNode(canvas.SceneObject, canvas.Rect, state, isCanvas: true);
        }
    }

    private readonly record struct WalkState(Canvas Canvas, Matrix3x2 ParentToPixels, float Alpha, bool BlocksRaycasts, UiRect Clip, bool Clipped);

    private void WalkNode(SceneObject obj, UiRect parentRect, WalkState s, bool isCanvas = false)
    {
        if (!obj.ActiveSelf) return;
        UiRect rect;
        Matrix3x2 toPixels;
        var transform = obj.Transform;
        if (isCanvas)
        {
            rect = parentRect;
            toPixels = s.ParentToPixels;
        }
        else if (transform is RectTransform rt)
        {
            var placement = PlaceAndSync(rt, parentRect);
            rect = placement.Rect;
            toPixels = RectLayout.LocalMatrix(rt, placement.PivotInParent) * s.ParentToPixels;
        }
        else
        {
            // A plain transform inside a canvas takes no room of its own; its children lay out in the parent's rectangle.
            rect = parentRect;
            toPixels = s.ParentToPixels;
        }

        float alpha = s.Alpha;
        bool blocks = s.BlocksRaycasts;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }
        alpha = Math.Clamp(alpha, 0f, 1f);

        var components = obj.Components;
        Graphic? graphic = null;
        bool mask = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when graphic is null && g.Enabled && !g.IsDestroyed:
                    graphic = g;
                    break;
                case LayoutGroup layout when layout.Enabled && !layout.IsDestroyed && transform is RectTransform self:
                    layout.Apply(self, rect);
                    break;
                case Selectable sel when !sel.IsDestroyed:
                    selectables.Add(sel);
                    break;
                case ScrollRect scroll when scroll.Enabled && !scroll.IsDestroyed:
                    scrollRects.Add(scroll);
                    break;
                case RectMask m when m.Enabled && !m.IsDestroyed:
                    mask = true;
                    break;
            }
        }

        var clip = s.Clip;
        bool clipped = s.Clipped;
        if (graphic is not null)
        {
            var bounds = rect.Transformed(toPixels);
            bool visible = !clipped || clip.Overlaps(bounds);
            if (visible && alpha > 0.001f)
            {
                var ctx = new UiDrawContext
                {
                    Rect = rect,
                    ToPixels = toPixels,
                    Alpha = alpha,
                    Clip = clip,
                    Clipped = clipped,
                    PixelsPerUnit = s.Canvas.ScaleFactor,
                    System = this,
                    Tint = graphic.TransitionTint,
                };
                graphic.Populate(ctx, DrawList);
            }
            if (graphic.RaycastTarget && blocks && visible && Matrix3x2.Invert(toPixels, out var inverse))
                targets.Add(new RaycastTarget(graphic, inverse, rect, clip, clipped, s.Canvas));
        }
        if (mask)
        {
            var bounds = rect.Transformed(toPixels);
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
        }

        var next = new WalkState(s.Canvas, toPixels, alpha, blocks, clip, clipped);
        for (int i = 0; i < transform.ChildCount; i++)
            WalkNode(transform.GetChild(i).SceneObject, rect, next);
    }

    /// <summary>
    /// Places a rect transform and keeps its local position equal to its pivot in the parent, so world positions
    /// of UI objects are canvas positions. A local position that code moved since the last frame (a tween to
    /// another object's position) moves the anchored position by as much.
    /// </summary>
    private RectPlacement PlaceAndSync(RectTransform rt, UiRect parentRect)
    {
        var placement = RectLayout.Place(parentRect, rt);
        var lp = rt.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (synced.TryGetValue(rt, out var last))
        {
            if (local != last.Value)
            {
                rt.AnchoredPosition += local - last.Value;
                placement = RectLayout.Place(parentRect, rt);
            }
        }
        else
        {
            last = new StrongBox<Vector2>();
            synced.Add(rt, last);
        }
        if (local != placement.PivotInParent) rt.LocalPosition = new Vector3(placement.PivotInParent, lp.Z);
        last.Value = placement.PivotInParent;
        return placement;
    }

    private readonly record struct RaycastTarget(Graphic Graphic, Matrix3x2 PixelsToLocal, UiRect Rect, UiRect Clip, bool Clipped, Canvas Canvas);

    /// <summary>The topmost raycast target under a window point, as drawn by the last <see cref="Build"/>; null over nothing.</summary>
    public Graphic? Raycast(Vector2 pixels) => RaycastIndex(pixels) is int i and >= 0 ? targets[i].Graphic : null;

    private int RaycastIndex(Vector2 pixels)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.Graphic.IsDestroyed || !t.Graphic.IsActiveAndEnabled) continue;
            if (t.Clipped && !t.Clip.Contains(pixels)) continue;
            var local = Vector2.Transform(pixels, t.PixelsToLocal);
            if (!t.Rect.Contains(local)) continue;
            if (t.Graphic is Image { Shape: ImageShape.Circle })
            {
                var d = (local - t.Rect.Center) / (t.Rect.Size * 0.5f);
                if (d.LengthSquared() > 1f) continue;
            }
            return i;
        }
        return -1;
    }

    /// <summary>
    /// Routes this frame's pointer: hover, press to the nearest press handler above the target, a drag (after
    /// the pointer moved past <see cref="DragThreshold"/>) to the nearest drag handler, and a click when the
    /// release lands on the handler that took the press. Then advances scroll views and button tints.
    /// </summary>
    public void ProcessPointer(UiPointerState pointer, float unscaledDeltaTime)
    {
        int hitIndex = RaycastIndex(pointer.Position);
        var hit = hitIndex >= 0 ? targets[hitIndex].Graphic : null;
        PointerTarget = hit;
        float scale = hitIndex >= 0 ? targets[hitIndex].Canvas.ScaleFactor : canvases.Count > 0 ? canvases[0].ScaleFactor : 1f;
        eventData.Position = pointer.Position;
        eventData.Delta = pointer.Position - lastPosition;
        eventData.Wheel = pointer.Wheel;
        eventData.DeltaTime = unscaledDeltaTime;
        eventData.ScaleFactor = scale;
        lastPosition = pointer.Position;

        var hover = Find<IPointerHoverHandler>(hit);
        if (!ReferenceEquals(hover, hoverTarget))
        {
            if (Alive(hoverTarget)) Call(hoverTarget!, static (h, e) => h.OnPointerExit(e), "OnPointerExit");
            hoverTarget = hover;
            if (hover is not null) Call(hover, static (h, e) => h.OnPointerEnter(e), "OnPointerEnter");
        }

        if (pointer.Pressed)
        {
            eventData.PressPosition = pointer.Position;
            eventData.Dragging = false;
            pressCaptured = hit is not null;
            pressTarget = Find<IPointerPressHandler>(hit);
            dragCandidate = Find<IDragHandler>(hit);
            dragTarget = null;
            dragThresholdPixels = DragThreshold * scale;
            if (pressTarget is not null) Call(pressTarget, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
        }
        else if (pointer.Held || pointer.Released)
        {
            if (dragTarget is null && Alive(dragCandidate) &&
                Vector2.Distance(pointer.Position, eventData.PressPosition) >= dragThresholdPixels)
            {
                dragTarget = dragCandidate;
                eventData.Dragging = true;
                if (pressTarget is not null && !ReferenceEquals(pressTarget, dragTarget))
                {
                    // The drag takes the touch over: the control that was pressed lets go without a click.
                    if (pressTarget is Selectable sel) sel.CancelPress();
                    else if (Alive(pressTarget)) Call(pressTarget, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
                    pressTarget = null;
                }
                Call(dragTarget!, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
            }
            if (dragTarget is not null && Alive(dragTarget) && eventData.Delta != Vector2.Zero)
                Call(dragTarget, static (h, e) => h.OnDrag(e), "OnDrag");
        }

        if (pointer.Released)
        {
            if (Alive(pressTarget))
            {
                Call(pressTarget!, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
                if (ReferenceEquals(Find<IPointerPressHandler>(hit), pressTarget))
                    Call(pressTarget!, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
            }
            if (dragTarget is not null && Alive(dragTarget)) Call(dragTarget, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
            pressTarget = null;
            dragCandidate = null;
            dragTarget = null;
            eventData.Dragging = false;
            pressCaptured = false;
        }

        if (pointer.Wheel != 0 && Find<IScrollHandler>(hit) is { } scrollHandler)
            Call(scrollHandler, static (h, e) => h.OnScroll(e), "OnScroll");

        foreach (var scroll in scrollRects)
            if (!scroll.IsDestroyed && scroll.IsActiveAndEnabled) scroll.Tick(unscaledDeltaTime);
        foreach (var sel in selectables)
            if (!sel.IsDestroyed) sel.UpdateTransition(unscaledDeltaTime);
    }

    /// <summary>The nearest enabled handler of type T on the target's object or above it.</summary>
    private static T? Find<T>(Graphic? hit) where T : class
    {
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T handler and Behaviour { IsActiveAndEnabled: true }) return handler;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static bool Alive(object? handler) => handler is Behaviour b && !b.IsDestroyed && b.IsActiveAndEnabled;

    private void Call<T>(T handler, Action<T, PointerEventData> call, string what)
    {
        try
        {
            call(handler, eventData);
        }
        catch (Exception e)
        {
            Log.Error($"UI: {what} of {handler} threw {e}");
        }
    }

    /// <summary>Builds the runtime's UI and routes the pointer against it, for hosts and tests that do both at once.</summary>
    public void Frame(SceneRuntime runtime, Vector2 windowPixels, UiPointerState pointer, float unscaledDeltaTime)
    {
        ProcessPointer(pointer, unscaledDeltaTime);
        Build(runtime, windowPixels);
    }
}
