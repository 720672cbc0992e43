/*
 * Pins the order of the stages within one frame and the rule for the length of a frame. Probe
 * systems, a probe script, a probe backend and a tween write their names into one shared list as
 * FrameLoop calls them, and the test compares that list with the expected order. The second test
 * calls FrameTime alone, with good and bad clock values.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Host;

namespace Kelvaron.Game.Tests.Host;

public class FrameLoopTests
{
    /// <summary>
    /// Static because the world and the scene object create the probes from their types, which
    /// leaves no way to hand them a list. Users lock it and clear it first.
    /// </summary>
    private static readonly List<string> Calls = new();

    [DisableAutoCreation]
    [UpdateInGroup(typeof(InitializationSystemGroup))]
    private sealed class InitProbe : SystemBase
    {
        protected override void OnUpdate() => Calls.Add("init-system");
    }

    [DisableAutoCreation]
    private sealed class SimProbe : SystemBase
    {
        protected override void OnUpdate() => Calls.Add("sim-system");
    }

    private sealed class ProbeScript : SceneScript
    {
        protected override void FixedUpdate() => Calls.Add("fixed-script");
        protected override void Update() => Calls.Add("script");
        protected override void LateUpdate() => Calls.Add("late-script");
    }

    private sealed class ProbeBackend : IFrameBackend
    {
        public bool CloseRequested => false;
        public void SampleInput() => Calls.Add("input");
        public void Present(float deltaSeconds) => Calls.Add("present");
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Fact]
    public void A_frame_runs_its_stages_in_the_fixed_order()
    {
        lock (Calls)
        {
            Calls.Clear();
            var scenes = SceneRuntime.StartNew();
            using var world = World.Create("probe", [typeof(InitProbe), typeof(SimProbe)]);
            var tweens = new TweenRunner();
            new SceneObject("probe").AddComponent<ProbeScript>();
            float value = 0;
            // The tween must still be running in the second frame to be recorded there, hence its
            // long duration.
            tweens.To(() => value, v => { value = v; Calls.Add("tween"); }, 1f, 10f);
            var loop = new FrameLoop(new ProbeBackend(), world, scenes, tweens, fixedDeltaTime: 0.02f) { Ui = new Kelvaron.Engine.Ui.UiSystem() };

            loop.RunFrame(0.5f); // the first frame starts the script; the second is the one pinned
            Calls.Clear();
            loop.RunFrame(0.5f);

            Assert.Equal(
                ["input", "init-system", "fixed-script", "sim-system", "script", "tween", "late-script", "present"],
                Calls);
        }
    }

    /// <summary>
    /// Without a fixed step, 0.5 s is cut to 1/15 s, 0.01 s passes through, and NaN or a negative
    /// time becomes 0. With a fixed step the real time is ignored.
    /// </summary>
    [Theory]
    [InlineData(0.5f, null, 1f / 15f)]
    [InlineData(0.01f, null, 0.01f)]
    [InlineData(float.NaN, null, 0f)]
    [InlineData(-1f, null, 0f)]
    [InlineData(0.5f, 0.016666667f, 0.016666667f)]
    public void Frame_time_is_clamped_or_fixed(float real, float? fixedDt, float expected)
    {
        var scenes = SceneRuntime.StartNew();
        using var world = World.Create("t", []);
        var loop = new FrameLoop(new ProbeBackend(), world, scenes, new TweenRunner(), fixedDt);
        Assert.Equal(expected, loop.FrameTime(real), 6);
    }
}
