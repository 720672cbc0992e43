using BenchmarkDotNet.Running;

// "gameplay" runs the measured frame loop: each frame depends on the one before, which BenchmarkDotNet's
// independent invocations cannot model.
if (args is ["gameplay", .. var rest]) return Kelvaron.Bench.Gameplay.GameplayFrameRun.Run(rest);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
