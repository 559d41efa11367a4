using BenchmarkDotNet.Running;

// "probe [frames]" runs the frame-time probe, "physics-probe ..." the physics one; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "probe") return LongboardRun.Benchmarks.Engine.EngineFrameProbe.Run(args);
if (args.Length > 0 && args[0] == "physics-probe") return LongboardRun.Benchmarks.Engine.PhysicsProbe.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(LongboardRun.Benchmarks.BenchConfig).Assembly).Run(args);
return 0;
