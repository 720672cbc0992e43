/*
 * Joins the frame loop to a window. Each frame SampleInput publishes the window's size and pointer
 * state to the static Screen and Input, and Present then fills one reused render list, draws it
 * into the window's frame target and lays the UI over it, all between BeginFrame and EndFrame. The
 * camera shake is fed by the static Haptics.Impact event between frames and spent in Present.
 */
using System.Numerics;
using Kelvaron.Backend.Render;
using Kelvaron.Backend.Ui;
using Kelvaron.Backend.Window;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Ui;
using Kelvaron.Host;

namespace Kelvaron.Backend.Frame;

/// <summary>The frame loop's backend in a real window: raylib input, the 3D world, then the UI on top.</summary>
public sealed class WindowBackend : IFrameBackend
{
    private readonly GameWindow window;
    private readonly Renderer renderer;
    private readonly UiRenderer uiRenderer;
    private readonly UiSystem ui;
    private readonly IRenderSource world;
    private readonly RenderList list = new();
    private readonly CameraShake shake = new();

    public WindowBackend(int width, int height, UiSystem ui, IRenderSource world)
    {
        window = new GameWindow(width, height);
        renderer = new Renderer();
        uiRenderer = new UiRenderer();
        uiRenderer.Attach(ui);
        this.ui = ui;
        this.world = world;
        Screen.SetSize(window.Width, window.Height);
        // The static event holds a reference to the shake until Dispose removes this same handler.
        Haptics.Impact += shake.OnImpact;
    }

    public bool CloseRequested => window.CloseRequested;

    public void SampleInput()
    {
        Screen.SetSize(window.Width, window.Height);
        var w = window.SampleInput();
        Input.Write(new InputState
        {
            PointerPosition = w.PointerPosition,
            PrimaryPressed = w.PointerPressed,
            PrimaryReleased = w.PointerReleased,
            PrimaryHeld = w.PointerHeld,
            BackPressed = w.BackPressed,
            HomePressed = w.HomePressed,
        });
    }

    public void Present(float deltaSeconds)
    {
        list.Clear();
        world.Fill(list);
        // The shake comes after Fill because a source such as WorldRenderSource copies the scene
        // camera into the list, which would overwrite an earlier offset. The scene's own camera is
        // not moved.
        shake.Apply(list.Camera, deltaSeconds);
        window.BeginFrame();
        renderer.Render(list, window.FrameTarget);
        var size = new Vector2(window.Width, window.Height);
        uiRenderer.Draw(ui.DrawList, size, new Vector2(window.FrameTarget.Texture.Width, window.FrameTarget.Texture.Height));
        window.EndFrame();
    }

    public double LastIdleMilliseconds => window.LastIdleMilliseconds;

    public bool SaveScreenshot(string path) => window.TakeScreenshot(path);

    public void Dispose()
    {
        Haptics.Impact -= shake.OnImpact;
        // Released in the reverse order of construction, so the window outlives both renderers
        // that draw into it.
        uiRenderer.Dispose();
        renderer.Dispose();
        window.Dispose();
    }
}
