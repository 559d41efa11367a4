using BenchmarkDotNet.Running;
using LongboardRun.Benchmarks.Game;

// "probe [frames]" runs the frame-time probe, "probe game ...", "probe load ..." and "probe essential ..." the game probes,
// "physics-probe ..." the physics one; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "probe")
{
    if (args.Length > 1 && args[1] == "game") return GameFrameProbe.RunFrames(args);
    if (args.Length > 1 && args[1] == "load") return GameFrameProbe.RunLoad(args[1..]);
    if (args.Length > 1 && args[1] == "essential") return EssentialFrame.Run(args);
    return LongboardRun.Benchmarks.Engine.EngineFrameProbe.Run(args);
}
if (args.Length > 0 && args[0] == "physics-probe") return LongboardRun.Benchmarks.Engine.PhysicsProbe.Run(args);

BenchmarkSwitcher.FromAssembly(typeof(LongboardRun.Benchmarks.BenchConfig).Assembly).Run(args);
return 0;
