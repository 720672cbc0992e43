using System.Numerics;
using Kelvaron.Backend.Render;
using Kelvaron.Backend.Window;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;
using Xunit.Abstractions;
using RlColor = Raylib_cs.Color;

namespace Kelvaron.Game.Tests.Window;

[Collection(WindowCollection.Name)]
public class MirrorTests(ITestOutputHelper output)
{
    private static bool IsRed(RlColor c) => c.R > 200 && c.G < 60 && c.B < 60;

    private static bool IsBlue(RlColor c) => c.B > 200 && c.R < 60 && c.G < 60;

    private static bool IsGreen(RlColor c) => c.G > 200 && c.R < 60 && c.B < 60;

    private static bool IsYellow(RlColor c) => c.R > 200 && c.G > 200 && c.B < 60;

    /// <summary>
    /// Red cubes at world +x (two of them, so they go through the instanced path, coloured per item) and a blue one at −x, seen by a camera looking along +z and by one turned around to look
    /// along −z. Above them, a green quad facing the camera must show and a yellow one facing away must be culled.
    /// </summary>
    [Theory]
    [InlineData(0f, "red")]
    [InlineData(180f, "blue")]
    public void World_axes_and_face_culling_reach_the_screen_the_right_way(float yaw, string expectedOnRight)
    {
        if (!WindowCollection.HasDisplay)
        {
            output.WriteLine("skipped: no display");
            return;
        }
        string path = WindowCollection.TempPng($"mirror-{yaw}");
        using (var window = new GameWindow(320, 240))
        using (var renderer = new Renderer())
        {
            var list = new RenderList();
            var camera = list.Camera;
            camera.Rotation = Rotations.FromEuler(0, yaw, 0);
            camera.Position = -camera.Forward * 8f;
            camera.PostProcessing = false;
            camera.Background = camera.BackgroundBottom = new Color(0.5f, 0.5f, 0.5f);
            var cube = Primitives.Cube(1.5f);
            var quad = Primitives.Plane(1.5f, 1.5f);
            var white = new Material("white", ShaderKind.Unlit);
            var blue = new Material("blue", ShaderKind.Unlit) { Tint = new Color(0, 0, 1) };
            var green = new Material("green", ShaderKind.Unlit) { Tint = new Color(0, 1, 0) };
            var yellow = new Material("yellow", ShaderKind.Unlit) { Tint = new Color(1, 1, 0) };
            // The plane faces +y; turning it about x by −90° makes it face −z, by +90° face +z.
            var towardCamera = Matrix4x4.CreateRotationX(MathF.PI / 2f * (yaw == 0f ? -1f : 1f));
            var awayFromCamera = Matrix4x4.CreateRotationX(MathF.PI / 2f * (yaw == 0f ? 1f : -1f));
            for (int frame = 0; frame < 3; frame++)
            {
                list.Clear();
                list.Camera = camera;
                list.Draw(cube, white, Matrix4x4.CreateTranslation(2.5f, 0.5f, 0), new Color(1, 0, 0));
                list.Draw(cube, white, Matrix4x4.CreateTranslation(2.5f, -0.5f, 0), new Color(1, 0, 0));
                list.Draw(cube, blue, Matrix4x4.CreateTranslation(-2.5f, 0, 0));
                list.Draw(quad, green, towardCamera * Matrix4x4.CreateTranslation(-1f, 2f, 0));
                list.Draw(quad, yellow, awayFromCamera * Matrix4x4.CreateTranslation(1f, 2f, 0));
                window.BeginFrame();
                renderer.Render(list, window.FrameTarget);
                window.EndFrame();
            }
            Assert.True(window.TakeScreenshot(path));
        }

        var image = ScreenImage.Load(path);
        double redX = image.MeanX(IsRed), blueX = image.MeanX(IsBlue);
        output.WriteLine($"red at x {redX:0}, blue at x {blueX:0} of {image.Width}");
        Assert.False(double.IsNaN(redX), "red cube not on screen");
        Assert.False(double.IsNaN(blueX), "blue cube not on screen");
        Assert.Equal(expectedOnRight, redX > blueX ? "red" : "blue");
        Assert.True(image.Count(IsGreen) > 200, "a quad facing the camera must be drawn");
        Assert.Equal(0, image.Count(IsYellow));
    }
}
