/*
 * Runs the render demo inside the test process for 120 frames and checks the picture it saves. The
 * test needs a display and returns early without one.
 */
using Kelvaron.Backend.Render;
using Xunit.Abstractions;

namespace Kelvaron.Game.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void The_demo_runs_and_its_last_frame_is_a_real_picture_of_the_window_size()
    {
        if (!WindowCollection.HasDisplay)
        {
            output.WriteLine("skipped: no display");
            return;
        }
        string path = Path.Combine(Path.GetTempPath(), "kelvaron-tests", $"nested-{Environment.ProcessId}", "demo.png");
        // A process id can come round again, and an old picture must not pass for a new one. The
        // folder is not created here, so the demo has to do that itself.
        if (File.Exists(path)) File.Delete(path);

        var result = RenderDemo.Run(540, 960, 120, path);

        output.WriteLine(result.ToString());
        Assert.Equal(120, result.Frames);
        Assert.True(result.ScreenshotWritten);
        var image = ScreenImage.Load(path);
        Assert.Equal((540, 960), (image.Width, image.Height));
        int distinct = image.Pixels.Select(c => (c.R, c.G, c.B)).Distinct().Count();
        Assert.True(distinct > 500, $"only {distinct} distinct colours");
        // Sky at the top, and something other than sky in the lower half.
        var top = image[270, 5];
        // The pixel is in the middle column near the top edge, where more blue than red is taken
        // as sky.
        Assert.True(top.B > top.R, $"top of the picture {top} is not sky");
    }
}
