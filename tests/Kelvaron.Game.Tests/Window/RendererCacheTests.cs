/*
 * Checks that the renderer keeps uploaded meshes and textures while they are drawn and lets them
 * go after a long time unused. Renderer.Cached gives the number of meshes and then of textures.
 * One cube is drawn in each frame, while a sphere with a textured material comes, stays away and
 * comes back, and the counts must follow it.
 */
using System.Numerics;
using Kelvaron.Backend.Render;
using Kelvaron.Backend.Window;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;
using Xunit.Abstractions;

namespace Kelvaron.Game.Tests.Window;

[Collection(WindowCollection.Name)]
public class RendererCacheTests(ITestOutputHelper output)
{
    [Fact]
    public void Uploads_are_made_once_and_released_after_they_go_unused()
    {
        if (!WindowCollection.HasDisplay)
        {
            output.WriteLine("skipped: no display");
            return;
        }
        using var window = new GameWindow(64, 64, targetFps: 0);
        using var renderer = new Renderer();
        var list = new RenderList { Camera = { Position = new Vector3(0, 0, -5) } };
        var kept = Primitives.Cube();
        var dropped = Primitives.Sphere();
        var textured = new Material("textured", ShaderKind.LitTextured) { MainTexture = Texture.Solid("t", Color.White) };
        var plain = new Material("plain", ShaderKind.Lit);

        void Frame(bool withDropped)
        {
            // The list is reused, so without clearing it the sphere from earlier frames would
            // still be drawn and never count as unused.
            list.Clear();
            list.Draw(kept, plain, Matrix4x4.Identity);
            if (withDropped) list.Draw(dropped, textured, Matrix4x4.Identity);
            window.BeginFrame();
            renderer.Render(list, window.FrameTarget);
            window.EndFrame();
        }

        for (int i = 0; i < 3; i++) Frame(withDropped: true);
        // Two meshes and one texture after three frames: a new upload in each frame would make the
        // counts grow.
        Assert.Equal((2, 1), renderer.Cached);
        // 1200 frames without the sphere; the cube, drawn throughout, must outlast them.
        for (int i = 0; i < 2 * 600; i++) Frame(withDropped: false);
        Assert.Equal((1, 0), renderer.Cached);
        // The same mesh and material objects must be usable again after their uploads were
        // released.
        Frame(withDropped: true);
        Assert.Equal((2, 1), renderer.Cached);
    }
}
